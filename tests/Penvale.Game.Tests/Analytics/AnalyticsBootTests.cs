using Analytics;
using Penvale.Engine;
using Penvale.Platform;

namespace Penvale.Game.Tests.Analytics;

public sealed class AnalyticsBootTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-analytics-boot-" + Guid.NewGuid().ToString("N"));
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
        host.Engine.NotifyQuit();

        var file = Assert.Single(Directory.GetFiles(Path.Combine(dir, "analytics"), "events-*.jsonl"));
        Assert.Equal(AnalyticsEventLog.FileNameFor(DateTimeOffset.UtcNow), Path.GetFileName(file));
        var names = AnalyticsEventLog.ReadEntries(file).Select(e => e.GetProperty("kind").GetString() + ":" + e.GetProperty("name").GetString()).ToList();
        Assert.Equal(new[] { "event:user_login", "event:level_start", "event:stamina_consumed", "user_properties:", "user_properties:", "event:user_logout" }, names);
        Assert.Equal(File.ReadAllLines(file).Length, names.Count);
        host.Engine.Shutdown();
    }
}
