namespace ServerIntegration;

/// <summary>
/// The game server's three services: their fixed ports and paths. Only the scheme and host are a setting;
/// both the game and the server build every address from these, so the two cannot drift apart.
/// </summary>
public static class ServerRoutes
{
    /// <summary>The JSON API: lists, search, statistics, play results, votes, leaderboards, records, delete, upload.</summary>
    public const int ApiPort = 7001;
    /// <summary>The login service (access token to player id) and the account endpoint standing in for the platform.</summary>
    public const int LoginPort = 7000;
    /// <summary>The stage-file service: one file per published level.</summary>
    public const int StageFilePort = 1146;

    public const string GetResourceInfo = "/GetResourceInfo";
    public const string UploadStage = "/UploadStage";
    public const string DeleteStage = "/DeleteStage";
    public const string CommentStage = "/CommentStage";
    public const string PlayStage = "/PlayStage";
    public const string GetStageLeaderboardById = "/GetStageLeaderboardByID";
    public const string GetStage = "/GetStage";
    public const string GetStageByFriendlyId = "/GetStageByFriendlyID";
    public const string SearchStages = "/SearchStages";
    public const string GetRecordByPlayerId = "/GetRecordByPlayerID";

    /// <summary>Login service path (port <see cref="LoginPort"/>): raw access token in, bare player id out.</summary>
    public const string LoginWithAccessToken = "/LoginWithAccessToken";
    /// <summary>Account endpoint (port <see cref="LoginPort"/>): {"name","password"} in, {"accessToken","expiresAt"} out.</summary>
    public const string AccountToken = "/account/token";

    /// <summary>Stage files are served as "/" + server level id + this suffix on port <see cref="StageFilePort"/>.</summary>
    public const string StageFileSuffix = ".stage";

    /// <summary>The path of one level's stage file; the id must already have passed <see cref="ServerLevelIds.IsValid"/>.</summary>
    public static string StageFilePath(string serverLevelId) => "/" + serverLevelId + StageFileSuffix;
}
