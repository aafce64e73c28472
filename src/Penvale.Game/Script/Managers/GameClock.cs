using Penvale.Engine;

namespace Services;

/// <summary>
/// The clocks of the economy. Stamina and the sign-in day follow the network clock once it has
/// synchronised, else the device clock; the daily advert budgets always follow the device clock.
/// The device clock is a source of the running engine, so that a test can run the whole economy on a fake
/// clock and the next engine reads the real one again.
/// </summary>
public static class GameClock
{
    private sealed class DeviceSource
    {
        public Func<DateTime> now = () => DateTime.Now;
    }

    /// <summary>The device's local time. Replaced by tests; the game leaves it alone.</summary>
    internal static Func<DateTime> Device
    {
        get => Engine.Current.Services.State<DeviceSource>().now;
        set => Engine.Current.Services.State<DeviceSource>().now = value;
    }

    private static ServerTimeManager? Synchronised
    {
        get
        {
            var clock = ServerTimeManager.Instance;
            return clock is not null && clock.IsInitialized() ? clock : null;
        }
    }

    /// <summary>The device's local time, whatever the network clock says.</summary>
    public static DateTime DeviceLocalNow() => AsLocal(Device());

    /// <summary>Local time: the network time in the device's zone once synchronised, else the device clock.</summary>
    public static DateTime LocalNow() => Synchronised is { } s ? AsLocal(s.GetServerTime()) : DeviceLocalNow();

    /// <summary>Unix seconds (UTC) of <see cref="LocalNow"/>.</summary>
    public static long UnixNow() => Synchronised is { } s ? s.GetServerTimestamp() : ToUnix(DeviceLocalNow());

    /// <summary>Unix seconds of a local time, with the device's time-zone offset.</summary>
    public static long ToUnix(DateTime local) => new DateTimeOffset(AsLocal(local)).ToUnixTimeSeconds();

    /// <summary>
    /// Seconds of a clock that only runs forward within a run: the engine's real time, which a change of the
    /// device clock does not move. Replaced by tests; the game leaves it alone.
    /// </summary>
    public static Func<double> Monotonic = DefaultMonotonic;

    private static readonly System.Diagnostics.Stopwatch sinceLoad = System.Diagnostics.Stopwatch.StartNew();
    private static object? anchorRun;
    private static long anchorUnix;
    private static double anchorMono;

    private static double DefaultMonotonic() =>
        Engine.HasCurrent ? Engine.Current.Clock.RealSeconds : sinceLoad.Elapsed.TotalSeconds;

    /// <summary>
    /// Unix seconds of the clock the economy trusts: the network clock once synchronised; before that the
    /// device clock as it read when the run first asked, carried forward by <see cref="Monotonic"/>. Setting
    /// the device clock while the game runs therefore moves nothing; only a change made while the game is shut
    /// (or before its first question) can be seen, and only until the network answers.
    /// </summary>
    public static long TrustedUnixNow()
    {
        if (Synchronised is { } s) return s.GetServerTimestamp();
        object run = Engine.HasCurrent ? Engine.Current : sinceLoad;
        double mono = Monotonic();
        if (!ReferenceEquals(run, anchorRun) || mono < anchorMono)
        {
            anchorRun = run;
            anchorUnix = ToUnix(DeviceLocalNow());
            anchorMono = mono;
        }
        return anchorUnix + (long)Math.Floor(mono - anchorMono);
    }

    /// <summary>
    /// After the app was in the background: the time away counts as the device clock tells it, as for a game
    /// that was shut, but a device clock set back meanwhile does not take the trusted time back with it.
    /// </summary>
    public static void NoteResumed()
    {
        if (Synchronised is not null) return;
        long trusted = TrustedUnixNow();
        anchorUnix = Math.Max(trusted, ToUnix(DeviceLocalNow()));
        anchorMono = Monotonic();
    }

    /// <summary>Local time of <see cref="TrustedUnixNow"/>, in the device's zone.</summary>
    public static DateTime TrustedLocalNow() => Synchronised is { } s
        ? AsLocal(s.GetServerTime())
        : DateTimeOffset.FromUnixTimeSeconds(TrustedUnixNow()).LocalDateTime;

    private static DateTime AsLocal(DateTime t) =>
        t.Kind == DateTimeKind.Utc ? t.ToLocalTime() : DateTime.SpecifyKind(t, DateTimeKind.Local);
}
