/*
 * Boots the game into its main menu in a real window, raises a popup and a toast, and checks the
 * saved screenshot for their text and the confirm button. The test method hands PopupAndToast by
 * name to WindowProcess.Run, and the window work is done there. The engine takes its input from
 * the desktop host and is attached to it before the scenes load.
 */
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Engine.UI;
using Penvale.Game;
using Penvale.Tests.Shared;
using Services;

namespace Penvale.Game.Tests.Scene;

/// <summary>The main menu in a real window (scripts/test.sh runs the tests under Xvfb) with a popup and a toast.</summary>
public sealed class MainMenuWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-menu-window-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [Fact]
    public void Main_menu_shows_a_chinese_popup_and_toast_in_the_window() =>
        WindowProcess.Run(GetType(), nameof(PopupAndToast));

    private void PopupAndToast()
    {
        string shot = Path.Combine(AppContext.BaseDirectory, "main-menu-popup.png");
        // A picture left by an earlier run must not be the one that is checked.
        File.Delete(shot);
        // Forty frames of 1/60 s are about 0.67 s of game time, well inside the toast's 5 seconds,
        // so it is still up when the run ends.
        using var host = new DesktopHost(new DesktopHostOptions { Width = 960, Height = 540, Frames = 40, ScreenshotPath = shot, Audio = false, FrameTime = 1f / 60 });
        var engine = new Engine.Engine(new EngineOptions { DataFolder = dir, Input = host.Input, ScreenWidth = 960, ScreenHeight = 540 });
        try
        {
            host.Attach(engine);
            GameSetup.Register(engine);
            engine.Scenes.LoadNow(GameSetup.BootSceneName);
            // These frames carry the boot scene over to the menu; the popup calls below need
            // PopupManager.Instance to exist.
            engine.Run(2);
            Assert.Equal("MainMenu", engine.Scenes.ActiveScene.Name);
            PopupManager.Instance!.ShowPopup("体力不足", "体力不足，是否观看广告获得体力？", "观看", "取消", () => { }, null);
            PopupManager.Instance!.ShowToast("已保存", 5f);

            Assert.Equal(0, host.Run(engine));
            Assert.True(RaylibText.LastUsedLoadedFont, "the CJK font was not used");
            var picture = ScreenPicture.Load(shot);
            picture.AssertShowsInFrame(ScreenPicture.VisibleText("体力不足，是否观看广告获得体力？"));
            picture.AssertTextShows(ScreenPicture.VisibleText("观看"));
            picture.AssertFramed(PopupManager.Instance.confirmButton!.Box, "the popup's confirm button");
            picture.AssertTextShows(ScreenPicture.VisibleText("已保存"));
        }
        finally { engine.Shutdown(); }
    }
}
