/*
 * Holds a player-made level's elements, camera and ink settings, statistics and test state, and
 * converts the whole to and from JSON. FromJson fills gaps and then rebuilds each element's
 * property map; PrepareForSerialization goes the other way, copying the maps into their stored
 * form. The scale and ink setters stamp lastModifiedTime, and CanBePublished compares that stamp
 * with the last passed test, so such an edit in a later second blocks publishing until the level
 * is passed again. Assigning a field directly leaves the stamp alone.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Penvale.Engine;
using Services;

namespace CustomLevel;

/// <summary>
/// The document of one player-made level. Its JSON form is shared with other installations through the
/// game server, so member names, order and types are fixed: fields are written in declaration order.
/// </summary>
public sealed class CustomLevelData
{
    public const float BaseCameraOrthographicSize = 8.4f;
    public static readonly Vector2 BaseStartPoint = new(-13.2f, -9.6f);
    public static readonly Vector2 BaseEndPoint = new(13.2f, 9.6f);
    public const float BaseInkAmount = 50f;
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    public string uniqueId = "";
    public string levelName = "我的关卡";
    /// <summary>
    /// Zero means "not set" for both points; GetActualStartPoint and GetActualEndPoint then fall
    /// back to the scaled base points.
    /// </summary>
    public Vector2 startPoint = Vector2.Zero;
    public Vector2 endPoint = Vector2.Zero;
    public float cameraScalePercent = 100f;
    public List<LevelElementData> elements = new();
    public string author = "玩家";
    public string createTime = "";
    public string lastModifiedTime = "";
    /// <summary>
    /// The largest float stands for "no completion yet", so the first ordinary ink figure is lower
    /// and replaces it.
    /// </summary>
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

    /// <summary>One placed element of a level.</summary>
    public sealed class LevelElementData
    {
        public string elementType = "";
        public Vector2 position = Vector2.Zero;
        public float rotation;
        public string prefabName = "";
        public SerializableStringDictionary? serializedProperties;
        public string elementId = "";
        public int layer;
        public string customName = "";

        /// <summary>
        /// Null until first needed; once built, it is what the properties getter returns, and later
        /// direct changes to serializedProperties do not show in it.
        /// </summary>
        private Dictionary<string, string>? propertyMap;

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

        /// <summary>
        /// An in-place edit such as properties["a"] = "1" bypasses the setter, so the map is copied
        /// back here. If the map was never built, serializedProperties is still current and stays
        /// untouched.
        /// </summary>
        public void PrepareForSerialization()
        {
            if (propertyMap is not null) serializedProperties = SerializableStringDictionary.FromDictionary(propertyMap);
        }

        /// <summary>
        /// Replaces the map even if one exists, so in-memory edits not yet copied to
        /// serializedProperties are lost.
        /// </summary>
        public void RestoreAfterDeserialization()
        {
            propertyMap = serializedProperties?.ToDictionary() ?? new Dictionary<string, string>();
        }

        /// <summary>
        /// A document can hold an explicit null, which overrides the field initialisers; the key
        /// and value lists are therefore checked one by one as well.
        /// </summary>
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
        public Vector2 cameraBoundsMin = new(-10f, -10f);
        public Vector2 cameraBoundsMax = new(10f, 10f);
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

    /// <summary>
    /// The order matters: FillMissing first supplies the list and drops null entries, which lets
    /// the loop call each element without a null check.
    /// </summary>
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

    /// <summary>The document's JSON form (pretty-printed or compact).</summary>
    public string ToJson(bool indented = true)
    {
        // Changes this object as well as the output: null members are replaced and null elements
        // removed.
        FillMissing();
        return Json.Serialize(this, indented);
    }

    /// <summary>Reads a document; null (logged) when the text is not one. Missing members keep their defaults.</summary>
    public static CustomLevelData? FromJson(string? text)
    {
        var d = Json.Deserialize<CustomLevelData>(text, "CustomLevelData");
        d?.RestoreAfterDeserialization();
        return d;
    }

    // ---- time stamps, test and publication state --------------------------------------

    private static string NowStamp() => DateTime.Now.ToString(TimeFormat, CultureInfo.InvariantCulture);

    public void UpdateLastModifiedTime() => lastModifiedTime = NowStamp();

    /// <summary>
    /// Also moves lastModifiedTime, because passing a test changes the document itself.
    /// </summary>
    public void MarkTestPassed()
    {
        hasPassedTest = true;
        lastTestPassedTime = NowStamp();
        UpdateLastModifiedTime();
    }

    /// <summary>
    /// Tries the format written by NowStamp first, then any form the invariant culture can parse,
    /// for documents with other stamps.
    /// </summary>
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

    /// <summary>
    /// An unfinished run raises only the play counts; the averages and the best ink figure cover
    /// completed runs alone.
    /// </summary>
    public void UpdatePlayStatistics(float inkUsage, float completionTime, bool completed)
    {
        statistics ??= new LevelStatistics();
        statistics.totalPlays += 1;
        playCount = statistics.totalPlays;
        if (!completed) return;
        // The count before this run weights the old average: with n = 2, an average of 10 and a
        // new time of 16, the result is (10 * 2 + 16) / 3 = 12.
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
        // Car and line ids are rewritten on each call, along with customName. If the first of two
        // cars is removed, the former Car_2 becomes Car_1, so these ids do not identify an element
        // across edits.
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

    private static bool IsUnset(Vector2 p) => p.LengthSquared() < 1e-10f;
    /// <summary>
    /// Clamps again on reading, as the field may have been loaded or assigned without the setter.
    /// At 150 percent the factor is 1.5 and the base start point becomes (-19.8, -14.4); at 500 it
    /// stops at 2.
    /// </summary>
    private float ScaleFactor => Math.Clamp(cameraScalePercent / 100f, 0.5f, 2f);

    public Vector2 GetActualStartPoint() => IsUnset(startPoint) ? BaseStartPoint * ScaleFactor : startPoint;
    public Vector2 GetActualEndPoint() => IsUnset(endPoint) ? BaseEndPoint * ScaleFactor : endPoint;
    public Vector2 GetScaledBaseStartPoint() => BaseStartPoint * ScaleFactor;
    public Vector2 GetScaledBaseEndPoint() => BaseEndPoint * ScaleFactor;
    /// <summary>
    /// One set point is enough; the other may still come from the base values.
    /// </summary>
    public bool HasCustomCameraBounds() => !IsUnset(startPoint) || !IsUnset(endPoint);

    public void SetCameraScalePercent(float percent)
    {
        cameraScalePercent = Math.Clamp(percent, 50f, 200f);
        UpdateLastModifiedTime();
    }

    public void ResetCameraToBaseSize()
    {
        startPoint = Vector2.Zero;
        endPoint = Vector2.Zero;
        cameraScalePercent = 100f;
        UpdateLastModifiedTime();
    }

    /// <summary>
    /// The top of the range, 200, means unlimited ink rather than double, and SetInkAmountPercent
    /// turns larger requests into it.
    /// </summary>
    public bool IsInfiniteInk() => inkAmountPercent >= 200f;

    /// <summary>
    /// Returns -1 for unlimited ink, so callers must check for it before doing arithmetic.
    /// Otherwise 100 percent gives 50 and 30 gives 15; anything below 1 percent gives 0.5, the
    /// amount that 1 percent is worth.
    /// </summary>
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
    /// Out-of-range values go back to 100 rather than to the nearest limit: a scale of 250 becomes
    /// 100, not 200. Each repair also stamps the document, so a level passed earlier may need
    /// another test before publishing.
    /// </summary>
    public void ValidateAndFixData()
    {
        // Written as a negated range so that NaN, which fails both comparisons, is repaired too.
        if (!(cameraScalePercent >= 50f && cameraScalePercent <= 200f))
        {
            cameraScalePercent = 100f;
            UpdateLastModifiedTime();
        }
        if (!(inkAmountPercent >= 1f && inkAmountPercent <= 200f))
        {
            inkAmountPercent = 100f;
            UpdateLastModifiedTime();
        }
    }
}
