using System.Collections.Concurrent;

namespace Penvale.Server.Tests.Support;

/// <summary>
/// One server per database kind for the tests that need nothing of their own (each makes its own players and
/// levels), started on first use and stopped when the test process ends.
/// </summary>
public static class SharedServers
{
    private static readonly ConcurrentDictionary<string, Lazy<Task<RunningServer>>> servers = new();

    static SharedServers()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            foreach (var s in servers.Values)
                if (s.IsValueCreated && s.Value.IsCompletedSuccessfully) s.Value.Result.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(20));
        };
    }

    public static Task<RunningServer> Get(string kind) =>
        servers.GetOrAdd(kind, k => new Lazy<Task<RunningServer>>(() => RunningServer.StartAsync(k))).Value;
}
