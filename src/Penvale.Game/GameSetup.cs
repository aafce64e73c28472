using Penvale.Engine;
using Penvale.Game.Levels;
using Penvale.Game.Scenes;
using TessorGames.Storage;

namespace Penvale.Game;

/// <summary>Registers the game's scenes and resources with an engine; the program calls it once at start.</summary>
public static class GameSetup
{
    public const string BootSceneName = "Boot";

    public static void Register(Engine.Engine engine)
    {
        // The store must exist before the first scene's components are created.
        PlayerPrefsDataManager.Initialize();
        engine.Scenes.Register(BootSceneName, scene =>
        {
            BootScene.Build(scene);
            BootServices.Place();
        });
        engine.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        engine.Scenes.Register(PlayScene.Name, PlayScene.Build);
        PlayWorldTemplates.RegisterCore(engine.Resources);
        LevelElementTemplates.Register(engine.Resources);
        ToolTemplates.Register(engine.Resources);
    }
}
