/*
 * Checks how ServerTimeManager gets the time from the Date header of web sites, keeps it running
 * and falls back to the device clock. Create gives a manager its site list and a device clock that
 * reads the device field, so a test can move that clock at will. RunSeconds passes game time for
 * waits and sweep intervals, while RunUntil lets real replies from loopback servers arrive. Sites
 * are tried in turn with a retry wait between them, and a sweep that finds no answer ends with one
 * failure event.
 */
using System.Diagnostics;
using System.Globalization;
using Penvale.Engine;
using Penvale.Engine.Tests.Services;
using Services;

namespace Penvale.Game.Tests.Managers;

public sealed class ServerTimeManagerTests : IDisposable
{
    private readonly GameTestEngine g = new();
    /// <summary>
    /// Read afresh at each call through the lambda in Create, so a change here reaches the manager
    /// at once.
    /// </summary>
    private DateTime device = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Local);

    public void Dispose() => g.Dispose();

    /// <summary>
    /// The colons and GMT are quoted because a bare colon stands for the culture's time separator.
    /// No conversion is made, so the argument must already be in UTC.
    /// </summary>
    private static string Gmt(DateTime utc) => utc.ToString("ddd, dd MMM yyyy HH':'mm':'ss 'GMT'", CultureInfo.InvariantCulture);

    /// <summary>Runs the clock with the device clock advancing by the same game time; pauses for real replies.</summary>
    private void RunSeconds(float seconds, float dt = 0.1f)
    {
        // Rounded, because the float quotient may fall just short of a whole number and a plain
        // cast would then lose a frame: 30 / 0.1 is meant to be 300.
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            g.Engine.RunFrame(dt);
            device = device.AddSeconds(dt * Time.TimeScale);
        }
    }

    /// <summary>
    /// The limit counts real seconds, and the short sleep gives server threads time to answer. Game
    /// time still moves on by 1/60 s a frame, but the device field does not. The condition is
    /// tested once more at the end, so it must bear repeated calls.
    /// </summary>
    private void RunUntil(Func<bool> done, float maxSeconds = 5f)
    {
        var sw = Stopwatch.StartNew();
        while (!done() && sw.Elapsed.TotalSeconds < maxSeconds)
        {
            g.Engine.RunFrame(1f / 60f);
            Thread.Sleep(1);
        }
        Assert.True(done(), "condition not reached");
    }

    private ServerTimeManager Create(params string[] urls)
    {
        var go = new SceneObject("ServerTimeManager");
        return go.AddComponent<ServerTimeManager>(m =>
        {
            m._timeServers = urls;
            m.deviceClock = () => device;
        });
    }

    [Fact]
    public void Without_network_every_site_fails_and_the_device_clock_is_used()
    {
        // Nothing listens on this port, so each request is refused by the machine itself and no
        // outside network is needed.
        int closed = LoopbackServer.ClosedPort();
        var urls = Enumerable.Range(0, 8).Select(i => $"http://127.0.0.1:{closed}/site{i}").ToArray();
        using var log = new Log.Capture();
        var m = Create(urls);
        var failures = new List<string>();
        m.OnTimeSyncFailed += failures.Add;
        Assert.Equal(device, m.GetServerTime());
        g.Frames(1);

        // Seven waits of 30 s between the eight sites; the sweep ends with one failure event.
        for (int i = 0; i < 7; i++)
        {
            // Waits for failure number i + 1. The loop covers seven of the eight sites; the last
            // one's failure ends the sweep and is awaited after it.
            RunUntil(() => log.Lines.Count(l => l.StartsWith("时间服务器 ") && l.EndsWith("同步失败，尝试下一个服务器...")) > i);
            Assert.Empty(failures);
            RunSeconds(30f);
        }
        RunUntil(() => failures.Count == 1);
        Assert.Equal(new[] { "所有时间服务器同步失败" }, failures);
        Assert.Contains(log.Entries, l => l.Level == LogLevel.Error && l.Message == "所有时间服务器同步失败，使用本地时间");
        Assert.Equal(8, log.Lines.Count(l => l.Contains(" 请求失败: ")));
        Assert.Equal(8, log.Lines.Count(l => l.StartsWith("开始获取 http://127.0.0.1") && l.EndsWith(" 的服务器时间（GMT DATE）")));
        Assert.False(m.IsInitialized());
        Assert.Equal(device, m.GetServerTime());
        Assert.Equal(new DateTimeOffset(device).ToUnixTimeSeconds(), m.GetServerTimestamp());
    }

    [Fact]
    public void After_a_good_answer_the_clock_runs_on_with_real_time_and_ignores_the_device_clock()
    {
        var serverUtc = new DateTime(2025, 6, 3, 8, 15, 30, DateTimeKind.Utc);
        // Header names are case-insensitive in HTTP, so DATE must do as well as Date.
        using var server = new LoopbackServer(_ => new LoopbackServer.Reply(200, "OK", [("DATE", Gmt(serverUtc))]));
        var m = Create(server.Url());
        var synced = new List<DateTime>();
        m.OnTimeSyncSuccess += synced.Add;
        RunUntil(m.IsInitialized);
        Assert.Equal(serverUtc.ToLocalTime(), synced.Single());
        var at = m.GetServerTime();
        Assert.Equal(serverUtc.ToLocalTime(), at);

        var t0 = m.GetServerTime();
        RunSeconds(60f);
        var ms = TimeSpan.FromMilliseconds(5);
        // Within 5 ms, since 600 float steps of 0.1 s need not add up to exactly 60.
        Assert.Equal(t0.AddSeconds(60), m.GetServerTime(), ms);
        device = device.AddHours(1); // the player moves the device clock
        Assert.Equal(t0.AddSeconds(60), m.GetServerTime(), ms);
        device = device.AddDays(-3);
        Assert.Equal(t0.AddSeconds(60), m.GetServerTime(), ms);
        // The offset is server time minus device time: the two starting dates lie 271 days apart,
        // about 23.4 million seconds, and the shifts above change that by less than 0.3 million.
        Assert.True(m.GetTimeOffset() < -20_000_000f); // the device runs months ahead of the answer
    }

    /// <summary>
    /// The redirect is not followed: the server sees a single HEAD request although a Location is
    /// given, and its own Date is used. After a 500 the Date is ignored, though it is present.
    /// </summary>
    [Theory]
    [InlineData(302, true)]   // a site that sends its visitors on elsewhere still tells the time
    [InlineData(500, false)]  // a broken site does not
    public void Only_an_answer_or_a_redirect_sets_the_clock(int status, bool sets)
    {
        var serverUtc = new DateTime(2025, 6, 3, 8, 15, 30, DateTimeKind.Utc);
        using var server = new LoopbackServer(_ => new LoopbackServer.Reply(status, "X", [("Location", "/elsewhere"), ("Date", Gmt(serverUtc))]));
        using var log = new Log.Capture();
        var m = Create(server.Url());
        RunUntil(() => m.IsInitialized() || log.Lines.Contains("所有时间服务器同步失败，使用本地时间"));
        Assert.Equal(sets, m.IsInitialized());
        Assert.Equal(sets ? serverUtc.ToLocalTime() : device, m.GetServerTime(), TimeSpan.FromSeconds(1));
        Assert.Equal("HEAD", Assert.Single(server.Requests).Method);
    }

    [Fact]
    public void The_next_sweep_after_the_interval_corrects_a_moved_device_clock()
    {
        var serverUtc = new DateTime(2025, 6, 3, 8, 0, 0, DateTimeKind.Utc);
        int answers = 0;
        using var server = new LoopbackServer(_ => { answers++; return new LoopbackServer.Reply(200, "OK", [("Date", Gmt(serverUtc))]); });
        var m = Create(server.Url());
        RunUntil(m.IsInitialized);
        Assert.Equal(1, answers);
        device = device.AddHours(1);
        // Stays just under the sweep interval of about 300 s, which the next two seconds then
        // cross.
        RunSeconds(299f);
        Assert.Equal(1, answers);
        RunSeconds(2f);
        RunUntil(() => answers == 2);
        // The server repeats the same time, so a new sync sets the clock back to it; an hour's
        // jump from the device would go past the ten-minute bound.
        RunUntil(() => m.GetServerTime() < serverUtc.ToLocalTime().AddMinutes(10));
    }

    [Fact]
    public void A_site_without_a_date_header_fails_and_the_next_one_is_tried_after_the_retry_wait()
    {
        var serverUtc = new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        using var bare = new LoopbackServer(_ => new LoopbackServer.Reply(200));
        using var good = new LoopbackServer(_ => new LoopbackServer.Reply(200, "OK", [("Date", Gmt(serverUtc))]));
        using var log = new Log.Capture();
        var m = Create(bare.Url(), good.Url());
        RunUntil(() => log.Lines.Contains(bare.Url() + " 的 DATE 响应头为空"));
        // A second short of the 30 s wait, so the next site must not have been asked yet; 1.5 s
        // more goes past it.
        RunSeconds(29f);
        Assert.Empty(good.Requests);
        Assert.False(m.IsInitialized());
        RunSeconds(1.5f);
        RunUntil(m.IsInitialized);
        Assert.Single(good.Requests);
        Assert.Contains("服务器时间管理器初始化完成", log.Lines);
        Assert.Contains(log.Lines, l => l.StartsWith("时间同步成功: 服务器时间 ") && l.Contains(", 偏移量 "));
    }

    [Fact]
    public void With_no_probe_sites_set_the_clock_stays_on_the_device_and_never_reports_a_failed_sweep()
    {
        using var log = new Log.Capture();
        var m = Create();
        var failures = new List<string>();
        m.OnTimeSyncFailed += failures.Add;
        // 700 s covers more than two sweep intervals, yet the notice about missing sites is logged
        // once.
        RunSeconds(700f, 1f);
        Assert.Empty(failures);
        Assert.Single(log.Lines, l => l == "未设置时间服务器，使用本地时间");
        Assert.False(m.IsInitialized());
        Assert.Equal(device, m.GetServerTime());
    }

    [Fact]
    public void While_the_game_is_paused_no_new_sweep_starts()
    {
        int closed = LoopbackServer.ClosedPort();
        using var log = new Log.Capture();
        var m = Create($"http://127.0.0.1:{closed}/a");
        m.retryInterval = 1f;
        RunUntil(() => log.Lines.Contains("所有时间服务器同步失败，使用本地时间"));
        Time.TimeScale = 0f;
        // Longer than the sweep interval, so a wait counted in real time would start a second
        // sweep here.
        for (int i = 0; i < 4000; i++) g.Engine.RunFrame(0.1f); // 400 s of real time
        Assert.Single(log.Lines, l => l.StartsWith("开始获取 "));
        Time.TimeScale = 1f;
        RunSeconds(301f);
        RunUntil(() => log.Lines.Count(l => l.StartsWith("开始获取 ")) >= 2);
    }

    [Fact]
    public void A_second_manager_destroys_itself()
    {
        var first = Create("http://127.0.0.1:1/");
        var second = Create("http://127.0.0.1:1/");
        g.Frames(1);
        Assert.Same(first, ServerTimeManager.Instance);
        Assert.False(second.IsAlive);
    }

    /// <summary>
    /// Null marks a time taken over as written, and DateTime.MinValue marks a failed parse, which
    /// is also what GMT2Local returns then.
    /// </summary>
    public static TheoryData<string, DateTime?> HeaderForms => new()
    {
        // The literal "GMT" form: universal time, returned in device local time.
        { "Tue, 03 Jun 2025 08:15:30 GMT", new DateTime(2025, 6, 3, 8, 15, 30, DateTimeKind.Utc) },
        // A numeric offset: "GMT" removed, the offset applied.
        { "Tue, 03 Jun 2025 16:15:30 +0800", new DateTime(2025, 6, 3, 8, 15, 30, DateTimeKind.Utc) },
        { "Tue, 03 Jun 2025 08:15:30 GMT+0000", new DateTime(2025, 6, 3, 8, 15, 30, DateTimeKind.Utc) },
        { "Tue, 03 Jun 2025 08:15:30 +00:00", new DateTime(2025, 6, 3, 8, 15, 30, DateTimeKind.Utc) },
        // Neither: the device culture's parser, used unconverted (null expected: checked below).
        { "2025-06-03 08:15:30", null },
        // Unreadable.
        { "Tue, 03 Jun 2025 08:15 GMT", DateTime.MinValue },
        { "yesterday", DateTime.MinValue },
        { "Tue, 32 Jun 2025 08:15:30 +0800", DateTime.MinValue },
    };

    [Theory]
    [MemberData(nameof(HeaderForms))]
    public void GMT2Local_reads_the_three_header_forms(string header, DateTime? expectedUtc)
    {
        // Run in a zone far from UTC so a missing conversion shows.
        var savedTz = Environment.GetEnvironmentVariable("TZ");
        Environment.SetEnvironmentVariable("TZ", "Asia/Shanghai");
        // .NET caches the local zone, so the change of TZ takes effect after the cache is cleared.
        // The finally block does the same when putting the old zone back, for the tests that
        // follow.
        TimeZoneInfo.ClearCachedData();
        try
        {
            using var log = new Log.Capture();
            var got = ServerTimeManager.GMT2Local(header);
            if (expectedUtc is null)
            {
                Assert.Equal(new DateTime(2025, 6, 3, 8, 15, 30), got);
                Assert.Empty(log.Entries);
            }
            else if (expectedUtc == DateTime.MinValue)
            {
                Assert.Equal(DateTime.MinValue, got);
                Assert.Contains(log.Entries, l => l.Level == LogLevel.Error && l.Message.StartsWith("GMT时间解析失败: ") && l.Message.EndsWith(", 原始时间字符串: " + header));
            }
            else
            {
                Assert.Equal(expectedUtc.Value.AddHours(8), got); // Shanghai local time
                // Equality of DateTime ignores the kind, so it is checked on its own.
                Assert.Equal(DateTimeKind.Local, got.Kind);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", savedTz);
            TimeZoneInfo.ClearCachedData();
        }
    }

    [Fact]
    public void Each_header_form_served_over_http_synchronises_the_clock()
    {
        var utc = new DateTime(2025, 6, 3, 8, 15, 30, DateTimeKind.Utc);
        foreach (var (header, expected) in new[]
        {
            ("Tue, 03 Jun 2025 08:15:30 GMT", utc.ToLocalTime()),
            ("Tue, 03 Jun 2025 08:15:30 +0000", utc.ToLocalTime()),
            ("2025-06-03 08:15:30", new DateTime(2025, 6, 3, 8, 15, 30)),
        })
        {
            using var server = new LoopbackServer(_ => new LoopbackServer.Reply(200, "OK", [("Date", header)]));
            var go = new SceneObject("clock");
            var m = go.AddComponent<ServerTimeManager>(c => { c._timeServers = new[] { server.Url() }; c.deviceClock = () => device; });
            RunUntil(m.IsInitialized);
            Assert.Equal(expected, m.GetServerTime());
            // Frees the single instance; otherwise the next round's manager would be a second one
            // and destroy itself.
            SceneObject.DestroyImmediate(go);
        }
    }
}
