using System.Numerics;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game;
using PlayWorld;
using Scenes;
using Session;
using TessorGames.Storage;
using Pen = PlayWorld.Penvale;

namespace Penvale.Game.Tests.PlayWorld;

/// <summary>
/// The play scene headless, as the window runs it: the game's setup, the real resources, scripted pointer
/// input through the main camera, and helpers to draw strokes and press the level's buttons.
/// </summary>
public sealed class PlayWorldHost : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "penvale-play-" + Guid.NewGuid().ToString("N"));
    public readonly Log.Capture Logs = new();

    public PlayWorldHost(string? level = null, int width = 1280, int height = 720)
    {
        Layers.Reset();
        Host = new HeadlessHost(new EngineOptions { DataFolder = dataDir, ScreenWidth = width, ScreenHeight = height });
        PlayerPrefsDataManager.Initialize();
        GameSetup.Register(Host.Engine);
        // The level comes through the level session's hand-over (what the scene loader calls once the scene is up).
        if (level is null) Host.Engine.Scenes.LoadNow(PlayScene.Name);
        else { Host.Engine.Scenes.LoadNow(PlayScene.Name); LevelManager.Instance!.Open(LevelRequest.ByPath(level)); }
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }
    public Engine.Engine Engine => Host.Engine;
    public ScriptedInput Input => Host.Input;
    public Pen Pen => SceneObject.FindObjectOfType<Pen>()!;
    public LevelManager Session => LevelManager.Instance!;
    public Camera Camera => Camera.Main!;
    public SceneObject? Level => Session.currentLevel;

    public void Frames(int n) => Host.RunFrames(n);
    public Vector2 ToScreen(Vector2 world) => Camera.WorldToScreen(world);

    /// <summary>Builds a level from JSON text under the session, as a level file would be.</summary>
    public SceneObject BuildLevel(string json)
    {
        var model = LevelLoader.ParseText(json, "test.json", Engine.Resources);
        var root = LevelLoader.Build(model, Session.Owner, Engine.Resources);
        Session.currentLevel = root;
        Pen.SetLineRoot(root.Transform);
        return root;
    }

    /// <summary>
    /// Drags the pointer along a world polyline, one frame per sample, samples every <paramref name="step"/>
    /// world units: the press frame, the moves, then the release frame.
    /// </summary>
    public void DrawStroke(IReadOnlyList<Vector2> world, float step = 0.15f)
    {
        var samples = Resample(world, step);
        Input.Press(ToScreen(samples[0]));
        Frames(1);
        for (int i = 1; i < samples.Count; i++) { Input.MoveTo(ToScreen(samples[i])); Frames(1); }
        // Rest on the last point so the half-way smoothing reaches the end of the stroke.
        for (int i = 0; i < 4; i++) Frames(1);
        Input.Release();
        Frames(1);
    }

    public static List<Vector2> Resample(IReadOnlyList<Vector2> pts, float step)
    {
        var list = new List<Vector2> { pts[0] };
        for (int i = 1; i < pts.Count; i++)
        {
            var a = pts[i - 1]; var b = pts[i];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
            for (int k = 1; k <= n; k++) list.Add(Vector2.Lerp(a, b, k / (float)n));
        }
        return list;
    }

    /// <summary>Clicks a UI button at its centre (press frame, release frame).</summary>
    public void Click(Button b)
    {
        Canvas.ForceUpdateCanvases();
        var c = b.Owner.GetComponent<RectBox>()!.ScreenRect.Center;
        Input.Press(c);
        Frames(1);
        Input.Release();
        Frames(1);
    }

    public List<StartButton> StartButtons => SceneObject.FindObjectsOfType<StartButton>();

    /// <summary>Presses every start button of the level that is showing.</summary>
    public void PressStart()
    {
        foreach (var s in StartButtons.Where(s => s.Owner.ActiveInHierarchy).ToList()) Click(s.button!);
    }

    public List<CarController> Cars => SceneObject.FindObjectsOfType<CarController>();

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        Layers.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
