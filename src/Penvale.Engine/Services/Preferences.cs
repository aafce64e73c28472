using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Penvale.Engine;

/// <summary>
/// Persistent key-value preferences (int, float, string) kept in one JSON file in the data folder.
/// The file is read on first use, entry by entry: good entries are kept, bad ones (a value of the
/// wrong kind or out of range) are copied aside and reported by key, never by value, and entries of a
/// kind this version does not know are carried through unchanged, so a newer version's file survives
/// an older game. A file that is not a preferences document at all is moved aside (never overwritten).
/// <see cref="Save"/> writes atomically at once; <see cref="SaveInBackground"/> takes the bytes on the
/// caller's thread and writes them on a worker, in order, newest last. A key holds one value of one
/// kind; reading it as another kind gives the caller's default.
/// </summary>
public sealed class Preferences
{
    public const string DefaultFileName = "prefs.json";
    /// <summary>The largest file read; the save document with many player levels stays far below it.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;
    private const int FormatVersion = 1;
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    // Entries of kinds this version does not know, and top-level members other than ours: raw JSON, written back as read.
    private readonly Dictionary<string, string> carried = new(StringComparer.Ordinal);
    private readonly List<(string name, string raw)> carriedMembers = new();
    // Each entry's encoded bytes, so a save re-encodes only what changed (the save document is one large string).
    private readonly Dictionary<string, byte[]> encoded = new(StringComparer.Ordinal);
    private bool loaded;
    private bool dirty;
    private bool writeBlocked;
    private string? lastFailure;

    // Ordered writes: every snapshot has a number, and an older snapshot is never written after a newer one.
    private readonly object fileLock = new();
    private readonly object queueLock = new();
    private long snapshotCount;
    private long writtenSnapshot;
    private Snapshot? queuedBytes;
    private long queuedSnapshot;
    private Task worker = Task.CompletedTask;
    private bool workerRunning;
    private string? workerFailure;

    /// <summary>A file's bytes in a pooled buffer; whoever finishes with it (writes it or drops it) returns it.</summary>
    private readonly record struct Snapshot(byte[] Buffer, int Length)
    {
        public ReadOnlySpan<byte> Bytes => Buffer.AsSpan(0, Length);
        public void Return() => ArrayPool<byte>.Shared.Return(Buffer);
    }

    // A string is kept as text (S), as its UTF-8 bytes (U8, a long text given that way), or both once read.
    private readonly record struct PrefValue(PrefKind Kind, int I, float F, string? S, byte[]? U8 = null);

    public Preferences(string folder, string fileName = DefaultFileName)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
    }

    public string Folder { get; }
    public string FilePath { get; }
    /// <summary>Changes not yet handed to a write.</summary>
    public bool IsDirty => dirty;
    /// <summary>Whether the last write failed (the values are still in memory and the next save retries).</summary>
    public bool LastSaveFailed { get; private set; }
    /// <summary>Why the last write failed, or null.</summary>
    public string? LastFailure => lastFailure;
    /// <summary>Raised on the caller's (main) thread with the log line, once per new kind of write failure.</summary>
    public event Action<string>? SaveFailed;
    /// <summary>Where an unreadable file was moved, if that happened in this run.</summary>
    public string? CorruptFileKeptAt { get; private set; }
    /// <summary>Where the bad entries of the file were copied, if the file had any.</summary>
    public string? BadEntriesKeptAt { get; private set; }
    public int Count { get { EnsureLoaded(); return values.Count + carried.Count; } }
    public IEnumerable<string> Keys { get { EnsureLoaded(); return values.Keys.Concat(carried.Keys).ToList(); } }

    // ---- values -----------------------------------------------------------------------

    public void SetInt(string key, int value) => Set(key, new PrefValue(PrefKind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new PrefValue(PrefKind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new PrefValue(PrefKind.String, 0, 0, value ?? ""));

    /// <summary>
    /// Sets a string given as UTF-8 bytes, which this store keeps (the caller must not change them): a long
    /// text made as UTF-8 (the save document) is written to the file without becoming a string first. Bytes
    /// that are not valid UTF-8 are read as text, each bad sequence becoming U+FFFD, as a string would be written.
    /// </summary>
    public void SetStringUtf8(string key, byte[] utf8)
    {
        ArgumentNullException.ThrowIfNull(utf8);
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) { SetString(key, Encoding.UTF8.GetString(utf8)); return; }
        Set(key, new PrefValue(PrefKind.String, 0, 0, null, utf8));
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.I : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        return values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.F : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        if (!values.TryGetValue(key, out var v) || v.Kind != PrefKind.String) return defaultValue;
        if (v.S is null && v.U8 is { } bytes) values[key] = v = v with { S = Encoding.UTF8.GetString(bytes) };
        return v.S ?? "";
    }

    private static bool Same(in PrefValue a, in PrefValue b)
    {
        if (a.Kind != PrefKind.String || b.Kind != PrefKind.String) return a == b;
        if (a.U8 is { } x && b.U8 is { } y) return x.AsSpan().SequenceEqual(y);
        if (a.S is { } sa && b.S is { } sb) return sa == sb;
        return TextOf(a) == TextOf(b);
    }

    private static string TextOf(in PrefValue v) => v.S ?? (v.U8 is { } b ? Encoding.UTF8.GetString(b) : "");

    public bool HasKey(string key) { EnsureLoaded(); return values.ContainsKey(key) || carried.ContainsKey(key); }

    /// <summary>The kind of the key's value; null when absent or of a kind this version does not know.</summary>
    public PrefKind? KindOf(string key) { EnsureLoaded(); return values.TryGetValue(key, out var v) ? v.Kind : null; }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        bool removed = values.Remove(key) | carried.Remove(key);
        encoded.Remove(key);
        if (removed) dirty = true;
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        if (values.Count + carried.Count > 0) dirty = true;
        values.Clear();
        carried.Clear();
        encoded.Clear();
    }

    private void Set(string key, PrefValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (values.TryGetValue(key, out var old) && Same(old, v)) return;
        values[key] = v;
        carried.Remove(key);
        encoded.Remove(key);
        dirty = true;
    }

    // ---- writing ------------------------------------------------------------------------

    /// <summary>
    /// Writes pending changes to the file atomically before returning (after any write still in flight).
    /// Returns false when the write failed; the values stay in memory and the next save retries.
    /// </summary>
    public bool Save()
    {
        EnsureLoaded();
        CollectWorkerResult();
        if (!dirty)
        {
            WaitForWrites();
            CollectWorkerResult();
            if (!dirty) return !LastSaveFailed;
        }
        if (writeBlocked) { ReportBlocked(); return false; }
        var (bytes, n) = TakeSnapshot();
        var failure = WriteSnapshot(bytes, n);
        if (failure is null) { Succeeded(); return true; }
        dirty = true;
        ReportFailure(failure);
        return false;
    }

    /// <summary>
    /// Hands pending changes to the writer thread and returns at once. Returns false when writing is
    /// known to fail (the last write failed or the file cannot be written); failures of this write
    /// are reported by a later call, on this thread.
    /// </summary>
    public bool SaveInBackground()
    {
        EnsureLoaded();
        CollectWorkerResult();
        if (!dirty) return !LastSaveFailed;
        if (writeBlocked) { ReportBlocked(); return false; }
        var (bytes, n) = TakeSnapshot();
        lock (queueLock)
        {
            // A snapshot still waiting is older than this one and is never written.
            queuedBytes?.Return();
            queuedBytes = bytes;
            queuedSnapshot = n;
            if (!workerRunning)
            {
                workerRunning = true;
                worker = Task.Run(DrainQueue);
            }
        }
        return !LastSaveFailed;
    }

    /// <summary>Blocks until every write handed to the writer thread is done.</summary>
    public void WaitForWrites()
    {
        Task t;
        lock (queueLock) t = worker;
        t.Wait();
    }

    /// <summary>Reports, on this thread, how the writes done by the writer thread went.</summary>
    public void CollectWorkerResult()
    {
        string? failure;
        bool done;
        lock (queueLock)
        {
            failure = workerFailure;
            workerFailure = null;
            done = !workerRunning && queuedBytes is null;
        }
        if (failure is not null)
        {
            dirty = true; // retried by the next save
            ReportFailure(failure);
        }
        else if (done && LastSaveFailed && !dirty && Volatile.Read(ref writtenSnapshot) == Volatile.Read(ref snapshotCount)) Succeeded();
    }

    private (Snapshot bytes, long n) TakeSnapshot()
    {
        var bytes = Serialize();
        dirty = false;
        return (bytes, ++snapshotCount);
    }

    private void DrainQueue()
    {
        while (true)
        {
            Snapshot bytes;
            long n;
            lock (queueLock)
            {
                if (queuedBytes is not { } queued) { workerRunning = false; return; }
                bytes = queued;
                n = queuedSnapshot;
                queuedBytes = null;
            }
            var failure = WriteSnapshot(bytes, n);
            // Every later snapshot is newer, so the last result is the one that counts.
            lock (queueLock) workerFailure = failure;
        }
    }

    /// <summary>
    /// Writes one snapshot unless a newer one is already on disk, and returns its buffer; the failure's log
    /// line, or null.
    /// </summary>
    private string? WriteSnapshot(Snapshot bytes, long n)
    {
        try
        {
            lock (fileLock)
            {
                if (n <= writtenSnapshot) return null;
                try
                {
                    AtomicFile.WriteAllBytes(FilePath, bytes.Bytes);
                    Volatile.Write(ref writtenSnapshot, n);
                    return null;
                }
                catch (Exception ex)
                {
                    return $"[Prefs] Could not save preferences to {FilePath}: {AtomicFile.DescribeFailure(ex)}. The previous file is unchanged; values are kept in memory.";
                }
            }
        }
        finally { bytes.Return(); }
    }

    private void Succeeded()
    {
        LastSaveFailed = false;
        if (lastFailure is not null) Log.Info($"[Prefs] Saved {FilePath} again after an earlier failure.");
        lastFailure = null;
    }

    private void ReportBlocked() =>
        ReportFailure($"[Prefs] Not writing {FilePath}: the existing file could not be read and was not kept aside; values are kept in memory.");

    private void ReportFailure(string message)
    {
        LastSaveFailed = true;
        // One line per kind of failure, so a folder that stays unwritable does not flood the log.
        if (message == lastFailure) return;
        lastFailure = message;
        Log.Error(message);
        SaveFailed?.Invoke(message);
    }

    /// <summary>Drops the in-memory values and reads the file again on next use.</summary>
    public void Reload()
    {
        WaitForWrites();
        values.Clear();
        carried.Clear();
        carriedMembers.Clear();
        encoded.Clear();
        loaded = false;
        dirty = false;
        writeBlocked = false;
    }

    // ---- reading ------------------------------------------------------------------------

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        if (Directory.Exists(FilePath))
        {
            writeBlocked = true;
            Log.Error($"[Prefs] {FilePath} is a folder, not a file; preferences are kept in memory only.");
            return;
        }
        if (!File.Exists(FilePath) && !IsLink(FilePath)) return;
        List<BadEntry> bad;
        try
        {
            // Only a regular file, and only up to the cap: a link to a device or a FIFO here would read forever.
            bad = Parse(RegularFile.ReadAllBytes(FilePath, MaxFileBytes));
        }
        catch (Exception ex)
        {
            // Whatever stops the read, the file is kept as it is and nothing half-read stays in use.
            values.Clear();
            carried.Clear();
            carriedMembers.Clear();
            KeepCorruptFileAside(ex.Message.TrimEnd('.'));
            return;
        }
        if (bad.Count > 0) KeepBadEntriesAside(bad);
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    private string AsideName(string what)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = FilePath + "." + what + "-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = FilePath + "." + what + "-" + stamp + "-" + n;
        return aside;
    }

    private void KeepCorruptFileAside(string reason)
    {
        string aside = AsideName("corrupt");
        try
        {
            File.Move(FilePath, aside);
            CorruptFileKeptAt = aside;
            Log.Error($"[Prefs] {FilePath} could not be read ({reason}); it was kept as {aside} and preferences start empty.");
        }
        catch (Exception ex)
        {
            writeBlocked = true;
            Log.Error($"[Prefs] {FilePath} could not be read ({reason}) nor moved aside ({ex.Message}); it is left untouched and preferences are kept in memory only.");
        }
    }

    private void KeepBadEntriesAside(List<BadEntry> bad)
    {
        // The log names each entry and what is wrong with it, never its value (string values may be private).
        string list = string.Join("; ", bad.Select(b => $"\"{b.Key}\": {b.Problem}"));
        string aside = AsideName("bad-entries");
        try
        {
            // The entries byte for byte as they were, even where they are not valid text, so nothing is lost by the copy.
            using var ms = new MemoryStream();
            ms.Write(Encoding.ASCII.GetBytes("{\n  \"version\": " + FormatVersion.ToString(CultureInfo.InvariantCulture) + ",\n  \"values\": {"));
            for (int i = 0; i < bad.Count; i++)
            {
                ms.Write(i == 0 ? "\n    \""u8 : ",\n    \""u8);
                ms.Write(bad[i].RawName);
                ms.Write("\": "u8);
                ms.Write(bad[i].RawValue);
            }
            ms.Write("\n  }\n}\n"u8);
            AtomicFile.WriteAllBytes(aside, ms.ToArray());
            BadEntriesKeptAt = aside;
            Log.Error($"[Prefs] {FilePath}: {bad.Count} entries could not be read and were kept in {aside}; the others are in use. {list}");
        }
        catch (Exception ex)
        {
            // Without a copy the entries would be lost by the next save: leave the file as it is.
            writeBlocked = true;
            Log.Error($"[Prefs] {FilePath}: {bad.Count} entries could not be read nor kept aside ({ex.Message}); the file is left untouched and preferences are kept in memory only. {list}");
        }
    }

    /// <summary>An entry that could not be used: its name for the log (undecodable bytes replaced), and its raw bytes.</summary>
    private readonly record struct BadEntry(string Key, byte[] RawName, byte[] RawValue, string Problem);

    private static BadEntry Bad(JsonProperty p, string problem) =>
        new(Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8PropertyName(p)), JsonMarshal.GetRawUtf8PropertyName(p).ToArray(),
            JsonMarshal.GetRawUtf8Value(p.Value).ToArray(), problem);

    /// <summary>Reads the good entries; returns the bad ones. Throws when the text is not a preferences document.</summary>
    private List<BadEntry> Parse(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        var bad = new List<BadEntry>();
        using var doc = JsonDocument.Parse(span.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
        if (!root.TryGetProperty("values", out var vals) || vals.ValueKind != JsonValueKind.Object)
            throw new FormatException("no \"values\" object");
        foreach (var m in root.EnumerateObject())
        {
            if (m.NameEquals("values"u8) || m.NameEquals("version"u8)) continue;
            try { carriedMembers.Add((m.Name, m.Value.GetRawText())); }
            catch (InvalidOperationException) { bad.Add(Bad(m, "a member that is not valid text")); }
        }
        foreach (var p in vals.EnumerateObject())
        {
            string key;
            // A name or a text with bytes that are not UTF-8 (or an escaped lone surrogate) cannot be read as text.
            try { key = p.Name; }
            catch (InvalidOperationException) { bad.Add(Bad(p, "a name that is not valid text")); continue; }
            values.Remove(key);
            carried.Remove(key);
            string? problem;
            try { problem = ReadEntry(key, p.Value); }
            catch (InvalidOperationException) { problem = "a value that is not valid text"; }
            if (problem is not null) bad.Add(Bad(p, problem));
        }
        return bad;
    }

    /// <summary>Stores one entry; null when it was good or carried, else what is wrong with it.</summary>
    private string? ReadEntry(string key, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return "not an object";
        if (e.TryGetProperty("int", out var i))
        {
            if (i.ValueKind != JsonValueKind.Number) return "an int that is not a number";
            if (!i.TryGetInt32(out int iv)) return "an int out of range or not whole";
            values[key] = new PrefValue(PrefKind.Int, iv, 0, null);
        }
        else if (e.TryGetProperty("float", out var f))
        {
            if (ReadFloat(f) is not float fv) return "a float that is not a number or out of range";
            values[key] = new PrefValue(PrefKind.Float, 0, fv, null);
        }
        else if (e.TryGetProperty("string", out var s))
        {
            if (s.ValueKind != JsonValueKind.String) return "a string that is not a text";
            values[key] = new PrefValue(PrefKind.String, 0, 0, s.GetString() ?? "");
        }
        else if (e.EnumerateObject().Any()) carried[key] = e.GetRawText(); // a kind a newer version writes
        else return "no value";
        return null;
    }

    private static float? ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (!e.TryGetDouble(out double d)) return null;
            float f = (float)d;
            return float.IsFinite(f) ? f : null;
        }
        if (e.ValueKind != JsonValueKind.String) return null;
        return e.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        };
    }

    /// <summary>
    /// The file's bytes, in a pooled buffer: the save document is one large value written on most saves, and a
    /// fresh array of its size for every save kept the collector busy. Small entries come from their cached
    /// encodings; a text given as UTF-8 is escaped straight into the buffer.
    /// </summary>
    private Snapshot Serialize()
    {
        var keys = new List<string>(values.Count + carried.Count);
        keys.AddRange(values.Keys);
        keys.AddRange(carried.Keys);
        keys.Sort(StringComparer.Ordinal);
        var parts = new (byte[] bytes, byte[]? utf8, int length)[keys.Count];
        for (int k = 0; k < keys.Count; k++)
        {
            if (values.TryGetValue(keys[k], out var v) && v.Kind == PrefKind.String && v.U8 is { } utf8)
            {
                var head = StringMemberHead(keys[k]);
                parts[k] = (head, utf8, checked(head.Length + EscapedLength(utf8) + 1));
            }
            else
            {
                var bytes = Encoded(keys[k]);
                parts[k] = (bytes, null, bytes.Length);
            }
        }
        var head0 = new List<byte[]> { Encoding.ASCII.GetBytes("{\n  \"version\": " + FormatVersion.ToString(CultureInfo.InvariantCulture)) };
        foreach (var (name, raw) in carriedMembers) { head0.Add(",\n  "u8.ToArray()); head0.Add(Member(name, raw)); }
        head0.Add(",\n  \"values\": {"u8.ToArray());
        ReadOnlySpan<byte> first = "\n    "u8, next = ",\n    "u8;
        ReadOnlySpan<byte> tail = parts.Length == 0 ? "}\n}\n"u8 : "\n  }\n}\n"u8;
        long size = tail.Length;
        foreach (var h in head0) size += h.Length;
        for (int k = 0; k < parts.Length; k++) size += (k == 0 ? first.Length : next.Length) + parts[k].length;
        var file = ArrayPool<byte>.Shared.Rent(checked((int)size));
        try
        {
            var span = file.AsSpan(0, (int)size);
            int at = 0;
            foreach (var h in head0) { h.CopyTo(span[at..]); at += h.Length; }
            for (int k = 0; k < parts.Length; k++)
            {
                var sep = k == 0 ? first : next;
                sep.CopyTo(span[at..]); at += sep.Length;
                var (bytes, utf8, length) = parts[k];
                bytes.CopyTo(span[at..]);
                if (utf8 is not null)
                {
                    int text = length - bytes.Length - 1;
                    if (WriteJsonStringUtf8(span.Slice(at + bytes.Length, text), utf8) != text) throw new InvalidOperationException("a string's escaped length was miscounted");
                    span[at + length - 1] = (byte)'}';
                }
                at += length;
            }
            tail.CopyTo(span[at..]);
            return new Snapshot(file, (int)size);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(file);
            throw;
        }
    }

    private byte[] Encoded(string key)
    {
        if (encoded.TryGetValue(key, out var b)) return b;
        if (carried.TryGetValue(key, out var raw)) return encoded[key] = Member(key, raw);
        var v = values[key];
        if (v.Kind == PrefKind.String)
        {
            // Long texts are encoded in one pass into a pooled buffer, then copied once.
            string value = v.S ?? "";
            var head = StringMemberHead(key);
            var rented = ArrayPool<byte>.Shared.Rent(head.Length + MaxEscapedLength(value) + 1);
            try
            {
                head.CopyTo(rented, 0);
                int at = head.Length;
                at += WriteJsonString(rented.AsSpan(at), value);
                rented[at++] = (byte)'}';
                var bytes = GC.AllocateUninitializedArray<byte>(at);
                rented.AsSpan(0, at).CopyTo(bytes);
                return encoded[key] = bytes;
            }
            finally { ArrayPool<byte>.Shared.Return(rented); }
        }
        var buf = new System.Buffers.ArrayBufferWriter<byte>(key.Length + 48);
        WriteJsonString(buf, key);
        if (v.Kind == PrefKind.Int) { Append(buf, ": {\"int\": "u8); Append(buf, v.I.ToString(CultureInfo.InvariantCulture)); }
        else
        {
            Append(buf, ": {\"float\": "u8);
            if (float.IsFinite(v.F)) Append(buf, v.F.ToString("R", CultureInfo.InvariantCulture));
            else WriteJsonString(buf, float.IsNaN(v.F) ? "NaN" : v.F > 0 ? "Infinity" : "-Infinity");
        }
        Append(buf, "}"u8);
        return encoded[key] = buf.WrittenSpan.ToArray();
    }

    private static void Append(System.Buffers.ArrayBufferWriter<byte> buf, ReadOnlySpan<byte> bytes) => buf.Write(bytes);

    private static void Append(System.Buffers.ArrayBufferWriter<byte> buf, string ascii)
    {
        var span = buf.GetSpan(ascii.Length);
        int n = Encoding.ASCII.GetBytes(ascii, span);
        buf.Advance(n);
    }

    /// <summary>
    /// A JSON string, encoded as UTF-8 in one pass into a buffer of the exact size: the save document is
    /// one long text full of quotes and line breaks, on which a general writer spends most of a save.
    /// Lone surrogates become U+FFFD.
    /// </summary>
    private static void WriteJsonString(System.Buffers.ArrayBufferWriter<byte> buf, string text)
    {
        int n = WriteJsonString(buf.GetSpan(MaxEscapedLength(text)), text);
        buf.Advance(n);
    }

    /// <summary>Room enough for the quoted, escaped text: six bytes for a control character, at most three for any other.</summary>
    private static int MaxEscapedLength(string text) => text.Length * 6 + 2;

    /// <summary>Writes the quoted, escaped text; returns the bytes written (its escaped length plus 2).</summary>
    private static int WriteJsonString(Span<byte> span, string text)
    {
        span[0] = (byte)'"';
        int n = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c < 0x80)
            {
                if (c >= 0x20 && c != '"' && c != '\\') span[n++] = (byte)c;
                else n += WriteEscape(span[n..], (byte)c);
            }
            else if (c < 0x800)
            {
                span[n++] = (byte)(0xC0 | (c >> 6));
                span[n++] = (byte)(0x80 | (c & 0x3F));
            }
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                int cp = char.ConvertToUtf32(c, text[++i]);
                span[n++] = (byte)(0xF0 | (cp >> 18));
                span[n++] = (byte)(0x80 | ((cp >> 12) & 0x3F));
                span[n++] = (byte)(0x80 | ((cp >> 6) & 0x3F));
                span[n++] = (byte)(0x80 | (cp & 0x3F));
            }
            else
            {
                int cp = char.IsSurrogate(c) ? 0xFFFD : c;
                span[n++] = (byte)(0xE0 | (cp >> 12));
                span[n++] = (byte)(0x80 | ((cp >> 6) & 0x3F));
                span[n++] = (byte)(0x80 | (cp & 0x3F));
            }
        }
        span[n++] = (byte)'"';
        return n;
    }

    /// <summary>"key": {"string": , which a text given as UTF-8 follows, escaped in place, and a closing brace.</summary>
    private static byte[] StringMemberHead(string key)
    {
        ReadOnlySpan<byte> mid = ": {\"string\": "u8;
        var head = new byte[MaxEscapedLength(key) + mid.Length];
        int n = WriteJsonString(head, key);
        mid.CopyTo(head.AsSpan(n));
        return head.AsSpan(0, n + mid.Length).ToArray();
    }

    private static readonly SearchValues<byte> OtherControls = SearchValues.Create(
        [0, 1, 2, 3, 4, 5, 6, 7, 8, 11, 12, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31]);

    /// <summary>The quoted, escaped length of UTF-8 text: two bytes for a quote, a backslash, \n, \r or \t, six for another control.</summary>
    private static int EscapedLength(ReadOnlySpan<byte> utf8)
    {
        long n = utf8.Length + 2L + utf8.Count((byte)'"') + utf8.Count((byte)'\\') + utf8.Count((byte)'\n') + utf8.Count((byte)'\r') + utf8.Count((byte)'\t');
        for (var rest = utf8; rest.IndexOfAny(OtherControls) is int k and >= 0; rest = rest[(k + 1)..]) n += 5;
        return checked((int)n);
    }

    /// <summary>Writes the quoted, escaped UTF-8 text into a span of exactly its escaped length; returns that length.</summary>
    private static int WriteJsonStringUtf8(Span<byte> dest, ReadOnlySpan<byte> utf8)
    {
        dest[0] = (byte)'"';
        int n = 1, i = 0;
        int end = dest.Length - 1; // the closing quote's place
        if (Vector128.IsHardwareAccelerated)
        {
            ref byte src = ref MemoryMarshal.GetReference(utf8);
            ref byte dst = ref MemoryMarshal.GetReference(dest);
            var space = Vector128.Create((byte)0x20);
            var quote = Vector128.Create((byte)'"');
            var slash = Vector128.Create((byte)'\\');
            // Sixteen bytes are stored at once and the ones past an escape are written again after it, so the
            // store must fit before the closing quote.
            while (i + 16 <= utf8.Length && n + 16 <= end)
            {
                var v = Vector128.LoadUnsafe(ref src, (nuint)i);
                v.StoreUnsafe(ref dst, (nuint)n);
                uint special = (Vector128.LessThan(v, space) | Vector128.Equals(v, quote) | Vector128.Equals(v, slash)).ExtractMostSignificantBits();
                if (special == 0) { i += 16; n += 16; continue; }
                int k = System.Numerics.BitOperations.TrailingZeroCount(special);
                i += k;
                n += k;
                n += WriteEscape(dest[n..], utf8[i++]);
            }
        }
        for (; i < utf8.Length; i++)
        {
            byte b = utf8[i];
            if (b >= 0x20 && b != (byte)'"' && b != (byte)'\\') dest[n++] = b;
            else n += WriteEscape(dest[n..], b);
        }
        dest[n++] = (byte)'"';
        return n;
    }

    /// <summary>The escape of an ASCII byte that needs one; returns its length.</summary>
    private static int WriteEscape(Span<byte> span, byte c)
    {
        span[0] = (byte)'\\';
        switch (c)
        {
            case (byte)'"': span[1] = (byte)'"'; return 2;
            case (byte)'\\': span[1] = (byte)'\\'; return 2;
            case (byte)'\n': span[1] = (byte)'n'; return 2;
            case (byte)'\r': span[1] = (byte)'r'; return 2;
            case (byte)'\t': span[1] = (byte)'t'; return 2;
            default:
                span[1] = (byte)'u'; span[2] = (byte)'0'; span[3] = (byte)'0';
                span[4] = (byte)"0123456789abcdef"[c >> 4]; span[5] = (byte)"0123456789abcdef"[c & 15];
                return 6;
        }
    }

    /// <summary>"name": value, the name escaped and the value as given.</summary>
    private static byte[] Member(string name, string rawValue)
    {
        var buf = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buf, WriterOptions))
        {
            w.WriteStartObject();
            w.WritePropertyName(name);
            w.WriteRawValue(rawValue, skipInputValidation: true);
            w.WriteEndObject();
        }
        var span = buf.WrittenSpan;
        return span[1..^1].ToArray();
    }
}
