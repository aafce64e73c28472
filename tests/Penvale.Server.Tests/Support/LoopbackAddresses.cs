using System.Net;

namespace Penvale.Server.Tests.Support;

/// <summary>Each server a test starts listens on a loopback address of its own (127.0.0.2, 127.0.0.3, ...), so the fixed ports never collide.</summary>
public static class LoopbackAddresses
{
    private static int last = 1;

    public static IPAddress Next()
    {
        var n = Interlocked.Increment(ref last);
        if (n > 250) throw new InvalidOperationException("out of loopback addresses");
        return IPAddress.Parse("127.0.0." + n);
    }
}
