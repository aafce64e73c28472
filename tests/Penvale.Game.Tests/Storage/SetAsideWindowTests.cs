/*
 * Checks from a screenshot that an unreadable preferences file brings up a readable notice over
 * the menu. The test method passes only the name of NoticeInWindow to WindowProcess.Run, so that
 * method holds the real steps. It writes the broken file, boots the game in a DesktopHost, and
 * checks the exit code, font and kept copy. After the engine has shut down it reads single pixels
 * and a block of pixels from the saved picture.
 */
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Game;
using Penvale.Tests.Shared;
using Raylib_cs;

namespace Penvale.Game.Tests.Storage;

/// <summary>The set-aside notice as the player sees it, in the real window (scripts/test.sh runs the tests under Xvfb).</summary>
public sealed class SetAsideWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-set-aside-window-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [Fact]
    public void A_save_file_that_cannot_be_read_is_told_in_a_window_over_the_menu_in_chinese() =>
        WindowProcess.Run(GetType(), nameof(NoticeInWindow));

    private void NoticeInWindow()
    {
        Directory.CreateDirectory(dir);
        // The JSON stops after a key, so the file as a whole cannot be parsed and the language
        // setting is not available either.
        File.WriteAllText(Path.Combine(dir, Preferences.DefaultFileName), "{\"version\": 1, \"values\": {\"COINS\": ");
        string shot = Path.Combine(AppContext.BaseDirectory, "set-aside-toast.png");
        // A picture left by an earlier run would let the pixel checks pass without this run having
        // drawn anything.
        File.Delete(shot);
        using var host = new DesktopHost(new DesktopHostOptions { Width = 1280, Height = 720, Frames = 30, ScreenshotPath = shot, Audio = false, FrameTime = 1f / 60 });
        var engine = new Engine.Engine(new EngineOptions { DataFolder = dir, Input = host.Input, ScreenWidth = 1280, ScreenHeight = 720 });
        try
        {
            host.Attach(engine);
            GameSetup.Register(engine);
            engine.Scenes.LoadNow(GameSetup.BootSceneName);
            Assert.Equal(0, host.Run(engine));
            Assert.True(RaylibText.LastUsedLoadedFont, "the CJK font was not used");
            Assert.StartsWith(Path.Combine(dir, Preferences.DefaultFileName) + ".corrupt-", engine.Prefs.CorruptFileKeptAt);
        }
        finally { engine.Shutdown(); }

        // The notice window sits in the middle on its paper, with dark writing; the menu behind it is dimmed.
        var image = Raylib.LoadImage(shot);
        try
        {
            // Column 640 is the middle of the 1280 wide picture, and row 250 lies above the rows
            // scanned for writing. The second point is near the left edge, outside the notice.
            var window = Raylib.GetImageColor(image, 640, 250);
            var dimmed = Raylib.GetImageColor(image, 60, 360);
            Assert.True(window.R > 220 && window.G > 210 && window.B > 190, $"no notice window in the middle: {window.R},{window.G},{window.B}");
            Assert.True(dimmed.R < 170, $"the menu behind is not dimmed: {dimmed.R},{dimmed.G},{dimmed.B}");
            // The scan takes 140 rows by 220 columns (every second one), 30,800 samples, so 300
            // dark ones are about one in a hundred.
            int dark = 0;
            for (int y = 280; y < 420; y++)
                for (int x = 420; x < 860; x += 2)
                    if (Raylib.GetImageColor(image, x, y) is { R: < 90, G: < 90, B: < 90 }) dark++;
            Assert.True(dark > 300, $"no writing in the notice ({dark} dark pixels)");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
