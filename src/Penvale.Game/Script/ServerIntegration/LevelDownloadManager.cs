/*
 * Sends the game's level requests and turns the answers into typed results for callbacks. A public
 * operation hands its work to Run, which yields an Outcome even when the work throws, and then
 * passes that to Report, which invokes the callback. Requests go through GameServerHttp, and
 * answers are read by ReadOne, ReadList or, for stage files, ReadStageFile. Ids are checked with
 * ServerLevelIds before they enter a URL or a body. Operations share no mutable state, so they do
 * not depend on each other's order.
 */
using System.Globalization;
using System.Text.Json;
using CustomLevel;
using Penvale.Engine;
using Scenes;

namespace ServerIntegration;

/// <summary>
/// The client of every game-server request but the upload and the login: lists, lookups, search, stage
/// files, statistics, leaderboards, the player's record, play results, votes and delete. Each operation
/// reports through exactly one of its callbacks, called after the operation's own error handling, so a fault
/// in a caller's callback is logged as that and never turns an accepted request into a reported failure.
/// </summary>
public sealed class LevelDownloadManager : Component
{
    private const string LogTag = "LevelDownloadManager";

    /// <summary>Largest stage file read; a larger one is refused before it is parsed.</summary>
    public const int MaxStageFileBytes = 2 * 1024 * 1024;

    public string serverUrl = "";

    /// <summary>
    /// Can be null: its row in ServiceTable is FoundInScene, not CreatedOnFirstUse, so callers must
    /// handle a missing manager.
    /// </summary>
    public static LevelDownloadManager? Instance => Singleton.Get(ServiceTable.LevelDownloads);

    protected override void OnCreate()
    {
        // When Take returns false this component does not hold the slot, so the rest of the setup
        // is skipped.
        if (!Singleton.Take(this, ServiceTable.LevelDownloads)) return;
        serverUrl = ServerConfig.GET_RESOURCE_INFO_URL;
        Log.Info("[LevelDownloadManager] 使用服务器URL: " + serverUrl);
    }

    protected override void OnDestroy() => Singleton.Release(this, ServiceTable.LevelDownloads);

    // ---- lists ---------------------------------------------------------------------------

    public async Task DownloadPublishedLevelsBasicInfo(string sort, int count, int skip, Action<List<LevelBasicInfo>>? onSuccess,
        Action<string>? onError, string? keyword = null)
    {
        // Report stays outside Run on purpose: called inside it, a throwing onSuccess would be
        // caught there and turned into a failed outcome.
        var outcome = await Run(async () =>
        {
            // A null keyword goes out as an empty Name, so the field is present in the request
            // either way.
            var body = ProtocolJson.Write(new LevelListRequest { Sort = sort, Limit = count, Skip = skip, Name = keyword ?? "" });
            var r = await Post(ServerConfig.GET_RESOURCE_INFO_URL, body);
            if (!r.Success) return Outcome<List<LevelBasicInfo>>.Fail(r.Error!);
            if (!ReadList<StageAbstract>(r.Text, out var list, out var error)) return Outcome<List<LevelBasicInfo>>.Fail(error);
            // The entries keep the server's order. No stage file is fetched, so start and end
            // points, for example, stay at their defaults.
            return Outcome<List<LevelBasicInfo>>.Ok(list.Select(LevelBasicInfo.FromStageAbstract).ToList());
        }, "[LevelDownloadManager] DownloadPublishedLevelsBasicInfo异常: ");
        Report(outcome, onSuccess, onError);
    }

    /// <summary>
    /// Asks for the first 100 levels by popularity, which can mean up to 101 requests: one for the
    /// list and one per stage file.
    /// </summary>
    public Task DownloadPublishedLevels(Action<List<CustomLevelData>>? onSuccess, Action<string>? onError) =>
        DownloadPublishedLevels(ProtocolValues.SortPopular, 100, 0, onSuccess, onError);

    /// <summary>
    /// The list, then each level's stage file one after another. A stage file that fails to arrive or to
    /// read is skipped with a warning, so one broken level cannot empty the whole list.
    /// </summary>
    public async Task DownloadPublishedLevels(string sort, int count, int skip, Action<List<CustomLevelData>>? onSuccess,
        Action<string>? onError, string? keyword = null)
    {
        var outcome = await Run(async () =>
        {
            // This request names its size Count, whereas the light list posts Limit to the same
            // URL. The two request types are not interchangeable.
            var body = ProtocolJson.Write(new LevelDownloadListRequest { Sort = sort, Count = count, Skip = skip, Name = keyword ?? "" });
            var r = await Post(ServerConfig.GET_RESOURCE_INFO_URL, body);
            if (!r.Success) return Outcome<List<CustomLevelData>>.Fail(r.Error!);
            if (!ReadList<StageAbstract>(r.Text, out var summaries, out var error)) return Outcome<List<CustomLevelData>>.Fail(error);
            var levels = new List<CustomLevelData>();
            foreach (var s in summaries)
            {
                // The id comes from the server's answer and is about to become part of a URL, so
                // it gets the same check as an id given by a caller.
                if (!ServerLevelIds.IsValid(s.StageID))
                {
                    Log.Warning("[LevelDownloadManager] 无效的关卡ID，已跳过: " + ServerLog.Excerpt(s.StageID));
                    continue;
                }
                // Awaited inside the loop, so one file is requested at a time and the result keeps
                // the list's order. The callback waits for the last file.
                var file = await ReadStageFile(s.StageID);
                if (file.Level is null)
                {
                    // Fetched tells the two causes apart: the file arrived but gave no level, or
                    // it did not arrive at all.
                    Log.Warning(file.Fetched ? s.StageID + "解析失败" : ServerConfig.StageFileUrl(s.StageID) + "获取失败");
                    continue;
                }
                var level = file.Level;
                MarkDownloaded(level, s.StageID);
                // The list's name wins over the one inside the file unless it is empty. The
                // friendly id is likewise taken from the list record; DownloadLevelById has no
                // such record and leaves both as the file gave them.
                if (!string.IsNullOrEmpty(s.Name)) level.levelName = s.Name;
                level.friendlyId = s.FriendlyID;
                levels.Add(level);
            }
            return Outcome<List<CustomLevelData>>.Ok(levels);
        }, "[LevelDownloadManager] DownloadPublishedLevels异常: ");
        Report(outcome, onSuccess, onError);
    }

    public async Task GetStageByFriendlyId(int friendlyId, Action<StageAbstract>? onSuccess, Action<string>? onError)
    {
        const string T = "[LevelDownloadManager.GetStageByFriendlyId] ";
        var outcome = await Run(async () =>
        {
            // The body is the bare number, not an object: friendly id 1234 is sent as the text
            // 1234. The invariant culture keeps it independent of the device's language settings.
            var body = friendlyId.ToString(CultureInfo.InvariantCulture);
            Log.Info(T + $"发送请求: URL={ServerConfig.GET_STAGE_BY_FRIENDLY_ID_URL}, FriendlyID={friendlyId}");
            var r = await Post(ServerConfig.GET_STAGE_BY_FRIENDLY_ID_URL, body);
            if (!r.Success)
            {
                Log.Error(T + "请求失败: " + r.Error);
                return Outcome<StageAbstract>.Fail(r.Error!);
            }
            if (!ReadOne<StageAbstract>(r.Text, out var stage, out var error, out var wasNull))
            {
                // A body that is the literal null gets a fixed message and its own log line. Other
                // unreadable answers pass on the reader's error.
                if (!wasNull) return Outcome<StageAbstract>.Fail(error);
                Log.Error(T + "JSON反序列化失败: " + ServerLog.Excerpt(r.Text));
                return Outcome<StageAbstract>.Fail("JSON反序列化失败");
            }
            Log.Info(T + $"成功获取关卡: {ServerLog.Excerpt(stage.Name)} (ID: {stage.FriendlyID})");
            return Outcome<StageAbstract>.Ok(stage);
        }, T + "异常: ");
        Report(outcome, onSuccess, onError);
    }

    /// <summary>
    /// Arguments are checked before anything is sent, in the order property, start index, limit,
    /// and the first that fails decides the message. Such a refusal still reaches onError through
    /// Report, so callers need no second error path. With limits 1 to 50 as the message states, a
    /// limit of 51 is refused without a request.
    /// </summary>
    public async Task SearchStages(string property, string keyword, int startIndex, int limit, Action<List<StageAbstract>>? onSuccess,
        Action<string>? onError)
    {
        const string T = "[LevelDownloadManager.SearchStages] ";
        Outcome<List<StageAbstract>> outcome;
        if (string.IsNullOrEmpty(property) || (property != ProtocolValues.SearchByName && property != ProtocolValues.SearchByAuthor))
            outcome = Outcome<List<StageAbstract>>.Fail("无效的搜索属性，必须是 'name' 或 'author'");
        else if (startIndex < 0)
            outcome = Outcome<List<StageAbstract>>.Fail("StartIndex不能小于0");
        else if (limit < ProtocolValues.SearchLimitMin || limit > ProtocolValues.SearchLimitMax)
            outcome = Outcome<List<StageAbstract>>.Fail("Limit必须在1-50之间");
        else
        {
            outcome = await Run(async () =>
            {
                var body = ProtocolJson.Write(new SearchRequest { Property = property, Keyword = keyword ?? "", StartIndex = startIndex, Limit = limit });
                Log.Info(T + $"发送搜索请求: URL={ServerConfig.SEARCH_STAGES_URL}, Property={property}, Keyword='{ServerLog.Excerpt(keyword)}', StartIndex={startIndex}, Limit={limit}");
                var r = await Post(ServerConfig.SEARCH_STAGES_URL, body);
                if (!r.Success)
                {
                    Log.Error(T + "请求失败: " + r.Error);
                    return Outcome<List<StageAbstract>>.Fail(r.Error!);
                }
                if (!ReadList<StageAbstract>(r.Text, out var list, out var error, out var wasNull))
                {
                    if (!wasNull) return Outcome<List<StageAbstract>>.Fail(error);
                    Log.Error(T + "JSON反序列化失败: " + ServerLog.Excerpt(r.Text));
                    return Outcome<List<StageAbstract>>.Fail("JSON反序列化失败");
                }
                Log.Info(T + $"搜索成功，返回 {list.Count} 个结果");
                return Outcome<List<StageAbstract>>.Ok(list);
            }, T + "搜索异常: ");
        }
        Report(outcome, onSuccess, onError);
    }

    // ---- stage files ---------------------------------------------------------------------

    public async Task DownloadLevelById(string levelId, Action<CustomLevelData>? onSuccess, Action<string>? onError)
    {
        var outcome = await Run(async () =>
        {
            // A null id becomes an empty string before the suffix is stripped. The check must
            // follow the stripping, because the stripped id is what goes into the URL.
            var id = ServerLevelIds.StripStageSuffix(levelId ?? "");
            if (!ServerLevelIds.IsValid(id)) return Outcome<CustomLevelData>.Fail(InvalidId);
            var file = await ReadStageFile(id);
            // This order matters: Level is also null when the download failed, so testing Level
            // first would report a network failure as a parse failure.
            if (!file.Fetched) return Outcome<CustomLevelData>.Fail("Failed to download stage file: " + ServerConfig.StageFileUrl(id));
            if (file.Level is null) return Outcome<CustomLevelData>.Fail("Failed to parse level data for " + id);
            MarkDownloaded(file.Level, id);
            return Outcome<CustomLevelData>.Ok(file.Level);
        }, "[LevelDownloadManager] DownloadLevelById异常: ");
        Report(outcome, onSuccess, onError);
    }

    /// <summary>
    /// Downloads and reads the whole stage file to obtain one field, so it costs as much as
    /// DownloadLevelById. A level without a thumbnail is a success with an empty string, which the
    /// caller must expect.
    /// </summary>
    public async Task GetLevelThumbnailData(string levelId, Action<string>? onSuccess, Action<string>? onError)
    {
        var outcome = await Run(async () =>
        {
            var id = ServerLevelIds.StripStageSuffix(levelId ?? "");
            if (!ServerLevelIds.IsValid(id)) return Outcome<string>.Fail(InvalidId);
            var file = await ReadStageFile(id);
            if (!file.Fetched) return Outcome<string>.Fail("Failed to download stage file: " + ServerConfig.StageFileUrl(id));
            if (file.Level is null) return Outcome<string>.Fail("Failed to parse level data for " + id);
            return Outcome<string>.Ok(file.Level.thumbnailData ?? "");
        }, "[LevelDownloadManager] GetLevelThumbnailData异常: ");
        Report(outcome, onSuccess, onError);
    }

    /// <summary>
    /// Has three outcomes: not fetched, fetched without a usable level, and fetched with one. Level
    /// is non-null only when Fetched is true.
    /// </summary>
    private sealed record StageFileRead(bool Fetched, CustomLevelData? Level);

    /// <summary>
    /// Reports expected failures through its result, so the list download can skip a file and go
    /// on. Only JsonException is caught here; anything else ends the calling operation through its
    /// Run. A file of 2,097,152 characters is still read, while one more character makes it count
    /// as fetched without a level.
    /// </summary>
    private static async Task<StageFileRead> ReadStageFile(string id)
    {
        var url = ServerConfig.StageFileUrl(id);
        var r = await GameServerHttp.Get(url, LogTag);
        if (!r.Success || r.Text is null) return new StageFileRead(false, null);
        // Counted in characters, which never exceed the bytes that arrived: nothing larger is parsed.
        if (r.Text.Length > MaxStageFileBytes)
        {
            Log.Warning($"[LevelDownloadManager] 关卡文件过大（{r.Text.Length} 字符），已拒绝: {id}");
            return new StageFileRead(true, null);
        }
        try
        {
            // The document must stay open until TryRead has finished, since the data element is a
            // view into its memory.
            using var doc = JsonDocument.Parse(r.Text);
            // The root's kind is tested first because TryGetProperty throws
            // InvalidOperationException on anything but an object, and the catch below does not
            // cover that. An array as root therefore ends as unreadable, not as an exception.
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("levelData", out var data) || data.ValueKind != JsonValueKind.Object)
                return new StageFileRead(true, null);
            if (CustomLevelJson.TryRead(data, out var level, out var error)) return new StageFileRead(true, level);
            Log.Warning($"[LevelDownloadManager] 关卡数据无效: {id} ({ServerLog.Excerpt(error)})");
            return new StageFileRead(true, null);
        }
        catch (JsonException ex)
        {
            Log.Warning($"[LevelDownloadManager] 关卡文件不是有效的JSON: {id} ({ex.Message})");
            return new StageFileRead(true, null);
        }
    }

    /// <summary>
    /// A downloaded level is keyed by its server id (its own id is the author's), so that keeping its
    /// statistics locally can never replace a level of the player's own with the same id.
    /// </summary>
    private static void MarkDownloaded(CustomLevelData level, string serverLevelId)
    {
        // For stage abc this sets serverLevelId to abc and uniqueId to server_abc. The author's
        // own id from the file is overwritten, so code that needs it must read it before this
        // call.
        level.serverLevelId = serverLevelId;
        level.status = LevelStatus.ServerDownloaded;
        level.uniqueId = DownloadedIdPrefix + serverLevelId;
    }

    /// <summary>The prefix of a downloaded level's local id.</summary>
    public const string DownloadedIdPrefix = "server_";

    // ---- one level's statistics, records and actions -----------------------------------

    public Task DeleteLevel(string levelId, Action<bool>? onSuccess, Action<string>? onError) =>
        DeleteLevelOnServer(levelId, () => onSuccess?.Invoke(true), (_, message) => onError?.Invoke(message));

    /// <summary>The delete with the status the server answered (403 not the author, 404 no such level, 0 no answer).</summary>
    public async Task DeleteLevelOnServer(string levelId, Action? onSuccess, Action<long, string>? onError)
    {
        var outcome = await Run(async () =>
        {
            var id = ServerLevelIds.StripStageSuffix(levelId ?? "");
            var player = PlayerIdentity.Current(LogTag);
            // The player is checked before the level id, so with both missing the caller hears
            // about the player. PostWithPlayerId would otherwise send an empty header value. This
            // local refusal carries status 0.
            if (player.Length == 0)
            {
                Log.Error("[LevelDownloadManager] PlayerID为空，无法删除关卡");
                return Outcome<bool>.Fail("PlayerID为空，无法删除关卡");
            }
            if (!ServerLevelIds.IsValid(id)) return Outcome<bool>.Fail(InvalidId);
            // The body is the id itself, not a JSON object, and the player travels in the header.
            var r = await GameServerHttp.PostWithPlayerId(ServerConfig.DELETE_STAGE_URL, id, player, LogTag);
            if (r.Success) return Outcome<bool>.Ok(true);
            // A refusal for lack of rights gets a fixed text in place of the server's error and is
            // logged as a warning. Other failures keep the server's error and status.
            if (r.Status == 403)
            {
                Log.Warning("[LevelDownloadManager] 删除关卡权限不足: " + NotAuthor);
                return Outcome<bool>.Fail(NotAuthor, 403);
            }
            Log.Error("[LevelDownloadManager] 删除关卡失败: " + r.Error);
            return Outcome<bool>.Fail(r.Error!, r.Status);
        }, "[LevelDownloadManager] 删除关卡异常: ");
        // Report passes on just the message, so the status is taken from the captured outcome. The
        // success value carries nothing and is dropped.
        Report(outcome, _ => onSuccess?.Invoke(), error => onError?.Invoke(outcome.Status, error));
    }

    public const string NotAuthor = "HTTP 403: 您没有权限删除此关卡（只有关卡作者可以删除）";

    /// <summary>
    /// An empty player id does not stop this request; it goes out as the empty header value. On
    /// failure the caller gets the text alone, because Report does not pass the status.
    /// </summary>
    public async Task SubmitPlayData(string stageId, float score, Action<bool>? onSuccess, Action<string>? onError)
    {
        var outcome = await Run(async () =>
        {
            var id = ServerLevelIds.StripStageSuffix(stageId ?? "");
            if (!ServerLevelIds.IsValid(id)) return Outcome<bool>.Fail(InvalidId);
            var body = ProtocolJson.Write(new PlayResultRequest { StageID = id, Score = score }, indented: true);
            var r = await GameServerHttp.PostWithPlayerId(ServerConfig.PLAY_STAGE_URL, body, PlayerIdentity.Current(LogTag), LogTag);
            return r.Success ? Outcome<bool>.Ok(true) : Outcome<bool>.Fail(r.Error!, r.Status);
        }, "[LevelDownloadManager] SubmitPlayData异常: ");
        Report(outcome, onSuccess, onError);
    }

    public async Task SubmitLevelVote(string stageId, string voteType, Action<bool>? onSuccess, Action<string>? onError)
    {
        var outcome = await Run(async () =>
        {
            var id = ServerLevelIds.StripStageSuffix(stageId ?? "");
            if (!ServerLevelIds.IsValid(id)) return Outcome<bool>.Fail(InvalidId);
            // The vote must equal one of the two protocol values exactly. It is tested after the
            // id, so a call with both wrong reports the id.
            if (voteType != ProtocolValues.Upvote && voteType != ProtocolValues.Downvote) return Outcome<bool>.Fail("无效的投票类型");
            var body = ProtocolJson.Write(new VoteRequest { Stage = id, Comment = voteType });
            var r = await GameServerHttp.PostWithPlayerId(ServerConfig.COMMENT_STAGE_URL, body, PlayerIdentity.Current(LogTag), LogTag);
            return r.Success ? Outcome<bool>.Ok(true) : Outcome<bool>.Fail(r.Error!, r.Status);
        }, "[LevelDownloadManager] SubmitLevelVote异常: ");
        Report(outcome, onSuccess, onError);
    }

    /// <summary>
    /// There is no separate statistics request: the whole stage record is fetched by its bare id,
    /// and LevelStats takes what it needs from it.
    /// </summary>
    public async Task GetLevelVoteStats(string stageId, Action<LevelStats>? onSuccess, Action<string>? onError)
    {
        var outcome = await Run(async () =>
        {
            var id = ServerLevelIds.StripStageSuffix(stageId ?? "");
            if (!ServerLevelIds.IsValid(id)) return Outcome<LevelStats>.Fail(InvalidId);
            var r = await Post(ServerConfig.GET_STAGE_URL, id);
            if (!r.Success)
            {
                Log.Error("[LevelDownloadManager] GetStage请求失败: " + r.Error);
                return Outcome<LevelStats>.Fail(r.Error!, r.Status);
            }
            if (!ReadOne<StageAbstract>(r.Text, out var stage, out var error, out var wasNull))
            {
                if (!wasNull) return Outcome<LevelStats>.Fail(error);
                Log.Error("[LevelDownloadManager] JSON反序列化失败: " + ServerLog.Excerpt(r.Text));
                return Outcome<LevelStats>.Fail("JSON反序列化失败");
            }
            return Outcome<LevelStats>.Ok(LevelStats.FromStageAbstract(stage));
        }, "[LevelDownloadManager] GetLevelVoteStats异常: ");
        Report(outcome, onSuccess, onError);
    }

    /// <summary>
    /// Rows are handed on in the order the server sent them, without the null entries that ReadList
    /// drops. An empty array is a success with an empty list, unlike in GetCurrentPlayerRecord.
    /// </summary>
    public async Task GetStageLeaderboard(string stageId, Action<List<StageLeaderboardEntry>>? onSuccess, Action<string>? onError)
    {
        var outcome = await Run(async () =>
        {
            var id = ServerLevelIds.StripStageSuffix(stageId ?? "");
            if (!ServerLevelIds.IsValid(id)) return Outcome<List<StageLeaderboardEntry>>.Fail(InvalidId);
            var r = await Post(ServerConfig.GET_STAGE_LEADERBOARD_URL, id);
            if (!r.Success) return Outcome<List<StageLeaderboardEntry>>.Fail(r.Error!, r.Status);
            if (!ReadList<StageLeaderboardEntry>(r.Text, out var rows, out var error, out var wasNull))
            {
                if (!wasNull) return Outcome<List<StageLeaderboardEntry>>.Fail(error);
                Log.Error("[LevelDownloadManager] 排行榜JSON反序列化失败: " + ServerLog.Excerpt(r.Text));
                return Outcome<List<StageLeaderboardEntry>>.Fail("排行榜JSON反序列化失败");
            }
            return Outcome<List<StageLeaderboardEntry>>.Ok(rows);
        }, "[LevelDownloadManager] GetStageLeaderboard异常: ");
        Report(outcome, onSuccess, onError);
    }

    /// <summary>The player's best record on a level: the lowest ink used, of equal ones the latest.</summary>
    public async Task GetCurrentPlayerRecord(string stageId, Action<PlayerRecord>? onSuccess, Action<string>? onError)
    {
        // The player's id goes into the body here, so the plain POST is used and no player header
        // is set.
        var outcome = await Run(async () =>
        {
            var id = ServerLevelIds.StripStageSuffix(stageId ?? "");
            var player = PlayerIdentity.Current(LogTag);
            if (player.Length == 0) return Outcome<PlayerRecord>.Fail("PlayerID为空，无法获取记录");
            if (!ServerLevelIds.IsValid(id)) return Outcome<PlayerRecord>.Fail(InvalidId);
            var body = ProtocolJson.Write(new PlayerRecordRequest { PlayerID = player, StageID = id });
            var r = await Post(ServerConfig.GET_RECORD_BY_PLAYER_ID_URL, body);
            if (!r.Success) return Outcome<PlayerRecord>.Fail(r.Error!, r.Status);
            // The answer may be one object, null or an array, and is tried in that order. The
            // object reader's error is kept because it is logged if the array reader fails as
            // well.
            if (ReadOne<PlayerRecord>(r.Text, out var one, out var objectError, out var wasNull)) return Outcome<PlayerRecord>.Ok(one);
            // Tested before the array attempt, so a null answer is reported as having no record
            // and not as unreadable text.
            if (wasNull)
            {
                Log.Warning("[LevelDownloadManager] 玩家记录为空: " + ServerLog.Excerpt(r.Text));
                return Outcome<PlayerRecord>.Fail(NoRecord);
            }
            if (!ReadList<PlayerRecord>(r.Text, out var many, out var listError))
            {
                Log.Error("[LevelDownloadManager] 玩家记录JSON反序列化失败 (尝试了对象和数组): " + objectError + ", 响应: " + ServerLog.Excerpt(r.Text));
                return Outcome<PlayerRecord>.Fail("玩家记录JSON反序列化失败");
            }
            // An empty array is an ordinary answer, yet it arrives through onError with the
            // NoRecord text.
            if (many.Count == 0)
            {
                Log.Info("[LevelDownloadManager] 服务器返回空数组，该玩家还没有记录: " + ServerLog.Excerpt(r.Text));
                return Outcome<PlayerRecord>.Fail(NoRecord);
            }
            // For scores 40, 25 and 25 with CreatedAt a, b and c, the last one wins. CreatedAt is
            // compared as plain text, so the latest comes first only while its format sorts in
            // time order. A missing CreatedAt counts as empty and loses a tie. First cannot throw,
            // since the empty list has already returned.
            var best = many.OrderBy(p => p.Score).ThenByDescending(p => p.CreatedAt ?? "", StringComparer.Ordinal).First();
            return Outcome<PlayerRecord>.Ok(best);
        }, "[LevelDownloadManager] GetRecordByPlayerID异常: ");
        Report(outcome, onSuccess, onError);
    }

    /// <summary>
    /// Also the message for a player without a record, so callers can compare with it to tell that
    /// case from a real failure.
    /// </summary>
    public const string NoRecord = "该玩家还没有记录";
    public const string InvalidId = "无效的关卡ID";

    // ---- plumbing ------------------------------------------------------------------------

    private static Task<ServerRequestResult> Post(string url, string body) => GameServerHttp.Post(url, body, LogTag);

    /// <summary>
    /// Carries a result from Run to Report. Value is meaningful only on success, and Error only on
    /// failure.
    /// </summary>
    private readonly record struct Outcome<T>(bool Success, T? Value, string Error, long Status)
    {
        public static Outcome<T> Ok(T value) => new(true, value, "", 200);
        /// <summary>
        /// Status 0 covers refusals made before sending, unreadable answers and exceptions, besides
        /// the failures whose HTTP status the operation did not pass on. It does not prove that the
        /// server stayed silent.
        /// </summary>
        public static Outcome<T> Fail(string error, long status = 0) => new(false, default, error, status);
    }

    /// <summary>Runs an operation's body; anything it throws becomes its failure (logged with the operation's text).</summary>
    private static async Task<Outcome<T>> Run<T>(Func<Task<Outcome<T>>> body, string failureLog)
    {
        // The await has to happen inside the try: that is how a fault from the asynchronous part
        // of the body reaches the catch.
        try { return await body(); }
        catch (Exception ex)
        {
            Log.Error(failureLog + ex.Message);
            return Outcome<T>.Fail(ex.Message);
        }
    }

    /// <summary>Exactly one callback; a fault inside it is the caller's and only logged.</summary>
    private static void Report<T>(Outcome<T> outcome, Action<T>? onSuccess, Action<string>? onError)
    {
        // Both callbacks may be null, in which case the outcome is dropped silently. Code after an
        // await in an async void callback is not covered by this catch.
        try
        {
            if (outcome.Success) onSuccess?.Invoke(outcome.Value!);
            else onError?.Invoke(outcome.Error);
        }
        catch (Exception ex)
        {
            Log.Error("[LevelDownloadManager] 回调出错: " + ex.Message);
        }
    }

    /// <summary>
    /// On failure the value is null despite its non-null type, so read it only after a true result.
    /// wasNull is worked out from the text alone, ignoring surrounding white space, and lets
    /// callers tell the literal null from malformed JSON.
    /// </summary>
    private static bool ReadOne<T>(string? text, out T value, out string error, out bool wasNull) where T : class
    {
        wasNull = text?.Trim() == "null";
        if (ProtocolJson.TryRead<T>(text, out var v, out error)) { value = v!; return true; }
        value = null!;
        return false;
    }

    /// <summary>
    /// For callers that treat a null answer like any other reading error.
    /// </summary>
    private static bool ReadList<T>(string? text, out List<T> list, out string error) => ReadList(text, out list, out error, out _);

    /// <summary>A JSON array of records; entries that are JSON null are dropped.</summary>
    private static bool ReadList<T>(string? text, out List<T> list, out string error, out bool wasNull)
    {
        wasNull = text?.Trim() == "null";
        // The elements are read as nullable first, so one null entry does not spoil the rest: an
        // array of a record, null and a record gives two records.
        if (ProtocolJson.TryRead<List<T?>>(text, out var v, out error)) { list = v!.Where(x => x is not null).Select(x => x!).ToList(); return true; }
        // On failure the list is empty, not null, so callers must go by the return value to tell
        // this from an empty array.
        list = [];
        return false;
    }
}
