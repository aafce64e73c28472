using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Scenes;
using Pen = PlayWorld.Penvale;

namespace Penvale.Game.Levels;

/// <summary>
/// The play scene: the main camera over paper, the pen, and the level session that builds levels under
/// itself. Until the full session lands, <see cref="OpenLevel"/> names a level to open directly when the
/// scene is built (the program's --level option).
/// </summary>
public static class PlayScene
{
    public const string Name = "PlayScene";

    /// <summary>Resource path of a level to open when the scene is built (null: none).</summary>
    public static string? OpenLevel { get; set; }

    public static void Build(Scene scene)
    {
        PaperBackground.PlaceCamera(8.4f);

        var penObj = new SceneObject("Penvale") { LayerName = GameLayers.Ground };
        var pen = penObj.AddComponent<Pen>(p =>
        {
            p.groundMat = PlayWorldTemplates.StrokeMaterial;
            p.lineMat = PlayWorldTemplates.MakeLineMaterial();
        });

        UiEvents.Ensure();
        ToolShelfUi.Build(pen);
        var lmObj = new SceneObject("LevelManager");
        var lm = lmObj.AddComponent<LevelManager>();
        if (OpenLevel is { } path) lm.LoadLevel(LevelLoader.ResolveLevelPath(path));
    }
}
