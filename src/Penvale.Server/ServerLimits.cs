using CustomLevel;
using ServerIntegration;

namespace Penvale.Server;

/// <summary>The sizes and ranges the server accepts; anything outside is refused with a 400 and a short reason.</summary>
public static class ServerLimits
{
    public const int AccountNameMin = 1;
    public const int AccountNameMax = 32;
    public const int PasswordMin = 8;
    public const int PasswordMax = 128;

    /// <summary>The longest level name stored (the document's own limit).</summary>
    public const int LevelNameMax = CustomLevelLimits.MaxNameLength;
    public const int UniqueIdMax = 64;
    public const int VersionMax = 16;
    /// <summary>Name and author keywords longer than this match nothing a player could have typed.</summary>
    public const int KeywordMax = 64;

    /// <summary>The browser's list asks for 100 summaries; the full download (one stage file each) for 50.</summary>
    public const int ListLimitMax = ProtocolValues.BrowserListLimit;
    public const int DownloadCountMax = ProtocolValues.ReviewRecommendationCount;
    public const int SearchLimitMax = ProtocolValues.SearchLimitMax;
    /// <summary>Deepest page a list or search may start at.</summary>
    public const int SkipMax = 100_000;

    /// <summary>Rows a leaderboard answer holds (the review screen shows ten).</summary>
    public const int LeaderboardRows = 10;

    /// <summary>Every request but the upload: ids, small JSON objects, a token.</summary>
    public const int SmallBodyBytes = 8 * 1024;
    /// <summary>The upload: the document at its largest plus the request's other members.</summary>
    public const int UploadBodyBytes = CustomLevelLimits.MaxDocumentChars + 64 * 1024;

}
