using System.Security.Cryptography;
using System.Text.Json.Nodes;
using CustomLevel;
using Microsoft.EntityFrameworkCore;
using Penvale.Server.Data;
using Penvale.Server.Http;
using ServerIntegration;

namespace Penvale.Server.Api;

/// <summary>
/// "/UploadStage": publishes a level or updates the author's own. Idempotent per player and document id, so
/// an upload that timed out on the client but reached the server gives the same server level id when retried.
/// </summary>
public static class LevelUploads
{
    private const string IdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private const int StageIdLength = 16;
    // Eight digits: short enough to type, and random so that ids say nothing about how many levels there are.
    private const int FriendlyIdMin = 10_000_000, FriendlyIdMax = 99_999_999;

    public static async Task<Answer> UploadAsync(HttpContext ctx, GameDb db, TimeProvider clock, ILogger log)
    {
        var player = await PlayerIdentity.RequireAsync(ctx, db);
        var r = await RequestBody.ReadJsonAsync<LevelUploadRequest>(ctx, ServerLimits.UploadBodyBytes, "an upload request",
            "PlayerID", "levelName", "uniqueId", "isNewLevel", "existingLevelId", "levelData");
        if (r.PlayerID != PlayerIdentity.HeaderValue(ctx)) throw RequestRefused.Forbidden("the body's PlayerID is not the header's player");
        var uniqueId = RequestBody.RequireText(r.uniqueId, "uniqueId", 1, ServerLimits.UniqueIdMax);
        var version = RequestBody.RequireText(r.version, "version", 0, ServerLimits.VersionMax);
        RequestBody.RequireText(r.levelName, "levelName", 1, ServerLimits.LevelNameMax);
        RequestBody.RequireText(r.existingLevelId, "existingLevelId", 0, ProtocolValues.ServerLevelIdMaxLength);
        foreach (var (name, text) in new[] { ("author", r.author), ("createTime", r.createTime), ("publishTime", r.publishTime) })
            RequestBody.RequireText(text, name, 0, CustomLevelLimits.MaxTextLength);
        // The header is the name's second copy: when sent, it must be the same name in the header's encoding.
        var stageName = ctx.Request.Headers[ProtocolHeaders.StageName];
        if (stageName.Count > 1 || stageName.Count == 1 && !(StageNameEncoding.TryDecode(stageName[0]!, out var decoded) && decoded == r.levelName))
            throw RequestRefused.BadRequest("the StageName header is not levelName in its encoding");
        var level = ReadDocument(r.levelData);
        if (level.uniqueId != uniqueId) throw RequestRefused.BadRequest("uniqueId is not the document's uniqueId");
        if (level.levelName != r.levelName) throw RequestRefused.BadRequest("levelName is not the document's levelName");

        var ct = ctx.RequestAborted;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        PublishedLevel? target;
        if (r.isNewLevel)
        {
            if (r.existingLevelId.Length != 0) throw RequestRefused.BadRequest("a new level has no existingLevelId");
            target = await db.Levels.FirstOrDefaultAsync(l => l.AuthorId == player.Id && l.UniqueId == uniqueId, ct);
        }
        else
        {
            var existing = RequestBody.RequireLevelId(r.existingLevelId, "existingLevelId");
            target = await db.Levels.FirstOrDefaultAsync(l => l.StageId == existing, ct) ?? throw LevelQueries.NoSuchLevel();
            if (target.AuthorId != player.Id) throw RequestRefused.Forbidden("only the level's author may update it");
            if (target.UniqueId != uniqueId) throw RequestRefused.BadRequest("uniqueId is not the one of the level being updated");
        }

        if (target is not null)
        {
            target.Name = level.levelName;
            target.NameKey = LevelSummaries.KeyOf(level.levelName);
            target.Version = version;
            target.Document = StoredDocument(level, target.StageId, target.FriendlyId, player.Name);
            target.UpdatedAtMs = now;
            await db.SaveChangesAsync(ct);
            log.LogInformation("Level {StageId} updated by account {AccountId}", target.StageId, player.Id);
            return Answer.Text(target.StageId);
        }

        for (var attempt = 0; attempt < 5; attempt++)
        {
            var row = new PublishedLevel
            {
                StageId = RandomNumberGenerator.GetString(IdAlphabet, StageIdLength),
                FriendlyId = RandomNumberGenerator.GetInt32(FriendlyIdMin, FriendlyIdMax + 1),
                AuthorId = player.Id,
                AuthorName = player.Name,
                AuthorNameKey = LevelSummaries.KeyOf(player.Name),
                UniqueId = uniqueId,
                Name = level.levelName,
                NameKey = LevelSummaries.KeyOf(level.levelName),
                Version = version,
                PublishedAtMs = now,
                UpdatedAtMs = now,
            };
            row.Document = StoredDocument(level, row.StageId, row.FriendlyId, player.Name);
            db.Levels.Add(row);
            try
            {
                await db.SaveChangesAsync(ct);
                log.LogInformation("Level {StageId} published by account {AccountId}", row.StageId, player.Id);
                return Answer.Text(row.StageId);
            }
            catch (DbUpdateException e) when (DbErrors.IsUniqueViolation(e))
            {
                db.ChangeTracker.Clear();
                // Either a retry of this very upload won the race, or a random id was taken: then draw again.
                var filed = await db.Levels.AsNoTracking().Where(l => l.AuthorId == player.Id && l.UniqueId == uniqueId)
                    .Select(l => l.StageId).FirstOrDefaultAsync(ct);
                if (filed is not null) return Answer.Text(filed);
            }
        }
        throw new RequestRefused(StatusCodes.Status503ServiceUnavailable, "no free level id was found; try again");
    }

    private static CustomLevelData ReadDocument(JsonObject? levelData)
    {
        if (levelData is null) throw RequestRefused.BadRequest("levelData is missing");
        var text = levelData.ToJsonString();
        var problems = CustomLevelValidator.Validate(text, out var level);
        if (level is null || problems.Count > 0)
            throw RequestRefused.BadRequest("levelData is not a playable level: " + Shorten(problems.Count > 0 ? problems[0] : "unreadable"));
        return level;
    }

    /// <summary>
    /// The document as other players download it: its author is the uploading account, it carries its server
    /// ids, and the uploader's own best ink and play counts are left out (they are not the downloader's).
    /// </summary>
    private static string StoredDocument(CustomLevelData level, string stageId, int friendlyId, string authorName)
    {
        var copy = level.DeepCopy();
        copy.author = authorName;
        copy.serverLevelId = stageId;
        copy.friendlyId = friendlyId;
        copy.status = LevelStatus.Published;
        copy.bestInkUsage = float.MaxValue;
        copy.playCount = 0;
        copy.statistics = new CustomLevelData.LevelStatistics();
        return CustomLevelJson.Write(copy, indented: false);
    }

    private static string Shorten(string text) => text.Length <= 160 ? text : text[..160] + "...";
}
