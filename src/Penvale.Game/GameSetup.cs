using Levels;
using Penvale.Engine;
using Scenes;
using Session;
using TessorGames.Storage;
using Tools;

namespace Penvale.Game;

/// <summary>Registers the game's scenes and resources with an engine; the program calls it once at start.</summary>
public static class GameSetup
{
    public const string BootSceneName = "Boot";

    /// <summary>
    /// Registers everything. <paramref name="openAtStart"/>: a level the boot opens once its services are up,
    /// instead of the main menu.
    /// </summary>
    public static void Register(Engine.Engine engine, LevelRequest? openAtStart = null)
    {
        // The store must exist before the first scene's components are created; what they save before the
        // first frame goes to disk with that frame's write, off the way to the first picture.
        PlayerPrefsDataManager.Initialize();
        (KeyValueDataManagerBase.Instance as PlayerPrefsDataManager)?.HoldSavesUntilFirstFrame();
        engine.Scenes.Register(BootSceneName, scene =>
        {
            BootScene.Build(scene);
            BootServices.Place(openAtStart);
        });
        engine.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        engine.Scenes.Register(ModeSelectScene.Name, ModeSelectScene.Build);
        engine.Scenes.Register(LevelSelectScene.Name, LevelSelectScene.Build);
        engine.Scenes.Register(TutorialSelectScene.Name, TutorialSelectScene.Build);
        engine.Scenes.Register(PlayScene.Name, PlayScene.Build);
        engine.Scenes.Register(CustomLevelSelectScene.Name, CustomLevelSelectScene.Build);
        engine.Scenes.Register(CustomLevelScene.Name, CustomLevelScene.Build);
        PlayWorldTemplates.RegisterCore(engine.Resources);
        LevelElementTemplates.Register(engine.Resources);
        ToolTemplates.Register(engine.Resources);
        engine.Resources.RegisterTemplate(LevelManager.EngineOffTemplate, EngineOffUi.Build);
        SessionTexts.Register(engine.Localization);
    }

    /// <summary>Frames <see cref="RunUnshownBootFrames"/> runs: the boot's, which opens the title at its end, and the title's first.</summary>
    public const int UnshownBootFrames = 2;

    /// <summary>
    /// For a window: runs the boot's frames before the window shows any (the boot scene loaded, the engine
    /// attached to the window). The title is built at the end of the boot's frame and its starts and first
    /// layout run in the next; drawn then, the first picture would be the title half built (panels not yet
    /// hidden, rows not yet laid out). The saves held for the first picture wait for these frames too.
    /// </summary>
    public static void RunUnshownBootFrames(Engine.Engine engine)
    {
        (KeyValueDataManagerBase.Instance as PlayerPrefsDataManager)?.HoldSavesUntilFirstFrame(UnshownBootFrames);
        for (int i = 0; i < UnshownBootFrames && !engine.QuitRequested; i++) engine.RunFrame(1f / 60f, static () => { });
    }
}
