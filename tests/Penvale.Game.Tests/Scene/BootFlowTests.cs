/*
 * Boots the game headless through its registered boot scene, then checks the menu it reaches, what
 * a second boot reads back, how the services are placed, and that a slow clock request does not
 * hold up the frames. The constructor points the time-probe variable at a loopback server before a
 * test calls Boot, and Dispose restores it. Boots within one test share a temporary data folder,
 * so a second host finds what the first one saved. The services are reached through static
 * Instance properties, so one engine is shut down before the next boots.
 */
using System.Diagnostics;
using System.Globalization;
using Penvale.Engine;
using Penvale.Engine.Tests.Services;
using Penvale.Game;
using Services;
using TessorGames.Storage;

namespace Penvale.Game.Tests.Scene;

/// <summary>The whole boot as the program runs it, with the network clock's probe site on a loopback server.</summary>
public sealed class BootFlowTests : IDisposable
{
    private static readonly DateTime ServerUtc = new(2025, 6, 3, 8, 15, 30, DateTimeKind.Utc);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-boot-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the value from before the
    /// override. It is null when the variable was unset, and setting null in Dispose removes it
    /// again.
    /// </summary>
    private readonly string? probesBefore = Environment.GetEnvironmentVariable(EndpointSettings.TimeProbesVariable);
    /// <summary>
    /// The time travels in the Date header: ServerUtc goes out as "Tue, 03 Jun 2025 08:15:30 GMT".
    /// The invariant culture keeps the day and month names English on any machine.
    /// </summary>
    private readonly LoopbackServer clock = new(_ => new LoopbackServer.Reply(200, "OK",
        [("Date", ServerUtc.ToString("ddd, dd MMM yyyy HH':'mm':'ss 'GMT'", CultureInfo.InvariantCulture))]));

    public BootFlowTests() => Environment.SetEnvironmentVariable(EndpointSettings.TimeProbesVariable, clock.Url("/time"));

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(EndpointSettings.TimeProbesVariable, probesBefore);
        clock.Dispose();
        try { Directory.Delete(dir, true); } catch { }
    }

    private HeadlessHost Boot()
    {
        var host = new HeadlessHost(new EngineOptions { DataFolder = dir });
        GameSetup.Register(host.Engine);
        host.Engine.Scenes.LoadNow(GameSetup.BootSceneName);
        host.RunFrames(3);
        return host;
    }

    /// <summary>
    /// The clock's answer arrives in real time, not after a known number of frames, so this pumps
    /// frames for up to ten seconds. The condition is asked once more at the end, so one met by the
    /// last frame still passes.
    /// </summary>
    private static void RunUntil(HeadlessHost host, Func<bool> done)
    {
        var sw = Stopwatch.StartNew();
        while (!done() && sw.Elapsed.TotalSeconds < 10) { host.RunFrame(); Thread.Sleep(1); }
        Assert.True(done(), "condition not reached");
    }

    [Fact]
    public void The_program_boots_into_the_main_menu_with_its_services_and_keeps_state_between_runs()
    {
        using (var host = Boot())
        {
            Assert.Equal("MainMenu", host.Engine.Scenes.ActiveScene.Name);
            Assert.Equal(60, Time.TargetFrameRate);
            Assert.NotNull(KeyValueDataManagerBase.Instance);
            Assert.NotNull(PopupManager.Instance);
            Assert.NotNull(LocalizationManager.Instance);
            Assert.True(AudioManager.Instance.IsBgmPlaying);
            Assert.NotNull(SceneObject.FindByName("Background"));
            RunUntil(host, () => ServerTimeManager.Instance?.IsInitialized() == true);
            Assert.Equal("/time", Assert.Single(clock.Requests).Path);

            KeyValueDataManagerBase.Instance!.SetInt("COINS", 77); // left unsaved: the normal quit flushes it
            SaveManager.Instance.SaveString("PlayerID", "p");
            LocalizationManager.Instance!.SetLocaleByIndex(1);
            host.Engine.NotifyQuit();
            host.Engine.Shutdown();
        }
        using (var host = Boot())
        {
            Assert.Equal(77, KeyValueDataManagerBase.Instance!.GetInt("COINS"));
            Assert.Equal("p", SaveManager.Instance.LoadString("PlayerID"));
            // Index 1, chosen in the first run, comes back as "en": the locale outlives the engine
            // too.
            Assert.Equal("en", host.Engine.Localization.CurrentLocale);
            host.Engine.Shutdown();
        }
    }

    [Fact]
    public void The_services_are_placed_once_in_creation_order_and_a_later_copy_gives_way_to_the_first()
    {
        using var host = Boot();
        Component[] First() => new Component?[] { LocalizationManager.Instance, ServerTimeManager.Instance, PopupManager.Instance, AudioManager.Instance }
            .Select(c => c ?? throw new Xunit.Sdk.XunitException("a service is missing")).ToArray();
        var first = First();
        var kept = host.Engine.Scenes.KeptScene;
        Assert.All(first, s => Assert.Same(kept, s.Owner.Scene));
        // Maps each engine object to the index of the service it owns, or -1 for other objects,
        // which are dropped. What remains is the services in AllObjects order, so 0, 1, 2, 3 means
        // they stand there in the order First lists them.
        var created = host.Engine.AllObjects.Select(o => Array.FindIndex(first, s => ReferenceEquals(s.Owner, o))).Where(i => i >= 0);
        Assert.Equal(new[] { 0, 1, 2, 3 }, created);

        // The boot scene once more stands for any later scene that brings its own copies.
        host.Engine.Scenes.LoadNow(GameSetup.BootSceneName);
        host.RunFrames(3);
        Assert.Equal("MainMenu", host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(first, First());
        // Inactive objects are counted too, so a second copy that was only switched off would fail
        // here.
        Assert.Single(SceneObject.FindObjectsOfType<LocalizationManager>(includeInactive: true));
        Assert.Single(SceneObject.FindObjectsOfType<ServerTimeManager>(includeInactive: true));
        Assert.Single(SceneObject.FindObjectsOfType<PopupManager>(includeInactive: true));
        Assert.Single(SceneObject.FindObjectsOfType<AudioManager>(includeInactive: true));
        Assert.True(AudioManager.Instance.IsBgmPlaying);
        host.Engine.Shutdown();
    }

    [Fact]
    public void The_first_frames_do_not_wait_for_the_first_network_time_request()
    {
        // A request that takes its time to start holds whichever thread sends it.
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Set only when the hold below runs its full three seconds. Were the request sent on the
        // frame thread, Boot could not return to set release, and the wait would time out.
        bool heldTheFrames = false;
        var guard = Http.RequestCheck;
        Http.RequestCheck = r =>
        {
            if (r.Url.StartsWith(clock.Url(), StringComparison.Ordinal))
            {
                entered.Set();
                if (!release.Wait(TimeSpan.FromSeconds(3))) heldTheFrames = true;
            }
            // The check that was installed before still decides whether the request may go.
            return guard?.Invoke(r);
        };
        try
        {
            // Declared inside the try, so the host is disposed before the finally puts the static
            // check back.
            using var host = Boot();
            Assert.True(entered.Wait(TimeSpan.FromSeconds(5)), "the clock asked its probe site");
            release.Set();
            RunUntil(host, () => ServerTimeManager.Instance?.IsInitialized() == true);
            Assert.False(heldTheFrames, "the first frames waited for the request");
            host.Engine.Shutdown();
        }
        finally { Http.RequestCheck = guard; }
    }
}
