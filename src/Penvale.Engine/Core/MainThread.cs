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

/// <summary>The window's size in pixels; hosts update it when the window is resized.</summary>
public sealed class ScreenInfo(int width, int height)
{
    private int width = width, height = height;
    public int Width { get => width; set { if (width != value) { width = value; UI.UiLayout.Invalidate(); } } }
    public int Height { get => height; set { if (height != value) { height = value; UI.UiLayout.Invalidate(); } } }
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}

/// <summary>Picks the player's data folder: an explicit path, then PENVALE_DATA_DIR, then XDG_DATA_HOME/penvale.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "PENVALE_DATA_DIR";

    public static string Resolve(string? explicitPath)
    {
        string? path = explicitPath;
        if (string.IsNullOrWhiteSpace(path)) path = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(path))
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrWhiteSpace(xdg))
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                xdg = string.IsNullOrEmpty(home) ? Path.GetTempPath() : Path.Combine(home, ".local", "share");
            }
            path = Path.Combine(xdg, "penvale");
        }
        return Path.GetFullPath(path);
    }
}
