using System.Collections;
using System.Globalization;
using Penvale.Engine;
using Scenes;

namespace Services;

/// <summary>
/// A clock the player cannot move by changing the device clock: the "DATE" header of ordinary web
/// answers gives the time, carried forward between synchronisations by a clock that only runs forward
/// (the device clock's changes do not reach it). Until the first success (and with no network) it is
/// the device clock.
/// </summary>
public sealed class ServerTimeManager : Component
{
    /// <summary>Seconds of game time between synchronisation sweeps.</summary>
    public float syncInterval = 300f;
    /// <summary>Seconds of game time before the next probe site is tried after a failure.</summary>
    public float retryInterval = 30f;
    /// <summary>Time allowed for one probe request.</summary>
    public float requestTimeout = 10f;

    public event Action<DateTime>? OnTimeSyncSuccess;
    public event Action<string>? OnTimeSyncFailed;

    private DateTime _serverTime;
    private DateTime _lastSyncTime;
    private float _timeOffset;
    private bool _isInitialized;
    private Routine? _syncCoroutine;

    /// <summary>The probe sites, tried in order; the boot scene sets them from <see cref="EndpointSettings"/>.</summary>
    public string[] _timeServers = EndpointSettings.DefaultTimeProbes.ToArray();

    /// <summary>The device's local clock; replaceable so the clock can be tested.</summary>
    public Func<DateTime> deviceClock = () => DateTime.Now;

    /// <summary>
    /// Seconds of a clock that only runs forward; between synchronisations the network time advances by it,
    /// so moving the device clock does not move the network time with it.
    /// </summary>
    public Func<double> monotonicClock = () => GameClock.Monotonic();

    private double _lastSyncMono;

    /// <summary>The clock the boot scene placed; null without one (callers then use the device clock).</summary>
    public static ServerTimeManager? Instance => Singleton.Get(ServiceTable.ServerTime);

    protected override void OnCreate()
    {
        if (!Singleton.Take(this, ServiceTable.ServerTime)) return;
        _serverTime = deviceClock();
        _lastSyncTime = _serverTime;
    }

    protected override void OnStart()
    {
        if (!Singleton.Holds(this, ServiceTable.ServerTime)) return;
        // The first sweep (its requests and their threads) goes out once the first picture is on screen.
        if (TessorGames.Storage.KeyValueDataManagerBase.Instance is TessorGames.Storage.PlayerPrefsDataManager store)
            store.AfterFirstFrame(() => { if (this.IsAlive && _syncCoroutine is null) StartTimeSync(); });
        else StartTimeSync();
    }

    protected override void OnDestroy()
    {
        StopTimeSync();
        Singleton.Release(this, ServiceTable.ServerTime);
    }

    public bool IsInitialized() => _isInitialized;

    public DateTime GetServerTime()
    {
        if (!_isInitialized) return deviceClock();
        return _serverTime + TimeSpan.FromSeconds(Math.Max(0, monotonicClock() - _lastSyncMono));
    }

    public long GetServerTimestamp() => new DateTimeOffset(AsLocal(GetServerTime())).ToUnixTimeSeconds();
    public long GetServerTimestampMilliseconds() => new DateTimeOffset(AsLocal(GetServerTime())).ToUnixTimeMilliseconds();

    private static DateTime AsLocal(DateTime t) => t.Kind == DateTimeKind.Utc ? t.ToLocalTime() : DateTime.SpecifyKind(t, DateTimeKind.Local);

    public float GetTimeOffset() => _timeOffset;

    public bool IsSameDay(DateTime date1, DateTime date2) => date1.Date == date2.Date;

    public float GetTimeDifferenceSeconds(DateTime time1, DateTime time2) => (float)(time1 - time2).TotalSeconds;

    public void StartTimeSync()
    {
        if (_syncCoroutine is not null) StopRoutine(_syncCoroutine);
        _syncCoroutine = StartRoutine(SyncLoop());
    }

    public void StopTimeSync()
    {
        if (_syncCoroutine is not null) StopRoutine(_syncCoroutine);
        _syncCoroutine = null;
    }

    /// <summary>One extra sweep now, beside the loop.</summary>
    public void ForceSyncTime() => StartRoutine(Sweep());

    private IEnumerator SyncLoop()
    {
        if (_timeServers is null || _timeServers.Length == 0)
        {
            // Network time switched off in the settings: nothing to sweep, now or later.
            Log.Info("未设置时间服务器，使用本地时间");
            yield break;
        }
        if (!_isInitialized) yield return Sweep();
        yield return new WaitSeconds(syncInterval);
        while (true)
        {
            yield return Sweep();
            if (!_isInitialized) yield return Sweep();
            yield return new WaitSeconds(syncInterval);
        }
    }

    private IEnumerator Sweep()
    {
        var servers = _timeServers ?? Array.Empty<string>();
        for (int i = 0; i < servers.Length; i++)
        {
            var probe = new ProbeResult();
            yield return Probe(servers[i], probe);
            if (probe.Succeeded) yield break;
            if (i + 1 < servers.Length)
            {
                Log.Warning("时间服务器 " + servers[i] + " 同步失败，尝试下一个服务器...");
                yield return new WaitSeconds(retryInterval);
            }
        }
        Log.Error("所有时间服务器同步失败，使用本地时间");
        OnTimeSyncFailed?.Invoke("所有时间服务器同步失败");
    }

    private sealed class ProbeResult { public bool Succeeded; }

    private IEnumerator Probe(string url, ProbeResult result)
    {
        Log.Info("开始获取 " + url + " 的服务器时间（GMT DATE）");
        // Sent from a worker thread: the first connection (name look-up, TLS) costs the calling thread tens of
        // milliseconds, which a frame must not wait for. Only the answer's head is asked for and read.
        var timeout = TimeSpan.FromSeconds(requestTimeout);
        var request = Task.Run(() => HttpHead.SendAsync(url, timeout));
        yield return new WaitTask(request);
        HttpResult answer;
        try { answer = request.Result; }
        catch (Exception ex) { Log.Warning("时间服务器 " + url + " 请求失败: " + ex.Message); yield break; }
        // A redirect is the site's answer too, and carries its clock.
        if (!answer.Success && answer.StatusCode is not (>= 300 and < 400))
        {
            Log.Warning("时间服务器 " + url + " 请求失败: " + answer.Error);
            yield break;
        }
        string? date = answer.GetHeader("DATE");
        if (string.IsNullOrEmpty(date))
        {
            Log.Warning(url + " 的 DATE 响应头为空");
            yield break;
        }
        Log.Info(url + " 的 GMT DATE: " + date);
        var parsed = GMT2Local(date);
        if (parsed == DateTime.MinValue)
        {
            Log.Warning(url + " 时间解析失败");
            yield break;
        }
        var now = deviceClock();
        _timeOffset = (float)(parsed - now).TotalSeconds;
        _serverTime = parsed;
        _lastSyncTime = now;
        _lastSyncMono = monotonicClock();
        if (!_isInitialized)
        {
            _isInitialized = true;
            Log.Info("服务器时间管理器初始化完成");
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "时间同步成功: 服务器时间 {0}, 本地时间 {1}, 偏移量 {2:F2}秒", parsed, now, _timeOffset));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} 的服务器时间（本机时区）: {1}", url, parsed));
        result.Succeeded = true;
        OnTimeSyncSuccess?.Invoke(_serverTime);
    }

    /// <summary>
    /// Converts a "DATE" header value to device local time: a numeric "+0…" offset form, the literal
    /// "GMT" form, or else whatever the device culture's date parser reads (used unconverted).
    /// Returns <see cref="DateTime.MinValue"/> (and logs) when the text cannot be read.
    /// </summary>
    public static DateTime GMT2Local(string text)
    {
        try
        {
            if (text.Contains("+0", StringComparison.Ordinal))
            {
                var t = DateTime.ParseExact(text.Replace("GMT", "", StringComparison.Ordinal).Trim(),
                    "ddd, dd MMM yyyy HH':'mm':'ss zzz", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
                return DateTime.SpecifyKind(t, DateTimeKind.Utc).ToLocalTime();
            }
            if (text.ToUpperInvariant().Contains("GMT", StringComparison.Ordinal))
            {
                var t = DateTime.ParseExact(text.Trim(), "ddd, dd MMM yyyy HH':'mm':'ss 'GMT'", CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
                return DateTime.SpecifyKind(t, DateTimeKind.Utc).ToLocalTime();
            }
            return DateTime.Parse(text, CultureInfo.CurrentCulture);
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or OverflowException)
        {
            Log.Error("GMT时间解析失败: " + ex.Message + ", 原始时间字符串: " + text);
            return DateTime.MinValue;
        }
    }
}
