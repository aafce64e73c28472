using Services;

namespace CustomLevel;

/// <summary>
/// The calls the player's levels make to the online level service: publishing a level and deleting it on
/// the server, through the online level service's clients. Answers come back on the main thread through the
/// callbacks; without the clients a call says that the service is not available and changes nothing.
/// </summary>
public static class OnlineLevelCalls
{
    /// <summary>The status by which the server says the level is not there (deleting it locally is then right).</summary>
    public const int NotFoundStatus = 404;
    /// <summary>The status a call reports when the service cannot be reached at all.</summary>
    public const int UnavailableStatus = 503;

    /// <summary>Uploads a level with its publish file; <paramref name="onSuccess"/> receives the new server level id.</summary>
    public static void UploadCustomLevel(CustomLevelData level, string publishFilePath, Action<string> onSuccess, Action<OnlineCallFailure> onError)
    {
        if (ServerIntegration.LevelUploadManager.Instance is not { } uploads) { Unavailable(onError); return; }
        _ = uploads.UploadCustomLevel(level, publishFilePath, onSuccess, message => onError(new OnlineCallFailure(0, message)));
    }

    /// <summary>Deletes a level of the player's on the server.</summary>
    public static void DeleteLevel(string serverLevelId, Action onSuccess, Action<OnlineCallFailure> onError)
    {
        if (ServerIntegration.LevelDownloadManager.Instance is not { } client) { Unavailable(onError); return; }
        _ = client.DeleteLevelOnServer(serverLevelId, onSuccess, (status, message) => onError(new OnlineCallFailure((int)status, message)));
    }

    private static void Unavailable(Action<OnlineCallFailure> onError)
    {
        string text = CustomLevelTexts.Get("在线服务暂不可用");
        PopupManager.Instance?.ShowToast(text, 2f);
        onError(new OnlineCallFailure(UnavailableStatus, text));
    }
}
