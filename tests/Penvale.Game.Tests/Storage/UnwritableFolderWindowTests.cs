/*
 * Checks from a screenshot that a failed save shows a toast low in the window without hiding the
 * page. The test method passes the name of ToastInWindow to WindowProcess.Run. That method puts
 * the data folder below a regular file, boots the game, saves a value and lets the DesktopHost
 * draw its frames. The pixels are read after the engine has shut down.
 */
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Game;
using Penvale.Tests.Shared;
using Raylib_cs;
using Services;

namespace Penvale.Game.Tests.Storage;

/// <summary>The can't-save notice as the player sees it: in the real window (scripts/test.sh runs the tests under Xvfb).</summary>
public sealed class UnwritableFolderWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-unwritable-window-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [Fact]
    public void The_toast_shows_low_in_the_window_in_chinese_when_the_data_folder_cannot_be_written() =>
        WindowProcess.Run(GetType(), nameof(ToastInWindow));

    private void ToastInWindow()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "file"), "x");
        string folder = Path.Combine(dir, "file", "data"); // below a regular file: no one can write there
        string shot = Path.Combine(AppContext.BaseDirectory, "cannot-save-toast.png");
        // Removes the picture of an earlier run, so that the checks below can only read one made
        // by this run.
        File.Delete(shot);
        using var host = new DesktopHost(new DesktopHostOptions { Width = 1280, Height = 720, Frames = 30, ScreenshotPath = shot, Audio = false, FrameTime = 1f / 60 });
        var engine = new Engine.Engine(new EngineOptions { DataFolder = folder, Input = host.Input, ScreenWidth = 1280, ScreenHeight = 720 });
        try
        {
            host.Attach(engine);
            GameSetup.Register(engine);
            engine.Scenes.LoadNow(GameSetup.BootSceneName);
            engine.Run(2);
            // Gives the store a change to write after the boot scene has run two frames; the write
            // has to fail because the folder cannot be created.
            SaveManager.Instance.SaveInt("SIGN_IN_PROGRESS", 1);
            Assert.Equal(0, host.Run(engine));
            Assert.True(RaylibText.LastUsedLoadedFont, "the CJK font was not used");
        }
        finally { engine.Shutdown(); }

        // The toast's dark strip sits low in the middle of the window; above it the paper shows.
        var image = Raylib.LoadImage(shot);
        try
        {
            // Both samples share column 360 and differ only in height: row 612 must hit the strip,
            // and row 400, 212 pixels higher, must still be bright.
            var strip = Raylib.GetImageColor(image, 360, 612);
            var paper = Raylib.GetImageColor(image, 360, 400);
            Assert.True(strip.R < 100 && strip.G < 100 && strip.B < 100, $"no toast at the bottom: {strip.R},{strip.G},{strip.B}");
            Assert.True(paper.R > 200 && paper.G > 200, $"the paper is covered: {paper.R},{paper.G},{paper.B}");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
