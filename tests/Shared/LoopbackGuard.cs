using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Penvale.Engine;
using Services;

namespace Penvale.Tests.Shared;

/// <summary>
/// Keeps the test run on loopback: every request to another host is refused before anything is sent and
/// is remembered, and <see cref="LoopbackOnlyTestFramework"/> fails the test that made it. Programs that
/// the tests start inherit probe sites on a closed loopback port.
/// </summary>
public static class LoopbackGuard
{
    private static readonly ConcurrentQueue<string> refused = new();
    private static int installed;

    /// <summary>Installs the check once per test process.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        Http.RequestCheck = Check;
        Environment.SetEnvironmentVariable(EndpointSettings.TimeProbesVariable, $"http://127.0.0.1:{ClosedPort()}/");
    }

    /// <summary>The check itself: null lets a loopback request through, else the reason it is refused.</summary>
    public static string? Check(HttpRequest request)
    {
        // A malformed address is the client's own failure to report; nothing can be sent for it.
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || uri.IsLoopback) return null;
        string reason = $"The test run allows loopback only; refused {request.Method} {request.Url}";
        refused.Enqueue(reason);
        return reason;
    }

    /// <summary>The requests refused since the last call.</summary>
    public static List<string> TakeRefused()
    {
        var list = new List<string>();
        while (refused.TryDequeue(out var r)) list.Add(r);
        return list;
    }

    private static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
