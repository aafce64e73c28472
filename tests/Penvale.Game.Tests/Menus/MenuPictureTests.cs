using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Engine.Tests.Services;
using Penvale.Tests.Shared;
using TessorGames.Storage;

namespace Penvale.Game.Tests.Menus;

/// <summary>
/// Pictures of every menu screen in the real window at the smallest and the largest supported window size,
/// drawn with the CJK font (scripts/test.sh runs them under Xvfb). The pictures are looked at by hand.
/// </summary>
public sealed class MenuPictureTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-menu-pictures-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "title", "hub", "hub-english", "grid", "portal-grid", "tutorial", "settings", "survey" })
        {
            data.Add(screen, 960, 540);
            data.Add(screen, 1920, 1080);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_menu_screen_draws_in_the_window(string screen, int width, int height) =>
        WindowProcess.Run(GetType(), nameof(DrawScreen), screen, width, height);

    private void DrawScreen(string screen, int width, int height)
    {
        string shot = Path.Combine(AppContext.BaseDirectory, $"menu-{screen}-{width}x{height}.png");
        File.Delete(shot);
        using var host = new DesktopHost(new DesktopHostOptions { Width = width, Height = height, Frames = 90, ScreenshotPath = shot, Audio = false });
        var engine = new Engine.Engine(new EngineOptions { DataFolder = Path.Combine(dir, screen + width), Input = host.Input, ScreenWidth = width, ScreenHeight = height });
        try
        {
            host.Attach(engine);
            GameSetup.Register(engine);
            engine.Scenes.LoadNow(GameSetup.BootSceneName);
            ServerTimeManager.Instance!._timeServers = new[] { $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/" };
            engine.Run(3);
            SetUp(engine, screen);
            Assert.Equal(0, host.Run(engine));
        }
        finally { engine.Shutdown(); }
        Assert.True(File.Exists(shot));
        Assert.True(RaylibText.LastUsedLoadedFont, "the CJK font was not used");
    }

    private static void SetUp(Engine.Engine engine, string screen)
    {
        var store = KeyValueDataManagerBase.Instance!;
        var loader = SceneLoader.Instance;
        switch (screen)
        {
            case "hub":
                engine.Scenes.LoadNow(SceneLoader.ModeSelectScene);
                engine.Run(2);
                SceneObject.FindObjectOfType<SignInUI>()?.Close();
                break;
            case "hub-english":
                Assert.True(LocalizationManager.Instance!.SetLocaleByIndex(1));
                engine.Scenes.LoadNow(SceneLoader.ModeSelectScene);
                engine.Run(2);
                SceneObject.FindObjectOfType<SignInUI>()?.Close();
                break;
            case "grid":
                loader.EnsureLevelCount(4);
                loader.SaveLevelRecord(0, 87.5f);
                loader.SaveLevelRecord(1, 40f);
                engine.Scenes.LoadNow(SceneLoader.LevelSelectScene);
                break;
            case "portal-grid":
                store.SetInt(SceneLoader.LevelSelectModeKey, LevelSelect.ModePortal);
                engine.Scenes.LoadNow(SceneLoader.LevelSelectScene);
                break;
            case "tutorial":
                store.SetFloat(SceneLoader.TUTORIAL_RECORD_KEY_PREFIX + "0", 64.2f);
                engine.Scenes.LoadNow(SceneLoader.TutorialSelectScene);
                break;
            case "settings":
                SceneObject.FindObjectOfType<MusicSetting>(includeInactive: true)!.Show();
                break;
            case "survey":
                SceneObject.FindObjectOfType<FeedbackCollection>()!.ShowFeedbackPanel();
                break;
        }
    }
}
