using System.Globalization;
using System.Numerics;
using Menus;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Engine.Tests.Services;
using Penvale.Engine.UI;
using Penvale.Game.Tests.PlayWorld;
using Penvale.Tests.Shared;
using Services;
using Session;

namespace Penvale.Game.Tests.Session;

/// <summary>The level's settings panel in the real window, opened and closed with the real mouse: it pauses and resumes the level.</summary>
public sealed class LevelSettingsWindowTests : IDisposable
{
    // The window fills the private screen, so the screen's picture and the layout share their pixels.
    private const int Width = 1920, Height = 1080;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-level-settings-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [WindowFact]
    public void The_gear_pauses_the_level_and_the_close_button_resumes_it() =>
        WindowProcess.Run(GetType(), nameof(GearAndClose));

    private void GearAndClose()
    {
        string shot = Path.Combine(AppContext.BaseDirectory, "level-settings-paused.png");
        File.Delete(shot);
        // The frame count only bounds a run that goes wrong: the run ends once the panel has been seen open and closed.
        using var host = new DesktopHost(new DesktopHostOptions { Width = Width, Height = Height, Frames = 3600, Audio = false });
        var engine = WindowBoot.Start(host, dir, Width, Height);
        try
        {
            SceneLoader.Instance.LoadPlayScene(LevelRequest.ByPath("Prefabs/Levels/Campaign/C05"));
            engine.Run(5);
            while (ModalStack.Current.CloseTop()) { }
            var settings = SceneObject.FindObjectOfType<MusicSetting>(includeInactive: true)!;
            Canvas.ForceUpdateCanvases();
            var gear = Centre(SceneObject.FindByName("LevelHud/SettingsButton")!);
            // Where the close button is: the panel is opened once to lay it out.
            settings.Show();
            Canvas.ForceUpdateCanvases();
            var close = Centre(settings.back!.Owner);
            settings.OnBack();
            Assert.Equal(1f, Time.TimeScale);

            string? clickFailure = null;
            int stage = 0; // 0 waiting for the gear, 1 the panel seen open and pictured, 2 the close clicked
            bool pausedWhileOpen = false, drawingOffWhileOpen = false, pictured = false;
            var clicker = new Thread(() =>
            {
                try
                {
                    var id = XDo("search", "--sync", "--name", "^Penvale$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
                    Thread.Sleep(1500);
                    Click(id, gear);
                    var until = DateTime.UtcNow.AddSeconds(20);
                    while (Volatile.Read(ref stage) < 1 && DateTime.UtcNow < until) Thread.Sleep(50);
                    Click(id, close);
                    Volatile.Write(ref stage, 2);
                }
                catch (Exception ex) { clickFailure = ex.Message; Volatile.Write(ref stage, 2); }
            });
            int settled = 0;
            void Watch(object? _)
            {
                if (Volatile.Read(ref stage) == 0 && settings.IsOpen)
                {
                    pausedWhileOpen = Time.TimeScale == 0f;
                    drawingOffWhileOpen = !SceneObject.FindObjectOfType<global::PlayWorld.Penvale>()!.canDraw;
                    settled++;
                    // A few frames open, then the window's picture of the panel.
                    if (settled == 10) pictured = XDoTool.Screenshot(Environment.GetEnvironmentVariable("DISPLAY")!, shot);
                    if (settled > 10) Volatile.Write(ref stage, 1);
                }
                if (Volatile.Read(ref stage) == 2 && !settings.IsOpen) { engine.Quit(); return; }
                engine.MainThread.Post(Watch, null);
            }
            engine.MainThread.Post(Watch, null);
            clicker.Start();
            Assert.Equal(0, host.Run(engine));
            clicker.Join();
            Assert.Null(clickFailure);

            Assert.True(pausedWhileOpen, "the level's time did not stop while the panel was open");
            Assert.True(drawingOffWhileOpen, "drawing stayed on while the panel was open");
            Assert.False(settings.IsOpen);
            Assert.Equal(1f, Time.TimeScale);
            Assert.True(SceneObject.FindObjectOfType<global::PlayWorld.Penvale>()!.canDraw, "drawing did not come back");
            Assert.True(pictured, "no picture of the screen (ImageMagick's import)");
            // The picture taken while it was open shows the panel's caption framed, and the magnifier's switch.
            settings.Show();
            Canvas.ForceUpdateCanvases();
            var picture = ScreenPicture.Load(shot);
            picture.AssertShowsInFrame(ScreenPicture.VisibleText("设置", settings.Owner));
            picture.AssertTextShows(ScreenPicture.VisibleText("放大镜", settings.Owner));
        }
        finally { engine.Shutdown(); }
    }

    private static void Click(string id, Vector2 p) =>
        XDo("mousemove", "--window", id, Px(p.X), Px(p.Y), "sleep", "0.2", "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.4");

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static Vector2 Centre(SceneObject o) => o.GetComponent<RectBox>()!.ScreenRect.Center;

    private static string XDo(params string[] args) => XDoTool.Run(null, TimeSpan.FromSeconds(30), args);
}
