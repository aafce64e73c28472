using System.Collections.Concurrent;

namespace Penvale.Engine;

/// <summary>
/// The main thread's synchronization context: continuations of awaited tasks are queued here and
/// run once per frame on the main thread, so game code never needs locks.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> queue = new();

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Current == this) d(state);
        else
        {
            using var done = new ManualResetEventSlim();
            Post(s => { try { d(s); } finally { done.Set(); } }, state);
            done.Wait();
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    public int Pending => queue.Count;

    /// <summary>Runs what was queued so far (not what those callbacks queue in turn).</summary>
    public void Pump()
    {
        var prev = Current;
        SetSynchronizationContext(this);
        try
        {
            int n = queue.Count;
            while (n-- > 0 && queue.TryDequeue(out var item))
            {
                try { item.cb(item.state); }
                catch (Exception ex) { Log.Error($"Exception in a main-thread continuation: {ex.Message}"); Log.Exception(ex); }
            }
        }
        finally { SetSynchronizationContext(prev); }
    }
}
