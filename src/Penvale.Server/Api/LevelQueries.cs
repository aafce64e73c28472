/*
 * Answers the read requests of the game from the database: each handler checks its input, runs one
 * or two untracked queries and wraps the result in an Answer, while a refusal leaves as a thrown
 * RequestRefused. Lists, search, friendly id and statistics end in LevelSummaries.Project, so they
 * share one summary shape. Leaderboard and player record first turn the public level id into the
 * row key through LevelRowIdAsync, because plays refer to levels by that key. No state is held
 * between calls; the GameDb comes in with each request.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using Penvale.Server.Data;
using Penvale.Server.Http;
using ServerIntegration;

namespace Penvale.Server.Api;

/// <summary>The plain requests: lists, friendly id, search, statistics, leaderboard, the player's record and stage files.</summary>
public static class LevelQueries
{
    /// <summary>
    /// One route takes two body shapes, told apart by whether the page size is called Limit or
    /// Count. Both run the same query and differ only in the ceiling on the page size.
    /// </summary>
    public static async Task<Answer> ListAsync(HttpContext ctx, GameDb db)
    {
        var text = await RequestBody.ReadTextAsync(ctx, ServerLimits.SmallBodyBytes);
        // Declared outside the try because the JsonDocument, and root with it, is disposed when
        // the block ends; only these plain values reach the query.
        string sort, name;
        int take, skip;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw RequestRefused.BadRequest("expected a list request as a JSON object");
            bool hasLimit = root.TryGetProperty("Limit", out _), hasCount = root.TryGetProperty("Count", out _);
            // Equal flags mean both names or neither; hasLimit then tells which. Only presence
            // counts, so a member set to null is still present.
            if (hasLimit == hasCount)
                throw RequestRefused.BadRequest(hasLimit ? "send Limit or Count, not both" : "Limit (summaries) or Count (full download) is missing");
            if (hasLimit)
            {
                var r = RequestBody.ParseJson<LevelListRequest>(root, "a list request", "Sort");
                (sort, take, skip, name) = (r.Sort, RequestBody.RequireRange(r.Limit, "Limit", 1, ServerLimits.ListLimitMax), r.Skip, r.Name);
            }
            else
            {
                var r = RequestBody.ParseJson<LevelDownloadListRequest>(root, "a list request", "Sort");
                (sort, take, skip, name) = (r.Sort, RequestBody.RequireRange(r.Count, "Count", 1, ServerLimits.DownloadCountMax), r.Skip, r.Name);
            }
        }
        catch (JsonException) { throw RequestRefused.BadRequest("the body is not JSON; expected a list request"); }
        // An explicit JSON null replaces the field's default, hence the null test. The match is
        // case-sensitive: "Time" is refused.
        if (sort is null || !ProtocolValues.SortKeys.Contains(sort))
            throw RequestRefused.BadRequest("Sort must be \"time\", \"popular\" or \"upvote\"");
        RequestBody.RequireRange(skip, "Skip", 0, ServerLimits.SkipMax);
        RequestBody.RequireText(name, "Name", 0, ServerLimits.KeywordMax);

        // Ordering comes before Skip and Take, since pages cut from an unordered query could
        // overlap or miss levels. Skip 20 with a page size of 10 gives the 21st to 30th level.
        var levels = LevelSummaries.Ordered(LevelSummaries.Containing(db, name, byAuthor: false), sort);
        return Answer.Json(await LevelSummaries.Project(levels.Skip(skip).Take(take)).ToListAsync(ctx.RequestAborted));
    }

    public static async Task<Answer> ByFriendlyIdAsync(HttpContext ctx, GameDb db)
    {
        var text = (await RequestBody.ReadTextAsync(ctx, ServerLimits.SmallBodyBytes)).Trim();
        // Digits with an optional sign pass; "1,000", "1.0" and numbers beyond the int range are
        // refused as malformed, not reported as unknown.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var friendlyId))
            throw RequestRefused.BadRequest("the body must be a friendly id (a whole number)");
        var found = await LevelSummaries.Project(db.Levels.AsNoTracking().Where(l => l.FriendlyId == friendlyId))
            .FirstOrDefaultAsync(ctx.RequestAborted);
        return found is null ? throw RequestRefused.NotFound("no level has this friendly id") : Answer.Json(found);
    }

    public static async Task<Answer> SearchAsync(HttpContext ctx, GameDb db)
    {
        var r = await RequestBody.ReadJsonAsync<SearchRequest>(ctx, ServerLimits.SmallBodyBytes, "a search request", "Property", "Keyword", "StartIndex", "Limit");
        // Exact, case-sensitive words; null or another word is refused instead of falling back to
        // a name search.
        bool byAuthor = r.Property switch
        {
            ProtocolValues.SearchByName => false,
            ProtocolValues.SearchByAuthor => true,
            _ => throw RequestRefused.BadRequest("Property must be \"name\" or \"author\""),
        };
        RequestBody.RequireText(r.Keyword, "Keyword", 0, ServerLimits.KeywordMax);
        RequestBody.RequireRange(r.StartIndex, "StartIndex", 0, ServerLimits.SkipMax);
        RequestBody.RequireRange(r.Limit, "Limit", ProtocolValues.SearchLimitMin, ServerLimits.SearchLimitMax);
        // The request carries no sort key, so the order is fixed to time. StartIndex counts
        // results, not pages.
        var levels = LevelSummaries.Ordered(LevelSummaries.Containing(db, r.Keyword, byAuthor), ProtocolValues.SortTime);
        return Answer.Json(await LevelSummaries.Project(levels.Skip(r.StartIndex).Take(r.Limit)).ToListAsync(ctx.RequestAborted));
    }

    public static async Task<Answer> StatisticsAsync(HttpContext ctx, GameDb db)
    {
        var id = await RequestBody.ReadLevelIdAsync(ctx);
        var found = await LevelSummaries.Project(db.Levels.AsNoTracking().Where(l => l.StageId == id)).FirstOrDefaultAsync(ctx.RequestAborted);
        return found is null ? throw NoSuchLevel() : Answer.Json(found);
    }

    public static async Task<Answer> LeaderboardAsync(HttpContext ctx, GameDb db)
    {
        var id = await RequestBody.ReadLevelIdAsync(ctx);
        // Resolved first so that an unknown level is refused, while a known level without plays
        // gives an empty list.
        var levelId = await LevelRowIdAsync(db, id, ctx.RequestAborted);
        // Lowest score first, then the earlier result, then the row id, which makes the order
        // total. Scores 12.5 at 2000 ms, 12.5 at 1000 ms and 9 come out as 9, 12.5 (1000), 12.5
        // (2000).
        var rows = await db.Plays.AsNoTracking().Where(p => p.LevelId == levelId)
            .OrderBy(p => p.Score).ThenBy(p => p.AchievedAtMs).ThenBy(p => p.Id)
            .Take(ServerLimits.LeaderboardRows)
            .Select(p => new { p.Id, p.Score, p.AchievedAtMs, p.Player!.Name })
            .ToListAsync(ctx.RequestAborted);
        // Built in memory after the query has run, so the id and time formatting need no SQL
        // translation.
        return Answer.Json(rows.Select(p => new StageLeaderboardEntry
        {
            ID = p.Id.ToString(CultureInfo.InvariantCulture),
            StageID = id,
            PlayerName = p.Name,
            CreatedAt = TimeStamps.Format(p.AchievedAtMs),
            Score = p.Score,
        }).ToList());
    }

    /// <summary>
    /// The asking player's best result: one object, or an empty array when there is none. The request is a plain
    /// one, so the player is the header's when it carries one (a different body id is refused), else the body's.
    /// </summary>
    public static async Task<Answer> PlayerRecordAsync(HttpContext ctx, GameDb db)
    {
        var r = await RequestBody.ReadJsonAsync<PlayerRecordRequest>(ctx, ServerLimits.SmallBodyBytes, "a record request", "StageID");
        var header = PlayerIdentity.HeaderValue(ctx);
        if (!string.IsNullOrEmpty(header) && !string.IsNullOrEmpty(r.PlayerID) && r.PlayerID != header)
            throw RequestRefused.Forbidden("the body's PlayerID is not the header's player");
        var player = await PlayerIdentity.RequireAsync(string.IsNullOrEmpty(header) ? r.PlayerID : header, db);
        var stageId = RequestBody.RequireLevelId(r.StageID, "StageID");
        var levelId = await LevelRowIdAsync(db, stageId, ctx.RequestAborted);
        // No ordering is given, so this is the best result only as long as a player has a single
        // row per level.
        var record = await db.Plays.AsNoTracking().FirstOrDefaultAsync(p => p.LevelId == levelId && p.PlayerId == player.Id, ctx.RequestAborted);
        return record is null ? Answer.RawJson("[]") : Answer.Json(RecordOf(record, stageId, player.Name));
    }

    /// <summary>
    /// The level id and player name are passed in because the caller already holds them; the play
    /// row need not have its player loaded.
    /// </summary>
    public static PlayerRecord RecordOf(PlayResult p, string stageId, string playerName) => new()
    {
        ID = p.Id.ToString(CultureInfo.InvariantCulture),
        StageID = stageId,
        PlayerName = playerName,
        CreatedAt = TimeStamps.Format(p.AchievedAtMs),
        Score = p.Score,
    };

    /// <summary>GET "/{id}.stage" on the stage-file port: {"levelData": the stored document}.</summary>
    public static async Task<Answer> StageFileAsync(HttpContext ctx, GameDb db)
    {
        var path = ctx.Request.Path.Value ?? "";
        if (!path.StartsWith('/') || !path.EndsWith(ServerRoutes.StageFileSuffix, StringComparison.Ordinal))
            throw RequestRefused.NotFound("stage files are named /<server level id>.stage");
        // "/ab12.stage" gives "ab12". Both tests above passing means at least seven characters, so
        // the range cannot run backwards; "/.stage" gives "", which IsValid refuses.
        var id = path[1..^ServerRoutes.StageFileSuffix.Length];
        if (!ServerLevelIds.IsValid(id)) throw RequestRefused.NotFound("no such stage file");
        var document = await db.Levels.AsNoTracking().Where(l => l.StageId == id).Select(l => l.Document).FirstOrDefaultAsync(ctx.RequestAborted);
        // The stored text is spliced in without parsing, which keeps its numbers as written but
        // requires Document to hold valid JSON.
        return document is null ? throw RequestRefused.NotFound("no such stage file") : Answer.RawJson("{\"levelData\":" + document + "}");
    }

    public static async Task<long> LevelRowIdAsync(GameDb db, string stageId, CancellationToken ct)
    {
        // The cast to long? makes a missing row null; a plain long would come back as 0 and pass
        // for a key.
        var id = await db.Levels.AsNoTracking().Where(l => l.StageId == stageId).Select(l => (long?)l.Id).FirstOrDefaultAsync(ct);
        return id ?? throw NoSuchLevel();
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in a throw expression.
    /// </summary>
    public static RequestRefused NoSuchLevel() => RequestRefused.NotFound("no such level");
}
