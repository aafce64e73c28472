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
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 8.4f; c.BackgroundColor = BootScene.PaperColor; });

        var paper = new SceneObject("Background");
        paper.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = PaperSprite();
            r.SortingLayer = "Background";
        });
        paper.AddComponent<CoverView>();

        var penObj = new SceneObject("Penvale") { LayerName = GameLayers.Ground };
        penObj.AddComponent<Pen>(p =>
        {
            p.groundMat = PlayWorldTemplates.StrokeMaterial;
            p.lineMat = PlayWorldTemplates.MakeLineMaterial();
        });

        UiEvents.Ensure();
        var lmObj = new SceneObject("LevelManager");
        var lm = lmObj.AddComponent<LevelManager>();
        if (OpenLevel is { } path) lm.LoadLevel(LevelLoader.ResolveLevelPath(path));
    }

    private static Sprite PaperSprite()
    {
        var store = Engine.Engine.Current.Resources;
        var s = store.Load<Sprite>("Art/Paper");
        if (s is null)
        {
            s = new Sprite(BootScene.MakePaper(1536, 864), pixelsPerUnit: 64) { Name = "Paper" };
            store.RegisterAsset("Art/Paper", s);
        }
        return s;
    }

    /// <summary>Keeps the paper covering the main camera's view.</summary>
    private sealed class CoverView : Component
    {
        protected override void OnLateUpdate()
        {
            var cam = Camera.Main;
            var sr = GetComponent<SpriteRenderer>();
            if (cam is null || sr?.Sprite is null) return;
            var view = cam.ViewRect();
            var size = sr.Sprite.WorldSize;
            float k = Math.Max(1f, Math.Max(view.Width / size.X, view.Height / size.Y));
            Transform.Position = view.Center;
            Transform.LocalScale = new Vector2(k, k);
        }
    }
}
