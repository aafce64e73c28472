using System.Globalization;
using System.Text.Json.Serialization;

namespace CustomLevel;

/// <summary>
/// The document of one player-made level. Its JSON form is shared with other installations through the
/// game server, so member names, order and types are fixed: <see cref="CustomLevelJson"/> writes and reads
/// it, also when it sits inside another document written by System.Text.Json.
/// </summary>
[JsonConverter(typeof(CustomLevelDataConverter))]
public sealed class CustomLevelData
{
    public const float BaseCameraOrthographicSize = 8.4f;
    public static readonly LevelVector BaseStartPoint = new(-13.2f, -9.6f);
    public static readonly LevelVector BaseEndPoint = new(13.2f, 9.6f);
    public const float BaseInkAmount = 50f;
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    public string uniqueId = "";
    public string levelName = "我的关卡";
    public LevelVector startPoint = LevelVector.Zero;
    public LevelVector endPoint = LevelVector.Zero;
    public float cameraScalePercent = 100f;
    public List<LevelElementData> elements = new();
    public string author = "玩家";
    public string createTime = "";
    public string lastModifiedTime = "";
    public float bestInkUsage = float.MaxValue;
    public string thumbnailData = "";
    public int playCount;
    public LevelSettings settings = new();
    public float inkAmountPercent = 100f;
    public int carCount = 1;
    public LevelStatistics statistics = new();
    public bool hasPassedTest;
    public string lastTestPassedTime = "";
    public LevelStatus status = LevelStatus.Unpublished;
    public string serverLevelId = "";
    public int friendlyId;

    /// <summary>
    /// Set instead of the members when a document inside a larger one could not be read: its text as it was,
    /// written back unchanged, so one broken level never costs the others or itself.
    /// </summary>
    public string? UnreadableJson { get; internal set; }
    /// <summary>Why <see cref="UnreadableJson"/> could not be read.</summary>
    public string? UnreadableReason { get; internal set; }
    public bool IsUnreadable => UnreadableJson is not null;

    /// <summary>One placed element of a level.</summary>
    public sealed class LevelElementData
    {
        public string elementType = "";
        public LevelVector position = LevelVector.Zero;
        public float rotation;
        public string prefabName = "";
        public SerializableStringDictionary? serializedProperties;
        public string elementId = "";
        public int layer;
        public string customName = "";

        private Dictionary<string, string>? propertyMap;

        /// <summary>True once the in-memory map exists (it may then differ from <see cref="serializedProperties"/>).</summary>
        public bool HasPropertyMap => propertyMap is not null;

        /// <summary>The element's properties in memory; assigning refreshes <see cref="serializedProperties"/> at once.</summary>
        [JsonIgnore]
        public Dictionary<string, string> properties
        {
            get => propertyMap ??= serializedProperties?.ToDictionary() ?? new Dictionary<string, string>();
            set
            {
                propertyMap = value;
                serializedProperties = SerializableStringDictionary.FromDictionary(value);
            }
        }

        public void PrepareForSerialization()
        {
            if (propertyMap is not null) serializedProperties = SerializableStringDictionary.FromDictionary(propertyMap);
        }

        public void RestoreAfterDeserialization()
        {
            propertyMap = serializedProperties?.ToDictionary() ?? new Dictionary<string, string>();
        }

        internal void FillMissing()
        {
            elementType ??= "";
            prefabName ??= "";
            elementId ??= "";
            customName ??= "";
            serializedProperties ??= new SerializableStringDictionary();
            serializedProperties.keys ??= new List<string>();
            serializedProperties.values ??= new List<string>();
        }
    }

    /// <summary>Per-level settings; written and read back, used by nothing yet.</summary>
    public sealed class LevelSettings
    {
        public bool isPublic;
        public bool allowRating = true;
        public bool allowComments = true;
        public float timeLimit;
        public int maxInkUsage;
        public LevelVector cameraBoundsMin = new(-10f, -10f);
        public LevelVector cameraBoundsMax = new(10f, 10f);
    }

    /// <summary>Play statistics of a level.</summary>
    public sealed class LevelStatistics
    {
        public int totalPlays;
        public int totalCompletions;
        public float averageCompletionTime;
        public float averageInkUsage;
        /// <summary>In memory only.</summary>
        [JsonIgnore]
        public Dictionary<string, int> elementUsageCount = new();
        public List<string> recentPlayers = new();
    }

    // ---- serialisation hooks ----------------------------------------------------------

    public void PrepareForSerialization()
    {
        if (elements is null) return;
        foreach (var e in elements) e?.PrepareForSerialization();
    }

    public void RestoreAfterDeserialization()
    {
        FillMissing();
        foreach (var e in elements) e.RestoreAfterDeserialization();
    }

    /// <summary>
    /// Replaces whatever a read document left missing (null) with the defaults, so nothing is ever
    /// written as null: a missing text becomes "", a list [], a nested record its defaults.
    /// A missing or null element entry is dropped.
    /// </summary>
    public void FillMissing()
    {
        uniqueId ??= "";
        levelName ??= "";
        author ??= "";
        createTime ??= "";
        lastModifiedTime ??= "";
        thumbnailData ??= "";
        lastTestPassedTime ??= "";
        serverLevelId ??= "";
        elements ??= new List<LevelElementData>();
        elements.RemoveAll(e => e is null);
        foreach (var e in elements) e.FillMissing();
        settings ??= new LevelSettings();
        statistics ??= new LevelStatistics();
        statistics.recentPlayers ??= new List<string>();
        statistics.elementUsageCount ??= new Dictionary<string, int>();
    }

    /// <summary>The document's JSON form (pretty-printed or compact), properties as last prepared.</summary>
    public string ToJson(bool indented = true) => CustomLevelJson.Write(this, indented);

    /// <summary>Reads a document; null when the text is not one (see <see cref="CustomLevelJson.TryRead"/> for why).</summary>
    public static CustomLevelData? FromJson(string? text) => CustomLevelJson.TryRead(text, out var d, out _) ? d : null;

    /// <summary>
    /// An independent copy with the same content, in-memory property maps included (the editor works on one
    /// so that discarding leaves the stored level as it was).
    /// </summary>
    public CustomLevelData DeepCopy()
    {
        var copy = CustomLevelJson.ReadTrusted(CustomLevelJson.Write(this, indented: false, prepareProperties: true));
        return copy;
    }

    // ---- time stamps, test and publication state --------------------------------------

    private static string NowStamp() => DateTime.Now.ToString(TimeFormat, CultureInfo.InvariantCulture);

    public void UpdateLastModifiedTime() => lastModifiedTime = NowStamp();

    public void MarkTestPassed()
    {
        hasPassedTest = true;
        lastTestPassedTime = NowStamp();
        UpdateLastModifiedTime();
    }

    private static bool TryReadStamp(string? s, out DateTime t) =>
        DateTime.TryParseExact(s, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out t)
        || DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.None, out t);

    /// <summary>True when a completed level was changed in a later second than its last completion.</summary>
    public bool HasBeenModifiedSinceLastTest()
    {
        if (!hasPassedTest || string.IsNullOrEmpty(lastTestPassedTime) || string.IsNullOrEmpty(lastModifiedTime)) return false;
        // A stamp that cannot be read (a document from elsewhere) counts as modified: it must be tested again.
        if (!TryReadStamp(lastModifiedTime, out var modified) || !TryReadStamp(lastTestPassedTime, out var tested)) return true;
        return modified > tested;
    }

    public bool CanBePublished() => hasPassedTest && status == LevelStatus.Unpublished && !HasBeenModifiedSinceLastTest();

    public void UpdatePlayStatistics(float inkUsage, float completionTime, bool completed)
    {
        statistics ??= new LevelStatistics();
        statistics.totalPlays += 1;
        playCount = statistics.totalPlays;
        if (!completed) return;
        int n = statistics.totalCompletions;
        statistics.totalCompletions = n + 1;
        statistics.averageCompletionTime = (statistics.averageCompletionTime * n + completionTime) / (n + 1);
        if (inkUsage < bestInkUsage) bestInkUsage = inkUsage;
        statistics.averageInkUsage = (statistics.averageInkUsage * n + inkUsage) / (n + 1);
    }

    /// <summary>Cars and goal lines are numbered in list order; other elements get a GUID when they have no id.</summary>
    public void GenerateElementId()
    {
        if (elements is null) return;
        int car = 0, line = 0;
        foreach (var e in elements)
        {
            if (e is null) continue;
            if (e.elementType == "Car")
            {
                car++;
                e.elementId = e.customName = string.Format(CultureInfo.InvariantCulture, "Car_{0}", car);
            }
            else if (e.elementType == "FinalLine")
            {
                line++;
                e.elementId = e.customName = string.Format(CultureInfo.InvariantCulture, "FinalLine_{0}", line);
            }
            else if (string.IsNullOrEmpty(e.elementId))
            {
                e.elementId = Guid.NewGuid().ToString("D");
            }
        }
    }

    // ---- camera and ink ---------------------------------------------------------------

    private static bool IsUnset(LevelVector p) => p.LengthSquared() < 1e-10f;
    private float ScaleFactor => Math.Clamp(cameraScalePercent / 100f, 0.5f, 2f);

    public LevelVector GetActualStartPoint() => IsUnset(startPoint) ? BaseStartPoint * ScaleFactor : startPoint;
    public LevelVector GetActualEndPoint() => IsUnset(endPoint) ? BaseEndPoint * ScaleFactor : endPoint;
    public LevelVector GetScaledBaseStartPoint() => BaseStartPoint * ScaleFactor;
    public LevelVector GetScaledBaseEndPoint() => BaseEndPoint * ScaleFactor;
    public bool HasCustomCameraBounds() => !IsUnset(startPoint) || !IsUnset(endPoint);

    public void SetCameraScalePercent(float percent)
    {
        cameraScalePercent = Math.Clamp(percent, 50f, 200f);
        UpdateLastModifiedTime();
    }

    public void ResetCameraToBaseSize()
    {
        startPoint = LevelVector.Zero;
        endPoint = LevelVector.Zero;
        cameraScalePercent = 100f;
        UpdateLastModifiedTime();
    }

    public bool IsInfiniteInk() => inkAmountPercent >= 200f;

    public float GetActualInkAmount()
    {
        if (IsInfiniteInk()) return -1f;
        float a = inkAmountPercent / 100f;
        if (a < 0.01f) return 0.5f;
        return Math.Min(a, 2f) * BaseInkAmount;
    }

    public string GetInkAmountDisplayText() =>
        IsInfiniteInk() ? "无限" : string.Format(CultureInfo.InvariantCulture, "{0:F0}", GetActualInkAmount());

    public void SetInkAmountPercent(float percent)
    {
        inkAmountPercent = Math.Clamp(percent, 1f, 200f);
        UpdateLastModifiedTime();
    }

    /// <summary>
    /// Brings a document into the ranges the game plays: an out-of-range or unreadable camera scale or ink
    /// amount becomes 100; strengths are limited to 10..200 and car powers to 0..200 (a power that is not a
    /// number becomes 100); positions are limited to the level extent and an unreadable rotation becomes 0.
    /// Stamps the document as modified only when something changed.
    /// </summary>
    public void ValidateAndFixData()
    {
        FillMissing();
        bool changed = false;
        if (!(cameraScalePercent >= 50f && cameraScalePercent <= 200f)) { cameraScalePercent = 100f; changed = true; }
        if (!(inkAmountPercent >= 1f && inkAmountPercent <= 200f)) { inkAmountPercent = 100f; changed = true; }
        foreach (var e in elements) changed |= FixElement(e);
        if (changed) UpdateLastModifiedTime();
    }

    private static bool FixElement(LevelElementData e)
    {
        bool changed = false;
        float max = CustomLevelLimits.MaxCoordinate;
        var p = e.position;
        var fixedPosition = new LevelVector(
            float.IsFinite(p.x) ? Math.Clamp(p.x, -max, max) : 0f,
            float.IsFinite(p.y) ? Math.Clamp(p.y, -max, max) : 0f);
        if (fixedPosition != p) { e.position = fixedPosition; changed = true; }
        if (!float.IsFinite(e.rotation)) { e.rotation = 0f; changed = true; }
        var props = e.properties;
        if (ElementTypes.HasStrength(e.elementType) && props.TryGetValue(ElementTypes.StrengthPercentKey, out var strength))
            changed |= Clamp(props, ElementTypes.StrengthPercentKey, strength, 10f, 200f, 100f, whole: false);
        if (e.elementType == ElementTypes.Car && props.TryGetValue(ElementTypes.InitialPowerKey, out var power))
            changed |= Clamp(props, ElementTypes.InitialPowerKey, power, 0f, 200f, 100f, whole: true);
        if (changed) e.PrepareForSerialization();
        return changed;
    }

    private static bool Clamp(Dictionary<string, string> props, string key, string text, float min, float max, float fallback, bool whole)
    {
        float v = ParseNumber(text) ?? fallback;
        v = Math.Clamp(v, min, max);
        if (whole) v = MathF.Round(v);
        string fixedText = v.ToString("R", CultureInfo.InvariantCulture);
        if (ParseNumber(text) is { } old && old == v) return false;
        props[key] = fixedText;
        return true;
    }

    /// <summary>A property's number in the invariant form; null when the text is not a finite number.</summary>
    public static float? ParseNumber(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;
}
