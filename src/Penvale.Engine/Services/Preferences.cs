using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Penvale.Engine;

/// <summary>The kind of value a preference key holds.</summary>
public enum PrefKind { Int, Float, String }

/// <summary>
/// Persistent key-value preferences (int, float, string) kept in one JSON file in the data folder.
/// The file is read on first use; <see cref="Save"/> writes it atomically. A file that cannot be
/// parsed is moved aside (never overwritten) and reported; a folder that cannot be written is
/// reported and the values stay in memory. A key holds one value of one kind; reading it as
/// another kind gives the caller's default.
/// </summary>
public sealed class Preferences
{
    public const string DefaultFileName = "prefs.json";
    private const int FormatVersion = 1;

    private readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    private bool loaded;
    private bool dirty;
    private bool writeBlocked;
    private string? lastFailure;

    private readonly record struct PrefValue(PrefKind Kind, int I, float F, string? S);

    public Preferences(string folder, string fileName = DefaultFileName)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
    }

    public string Folder { get; }
    public string FilePath { get; }
    /// <summary>Changes not yet written to disk.</summary>
    public bool IsDirty => dirty;
    /// <summary>Whether the last <see cref="Save"/> failed (the values are still in memory).</summary>
    public bool LastSaveFailed { get; private set; }
    /// <summary>Where an unreadable file was moved, if that happened in this run.</summary>
    public string? CorruptFileKeptAt { get; private set; }
    public int Count { get { EnsureLoaded(); return values.Count; } }
    public IEnumerable<string> Keys { get { EnsureLoaded(); return values.Keys.ToList(); } }

    // ---- values -----------------------------------------------------------------------

    public void SetInt(string key, int value) => Set(key, new PrefValue(PrefKind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new PrefValue(PrefKind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new PrefValue(PrefKind.String, 0, 0, value ?? ""));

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
        return values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.S ?? "" : defaultValue;
    }

    public bool HasKey(string key) { EnsureLoaded(); return values.ContainsKey(key); }

    public PrefKind? KindOf(string key) { EnsureLoaded(); return values.TryGetValue(key, out var v) ? v.Kind : null; }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        if (values.Count > 0) dirty = true;
        values.Clear();
    }

    private void Set(string key, PrefValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (values.TryGetValue(key, out var old) && old == v) return;
        values[key] = v;
        dirty = true;
    }

    // ---- file ---------------------------------------------------------------------------

    /// <summary>Writes pending changes to the file (atomically). Returns false when the write failed.</summary>
    public bool Save()
    {
        EnsureLoaded();
        if (!dirty) return true;
        if (writeBlocked)
        {
            ReportFailure($"[Prefs] Not writing {FilePath}: the existing file could not be read and was not moved aside; values are kept in memory.");
            return false;
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            dirty = false;
            LastSaveFailed = false;
            if (lastFailure is not null) Log.Info($"[Prefs] Saved {FilePath} again after an earlier failure.");
            lastFailure = null;
            return true;
        }
        catch (Exception ex)
        {
            ReportFailure($"[Prefs] Could not save preferences to {FilePath}: {ex.Message}. The previous file is unchanged; values are kept in memory.");
            return false;
        }
    }

    private void ReportFailure(string message)
    {
        LastSaveFailed = true;
        // One line per kind of failure, so a folder that stays unwritable does not flood the log.
        if (message != lastFailure) Log.Error(message);
        lastFailure = message;
    }

    /// <summary>Drops the in-memory values and reads the file again on next use.</summary>
    public void Reload()
    {
        values.Clear();
        loaded = false;
        dirty = false;
        writeBlocked = false;
    }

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
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(FilePath); }
        catch (Exception ex)
        {
            writeBlocked = true;
            Log.Error($"[Prefs] Could not read {FilePath}: {ex.Message}. Preferences are kept in memory only and the file is left as it is.");
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            values.Clear();
            KeepCorruptFileAside(ex.Message);
        }
    }

    private void KeepCorruptFileAside(string reason)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = FilePath + ".corrupt-" + stamp + "-" + n;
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

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
        if (!root.TryGetProperty("values", out var vals) || vals.ValueKind != JsonValueKind.Object)
            throw new FormatException("no \"values\" object");
        foreach (var p in vals.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"value of \"{p.Name}\" is not an object");
            if (p.Value.TryGetProperty("int", out var i)) values[p.Name] = new PrefValue(PrefKind.Int, i.GetInt32(), 0, null);
            else if (p.Value.TryGetProperty("float", out var f)) values[p.Name] = new PrefValue(PrefKind.Float, 0, ReadFloat(f), null);
            else if (p.Value.TryGetProperty("string", out var s)) values[p.Name] = new PrefValue(PrefKind.String, 0, 0, s.GetString() ?? "");
            else throw new FormatException($"value of \"{p.Name}\" has no kind");
        }
    }

    private static float ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number) return e.GetSingle();
        return e.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            var other => throw new FormatException($"not a float: {other}"),
        };
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var key in values.Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                var v = values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PrefKind.Int: w.WriteNumber("int", v.I); break;
                    case PrefKind.Float:
                        if (float.IsFinite(v.F)) w.WriteNumber("float", v.F);
                        else w.WriteString("float", float.IsNaN(v.F) ? "NaN" : v.F > 0 ? "Infinity" : "-Infinity");
                        break;
                    default: w.WriteString("string", v.S); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }
}

/// <summary>The current engine's preferences, as a static facade.</summary>
public static class Prefs
{
    private static Preferences P => Engine.Current.Prefs;
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public static bool HasKey(string key) => P.HasKey(key);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void DeleteAll() => P.DeleteAll();
    public static bool Save() => P.Save();
}
