using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Engine.UI;
using Scenes;
using TessorGames.Storage;

namespace Penvale.Desktop;

/// <summary>
/// What a second copy of the game shows when another one holds the data folder: one notice in the window
/// for a few seconds (or the frames asked for), then it closes. Nothing of the game is set up, so nothing
/// reads or writes the folder.
/// </summary>
public static class FolderInUseWindow
{
    public const string SceneName = "FolderInUse";
    /// <summary>Seconds the notice stays when no frame count is given.</summary>
    public const float NoticeSeconds = 8f;

    public static int Show(LaunchOptions options, string folder)
    {
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Audio = false,
        });
        // The engine gets a folder of its own that nothing writes to: the held one stays untouched.
        var engine = new Engine.Engine(new EngineOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "penvale-unused"),
            Input = host.Input,
            ScreenWidth = host.Width,
            ScreenHeight = host.Height,
        });
        try
        {
            if (options.Language is { } lang) engine.Localization.Select(lang);
            string text = StorageTexts.FolderInUse(folder);
            engine.Scenes.Register(SceneName, _ =>
            {
                PaperBackground.PlaceCamera(5f);
                var canvas = UiBuild.Canvas("Notice", referenceResolution: new Vector2(1280, 720));
                UiBuild.Image("Strip", canvas.Owner, new Vector2(1280, 220), color: new Color(0.12f, 0.12f, 0.14f, 0.92f));
                UiBuild.Text("Message", canvas.Owner, text, 30, new Vector2(1160, 200), color: Color.White);
                canvas.Owner.AddComponent<CloseAfter>(c => c.Seconds = NoticeSeconds);
            });
            Time.TargetFrameRate = 60;
            engine.Scenes.LoadNow(SceneName);
            return host.Run(engine);
        }
        finally { engine.Shutdown(); }
    }

    private sealed class CloseAfter : Component
    {
        public float Seconds;
        private float shown;

        protected override void OnUpdate()
        {
            shown += Time.UnscaledDeltaTime;
            if (shown >= Seconds) Engine.Engine.Current.Quit();
        }
    }
}
