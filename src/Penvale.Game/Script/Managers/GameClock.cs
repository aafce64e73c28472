using Penvale.Engine;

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

    private static DateTime AsLocal(DateTime t) =>
        t.Kind == DateTimeKind.Utc ? t.ToLocalTime() : DateTime.SpecifyKind(t, DateTimeKind.Local);
}
