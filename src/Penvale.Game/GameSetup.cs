using Penvale.Engine;
using Penvale.Game.Levels;
using Penvale.Game.Scenes;

namespace Penvale.Game;

/// <summary>Registers the game's scenes and resources with an engine; the program calls it once at start.</summary>
public static class GameSetup
{
    public const string BootSceneName = "Boot";

    public static void Register(Engine.Engine engine)
    {
        engine.Scenes.Register(BootSceneName, BootScene.Build);
        engine.Scenes.Register(PlayScene.Name, PlayScene.Build);
        PlayWorldTemplates.RegisterCore(engine.Resources);
        LevelElementTemplates.Register(engine.Resources);
    }
}
