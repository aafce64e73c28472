/*
 * Checks whether a level is complete enough to publish, and turns JSON text in several wrappings
 * into CustomLevelData. ParseServerResponse reads lists and falls back to ParseSingleLevel when
 * reading throws. Both paths pass each level they return through Fixed, so callers get restored
 * and validated data.
 */
using CustomLevel;
using Penvale.Engine;

namespace ServerIntegration;

/// <summary>The upload's completeness check and two readers of wrapped level answers.</summary>
public static class LevelDataParser
{
    /// <summary>
    /// ValidateLevelData compares these with elementType exactly, including case.
    /// </summary>
    public const string CarType = "Car";
    public const string GoalType = "FinalLine";

    public sealed class PublishedLevelData
    {
        public CustomLevelData? levelData;
        public string? publishTime;
        public string? version;
    }

    public sealed class ServerResponse
    {
        public bool success;
        public string? message;
        public List<PublishedLevelData>? levels;
        public PublishedLevelData? level;
    }

    public sealed class LevelListWrapper
    {
        public List<PublishedLevelData>? levels;
    }

    /// <summary>A level can be published when it has a name, an id, and at least one car and one goal line.</summary>
    public static bool ValidateLevelData(CustomLevelData? levelData) =>
        levelData is not null
        && !string.IsNullOrEmpty(levelData.levelName)
        && !string.IsNullOrEmpty(levelData.uniqueId)
        && levelData.elements is { Count: > 0 } elements
        && elements.Any(e => e?.elementType == CarType)
        && elements.Any(e => e?.elementType == GoalType);

    /// <summary>
    /// Tries the answer with a success flag first, then a bare object with a levels array. Text
    /// that parses but fits neither gives an empty list, not an exception.
    /// </summary>
    public static List<CustomLevelData> ParseServerResponse(string jsonResponse)
    {
        try
        {
            var response = Json.Deserialize<ServerResponse>(jsonResponse, "ServerResponse");
            if (response is { success: true, levels: { } levels })
            {
                Log.Info($"[LevelDataParser] 解析到 {levels.Count} 个关卡");
                return Collect(levels);
            }
            Log.Info("[LevelDataParser] 尝试解析为关卡列表格式");
            if (Json.Deserialize<LevelListWrapper>(jsonResponse, "LevelListWrapper") is { levels: { } list }) return Collect(list);
            Log.Warning("[LevelDataParser] 无法解析服务器响应格式");
            return new List<CustomLevelData>();
        }
        catch (Exception first)
        {
            Log.Error("[LevelDataParser] 解析服务器响应失败: " + first.Message);
            // This runs only after an exception above. If it fails too, the caller gets the first
            // error's message, as that one describes the list attempt.
            try { return new List<CustomLevelData> { ParseSingleLevel(jsonResponse) }; }
            catch (Exception) { throw new InvalidDataException("无法解析服务器响应: " + first.Message); }
        }
    }

    /// <summary>
    /// The shapes are tried in order: a published entry, a bare level, then a successful response
    /// with one level. The first that yields a level wins; if none does, it logs and throws instead
    /// of returning null.
    /// </summary>
    public static CustomLevelData ParseSingleLevel(string jsonResponse)
    {
        try
        {
            if (Json.Deserialize<PublishedLevelData>(jsonResponse, "PublishedLevelData") is { levelData: { } a }) return Fixed(a);
            if (CustomLevelData.FromJson(jsonResponse) is { } b) return Fixed(b);
            if (Json.Deserialize<ServerResponse>(jsonResponse, "ServerResponse") is { success: true, level.levelData: { } c }) return Fixed(c);
            throw new InvalidDataException("无法识别的关卡数据格式");
        }
        catch (Exception ex)
        {
            Log.Error("[LevelDataParser] 解析单个关卡失败: " + ex.Message);
            throw;
        }
    }

    /// <summary>
    /// Null entries and entries without level data are dropped, so the result can be shorter than
    /// the count logged before.
    /// </summary>
    private static List<CustomLevelData> Collect(List<PublishedLevelData> entries)
    {
        var list = new List<CustomLevelData>();
        foreach (var e in entries)
            if (e?.levelData is { } d) list.Add(Fixed(d));
        return list;
    }

    /// <summary>
    /// Restores before validating, so the checks see the restored state. It changes the given
    /// object and returns that same instance.
    /// </summary>
    private static CustomLevelData Fixed(CustomLevelData d)
    {
        d.RestoreAfterDeserialization();
        d.ValidateAndFixData();
        return d;
    }
}
