/*
 * Passes each message, with its level, to the registered sinks on the calling thread. The level
 * helpers end in Write, which copies the sink list under its lock and then calls the copies in
 * order of registration. Capture is itself a sink: it registers on construction and stays
 * registered until Dispose.
 */
namespace Penvale.Engine;

/// <summary>The engine log. Lines go to every sink; the default sink writes to stderr.</summary>
public static class Log
{
    private static readonly List<Action<LogEntry>> sinks = new() { DefaultSink };
    public static bool EchoToConsole { get; set; } = true;

    private static void DefaultSink(LogEntry e)
    {
        if (!EchoToConsole) return;
        string level = e.Level switch { LogLevel.Info => "INFO", LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "EXCEPTION" };
        Console.Error.WriteLine($"[{level}] {e.Message}");
    }

    public static void AddSink(Action<LogEntry> sink) { lock (sinks) sinks.Add(sink); }
    public static void RemoveSink(Action<LogEntry> sink) { lock (sinks) sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception ex) => Write(LogLevel.Exception, ex.ToString());

    public static void Write(LogLevel level, string message)
    {
        Action<LogEntry>[] copy;
        // Sinks run from a copy, outside the lock, so a slow sink does not hold up AddSink or
        // RemoveSink, and one that adds or removes sinks does not disturb the loop below.
        lock (sinks) copy = sinks.ToArray();
        var e = new LogEntry(level, message);
        foreach (var s in copy) s(e);
    }

    /// <summary>Collects log lines while alive; for tests.</summary>
    public sealed class Capture : IDisposable
    {
        public List<LogEntry> Entries { get; } = new();
        public Capture() => AddSink(OnLine);
        private void OnLine(LogEntry e) { lock (Entries) Entries.Add(e); }
        public bool Contains(string fragment) { lock (Entries) return Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal)); }
        /// <summary>
        /// ToList runs the query while the lock is held; a lazy query would read Entries after its
        /// release.
        /// </summary>
        public IEnumerable<string> Lines { get { lock (Entries) return Entries.Select(e => e.Message).ToList(); } }
        /// <summary>
        /// This new delegate equals the one added by the constructor, since method and instance
        /// match.
        /// </summary>
        public void Dispose() => RemoveSink(OnLine);
    }
}
