using System.Numerics;
using Economy;
using Levels;
using Penvale.Engine;
using Penvale.Engine.Tests.Services;
using Penvale.Engine.UI;
using Penvale.Game;
using Penvale.Game.Tests.PlayWorld;
using PlayWorld;
using Services;
using Session;
using TessorGames.Storage;
using Pen = PlayWorld.Penvale;

namespace Penvale.Game.Tests.Session;

/// <summary>
/// The game booted headless as the program boots it (boot scene, its services, the main menu) on a data folder
/// of its own, with scripted pointer input. Levels are entered through the scene loader's routes; the network
/// clock only ever probes a closed loopback port.
/// </summary>
public sealed class SessionHost : IDisposable
{
    public readonly string DataDir;
    private readonly bool ownsDir;
    public readonly Log.Capture Logs = new();

    /// <param name="renderer">Draws every frame and measures texts (a window's renderer); none: headless measures.</param>
    public SessionHost(int width = 1280, int height = 720, string? dataDir = null, Action<KeyValueDataManagerBase>? beforeBoot = null, IRenderer? renderer = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "penvale-session-" + Guid.NewGuid().ToString("N"));
        ownsDir = dataDir is null;
        Layers.Reset();
        // What a fresh process starts with (the hand-overs start clean with the new engine).
        BombLevelController.ForgetRun();
        Host = new HeadlessHost(new EngineOptions { DataFolder = DataDir, ScreenWidth = width, ScreenHeight = height }, renderer: renderer);
        GameSetup.Register(Host.Engine);
        beforeBoot?.Invoke(Store);
        Host.Engine.Scenes.LoadNow(GameSetup.BootSceneName);
        ServerTimeManager.Instance!._timeServers = new[] { $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/" };
        Host.RunFrames(3);
    }

    public HeadlessHost Host { get; }
    public Engine.Engine Engine => Host.Engine;
    public ScriptedInput Input => Host.Input;
    public KeyValueDataManagerBase Store => KeyValueDataManagerBase.Instance!;
    public SceneLoader Loader => SceneLoader.Instance;
    public LevelManager Session => LevelManager.Instance!;
    public SceneObject? Level => LevelManager.Instance?.currentLevel;
    public Pen Pen => SceneObject.FindObjectOfType<Pen>()!;
    public Camera Camera => Camera.Main!;
    public StaminaManager Stamina => StaminaManager.Instance!;
    public CoinManager Wallet => CoinManager.Instance!;
    public string SceneName => Engine.Scenes.ActiveScene.Name;
    public List<CarController> Cars => SceneObject.FindObjectsOfType<CarController>();

    public void Frames(int n) => Host.RunFrames(n);
    public bool RunUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames);

    /// <summary>Takes a route of the scene loader and lets the scene load and the level settle.</summary>
    public void Route(Action<SceneLoader> route)
    {
        route(Loader);
        Frames(3);
    }

    public void Enter(LevelRequest request) => Route(l => l.LoadPlayScene(request));

    public Vector2 ToScreen(Vector2 world) => Camera.WorldToScreen(world);

    public void DrawStroke(IReadOnlyList<Vector2> world, float step = 0.15f)
    {
        var samples = PlayWorldHost.Resample(world, step);
        Input.Press(ToScreen(samples[0]));
        Frames(1);
        for (int i = 1; i < samples.Count; i++) { Input.MoveTo(ToScreen(samples[i])); Frames(1); }
        Frames(4);
        Input.Release();
        Frames(1);
    }

    /// <summary>Draws the current level's own solution (its hint strokes).</summary>
    public void DrawHint()
    {
        foreach (var s in LevelHint.Strokes(Level!)) DrawStroke(s);
    }

    public void Click(Button b)
    {
        Canvas.ForceUpdateCanvases();
        var c = b.Owner.GetComponent<RectBox>()!.ScreenRect.Center;
        Input.Press(c);
        Frames(1);
        Input.Release();
        Frames(1);
    }

    public void PressStart()
    {
        foreach (var s in SceneObject.FindObjectsOfType<StartButton>().Where(s => s.Owner.ActiveInHierarchy).ToList()) Click(s.button!);
    }

    /// <summary>Plays the current level with its hint and waits for the completion (false when time runs out).</summary>
    public bool SolveLevel(float seconds = 25f)
    {
        Frames(2);
        DrawHint();
        PressStart();
        return RunUntil(() => Session.levelCompleted, (int)(seconds * 60));
    }

    public Button ButtonNamed(string name) =>
        SceneObject.FindObjectsOfType<Button>().First(b => b.Owner.Name == name && b.Owner.ActiveInHierarchy);

    /// <summary>Ends the process at once, as a kill would: no quit callbacks; the data folder stays.</summary>
    public void Kill()
    {
        Engine.Shutdown();
        Logs.Dispose();
        Layers.Reset();
    }

    public void Dispose()
    {
        Engine.Shutdown();
        Logs.Dispose();
        Layers.Reset();
        if (ownsDir) try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
