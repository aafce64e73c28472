/*
 * Sends one level to the game server as a POST and reports the end through one of two callbacks.
 * UploadCustomLevel claims the single upload slot, Upload guards the work and reports, and Send
 * checks the input, builds the request and judges the answer. Send gets the body from
 * ReadPublishFile, so what travels comes from the file on disk, while the level object passed in
 * is only validated. Failures come back from Send as values and not as callbacks, which lets
 * Upload put its own state in order before it tells the caller.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using CustomLevel;
using Penvale.Engine;
using Scenes;
using Services;

namespace ServerIntegration;

/// <summary>
/// Uploads a player-made level from its publish file. One upload runs at a time, under the loading overlay
/// (which takes every pointer), with its own time-out; the caller's callbacks run after the upload's own
/// error handling, and only a well-formed server level id counts as success.
/// </summary>
public sealed class LevelUploadManager : Component
{
    private const string LogTag = "LevelUploadManager";

    /// <summary>Largest publish file read back.</summary>
    public const int MaxPublishFileBytes = 4 * 1024 * 1024;

    public const string Busy = "正在上传，请稍候";
    public const string BadAnswer = "上传失败: 服务器未返回有效的关卡ID";

    public string uploadUrl = "";

    /// <summary>
    /// Claimed in UploadCustomLevel and given back in Upload's finally block, so a refusal or an
    /// exception frees the slot just as a success does.
    /// </summary>
    private bool uploading;

    /// <summary>True from the start of an upload until its callback has run.</summary>
    public bool IsUploading => uploading;

    public static LevelUploadManager? Instance => Singleton.Get(ServiceTable.LevelUploads);

    protected override void OnCreate()
    {
        // Only the instance that wins the singleton slot goes on; another one keeps its empty
        // address.
        if (!Singleton.Take(this, ServiceTable.LevelUploads)) return;
        uploadUrl = ServerConfig.UPLOAD_STAGE_URL;
        Log.Info("[LevelUploadManager] 使用上传URL: " + uploadUrl);
    }

    protected override void OnDestroy() => Singleton.Release(this, ServiceTable.LevelUploads);

    /// <summary>Starts the upload and returns its task; exactly one callback runs when it ends.</summary>
    public Task UploadCustomLevel(CustomLevelData? levelData, string publishFilePath, Action<string>? onSuccess, Action<string>? onError)
    {
        // A second call is answered through its own onError and gets a finished task; the running
        // upload and its callbacks are not touched.
        if (uploading)
        {
            Call(onError, Busy);
            return Task.CompletedTask;
        }
        // Set before Upload is entered, because an async method already runs its first part inside
        // this call.
        uploading = true;
        return Upload(levelData, publishFilePath, onSuccess, onError);
    }

    private async Task Upload(CustomLevelData? levelData, string publishFilePath, Action<string>? onSuccess, Action<string>? onError)
    {
        bool overlay = false;
        string? id = null, error = null;
        try
        {
            (id, error, overlay) = await Send(levelData, publishFilePath);
        }
        catch (Exception ex)
        {
            Log.Error("[LevelUploadManager] 上传过程中发生异常: " + ex.Message);
            error = "上传异常: " + ex.Message;
        }
        finally
        {
            // Send's third value tells whether it put the overlay up, so a refusal made before
            // that point does not hide an overlay someone else is showing.
            if (overlay) PopupManager.Instance?.HideLoading();
            uploading = false;
        }
        // Runs after the flag is cleared, so a callback may start the next upload without being
        // refused as busy. A non-null id alone decides for success.
        if (id is not null) Call(onSuccess, id);
        else Call(onError, error ?? "上传失败");
    }

    private async Task<(string? id, string? error, bool overlay)> Send(CustomLevelData? levelData, string publishFilePath)
    {
        // The refusals that need neither file nor network come first, before the overlay appears,
        // and therefore report false for it.
        if (levelData is null) return (null, "关卡数据为空", false);
        var player = PlayerIdentity.Current(LogTag);
        if (player.Length == 0) return (null, "PlayerID为空，无法上传关卡", false);
        if (!LevelDataParser.ValidateLevelData(levelData)) return (null, "关卡数据验证失败，请检查关卡是否完整", false);

        var popups = PopupManager.Instance;
        popups?.ShowLoading("正在发布关卡...");
        bool overlay = popups is not null;

        // The player id goes into the body here and into a header below, both from the one value
        // read above.
        var request = ReadPublishFile(publishFilePath, player);
        if (request is null)
        {
            Log.Error("[LevelUploadManager] 无法解析发布文件内容");
            return (null, "无法读取关卡数据文件", overlay);
        }

        // The address as set now: a changed setting applies to the next upload.
        uploadUrl = ServerConfig.UPLOAD_STAGE_URL;
        var http = GameServerHttp.NewPost(uploadUrl, ProtocolJson.Write(request), ProtocolHeaders.JsonContentType);
        http.Timeout = ProtocolValues.UploadTimeout;
        http.Headers[ProtocolHeaders.PlayerId] = player;
        // The name is taken from the publish file's document, as in the body, and is encoded only
        // for the header.
        http.Headers[ProtocolHeaders.StageName] = StageNameEncoding.Encode(request.levelName);
        Log.Info("[LevelUploadManager] 上传关卡: " + ServerLog.Excerpt(request.levelName));
        var answer = GameServerHttp.ToResult(await Http.SendAsync(http));

        // The log receives the status and an excerpt of the body; the caller's message carries
        // only the error description.
        if (!answer.Success)
        {
            var description = answer.Error ?? "";
            Log.Error("[LevelUploadManager] 上传失败: " + description);
            Log.Error($"[LevelUploadManager] HTTP状态码: {answer.Status}");
            if (answer.Body.Length > 0) Log.Error("[LevelUploadManager] 服务器错误响应: " + ServerLog.Excerpt(answer.Body, player));
            return (null, "上传失败: " + description, overlay);
        }
        // Surrounding white space is dropped before the check, so an id followed by a line break
        // is judged without it. A missing text becomes "" and passes through the same check.
        var id = answer.Text?.Trim() ?? "";
        if (!ServerLevelIds.IsValid(id))
        {
            Log.Error("[LevelUploadManager] 服务器返回的关卡ID无效: '" + ServerLog.Excerpt(id, player) + "'");
            return (null, BadAnswer, overlay);
        }
        return (id, null, overlay);
    }

    /// <summary>The upload body from the publish file, the level document travelling exactly as the store wrote it.</summary>
    private static LevelUploadRequest? ReadPublishFile(string path, string player)
    {
        JsonObject? root;
        try
        {
            // A missing path or file gives null without a log line of its own; Send logs the
            // failure. Text that parses to something other than an object also ends as null,
            // through the cast and the test below.
            if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
            root = JsonNode.Parse(RegularFile.ReadAllText(path, MaxPublishFileBytes)) as JsonObject;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("[LevelUploadManager] 读取发布文件失败: " + ex.Message);
            return null;
        }
        if (root?["levelData"] is not JsonObject data) return null;
        // The level is parsed into its typed form to check it and to read the fields the request
        // repeats; the JSON itself is what gets sent.
        if (!CustomLevelJson.TryRead(data.ToJsonString(), out var document, out var error) || document is null)
        {
            Log.Warning("[LevelUploadManager] 发布文件中的关卡数据无效: " + ServerLog.Excerpt(error));
            return null;
        }
        // An empty serverLevelId makes this a new level; any other value makes it an update of
        // that id. The level JSON is cloned because a JsonNode can have only one parent and this
        // one still belongs to root.
        return new LevelUploadRequest
        {
            PlayerID = player,
            levelName = document.levelName,
            author = document.author,
            createTime = document.createTime,
            publishTime = Text(root, "publishTime") ?? DateTime.Now.ToString(ProtocolValues.PublishTimeFormat, System.Globalization.CultureInfo.InvariantCulture),
            version = Text(root, "version") ?? "1.0",
            uniqueId = document.uniqueId,
            isNewLevel = string.IsNullOrEmpty(document.serverLevelId),
            existingLevelId = document.serverLevelId,
            levelData = (JsonObject)data.DeepClone(),
        };
    }

    /// <summary>
    /// Gives null for a missing member, a non-string and an empty string alike, so a file with the
    /// number 2 as its version is sent as "1.0".
    /// </summary>
    private static string? Text(JsonObject root, string member) =>
        root[member] is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0 ? s : null;

    private static void Call(Action<string>? callback, string value)
    {
        // An exception from the caller's code is logged here and so does not fault the upload
        // task.
        try { callback?.Invoke(value); }
        catch (Exception ex) { Log.Error("[LevelUploadManager] 回调出错: " + ex.Message); }
    }
}
