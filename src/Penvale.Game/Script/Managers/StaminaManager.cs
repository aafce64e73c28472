using System.Collections;
using System.Globalization;
using Analytics;
using Penvale.Engine;
using Scenes;
using Services;
using TessorGames.Storage;

namespace Economy;

/// <summary>
/// The player's stamina: entering a level costs it, it regenerates one point per interval of wall-clock time
/// up to the maximum (also while the game is closed), rewards may push it above the maximum, and once a day
/// at the refill hour it is set to the maximum. Time is the network clock once synchronised, else the device's.
/// </summary>
[RunOrder(-200)]
public sealed class StaminaManager : Component
{
    public int maxStamina = 10;
    public string prefsKey = "STAMINA_VALUE";
    public string lastTickKey = "STAMINA_LAST_TICK";
    public int regenSeconds = 600;
    /// <summary>Whether additions may exceed the maximum (up to <see cref="hardCap"/>); above the maximum nothing counts down.</summary>
    public bool allowOvercap = true;
    public int hardCap = 999;
    /// <summary>Local hour of the daily refill, 0..23.</summary>
    public int dailyRefillHour = 4;
    public string dailyResetKey = "STAMINA_LAST_DAILY_RESET";

    public event Action<int, int>? OnStaminaChanged;
    public event Action<int>? OnRegenTick;

    private long _lastTickUtc;
    private Routine? _loopCo;
    private ServerTimeManager? _subscribedClock;

    public static StaminaManager? Instance => Singleton.Get(ServiceTable.Stamina);

    public int Max => maxStamina;
    public int Current { get; private set; }
    /// <summary>Seconds until the next regenerated point; 0 while stamina is at or above the maximum.</summary>
    public int SecondsToNext { get; private set; }

    private bool IsLive => Singleton.Holds(this, ServiceTable.Stamina) && this.IsAlive;
    private int Ceiling => allowOvercap ? Math.Max(hardCap, maxStamina) : maxStamina;
    private static long NowUtc => GameClock.TrustedUnixNow();

    /// <summary>
    /// How far ahead of now a stored interval start may lie and still be waited for. Further ahead it is no
    /// plausible time and is started afresh.
    /// </summary>
    public const long PlausibleAheadSeconds = 3600;
    private int Regen => Math.Max(regenSeconds, 1);

    protected override void OnCreate()
    {
        if (!Singleton.Take(this, ServiceTable.Stamina)) return;
        var store = KeyValueDataManagerBase.Instance;
        Current = store?.GetInt(prefsKey, maxStamina) ?? maxStamina;
        long now = NowUtc;
        string stored = store?.GetString(lastTickKey, "") ?? "";
        // Before 1970 is no time this game wrote: such a start would overflow the elapsed time and stop regeneration.
        _lastTickUtc = long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) && t >= 0 ? t : now;
        ReanchorImplausibleStart(now);
        OfflineRecovery(now);
        DailyRefillCheck();
        SaveAll();
        ClampAndBroadcast();
    }

    protected override void OnEnable()
    {
        if (!IsLive) return;
        if (_loopCo is null || !_loopCo.IsRunning) _loopCo = StartRoutine(RegenLoop());
        var clock = ServerTimeManager.Instance;
        if (clock is not null && _subscribedClock is null)
        {
            clock.OnTimeSyncSuccess += OnNetworkTimeSynced;
            _subscribedClock = clock;
        }
    }

    protected override void OnDisable()
    {
        if (!IsLive) return;
        StopRoutine(_loopCo);
        _loopCo = null;
        Unsubscribe();
        SaveAll();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        Singleton.Release(this, ServiceTable.Stamina);
    }

    private void Unsubscribe()
    {
        if (_subscribedClock is not null) _subscribedClock.OnTimeSyncSuccess -= OnNetworkTimeSynced;
        _subscribedClock = null;
    }

    protected override void OnAppPause(bool paused)
    {
        if (!IsLive) return;
        // The interval start is kept as it is: the seconds already gathered toward the next point stay gathered.
        if (paused)
        {
            SaveAll();
            return;
        }
        GameClock.NoteResumed();
        OfflineRecovery(NowUtc);
        DailyRefillCheck();
        SaveAll();
        ClampAndBroadcast();
    }

    protected override void OnAppQuit()
    {
        if (!IsLive) return;
        SaveAll();
    }

    private void OnNetworkTimeSynced(DateTime networkTime)
    {
        if (!IsLive) return;
        long now = NowUtc;
        // A start ahead of the network time came from a fast device clock: no real time of it has passed.
        if (_lastTickUtc > now) _lastTickUtc = now;
        OfflineRecovery(now);
        DailyRefillCheck();
        SaveAll();
        ClampAndBroadcast();
    }

    // ---- operations --------------------------------------------------------------------

    /// <summary>Charges stamina; false (and no change) when there is not enough. Amounts below 1 cost nothing.</summary>
    public bool TryConsume(int amount)
    {
        if (amount < 1) return true;
        if (Current < amount) return false;
        // The first interval starts when stamina drops below the maximum; above it nothing was counting.
        if (Current >= maxStamina && Current - amount < maxStamina) _lastTickUtc = NowUtc;
        Current -= amount;
        AnalyticsManager.Instance.TrackStaminaConsumed(amount, AnalyticsValues.STAMINA_CONSUME_LEVEL_START);
        SaveAll();
        ClampAndBroadcast();
        return true;
    }

    public void Add(int amount) => Add(amount, AnalyticsValues.STAMINA_RECOVER_TIME);

    public void Add(int amount, string recoverSource)
    {
        if (amount < 1) return;
        int before = Current;
        Current = (int)Math.Min((long)Current + amount, Ceiling);
        if (Current >= maxStamina) _lastTickUtc = NowUtc;
        // The amount asked for, not the capped gain.
        AnalyticsManager.Instance.TrackStaminaRecovered(amount, recoverSource, staminaBefore: before);
        SaveAll();
        ClampAndBroadcast();
    }

    public void Refill()
    {
        Current = allowOvercap ? Math.Max(Current, maxStamina) : maxStamina;
        _lastTickUtc = NowUtc;
        SaveAll();
        ClampAndBroadcast();
    }

    // ---- time --------------------------------------------------------------------------

    private IEnumerator RegenLoop()
    {
        var second = new WaitRealSeconds(1f);
        while (true)
        {
            Tick();
            yield return second;
        }
    }

    private void Tick()
    {
        DailyRefillCheck();
        long now = NowUtc;
        if (Current >= maxStamina)
        {
            SecondsToNext = 0;
            OnRegenTick?.Invoke(0);
            return;
        }
        ReanchorImplausibleStart(now);
        long elapsed = Math.Max(now - _lastTickUtc, 0);
        if (elapsed >= Regen)
        {
            Regenerate(elapsed);
            SaveAll();
            ClampAndBroadcast();
            elapsed = now - _lastTickUtc;
        }
        SecondsToNext = Current >= maxStamina ? 0 : Countdown(elapsed);
        OnRegenTick?.Invoke(SecondsToNext);
    }

    private void OfflineRecovery(long now)
    {
        if (Current >= maxStamina)
        {
            SecondsToNext = 0;
            _lastTickUtc = now;
            return;
        }
        ReanchorImplausibleStart(now);
        long elapsed = now - _lastTickUtc;
        if (elapsed >= 1) Regenerate(elapsed);
        if (Current >= maxStamina)
        {
            SecondsToNext = 0;
            _lastTickUtc = now;
        }
        else
        {
            SecondsToNext = Countdown(now - _lastTickUtc);
        }
    }

    /// <summary>Adds the points of the whole intervals elapsed, up to the maximum; only those intervals are used up.</summary>
    private void Regenerate(long elapsed)
    {
        long k = elapsed / Regen;
        if (k < 1) return;
        int target = (int)Math.Clamp(Current + k, 0, maxStamina);
        if (target <= Current) return;
        _lastTickUtc += (long)(target - Current) * Regen;
        Current = target;
    }

    private int Countdown(long elapsed) => (int)Math.Clamp(Regen - elapsed % Regen, 0, Regen);

    /// <summary>
    /// A start a little ahead of now (the device clock set back while the game was shut) is waited for, so setting
    /// the clock back and forward again gains nothing; one implausibly far ahead would stop regeneration for as
    /// long, and is started afresh now.
    /// </summary>
    private void ReanchorImplausibleStart(long now)
    {
        if (_lastTickUtc - now > PlausibleAheadSeconds) _lastTickUtc = now;
    }

    /// <summary>The latest refill hour at or before the local time (03:59 gives yesterday's, 04:00 today's).</summary>
    public DateTime GetLastDailyCutoff(DateTime localNow)
    {
        var c = localNow.Date.AddHours(Math.Clamp(dailyRefillHour, 0, 23));
        return localNow >= c ? c : c.AddDays(-1);
    }

    private void DailyRefillCheck()
    {
        var cutoffLocal = GetLastDailyCutoff(GameClock.TrustedLocalNow());
        long cutoff = GameClock.ToUnix(cutoffLocal);
        var store = KeyValueDataManagerBase.Instance;
        string stored = store?.GetString(dailyResetKey, "0") ?? "0";
        long last = long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0;
        if (last > GameClock.ToUnix(cutoffLocal.AddDays(1)))
        {
            // Beyond even the next cutoff: a clock that was far ahead wrote it. Waiting for it would lock the
            // refill for as long; today's is counted as given and tomorrow's comes at its hour.
            store?.SetString(dailyResetKey, cutoff.ToString(CultureInfo.InvariantCulture));
            store?.Save();
            return;
        }
        if (last >= cutoff) return;
        if (Current > 2 * maxStamina)
            Log.Info($"[StaminaManager] 检测到无限体力奖励({Current})，每日重置时强制重置为最大值({maxStamina})");
        Current = maxStamina;
        _lastTickUtc = NowUtc;
        store?.SetString(dailyResetKey, cutoff.ToString(CultureInfo.InvariantCulture));
        SaveAll();
        ClampAndBroadcast();
    }

    private void SaveAll()
    {
        var store = KeyValueDataManagerBase.Instance;
        if (store is null) return;
        store.SetInt(prefsKey, Current);
        store.SetString(lastTickKey, _lastTickUtc.ToString(CultureInfo.InvariantCulture));
        store.Save();
    }

    private void ClampAndBroadcast()
    {
        Current = Math.Clamp(Current, 0, Ceiling);
        // Below the maximum the countdown is brought up to date too, so listeners never see a stale one.
        SecondsToNext = Current >= maxStamina ? 0 : Countdown(Math.Max(NowUtc - _lastTickUtc, 0));
        OnStaminaChanged?.Invoke(Current, maxStamina);
        OnRegenTick?.Invoke(SecondsToNext);
    }
}
