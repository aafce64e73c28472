using Ads;
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.Tests.Services;
using Penvale.Engine.UI;
using Penvale.Game;
using Services;
using TessorGames.Storage;

namespace Penvale.Game.Tests.Economy;

/// <summary>
/// The game booted headless as the program boots it (boot scene, its services, the main menu) on one data
/// folder, with the device clock replaced by a fake one that the test moves. The network clock only ever
/// probes a closed loopback port, so it stays unsynchronised unless a test points it at a local server.
/// </summary>
public sealed class EconomyHost : IDisposable
{
    public readonly string DataDir;
    private readonly bool ownsDir;
    public readonly Log.Capture Logs = new();

    /// <summary>The fake device clock (local time).</summary>
    public DateTime Now;

    public EconomyHost(DateTime start, string? dataDir = null, bool boot = true)
    {
        Now = DateTime.SpecifyKind(start, DateTimeKind.Local);
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "penvale-economy-" + Guid.NewGuid().ToString("N"));
        ownsDir = dataDir is null;
        Host = Start(boot);
    }

    public HeadlessHost Host { get; private set; }
    public Engine.Engine Engine => Host.Engine;
    public KeyValueDataManagerBase Store => KeyValueDataManagerBase.Instance!;
    public CoinManager Wallet => CoinManager.Instance!;
    public StaminaManager Stamina => StaminaManager.Instance!;
    public SignInManager SignIn => SignInManager.Instance!;
    public StaminaPanel Panel => StaminaPanel.Instance!;
    public GlobalHUD Hud => GlobalHUD.Instance!;
    public SignInUI SignInWindow => SceneObject.FindObjectOfType<SignInUI>(includeInactive: true)!;

    private HeadlessHost Start(bool boot)
    {
        var host = new HeadlessHost(new EngineOptions { DataFolder = DataDir });
        // The device clock belongs to the engine: each start of the program reads the fake one.
        GameClock.Device = () => Now;
        GameSetup.Register(host.Engine);
        if (!boot) return host;
        host.Engine.Scenes.LoadNow(GameSetup.BootSceneName);
        var clock = ServerTimeManager.Instance!;
        clock._timeServers = new[] { $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/" };
        clock.deviceClock = () => Now;
        host.RunFrames(3);
        return host;
    }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Lets seconds pass, one frame of real time per second, the fake clock moving along.</summary>
    public void Advance(int seconds)
    {
        float old = Host.FrameSeconds;
        Host.FrameSeconds = 1f;
        for (int i = 0; i < seconds; i++)
        {
            Now = Now.AddSeconds(1);
            Host.RunFrame();
        }
        Host.FrameSeconds = old;
    }

    /// <summary>Lets a long time pass while the game runs: the device clock and the engine's real time move together, in one frame.</summary>
    public void Wait(TimeSpan span)
    {
        Now += span;
        Host.FrameSeconds = (float)span.TotalSeconds;
        Host.RunFrame();
        Host.FrameSeconds = 1f;
        Now = Now.AddSeconds(1);
        Host.RunFrame();
        Host.FrameSeconds = 1f / 60f;
    }

    /// <summary>The player moves the device clock at once while the game runs; two frames of one second pass.</summary>
    public void Jump(TimeSpan by)
    {
        Now = Now + by;
        Host.FrameSeconds = 1f;
        Host.RunFrames(2);
        Host.FrameSeconds = 1f / 60f;
    }

    /// <summary>Ends the program (normally, or as a crash without the quit callbacks) and starts it again on the same folder.</summary>
    public void Restart(bool crash = false, TimeSpan? closedFor = null)
    {
        if (!crash) Engine.NotifyQuit();
        Engine.Shutdown();
        if (closedFor is { } t) Now += t;
        Host = Start(boot: true);
    }

    /// <summary>Takes the boot's advert service away at once, for the placements' fallbacks.</summary>
    public static void RemoveAdService()
    {
        if (AdManager.Instance is { } ads) SceneObject.DestroyImmediate(ads.Owner);
    }

    /// <summary>Clicks a button at its centre with the scripted pointer.</summary>
    public void Click(Button b)
    {
        Canvas.ForceUpdateCanvases();
        var c = b.Owner.GetComponent<RectBox>()!.ScreenRect.Center;
        Host.Input.Press(c);
        Host.RunFrame();
        Host.Input.Release();
        Host.RunFrame();
    }

    /// <summary>What a program started now would read from disk.</summary>
    public Preferences PrefsOnDisk()
    {
        Engine.Prefs.WaitForWrites();
        return new(DataDir);
    }

    public void Dispose()
    {
        Engine.Shutdown();
        Logs.Dispose();
        if (ownsDir) try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A rewarded-video service whose next answer the test chooses; "no video ready" answers at once.</summary>
public sealed class FakeAdManager : AdManager
{
    public bool NextResult = true;
    /// <summary>When set, the answer waits until <see cref="Finish"/> (a video playing).</summary>
    public bool Hold;
    public int Shows;

    public override void ShowRewardedVideoAd()
    {
        Shows++;
        if (!Hold) RaiseRewardVideoCompleted(NextResult);
    }

    public void Finish(bool success) => RaiseRewardVideoCompleted(success);
}
