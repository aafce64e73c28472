/*
 * Converts level documents to and from JSON by hand, member by member, without reflection. Writing
 * runs from Write through WriteTo to the element, settings and statistics writers, which share the
 * Number and Vector helpers. Reading runs from the text overload of TryRead to the JsonElement
 * overload and on to ReadLevel, whose helpers throw FormatException with the member's path;
 * TryRead turns that into false and a message. A new member has to be added on both the writing
 * and the reading side, or it is lost on a round trip, and DeepCopy in CustomLevelData makes such
 * a round trip.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CustomLevel;

/// <summary>
/// Writes and reads the level document's JSON form, which other installations and the game server read:
/// members in a fixed order, vectors as {"x", "y"}, <see cref="LevelStatus"/> as its integer, nothing written
/// as null. Floats are written as the shortest text that reads back to the same single-precision value
/// (.NET's "R" format, invariant culture: 100, -13.2, 3.4028235E+38); any standard JSON number is read.
/// Reading is tolerant of missing, unknown and null members (they keep their defaults) and strict about the
/// rest: a text over <see cref="CustomLevelLimits.MaxDocumentChars"/>, more than
/// <see cref="CustomLevelLimits.MaxElements"/> elements, a number that is not finite in single precision, or a
/// member of the wrong kind refuses the whole document with a message saying where.
/// </summary>
public static class CustomLevelJson
{
    private static readonly JsonWriterOptions Pretty = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonWriterOptions Flat = new() { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    /// <summary>
    /// These options apply only where this class parses text itself. An element handed to the other
    /// TryRead overload was parsed under its owner's options. Nesting beyond MaxDepth raises a
    /// JsonException, which TryRead reports as text that is not JSON.
    /// </summary>
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        MaxDepth = CustomLevelLimits.MaxDepth,
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // ---- writing ----------------------------------------------------------------------

    /// <summary>
    /// The document as text. Element properties are written as last prepared (<c>serializedProperties</c>)
    /// unless <paramref name="prepareProperties"/> asks for the in-memory maps; the document is not changed.
    /// </summary>
    public static string Write(CustomLevelData level, bool indented = true, bool prepareProperties = false)
    {
        ArgumentNullException.ThrowIfNull(level);
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, because disposing flushes its
        // last bytes into the stream.
        using (var w = new Utf8JsonWriter(buffer, indented ? Pretty : Flat)) WriteTo(w, level, prepareProperties);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes the document as one JSON object at the writer's position (inside an upload body, a save document).</summary>
    public static void WriteTo(Utf8JsonWriter w, CustomLevelData level, bool prepareProperties = false)
    {
        // A placeholder for an unreadable level writes its kept text and nothing else; its other
        // members hold only defaults. The kept text keeps its own layout, whatever indentation the
        // writer uses.
        if (level.UnreadableJson is { } kept) { w.WriteRawValue(kept, skipInputValidation: true); return; }
        var defaults = Defaults;
        // The calls below fix the member order of the output. Reading finds members by name, so it
        // does not depend on this order.
        w.WriteStartObject();
        w.WriteString("uniqueId", level.uniqueId ?? "");
        w.WriteString("levelName", level.levelName ?? "");
        Vector(w, "startPoint", level.startPoint, LevelVector.Zero);
        Vector(w, "endPoint", level.endPoint, LevelVector.Zero);
        Number(w, "cameraScalePercent", level.cameraScalePercent, defaults.cameraScalePercent);
        w.WriteStartArray("elements");
        // Null entries are skipped, so the written array can be shorter than the list. A null list
        // gives an empty array.
        if (level.elements is not null)
            foreach (var e in level.elements)
                if (e is not null) WriteElement(w, e, prepareProperties);
        w.WriteEndArray();
        w.WriteString("author", level.author ?? "");
        w.WriteString("createTime", level.createTime ?? "");
        w.WriteString("lastModifiedTime", level.lastModifiedTime ?? "");
        // The default, float.MaxValue, is finite and is written as the number 3.4028235E+38. An
        // infinity or NaN is replaced by that same value.
        Number(w, "bestInkUsage", level.bestInkUsage, defaults.bestInkUsage);
        w.WriteString("thumbnailData", level.thumbnailData ?? "");
        w.WriteNumber("playCount", level.playCount);
        WriteSettings(w, level.settings ?? new CustomLevelData.LevelSettings());
        Number(w, "inkAmountPercent", level.inkAmountPercent, defaults.inkAmountPercent);
        w.WriteNumber("carCount", level.carCount);
        WriteStatistics(w, level.statistics ?? new CustomLevelData.LevelStatistics());
        w.WriteBoolean("hasPassedTest", level.hasPassedTest);
        w.WriteString("lastTestPassedTime", level.lastTestPassedTime ?? "");
        w.WriteNumber("status", (int)level.status);
        w.WriteString("serverLevelId", level.serverLevelId ?? "");
        w.WriteNumber("friendlyId", level.friendlyId);
        w.WriteEndObject();
    }

    private static void WriteElement(Utf8JsonWriter w, CustomLevelData.LevelElementData e, bool prepareProperties)
    {
        w.WriteStartObject();
        w.WriteString(NameElementType, e.elementType ?? "");
        Vector(w, NamePosition, e.position, LevelVector.Zero);
        Number(w, NameRotation, e.rotation, 0f);
        w.WriteString(NamePrefabName, e.prefabName ?? "");
        // HasPropertyMap is tested before properties is touched, because that getter creates the
        // map and would change the document being written. The dictionary form built here is used
        // for this output only and is not stored in the element. Without prepareProperties, edits
        // made in the map since the last preparation do not appear in the output.
        var props = prepareProperties && e.HasPropertyMap ? SerializableStringDictionary.FromDictionary(e.properties) : e.serializedProperties;
        w.WriteStartObject(NameSerializedProperties);
        w.WriteStartArray(NameKeys);
        // A null key or value is written as an empty string instead of being skipped, so later
        // entries keep their positions in the two parallel arrays.
        if (props?.keys is not null) foreach (var k in props.keys) w.WriteStringValue(k ?? "");
        w.WriteEndArray();
        w.WriteStartArray(NameValues);
        if (props?.values is not null) foreach (var v in props.values) w.WriteStringValue(v ?? "");
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteString(NameElementId, e.elementId ?? "");
        w.WriteNumber(NameLayer, e.layer);
        w.WriteString(NameCustomName, e.customName ?? "");
        w.WriteEndObject();
    }

    private static void WriteSettings(Utf8JsonWriter w, CustomLevelData.LevelSettings s)
    {
        // Supplies the replacements for values that are not finite: a NaN in the lower camera
        // bound becomes -10, not 0.
        var d = SettingsDefaults;
        w.WriteStartObject("settings");
        w.WriteBoolean("isPublic", s.isPublic);
        w.WriteBoolean("allowRating", s.allowRating);
        w.WriteBoolean("allowComments", s.allowComments);
        Number(w, "timeLimit", s.timeLimit, d.timeLimit);
        w.WriteNumber("maxInkUsage", s.maxInkUsage);
        Vector(w, "cameraBoundsMin", s.cameraBoundsMin, d.cameraBoundsMin);
        Vector(w, "cameraBoundsMax", s.cameraBoundsMax, d.cameraBoundsMax);
        w.WriteEndObject();
    }

    private static void WriteStatistics(Utf8JsonWriter w, CustomLevelData.LevelStatistics s)
    {
        // elementUsageCount lives in memory only and is left out, so a document read back starts
        // with an empty one.
        w.WriteStartObject("statistics");
        w.WriteNumber("totalPlays", s.totalPlays);
        w.WriteNumber("totalCompletions", s.totalCompletions);
        Number(w, "averageCompletionTime", s.averageCompletionTime, 0f);
        Number(w, "averageInkUsage", s.averageInkUsage, 0f);
        w.WriteStartArray("recentPlayers");
        if (s.recentPlayers is not null) foreach (var p in s.recentPlayers) w.WriteStringValue(p ?? "");
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>The float format of the document; a value that is not finite is written as its member's default.</summary>
    public static string FormatFloat(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static void Number(Utf8JsonWriter w, string name, float value, float fallback)
    {
        w.WritePropertyName(name);
        Number(w, value, fallback);
    }

    /// <summary>
    /// Takes a name that is already encoded, which spares escaping it again for each element. The
    /// overload with a string name serves members that occur once in a document.
    /// </summary>
    private static void Number(Utf8JsonWriter w, JsonEncodedText name, float value, float fallback)
    {
        w.WritePropertyName(name);
        Number(w, value, fallback);
    }

    /// <summary>The value in the text <see cref="FormatFloat"/> gives, formatted straight into UTF-8 (no string a number).</summary>
    private static void Number(Utf8JsonWriter w, float value, float fallback)
    {
        // The shortest form of a float fits easily: -3.4028235E+38 takes 14 bytes. The exception
        // below would therefore mean that the format had changed.
        Span<byte> text = stackalloc byte[32];
        // JSON has no NaN or infinity, so the fallback must itself be finite; the callers pass
        // zero or a member's default.
        if (!(float.IsFinite(value) ? value : fallback).TryFormat(text, out int n, "R", CultureInfo.InvariantCulture))
            throw new InvalidOperationException("a float did not fit its buffer");
        // Writing the raw text keeps exactly the digits that were formatted, while the writer
        // still adds the separators. The check can be skipped because the invariant form of a
        // finite float, 1E-05 for instance, is a valid JSON number.
        w.WriteRawValue(text[..n], skipInputValidation: true);
    }

    private static void Vector(Utf8JsonWriter w, string name, LevelVector v, LevelVector fallback)
    {
        w.WriteStartObject(name);
        WriteXY(w, v, fallback);
    }

    private static void Vector(Utf8JsonWriter w, JsonEncodedText name, LevelVector v, LevelVector fallback)
    {
        w.WriteStartObject(name);
        WriteXY(w, v, fallback);
    }

    /// <summary>
    /// Finishes the object that Vector has opened, so it must be called right after
    /// WriteStartObject. Each coordinate falls back separately: (NaN, 3) with a zero fallback
    /// becomes x 0 and y 3.
    /// </summary>
    private static void WriteXY(Utf8JsonWriter w, LevelVector v, LevelVector fallback)
    {
        Number(w, NameX, v.x, fallback.x);
        Number(w, NameY, v.y, fallback.y);
        w.WriteEndObject();
    }

    // Read for their default values only, never handed out.
    private static readonly CustomLevelData Defaults = new();
    private static readonly CustomLevelData.LevelSettings SettingsDefaults = new();

    // The names written once an element (a big document has thousands), checked and encoded once.
    private static readonly JsonEncodedText NameX = JsonEncodedText.Encode("x"), NameY = JsonEncodedText.Encode("y"),
        NameElementType = JsonEncodedText.Encode("elementType"), NamePosition = JsonEncodedText.Encode("position"),
        NameRotation = JsonEncodedText.Encode("rotation"), NamePrefabName = JsonEncodedText.Encode("prefabName"),
        NameSerializedProperties = JsonEncodedText.Encode("serializedProperties"), NameKeys = JsonEncodedText.Encode("keys"),
        NameValues = JsonEncodedText.Encode("values"), NameElementId = JsonEncodedText.Encode("elementId"),
        NameLayer = JsonEncodedText.Encode("layer"), NameCustomName = JsonEncodedText.Encode("customName");

    // ---- reading ----------------------------------------------------------------------

    /// <summary>
    /// Reads a document from text. False with a message (English, for logs and the server's answer) when the
    /// text is empty, too large, not JSON, not an object, or breaks a rule of the form; the in-memory property
    /// maps are restored on success.
    /// </summary>
    public static bool TryRead(string? text, out CustomLevelData? level, out string? error)
    {
        level = null;
        if (string.IsNullOrWhiteSpace(text)) { error = "the document is empty"; return false; }
        // The length is checked before parsing, so an oversized text costs no parse. It counts
        // UTF-16 characters, not bytes.
        if (text.Length > CustomLevelLimits.MaxDocumentChars)
        {
            error = string.Format(CultureInfo.InvariantCulture, "the document is {0} characters long; at most {1} are accepted", text.Length, CustomLevelLimits.MaxDocumentChars);
            return false;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, ParseOptions); }
        catch (JsonException ex) { error = "the document is not JSON (" + ex.Message + ")"; return false; }
        // The parsed document can be disposed as soon as the level is read, because the level
        // holds copied strings and numbers and no JsonElement.
        using (doc) return TryRead(doc.RootElement, out level, out error);
    }

    /// <summary>Reads a document that is a member of a larger JSON text (a stage file's or upload body's "levelData").</summary>
    public static bool TryRead(JsonElement root, out CustomLevelData? level, out string? error)
    {
        // The JsonDocument behind the element belongs to the caller and must stay undisposed until
        // this call returns.
        level = null;
        try
        {
            // When ReadLevel refuses the document, the assignment does not happen and level stays
            // null, so a half-read level never reaches the caller.
            level = ReadLevel(root);
            // Builds the property map of each element from its key and value lists, so the
            // properties are ready for use and HasPropertyMap is true from here on.
            level.RestoreAfterDeserialization();
            error = null;
            return true;
        }
        catch (FormatException ex)
        {
            // FormatException is how the reading helpers signal a broken rule; its message already
            // names the member, for example "elements[2].rotation" must be a number.
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Reads text this program wrote a moment ago (a deep copy); a failure there is a program error.</summary>
    internal static CustomLevelData ReadTrusted(string text) =>
        TryRead(text, out var level, out var error) ? level! : throw new InvalidOperationException("a written level document did not read back: " + error);

    /// <summary>
    /// Starts from a new level and passes each current value as the fallback, so the defaults are
    /// stated only in the field initialisers. The first broken rule in reading order decides the
    /// message. When a name occurs twice in an object, the last occurrence counts, and a null there
    /// reads as missing.
    /// </summary>
    private static CustomLevelData ReadLevel(JsonElement o)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new FormatException("the document is not a JSON object");
        var l = new CustomLevelData();
        if (Member(o, "elements") is { } list)
        {
            if (list.ValueKind != JsonValueKind.Array) throw Wrong("elements", "an array");
            // The count is checked before any element is built. Null entries count towards the
            // limit although they are dropped later.
            int count = list.GetArrayLength();
            if (count > CustomLevelLimits.MaxElements)
                throw new FormatException(string.Format(CultureInfo.InvariantCulture, "the document has {0} elements; at most {1} are accepted", count, CustomLevelLimits.MaxElements));
        }
        l.uniqueId = Text(o, "uniqueId", l.uniqueId);
        l.levelName = Text(o, "levelName", l.levelName);
        l.startPoint = Vec(o, "startPoint", l.startPoint);
        l.endPoint = Vec(o, "endPoint", l.endPoint);
        l.cameraScalePercent = Float(o, "cameraScalePercent", l.cameraScalePercent);
        // The member is known to be an array here, because the check above has refused any other
        // kind.
        if (Member(o, "elements") is { } elements)
        {
            int i = 0;
            foreach (var e in elements.EnumerateArray())
            {
                // The index advances past a null entry too, so messages give the position in the
                // text: in [null, 5] the wrong entry is elements[1], although no element was added
                // before it.
                if (e.ValueKind == JsonValueKind.Null) { i++; continue; }
                l.elements.Add(ReadElement(e, "elements[" + i.ToString(CultureInfo.InvariantCulture) + "]"));
                i++;
            }
        }
        l.author = Text(o, "author", l.author);
        l.createTime = Text(o, "createTime", l.createTime);
        l.lastModifiedTime = Text(o, "lastModifiedTime", l.lastModifiedTime);
        l.bestInkUsage = Float(o, "bestInkUsage", l.bestInkUsage);
        l.thumbnailData = Text(o, "thumbnailData", l.thumbnailData);
        l.playCount = Int(o, "playCount", l.playCount);
        // An absent or null settings member keeps the default record; an object with only some
        // members keeps the defaults of the rest.
        if (Member(o, "settings") is { } s) l.settings = ReadSettings(s);
        l.inkAmountPercent = Float(o, "inkAmountPercent", l.inkAmountPercent);
        l.carCount = Int(o, "carCount", l.carCount);
        if (Member(o, "statistics") is { } st) l.statistics = ReadStatistics(st);
        l.hasPassedTest = Bool(o, "hasPassedTest", l.hasPassedTest);
        l.lastTestPassedTime = Text(o, "lastTestPassedTime", l.lastTestPassedTime);
        int status = Int(o, "status", (int)l.status);
        // A plain cast would accept any integer, so undefined values are refused first.
        // Enum.IsDefined needs the enum's underlying type to match the int passed in; changing
        // that type would make this call throw. The range in the message must be kept in step with
        // LevelStatus.
        if (!Enum.IsDefined(typeof(LevelStatus), status))
            throw new FormatException(string.Format(CultureInfo.InvariantCulture, "\"status\" is {0}; it must be 0 to 3", status));
        l.status = (LevelStatus)status;
        l.serverLevelId = Text(o, "serverLevelId", l.serverLevelId);
        l.friendlyId = Int(o, "friendlyId", l.friendlyId);
        return l;
    }

    /// <summary>
    /// The at argument is the element's path, such as elements[3], and serves only to build
    /// messages.
    /// </summary>
    private static CustomLevelData.LevelElementData ReadElement(JsonElement o, string at)
    {
        if (o.ValueKind != JsonValueKind.Object) throw Wrong(at, "an object");
        var e = new CustomLevelData.LevelElementData();
        e.elementType = Text(o, "elementType", e.elementType, at);
        e.position = Vec(o, "position", e.position, at);
        e.rotation = Float(o, "rotation", e.rotation, at);
        e.prefabName = Text(o, "prefabName", e.prefabName, at);
        if (Member(o, "serializedProperties") is { } p)
        {
            string where = at + ".serializedProperties";
            if (p.ValueKind != JsonValueKind.Object) throw Wrong(where, "an object");
            // Both lists exist afterwards even when the object lacks one of them, because Texts
            // returns an empty list for a missing member. A missing object likewise becomes an
            // empty dictionary instead of null.
            e.serializedProperties = new SerializableStringDictionary
            {
                keys = Texts(p, "keys", where),
                values = Texts(p, "values", where),
            };
        }
        else e.serializedProperties = new SerializableStringDictionary();
        e.elementId = Text(o, "elementId", e.elementId, at);
        e.layer = Int(o, "layer", e.layer, at);
        e.customName = Text(o, "customName", e.customName, at);
        return e;
    }

    private static CustomLevelData.LevelSettings ReadSettings(JsonElement o)
    {
        const string at = "settings";
        if (o.ValueKind != JsonValueKind.Object) throw Wrong(at, "an object");
        var s = new CustomLevelData.LevelSettings();
        s.isPublic = Bool(o, "isPublic", s.isPublic, at);
        s.allowRating = Bool(o, "allowRating", s.allowRating, at);
        s.allowComments = Bool(o, "allowComments", s.allowComments, at);
        s.timeLimit = Float(o, "timeLimit", s.timeLimit, at);
        s.maxInkUsage = Int(o, "maxInkUsage", s.maxInkUsage, at);
        s.cameraBoundsMin = Vec(o, "cameraBoundsMin", s.cameraBoundsMin, at);
        s.cameraBoundsMax = Vec(o, "cameraBoundsMax", s.cameraBoundsMax, at);
        return s;
    }

    private static CustomLevelData.LevelStatistics ReadStatistics(JsonElement o)
    {
        const string at = "statistics";
        if (o.ValueKind != JsonValueKind.Object) throw Wrong(at, "an object");
        var s = new CustomLevelData.LevelStatistics();
        s.totalPlays = Int(o, "totalPlays", s.totalPlays, at);
        s.totalCompletions = Int(o, "totalCompletions", s.totalCompletions, at);
        s.averageCompletionTime = Float(o, "averageCompletionTime", s.averageCompletionTime, at);
        s.averageInkUsage = Float(o, "averageInkUsage", s.averageInkUsage, at);
        s.recentPlayers = Texts(o, "recentPlayers", at);
        return s;
    }

    // A member that is absent or an explicit null reads as missing.
    private static JsonElement? Member(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;

    /// <summary>
    /// Top-level members have no parent path, so carCount stays carCount, while a member of an
    /// element becomes elements[2].layer.
    /// </summary>
    private static string Path(string? at, string name) => at is null ? name : at + "." + name;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw Wrong(...) inside
    /// expressions and the compiler sees that the path ends there.
    /// </summary>
    private static FormatException Wrong(string where, string kind) => new($"\"{where}\" must be {kind}");

    private static string Text(JsonElement o, string name, string fallback, string? at = null)
    {
        if (Member(o, name) is not { } v) return fallback;
        return v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : throw Wrong(Path(at, name), "a string");
    }

    /// <summary>
    /// The list is new on each call and never null. Null entries become empty strings instead of
    /// being dropped, so the keys and values of an element do not shift against each other.
    /// </summary>
    private static List<string> Texts(JsonElement o, string name, string at)
    {
        var list = new List<string>();
        if (Member(o, name) is not { } v) return list;
        if (v.ValueKind != JsonValueKind.Array) throw Wrong(Path(at, name), "an array of strings");
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Null) list.Add("");
            else if (item.ValueKind == JsonValueKind.String) list.Add(item.GetString() ?? "");
            else throw Wrong(Path(at, name), "an array of strings");
        }
        return list;
    }

    private static float Float(JsonElement o, string name, float fallback, string? at = null)
    {
        if (Member(o, name) is not { } v) return fallback;
        return ToFloat(v, Path(at, name));
    }

    private static float ToFloat(JsonElement v, string where)
    {
        double d;
        if (v.ValueKind == JsonValueKind.Number) { if (!v.TryGetDouble(out d)) throw Wrong(where, "a finite number"); }
        else if (v.ValueKind == JsonValueKind.String)
        {
            // Numbers written as text are read too, in the invariant form only; "NaN" and infinities are not numbers here.
            if (!double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d)) throw Wrong(where, "a finite number");
        }
        else throw Wrong(where, "a number");
        float f = (float)d;
        // The check follows the narrowing because a finite double can overflow a float: 1e39
        // becomes infinity and is refused. It also catches the texts "NaN" and "Infinity", which
        // double.TryParse accepts. A tiny value such as 1e-50 becomes 0 and is accepted.
        if (!float.IsFinite(f)) throw Wrong(where, "a finite number within single precision");
        return f;
    }

    private static int Int(JsonElement o, string name, int fallback, string? at = null)
    {
        if (Member(o, name) is not { } v) return fallback;
        string where = Path(at, name);
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        // Accepts whole numbers in another notation, which TryGetInt32 refuses: 3.0 gives 3 and
        // 1e2 gives 100. A fraction such as 3.5 or a value outside the int range falls through to
        // the error. The range test must come before the cast, which would not report an overflow.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        // Text must be a plain integer: "12" is read, but "12.0" is refused although the bare
        // number 12.0 is accepted.
        if (v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out i)) return i;
        throw Wrong(where, "a whole number");
    }

    private static bool Bool(JsonElement o, string name, bool fallback, string? at = null)
    {
        if (Member(o, name) is not { } v) return fallback;
        // Only the JSON literals count. Unlike Float and Int, this takes no text form, so "true"
        // in quotes and 1 are refused.
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Wrong(Path(at, name), "true or false"),
        };
    }

    private static LevelVector Vec(JsonElement o, string name, LevelVector fallback, string? at = null)
    {
        if (Member(o, name) is not { } v) return fallback;
        string where = Path(at, name);
        if (v.ValueKind != JsonValueKind.Object) throw Wrong(where, "an object with \"x\" and \"y\"");
        // A missing coordinate takes the fallback's one: {"x": 3} for cameraBoundsMin gives (3,
        // -10).
        float x = Member(v, "x") is { } xv ? ToFloat(xv, where + ".x") : fallback.x;
        float y = Member(v, "y") is { } yv ? ToFloat(yv, where + ".y") : fallback.y;
        return new LevelVector(x, y);
    }
}
