using System.Globalization;

namespace Penvale.Server.Http;

/// <summary>Time stamps on the wire: UTC as "yyyy-MM-dd HH:mm:ss", which orders correctly when compared as text.</summary>
public static class TimeStamps
{
    public static string Format(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
