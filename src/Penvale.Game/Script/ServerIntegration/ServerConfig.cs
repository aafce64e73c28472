using Penvale.Engine;
using Services;

namespace ServerIntegration;

/// <summary>
/// The game server's addresses. The scheme and host are a setting (<see cref="EndpointSettings.GameServer"/>,
/// handed over by the boot through <see cref="Use"/>); the ports and paths are the protocol's. The chosen host
/// lives on the running engine, so each engine (and each test) has its own.
/// </summary>
public static class ServerConfig
{
    private sealed class Chosen { public string Host = EndpointSettings.DefaultGameServer; }

    private static Chosen State => Engine.Current.Services.State<Chosen>();

    /// <summary>Sets the scheme and host; an address that is not a valid server address is refused and the old one stays.</summary>
    public static bool Use(string hostWithoutPort)
    {
        if (!GameServerAddress.TryNormalize(hostWithoutPort, out var address, out var reason))
        {
            Log.Warning("[ServerConfig] 游戏服务器地址无效（" + reason + "），保持 " + State.Host);
            return false;
        }
        State.Host = address;
        return true;
    }

    public static string SERVER_HOST_WITHOUT_PORT => State.Host;
    public static string SERVER_HOST => State.Host + ":" + ServerRoutes.ApiPort;
    public static string GetServerHost() => SERVER_HOST;

    public static string GET_RESOURCE_INFO_URL => SERVER_HOST + ServerRoutes.GetResourceInfo;
    public static string UPLOAD_STAGE_URL => SERVER_HOST + ServerRoutes.UploadStage;
    public static string DELETE_STAGE_URL => SERVER_HOST + ServerRoutes.DeleteStage;
    public static string COMMENT_STAGE_URL => SERVER_HOST + ServerRoutes.CommentStage;
    public static string PLAY_STAGE_URL => SERVER_HOST + ServerRoutes.PlayStage;
    public static string GET_STAGE_LEADERBOARD_URL => SERVER_HOST + ServerRoutes.GetStageLeaderboardById;
    public static string GET_STAGE_URL => SERVER_HOST + ServerRoutes.GetStage;
    public static string GET_STAGE_BY_FRIENDLY_ID_URL => SERVER_HOST + ServerRoutes.GetStageByFriendlyId;
    public static string SEARCH_STAGES_URL => SERVER_HOST + ServerRoutes.SearchStages;
    public static string GET_RECORD_BY_PLAYER_ID_URL => SERVER_HOST + ServerRoutes.GetRecordByPlayerId;

    public static string LOGIN_URL => State.Host + ":" + ServerRoutes.LoginPort + ServerRoutes.LoginWithAccessToken;
    public static string ACCOUNT_TOKEN_URL => State.Host + ":" + ServerRoutes.LoginPort + ServerRoutes.AccountToken;

    /// <summary>The stage file of a level; the caller has checked the id with <see cref="ServerLevelIds.IsValid"/>.</summary>
    public static string StageFileUrl(string serverLevelId) =>
        State.Host + ":" + ServerRoutes.StageFilePort + ServerRoutes.StageFilePath(serverLevelId);
}
