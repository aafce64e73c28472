/// <summary>
/// The clocks of the economy. Stamina and the sign-in day follow the network clock once it has
/// synchronised, else the device clock; the daily advert budgets always follow the device clock.
/// The device clock is a settable source so that the whole economy can run on a fake clock.
/// </summary>
public static class GameClock
{
    /// <summary>The device's local time. Replaced by tests; the game leaves it alone.</summary>
    public static Func<DateTime> Device = () => DateTime.Now;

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
