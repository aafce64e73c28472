/*
 * Draws each menu screen in a real window and checks the saved screenshot for the captions that
 * belong to it. The theory passes DrawScreen by name to WindowProcess; DrawScreen boots the game,
 * lets SetUp bring up the screen, runs the host and then compares the picture with what Expected
 * yields. The screen name ties these steps together, so a new name in Screens needs a case in
 * Expected and, unless booting already shows it, one in SetUp. Expected reads live scene objects
 * and therefore has to run before the engine shuts down.
 */
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Engine.Tests.Services;
using Penvale.Engine.UI;
using Penvale.Game;
using Penvale.Tests.Shared;
using Scenes;
using Services;
using Session;
using TessorGames.Storage;
using Penvale.Game.Tests.Session;

namespace Penvale.Game.Tests.Menus;

/// <summary>
/// Pictures of every menu screen in the real window at the smallest and the largest supported window size,
/// drawn with the CJK font (scripts/test.sh runs them under Xvfb). Each picture must show what its screen is
/// for where the layout put it; the pictures are also worth a look by hand.
/// </summary>
public sealed class MenuPictureTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so no run meets files left by another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-menu-pictures-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Cleaning up is best effort: Delete throws when the folder was never created, and that must
    /// not fail a test.
    /// </summary>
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
        // The picture goes beside the test binaries and not into dir, so it outlives Dispose and
        // can be looked at, for example as menu-hub-960x540.png.
        string shot = Path.Combine(AppContext.BaseDirectory, $"menu-{screen}-{width}x{height}.png");
        // Removes the picture of an earlier run, which could otherwise pass for this one if
        // nothing were drawn.
        File.Delete(shot);
        // 90 frames of 1/60 s make 1.5 s of game time.
        using var host = new DesktopHost(new DesktopHostOptions { Width = width, Height = height, Frames = 90, ScreenshotPath = shot, Audio = false, FrameTime = 1f / 60 });
        var engine = WindowBoot.Start(host, Path.Combine(dir, screen + width), width, height);
        try
        {
            // The screen is set up on the booted engine before the host runs, so the run draws it.
            SetUp(engine, screen);
            Assert.Equal(0, host.Run(engine));
            Assert.True(RaylibText.LastUsedLoadedFont, "the CJK font was not used");
            var picture = ScreenPicture.Load(shot);
            Assert.Equal((width, height), (picture.Width, picture.Height));
            // What each screen is for, found where its layout put it: a caption of the screen inside its framed panel or button.
            foreach (var text in Expected(screen))
                picture.AssertShowsInFrame(text);
        }
        finally { engine.Shutdown(); }
    }

    /// <summary>
    /// As an iterator this runs only while DrawScreen enumerates it, after the run, so the captions
    /// are looked up in the scene that was drawn. An unknown name also throws only then.
    /// </summary>
    private static IEnumerable<UiText> Expected(string screen)
    {
        switch (screen)
        {
            case "title":
                yield return ScreenPicture.VisibleText("开始游戏");
                break;
            case "hub":
                yield return ScreenPicture.VisibleText("主线关卡");
                yield return ScreenPicture.VisibleText("教程");
                break;
            case "hub-english":
                yield return ScreenPicture.VisibleText("Campaign");
                yield return ScreenPicture.VisibleText("Tutorial");
                break;
            case "grid":
                yield return ScreenPicture.VisibleText("3");
                break;
            case "portal-grid":
                yield return ScreenPicture.VisibleText("1");
                break;
            case "tutorial":
                // This is the record SetUp stores as 64.2f, so finding it shows that the screen
                // read the store.
                yield return ScreenPicture.VisibleText("64.2%");
                break;
            case "settings":
                // Unlike SetUp, this search leaves out inactive objects, so the settings must
                // really be showing. Passing the owner ties the caption to this panel.
                yield return ScreenPicture.VisibleText("设置", SceneObject.FindObjectOfType<MusicSetting>()!.Owner);
                break;
            case "survey":
                yield return ScreenPicture.VisibleText("意见反馈", SceneObject.FindByName("MainMenuCanvas/FeedbackPanel"));
                break;
            default: throw new ArgumentException("no such screen: " + screen);
        }
    }

    private static void SetUp(Engine.Engine engine, string screen)
    {
        var store = KeyValueDataManagerBase.Instance!;
        var loader = SceneLoader.Instance;
        // "title" has no case because the booted game already stands on that screen.
        switch (screen)
        {
            case "hub":
                engine.Scenes.LoadNow(SceneLoader.ModeSelectScene);
                // The frames give a sign-in window the chance to appear. It would cover the hub's
                // captions, so it is closed if there is one.
                engine.Run(2);
                SceneObject.FindObjectOfType<SignInUI>()?.Close();
                break;
            case "hub-english":
                // The locale is switched before the hub loads, so that the hub comes up with the
                // English captions Expected asks for.
                Assert.True(LocalizationManager.Instance!.SetLocaleByIndex(1));
                engine.Scenes.LoadNow(SceneLoader.ModeSelectScene);
                engine.Run(2);
                SceneObject.FindObjectOfType<SignInUI>()?.Close();
                break;
            case "grid":
                // Four levels, two of them with records, so the grid has a third place for the
                // caption "3".
                loader.EnsureLevelCount(4);
                loader.SaveLevelRecord(0, 87.5f);
                loader.SaveLevelRecord(1, 40f);
                engine.Scenes.LoadNow(SceneLoader.LevelSelectScene);
                break;
            case "portal-grid":
                // Portal and campaign levels share one scene; the stored mode picks between them
                // and must be set before the load.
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
