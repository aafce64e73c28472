using System.Diagnostics;
using System.Globalization;
using Penvale.Engine;
using Penvale.Engine.Tests.Services;
using Services;

namespace Penvale.Game.Tests.Economy;

public sealed class StaminaTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);
    private EconomyHost? host;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-stamina-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        host?.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static long Unix(DateTime local) => new DateTimeOffset(local).ToUnixTimeSeconds();
    private static string Text(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A data folder as an earlier run left it: stamina, the interval start and today's refill already done.</summary>
    private void Seed(int stamina, DateTime intervalStart, DateTime now)
    {
        var p = new Preferences(dir);
        p.SetInt("STAMINA_VALUE", stamina);
        p.SetString("STAMINA_LAST_TICK", Text(Unix(intervalStart)));
        var cutoff = now.Date.AddHours(4);
        if (now < cutoff) cutoff = cutoff.AddDays(-1);
        p.SetString("STAMINA_LAST_DAILY_RESET", Text(Unix(cutoff)));
        p.Save();
    }

    [Fact]
    public void A_new_player_starts_full_with_the_latest_refill_marked()
    {
        host = new EconomyHost(new DateTime(2026, 5, 1, 3, 30, 0));
        Assert.Equal(10, host.Stamina.Current);
        Assert.Equal(10, host.Stamina.Max);
        Assert.Equal(0, host.Stamina.SecondsToNext);
        Assert.Equal(Text(Unix(new DateTime(2026, 4, 30, 4, 0, 0))), host.PrefsOnDisk().GetString("STAMINA_LAST_DAILY_RESET"));
    }

    public static TheoryData<int, int, int, int, int> Offline => new()
    {
        // stored stamina, interval start seconds before now (negative: in the future), stamina, seconds the start moved, seconds to next
        { 3, 1500, 5, 1200, 300 },
        { 9, 1500, 10, 1500, 0 },
        { 0, 599, 0, 0, 1 },
        { 0, 6000, 10, 6000, 0 },
        { 12, 90000, 12, 90000, 0 },
        // The device clock was set back while the game was shut: a start up to an hour ahead is waited for, so
        // setting the clock forward again later gains nothing; further ahead it is no plausible time and restarts now.
        { 4, -3600, 4, 0, 600 },
        { 4, -7200, 4, -7200, 600 },
    };

    [Theory]
    [MemberData(nameof(Offline))]
    public void Stamina_regenerated_while_the_game_was_closed_is_counted_at_start(int stored, int startAgo, int stamina, int moved, int toNext)
    {
        var start = Noon.AddSeconds(-startAgo);
        Seed(stored, start, Noon);
        host = new EconomyHost(Noon, dir);
        Assert.Equal(stamina, host.Stamina.Current);
        Assert.Equal(toNext, host.Stamina.SecondsToNext);
        Assert.Equal(Text(Unix(start) + moved), host.PrefsOnDisk().GetString("STAMINA_LAST_TICK"));
    }

    [Fact]
    public void Stamina_regenerates_one_point_per_600_seconds_up_to_the_maximum()
    {
        host = new EconomyHost(Noon);
        var s = host.Stamina;
        var changes = new List<(int, int)>();
        s.OnStaminaChanged += (c, m) => changes.Add((c, m));
        Assert.True(s.TryConsume(3));
        Assert.Equal(7, s.Current);
        Assert.Equal((7, 10), changes.Single());

        host.Advance(599);
        Assert.Equal(7, s.Current);
        Assert.Equal(1, s.SecondsToNext);
        host.Advance(1);
        Assert.Equal(8, s.Current);
        Assert.Equal(600, s.SecondsToNext);
        host.Advance(300);
        Assert.Equal(300, s.SecondsToNext);
        host.Advance(900);
        Assert.Equal(10, s.Current);
        Assert.Equal(0, s.SecondsToNext);
        Assert.Equal(new[] { 8, 9, 10 }, changes.Skip(1).Select(c => c.Item1));
        host.Advance(1200);
        Assert.Equal(10, s.Current); // never above the maximum by regeneration
        Assert.Equal(10, host.PrefsOnDisk().GetInt("STAMINA_VALUE"));
    }

    public static TheoryData<int, int, bool, int, int> Charges => new()
    {
        // stamina, amount, charged, stamina after, seconds to the next point right after
        { 10, 1, true, 9, 600 },
        { 12, 1, true, 11, 0 },
        { 1, 2, false, 1, 600 },
        { 5, 0, true, 5, 600 },
        { 5, -2, true, 5, 600 },
        { 3, 3, true, 0, 600 },
    };

    [Theory]
    [MemberData(nameof(Charges))]
    public void Charges_never_go_below_zero_and_start_the_interval_when_stamina_drops_below_the_maximum(int stamina, int amount, bool charged, int after, int toNext)
    {
        host = new EconomyHost(Noon);
        var s = host.Stamina;
        if (stamina > 10) s.Add(stamina - 10, "ad_reward");
        else s.TryConsume(10 - stamina);
        host.Advance(0);
        // An interval below the maximum started just now; let none of it pass.
        int events = 0;
        s.OnStaminaChanged += (_, _) => events++;
        Assert.Equal(charged, s.TryConsume(amount));
        Assert.Equal(after, s.Current);
        Assert.Equal(charged && amount >= 1 ? 1 : 0, events);
        host.Advance(1);
        Assert.Equal(after < 10 ? toNext - 1 : 0, s.SecondsToNext);
        host.Advance(600);
        Assert.Equal(after < 10 ? after + 1 : after, s.Current);
    }

    [Theory]
    [InlineData(8, 5, 13)]
    [InlineData(7, 999, 999)]
    [InlineData(3, 2, 5)]
    [InlineData(4, 0, 4)]
    public void Additions_may_pass_the_maximum_up_to_the_hard_cap(int stamina, int add, int after)
    {
        host = new EconomyHost(Noon);
        host.Stamina.TryConsume(10 - stamina);
        host.Stamina.Add(add, "ad_reward");
        Assert.Equal(after, host.Stamina.Current);
        Assert.Equal(after >= 10 ? 0 : 600, host.Stamina.SecondsToNext);
        Assert.Equal(after, host.PrefsOnDisk().GetInt("STAMINA_VALUE"));
    }

    [Theory]
    [InlineData(999, true)]
    [InlineData(13, false)]
    [InlineData(3, false)]
    public void The_daily_refill_at_four_sets_stamina_to_the_maximum_even_from_above(int stamina, bool logged)
    {
        host = new EconomyHost(new DateTime(2026, 5, 1, 3, 58, 0));
        var s = host.Stamina;
        if (stamina > 10) s.Add(stamina - 10, "ad_reward"); else s.TryConsume(10 - stamina);
        host.Advance(119); // 03:59:59
        Assert.Equal(stamina < 10 ? Math.Min(stamina, 10) : stamina, s.Current);
        host.Advance(1); // 04:00:00: the next tick refills
        Assert.Equal(10, s.Current);
        Assert.Equal(logged, host.Logs.Contains($"[StaminaManager] 检测到无限体力奖励({stamina})，每日重置时强制重置为最大值(10)"));
        Assert.Equal(Text(Unix(new DateTime(2026, 5, 1, 4, 0, 0))), host.PrefsOnDisk().GetString("STAMINA_LAST_DAILY_RESET"));

        // Only once a day: spending after the refill is not undone until tomorrow's 04:00.
        s.TryConsume(4);
        host.Advance(30);
        Assert.Equal(6, s.Current);
    }

    [Fact]
    public void Moving_the_device_clock_while_the_game_runs_moves_neither_regeneration_nor_the_daily_refill()
    {
        host = new EconomyHost(Noon);
        var s = host.Stamina;
        s.TryConsume(6);
        host.Advance(300);

        // Forward a day and back again: no point, no refill; the running interval goes on with real time.
        host.Jump(TimeSpan.FromDays(1));
        host.Jump(TimeSpan.FromHours(5));
        Assert.Equal(4, s.Current);
        host.Jump(TimeSpan.FromDays(-1) - TimeSpan.FromHours(5));
        host.Jump(TimeSpan.FromDays(-30));
        Assert.Equal(4, s.Current);
        Assert.InRange(s.SecondsToNext, 290, 300);
        host.Advance(300);
        Assert.Equal(5, s.Current);

        // Real time still counts in full, the daily refill included.
        s.TryConsume(5);
        host.Wait(TimeSpan.FromHours(1));
        Assert.Equal(6, s.Current);
        host.Wait(TimeSpan.FromDays(1));
        Assert.Equal(10, s.Current);
    }

    [Fact]
    public void Setting_the_clock_back_and_forward_again_over_restarts_gains_no_more_than_real_time()
    {
        // Back half an hour during the run, quit, forward again while shut: only the real closed time counts.
        host = new EconomyHost(Noon, dir);
        host.Stamina.TryConsume(5);
        host.Advance(100);
        host.Jump(TimeSpan.FromMinutes(-30));
        host.Restart(closedFor: TimeSpan.FromMinutes(1));
        host.Now += TimeSpan.FromMinutes(30);
        host.Restart(closedFor: TimeSpan.FromMinutes(2));
        Assert.Equal(5, host.Stamina.Current);

        // Back half an hour while shut: the start ahead is waited for, so putting the clock right gains nothing.
        host.Restart(closedFor: TimeSpan.FromMinutes(-30));
        Assert.Equal(5, host.Stamina.Current);
        Assert.Equal(600, host.Stamina.SecondsToNext);
        host.Advance(60);
        host.Restart(closedFor: TimeSpan.FromMinutes(30));
        Assert.Equal(5, host.Stamina.Current);
    }

    public static TheoryData<string, string, int, int> Hostile => new()
    {
        // stored interval start, stored daily marker, seconds waited from 03:50 (the refill is due at 04:00), stamina after
        { (long.MinValue + 1).ToString(CultureInfo.InvariantCulture), "done", 600, 4 },
        { "-5", "done", 600, 4 },
        { "now", long.MaxValue.ToString(CultureInfo.InvariantCulture), 1200, 10 },
        { "now", "far", 1200, 10 },
        { "now", "far", 300, 3 },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Stored_times_no_run_could_have_written_neither_stop_regeneration_nor_lock_the_daily_refill(string tick, string marker, int wait, int after)
    {
        var now = new DateTime(2026, 5, 1, 3, 50, 0, DateTimeKind.Local);
        var p = new Preferences(dir);
        p.SetInt("STAMINA_VALUE", 3);
        p.SetString("STAMINA_LAST_TICK", tick == "now" ? Text(Unix(now)) : tick);
        p.SetString("STAMINA_LAST_DAILY_RESET", marker switch
        {
            // "done": today's 04:00 already given, so only regeneration counts here.
            "done" => Text(Unix(new DateTime(2026, 5, 1, 4, 0, 0))),
            "far" => Text(Unix(new DateTime(2026, 5, 31, 4, 0, 0))),
            _ => marker,
        });
        p.Save();
        host = new EconomyHost(now, dir);
        Assert.Equal(3, host.Stamina.Current);
        host.Advance(wait);
        Assert.Equal(after, host.Stamina.Current);
    }

    [Fact]
    public void Stamina_and_its_interval_survive_restarts_of_the_program()
    {
        host = new EconomyHost(Noon, dir);
        host.Stamina.TryConsume(4);
        host.Advance(200);
        // A normal quit keeps the running interval: 200 s of it and 25 closed minutes make 1700 s, two points.
        host.Restart(closedFor: TimeSpan.FromMinutes(25));
        Assert.Equal(8, host.Stamina.Current);
        Assert.Equal(100, host.Stamina.SecondsToNext);

        // So does a crash: 550 s of the interval had passed, then 9 closed minutes make 1090 s.
        host.Advance(50);
        host.Restart(crash: true, closedFor: TimeSpan.FromMinutes(9));
        Assert.Equal(9, host.Stamina.Current);
        Assert.Equal(110, host.Stamina.SecondsToNext);
    }

    [Fact]
    public void A_pause_keeps_the_running_interval_and_counts_the_time_away()
    {
        host = new EconomyHost(Noon);
        host.Stamina.TryConsume(2);
        host.Advance(540);
        host.Engine.NotifyPause(true);
        host.Now = host.Now.AddSeconds(100);
        host.Engine.NotifyPause(false);
        Assert.Equal(9, host.Stamina.Current);
        Assert.Equal(560, host.Stamina.SecondsToNext);

        // A clock set back while away takes nothing back.
        host.Engine.NotifyPause(true);
        host.Now = host.Now.AddHours(-3);
        host.Engine.NotifyPause(false);
        host.Advance(560);
        Assert.Equal(10, host.Stamina.Current);
    }

    private static string Gmt(DateTime utc) => utc.ToString("ddd, dd MMM yyyy HH':'mm':'ss 'GMT'", CultureInfo.InvariantCulture);

    [Fact]
    public void After_the_network_clock_synchronises_stamina_follows_it_and_a_fast_device_clock_gains_nothing()
    {
        var network = Noon;
        host = new EconomyHost(Noon.AddHours(1)); // the device clock runs an hour ahead
        var s = host.Stamina;
        s.TryConsume(2);
        using var server = new LoopbackServer(_ => new LoopbackServer.Reply(200, "OK", [("DATE", Gmt(network.ToUniversalTime()))]));
        var clock = ServerTimeManager.Instance!;
        clock._timeServers = new[] { server.Url() };
        clock.ForceSyncTime();
        var sw = Stopwatch.StartNew();
        while (!clock.IsInitialized() && sw.Elapsed < TimeSpan.FromSeconds(10)) { host.Frames(1); Thread.Sleep(2); }
        Assert.True(clock.IsInitialized());
        host.Frames(2);

        Assert.Equal(8, s.Current);
        Assert.Equal(600, s.SecondsToNext);
        host.Advance(599);
        Assert.Equal(8, s.Current);
        host.Advance(1);
        Assert.Equal(9, s.Current);
        Assert.Equal(Text(Unix(network) + 600), host.Store.GetString("STAMINA_LAST_TICK"));
    }
}
