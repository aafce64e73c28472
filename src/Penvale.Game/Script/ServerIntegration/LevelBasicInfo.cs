/*
 * Carries a level's summary fields and fills them from one of two sources. FromStageAbstract maps
 * the record of a server list or search answer, which covers part of the fields, so the
 * initialisers decide what the rest show. FromCustomLevelData copies all of them from a full
 * level. LevelDownloadManager uses the first mapping for its light list, which needs no stage
 * file.
 */
using System.Numerics;
using CustomLevel;

namespace ServerIntegration;

/// <summary>The light list entry of a server level: what a list row needs before anything else is downloaded.</summary>
public sealed class LevelBasicInfo
{
    /// <summary>
    /// FromStageAbstract puts the plain stage id here, while LevelDownloadManager prefixes the id
    /// of a fully downloaded level: stage abc is abc here and server_abc there. Compare
    /// serverLevelId to match the two.
    /// </summary>
    public string uniqueId = "";
    public string levelName = "我的关卡";
    public Vector2 startPoint = Vector2.Zero;
    public Vector2 endPoint = Vector2.Zero;
    public float cameraScalePercent = 100f;
    public string author = "玩家";
    public string createTime = "";
    public string lastModifiedTime = "";
    public float inkAmountPercent = 100f;
    public int carCount = 1;
    public int totalPlays;
    /// <summary>
    /// FromStageAbstract does not set this or the two averages, so zero in a server entry means not
    /// supplied.
    /// </summary>
    public int totalCompletions;
    public float averageCompletionTime;
    public float averageInkUsage;
    public bool hasPassedTest;
    public string lastTestPassedTime = "";
    public LevelStatus status = LevelStatus.Unpublished;
    public string serverLevelId = "";
    public int friendlyId;

    /// <summary>The summary mapping: a list or search answer's record as a list entry.</summary>
    public static LevelBasicInfo FromStageAbstract(StageAbstract s) => new()
    {
        uniqueId = s.StageID ?? "",
        levelName = s.Name ?? "未命名关卡",
        author = s.AuthorName ?? "未知作者",
        serverLevelId = s.StageID ?? "",
        status = LevelStatus.ServerDownloaded,
        friendlyId = s.FriendlyID,
        totalPlays = s.PlayCount,
        hasPassedTest = true,
    };

    /// <summary>
    /// A field added to this class must be copied here too, or it silently keeps its initial value.
    /// </summary>
    public static LevelBasicInfo FromCustomLevelData(CustomLevelData fullData)
    {
        // A level without statistics gets a fresh object, so the copies below need no null checks.
        var stats = fullData.statistics ?? new CustomLevelData.LevelStatistics();
        return new LevelBasicInfo
        {
            uniqueId = fullData.uniqueId,
            levelName = fullData.levelName,
            startPoint = fullData.startPoint,
            endPoint = fullData.endPoint,
            cameraScalePercent = fullData.cameraScalePercent,
            author = fullData.author,
            createTime = fullData.createTime,
            lastModifiedTime = fullData.lastModifiedTime,
            inkAmountPercent = fullData.inkAmountPercent,
            carCount = fullData.carCount,
            totalPlays = stats.totalPlays,
            totalCompletions = stats.totalCompletions,
            averageCompletionTime = stats.averageCompletionTime,
            averageInkUsage = stats.averageInkUsage,
            hasPassedTest = fullData.hasPassedTest,
            lastTestPassedTime = fullData.lastTestPassedTime,
            status = fullData.status,
            serverLevelId = fullData.serverLevelId,
            friendlyId = fullData.friendlyId,
        };
    }
}
