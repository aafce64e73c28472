/*
 * Boots the whole game without a display on a temporary data folder and looks at what the
 * analytics leave behind. The first test follows events from the manager through the platform
 * provider into the day's file; the second boots repeatedly to see how long the installation id
 * lives. Both replace the time servers after loading the boot scene and before running frames, so
 * that no outside server is asked.
 */
using Analytics;
using Penvale.Engine;
using Penvale.Game;
using Platform;
using Services;

namespace Penvale.Game.Tests.Analytics;

public sealed class AnalyticsBootTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-analytics-boot-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The folder may be missing or still in use; a failed clean-up must not fail the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [Fact]
    public void A_normal_run_reports_through_the_platform_provider_into_a_readable_events_file()
    {
        using var host = new HeadlessHost(new EngineOptions { DataFolder = dir });
        GameSetup.Register(host.Engine);
        host.Engine.Scenes.LoadNow(GameSetup.BootSceneName);
        // The network clock probes only an unused loopback port here.
        var clock = SceneObject.FindObjectOfType<ServerTimeManager>(includeInactive: true);
        Assert.NotNull(clock);
        clock._timeServers = new[] { "http://127.0.0.1:9/" };
        host.RunFrames(3);

        var manager = AnalyticsManager.Instance;
        var provider = Assert.Single(manager.Providers.OfType<PlatformAnalyticsProvider>());
        Assert.True(provider.IsAvailable);
        Assert.Same(provider, PlatformAnalyticsBootstrap.Install()); // a second boot step adds no second provider

        manager.TrackLevelStart(0, 1, "normal", "");
        manager.TrackStaminaConsumed(1, "level_start");
        // Quitting adds the closing user_logout event, so it has to come before the file is read.
        host.Engine.NotifyQuit();

        var file = Assert.Single(Directory.GetFiles(Path.Combine(dir, "analytics"), "events-*.jsonl"));
        Assert.Equal(AnalyticsEventLog.FileNameFor(DateTimeOffset.UtcNow), Path.GetFileName(file));
        var names = AnalyticsEventLog.ReadEntries(file).Select(e => e.GetProperty("kind").GetString() + ":" + e.GetProperty("name").GetString()).ToList();
        Assert.Equal(new[] { "user_id:", "event:user_login", "event:level_start", "event:stamina_consumed", "user_properties:", "user_properties:", "event:user_logout" }, names);
        // ReadEntries skips lines it cannot parse, so equal counts show that none was skipped.
        Assert.Equal(File.ReadAllLines(file).Length, names.Count);
        host.Engine.Shutdown();
    }

    [Fact]
    public void The_boot_gives_the_analytics_one_random_installation_id_that_stays_out_of_the_log()
    {
        // A complete run from boot to shutdown. The host is disposed before the id is returned, so
        // a second call on the same folder can match the first only through what was stored there.
        string Boot(Log.Capture log)
        {
            using var host = new HeadlessHost(new EngineOptions { DataFolder = dir });
            GameSetup.Register(host.Engine);
            host.Engine.Scenes.LoadNow(GameSetup.BootSceneName);
            SceneObject.FindObjectOfType<ServerTimeManager>(includeInactive: true)!._timeServers = new[] { "http://127.0.0.1:9/" };
            host.RunFrames(2);
            var id = AnalyticsManager.Instance.GetCurrentUserState().user_id;
            host.Engine.NotifyQuit();
            host.Engine.Shutdown();
            return id!;
        }
        using var log = new Log.Capture();
        var first = Boot(log);
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, Boot(log));
        Assert.DoesNotContain(log.Lines, l => l.Contains(first, StringComparison.Ordinal));
        // The log names the installation by a tag derived from the id, so its lines can be matched
        // without showing the id itself.
        Assert.Contains(log.Lines, l => l.Contains(AnalyticsLogTag.For(first), StringComparison.Ordinal));

        // Another installation draws another id.
        Directory.Delete(dir, true);
        Assert.NotEqual(first, Boot(log));
    }
}
