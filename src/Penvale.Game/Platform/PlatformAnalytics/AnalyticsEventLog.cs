using System.Globalization;
using System.Text;
using System.Text.Json;
using Analytics;
using Penvale.Engine;

namespace Platform;

/// <summary>
/// The desktop's event service: every call becomes one JSON line ("kind", "name", "properties" as sent,
/// "time" in UTC Unix seconds) appended to events-YYYYMMDD.jsonl in its folder, so a developer can read
/// exactly what the game reported. Each line goes out in one append of its bytes with the newline, so a
/// killed game leaves whole lines and at most one torn last line, which readers skip and the next run
/// closes off before appending. A day file that reaches the size cap is rotated to .1, .2, ...; the
/// folder keeps a bounded number of files, oldest day deleted first, checked whenever a file is started.
/// Only a regular file is appended to: a link placed at the day's name is removed, never followed.
/// </summary>
public sealed class AnalyticsEventLog : IPlatformEventService
{
    public const string FilePrefix = "events-";
    public const string FileExtension = ".jsonl";
    public const long DefaultMaxFileBytes = 1024 * 1024;
    public const int DefaultMaxFiles = 20;

    private readonly Func<DateTimeOffset> clock;
    private readonly HashSet<string> checkedTails = new(StringComparer.Ordinal);
    private bool failing;
    private string? prunedFor;

    public AnalyticsEventLog(string folder, long maxFileBytes = DefaultMaxFileBytes, int maxFiles = DefaultMaxFiles, Func<DateTimeOffset>? clock = null)
    {
        Folder = Path.GetFullPath(folder);
        MaxFileBytes = Math.Max(256, maxFileBytes);
        MaxFiles = Math.Max(2, maxFiles);
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string Folder { get; }
    public long MaxFileBytes { get; }
    public int MaxFiles { get; }

    /// <summary>The file that today's lines go to.</summary>
    public string CurrentFilePath => Path.Combine(Folder, FileNameFor(clock()));

    public static string FileNameFor(DateTimeOffset time) =>
        FilePrefix + time.UtcDateTime.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + FileExtension;

    // ---- event service ------------------------------------------------------------------------

    public void SetUserId(string? userId) =>
        Append("user_id", null, w => { w.WriteStartObject(); w.WriteString("user_id", userId); w.WriteEndObject(); }, null);

    public void LogEvent(string eventName, string properties) => Append("event", eventName, Raw(properties), null);

    public void LogPurchase(string orderId, string productName, int amount, string currency, string paymentChannel, string properties) =>
        Append("purchase", productName, Raw(properties), w =>
        {
            w.WriteString("order_id", orderId);
            w.WriteNumber("amount", amount);
            w.WriteString("currency", currency);
            w.WriteString("payment_channel", paymentChannel);
        });

    public void UpdateUserProperties(string properties) => Append("user_properties", null, Raw(properties), null);

    // ---- writing ------------------------------------------------------------------------------

    /// <summary>Properties go in as the JSON they are; a text that is not JSON goes in as a string, so the line stays readable.</summary>
    private static Action<Utf8JsonWriter> Raw(string? properties) => w =>
    {
        if (properties is null) { w.WriteNullValue(); return; }
        try
        {
            using var doc = JsonDocument.Parse(properties);
            doc.RootElement.WriteTo(w);
        }
        catch (JsonException)
        {
            w.WriteStringValue(properties);
        }
    };

    private void Append(string kind, string? name, Action<Utf8JsonWriter> writeProperties, Action<Utf8JsonWriter>? extra)
    {
        var now = clock();
        byte[] line;
        using (var buffer = new MemoryStream())
        {
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, Encoder = Analytics.AnalyticsJson.Encoder }))
            {
                w.WriteStartObject();
                w.WriteString("kind", kind);
                if (name is null) w.WriteNull("name"); else w.WriteString("name", name);
                w.WritePropertyName("properties");
                writeProperties(w);
                extra?.Invoke(w);
                w.WriteNumber("time", now.ToUnixTimeSeconds());
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            line = buffer.ToArray();
        }

        string path = Path.Combine(Folder, FileNameFor(now));
        try
        {
            Directory.CreateDirectory(Folder);
            RotateIfFull(path, line.Length);
            RemoveLinkAt(path);
            // A new day's file (or this run's first) is the time to drop the oldest days.
            if (prunedFor != path && !File.Exists(path)) Prune();
            prunedFor = path;
            using (var fs = RegularFile.OpenAppend(path))
            {
                if (NeedsNewlineFirst(path, fs)) fs.Write("\n"u8);
                fs.Write(line);
            }
            if (failing) { failing = false; Log.Info("[PlatformAnalytics] Event log writable again: " + path); }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The game goes on without its event log; say so once, not on every event.
            if (!failing) Log.Error("[PlatformAnalytics] Event log could not be written to " + path + ": " + ex.Message);
            failing = true;
        }
    }

    /// <summary>True once per file and run when the file ends in a torn line (the game was killed mid-write).</summary>
    private bool NeedsNewlineFirst(string path, FileStream fs)
    {
        if (!checkedTails.Add(path)) return false;
        long length = RandomAccess.GetLength(fs.SafeFileHandle);
        if (length == 0) return false;
        Span<byte> last = stackalloc byte[1];
        return RandomAccess.Read(fs.SafeFileHandle, last, length - 1) == 1 && last[0] != '\n';
    }

    /// <summary>A symbolic link at the day's name would carry the lines wherever it points: it goes, its target stays as it was.</summary>
    private static void RemoveLinkAt(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null) return;
        info.Delete();
        Log.Warning("[PlatformAnalytics] Removed a link at the event log's name (not followed): " + path);
    }

    private void RotateIfFull(string path, int incoming)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0 || info.Length + incoming <= MaxFileBytes) return;
        string stem = Path.Combine(Folder, Path.GetFileNameWithoutExtension(path));
        int part = 1;
        while (File.Exists(stem + "." + part.ToString(CultureInfo.InvariantCulture) + FileExtension)) part++;
        for (int i = part; i > 1; i--)
        {
            File.Move(PartPath(stem, i - 1), PartPath(stem, i), overwrite: true);
        }
        File.Move(path, PartPath(stem, 1), overwrite: true);
        checkedTails.Remove(path);
        Prune();
    }

    /// <summary>The day and part of an event file's name ("events-20260105.2.jsonl": 20260105, 2), or null for other files.</summary>
    private static (string day, int part)? AgeKey(string name)
    {
        if (!name.StartsWith(FilePrefix, StringComparison.Ordinal) || !name.EndsWith(FileExtension, StringComparison.Ordinal)) return null;
        var middle = name[FilePrefix.Length..^FileExtension.Length].Split('.');
        if (middle[0].Length != 8 || !middle[0].All(char.IsAsciiDigit)) return null;
        if (middle.Length == 1) return (middle[0], 0);
        if (middle.Length == 2 && int.TryParse(middle[1], NumberStyles.None, CultureInfo.InvariantCulture, out int part)) return (middle[0], part);
        return null;
    }

    private static string PartPath(string stem, int part) => stem + "." + part.ToString(CultureInfo.InvariantCulture) + FileExtension;

    /// <summary>Deletes the oldest event files so that, with the fresh file about to start, the folder holds at most its cap.</summary>
    private void Prune()
    {
        // Newest first: by the day in the name, then today's file before its older parts .1, .2, ...
        var files = new DirectoryInfo(Folder).GetFiles(FilePrefix + "*" + FileExtension)
            .Select(f => (file: f, key: AgeKey(f.Name))).Where(x => x.key is not null)
            .OrderByDescending(x => x.key!.Value.day, StringComparer.Ordinal).ThenBy(x => x.key!.Value.part)
            .Select(x => x.file).ToList();
        foreach (var f in files.Skip(MaxFiles - 1))
        {
            try { f.Delete(); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // ---- reading ------------------------------------------------------------------------------

    /// <summary>
    /// The lines of an event file as JSON objects, in order. A line that is not a whole JSON object (the
    /// torn last line of a killed run) is skipped with a warning. A missing file gives an empty list.
    /// </summary>
    public static List<JsonElement> ReadEntries(string path)
    {
        var list = new List<JsonElement>();
        if (!File.Exists(path)) return list;
        string text;
        using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var reader = new StreamReader(fs, new UTF8Encoding(false)))
            text = reader.ReadToEnd();
        int lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            if (raw.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(raw);
                if (doc.RootElement.ValueKind == JsonValueKind.Object) { list.Add(doc.RootElement.Clone()); continue; }
            }
            catch (JsonException) { }
            Log.Warning("[PlatformAnalytics] Skipped an unreadable line " + lineNumber.ToString(CultureInfo.InvariantCulture) + " of " + path);
        }
        return list;
    }
}
