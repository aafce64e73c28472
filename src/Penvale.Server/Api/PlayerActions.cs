using Microsoft.EntityFrameworkCore;
using Penvale.Server.Data;
using Penvale.Server.Http;
using ServerIntegration;

namespace Penvale.Server.Api;

/// <summary>The requests on behalf of the header's player: play result, vote, delete.</summary>
public static class PlayerActions
{
    /// <summary>
    /// Keeps the player's best (lowest) ink on the level; the level's play count counts players, so replaying
    /// does not push a level up the popular list. Answers the record now kept.
    /// </summary>
    public static async Task<Answer> PlayAsync(HttpContext ctx, GameDb db, ServerSettings settings, TimeProvider clock)
    {
        var player = await PlayerIdentity.RequireAsync(ctx, db);
        var r = await RequestBody.ReadJsonAsync<PlayResultRequest>(ctx, ServerLimits.SmallBodyBytes, "a play result", "StageID", "Score");
        var stageId = RequestBody.RequireLevelId(r.StageID, "StageID");
        if (!float.IsFinite(r.Score) || r.Score < 0 || r.Score > settings.MaxScore)
            throw RequestRefused.BadRequest($"Score must be a number from 0 to {settings.MaxScore}");
        var ct = ctx.RequestAborted;
        var levelId = await LevelQueries.LevelRowIdAsync(db, stageId, ct);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();

        for (var attempt = 0; ; attempt++)
        {
            var kept = await db.Plays.AsNoTracking().FirstOrDefaultAsync(p => p.LevelId == levelId && p.PlayerId == player.Id, ct);
            if (kept is not null)
            {
                // Only a better score replaces the kept one; the condition sits in the update itself, so two
                // results arriving together keep the better of them.
                await db.Plays.Where(p => p.Id == kept.Id && p.Score > r.Score)
                    .ExecuteUpdateAsync(u => u.SetProperty(p => p.Score, r.Score).SetProperty(p => p.AchievedAtMs, now), ct);
                var best = await db.Plays.AsNoTracking().FirstAsync(p => p.Id == kept.Id, ct);
                return Answer.Json(LevelQueries.RecordOf(best, stageId, player.Name));
            }
            var row = new PlayResult { LevelId = levelId, PlayerId = player.Id, Score = r.Score, AchievedAtMs = now };
            await using var tx = await db.Database.BeginTransactionAsync(ct);
            db.Plays.Add(row);
            try
            {
                await db.SaveChangesAsync(ct);
                await db.Levels.Where(l => l.Id == levelId).ExecuteUpdateAsync(u => u.SetProperty(l => l.PlayCount, l => l.PlayCount + 1), ct);
                await tx.CommitAsync(ct);
                return Answer.Json(LevelQueries.RecordOf(row, stageId, player.Name));
            }
            catch (DbUpdateException e) when (DbErrors.IsUniqueViolation(e) && attempt == 0)
            {
                // The same player's other result was filed first: compare with it instead.
                await tx.RollbackAsync(ct);
                db.ChangeTracker.Clear();
            }
        }
    }

    /// <summary>One vote per player and level, counted once; a second one is refused (409). Authors do not vote on their own levels.</summary>
    public static async Task<Answer> VoteAsync(HttpContext ctx, GameDb db, TimeProvider clock)
    {
        var player = await PlayerIdentity.RequireAsync(ctx, db);
        var r = await RequestBody.ReadJsonAsync<VoteRequest>(ctx, ServerLimits.SmallBodyBytes, "a vote", "Stage", "Comment");
        var stageId = RequestBody.RequireLevelId(r.Stage, "Stage");
        bool up = r.Comment switch
        {
            ProtocolValues.Upvote => true,
            ProtocolValues.Downvote => false,
            _ => throw RequestRefused.BadRequest("Comment must be \"upvote\" or \"downvote\""),
        };
        var ct = ctx.RequestAborted;
        var level = await db.Levels.AsNoTracking().Where(l => l.StageId == stageId).Select(l => new { l.Id, l.AuthorId })
            .FirstOrDefaultAsync(ct) ?? throw LevelQueries.NoSuchLevel();
        if (level.AuthorId == player.Id) throw RequestRefused.Forbidden("authors do not vote on their own levels");
        if (await db.Votes.AnyAsync(v => v.LevelId == level.Id && v.PlayerId == player.Id, ct)) throw AlreadyVoted();

        await using (var tx = await db.Database.BeginTransactionAsync(ct))
        {
            db.Votes.Add(new LevelVote { LevelId = level.Id, PlayerId = player.Id, IsUpvote = up, CastAtMs = clock.GetUtcNow().ToUnixTimeMilliseconds() });
            try { await db.SaveChangesAsync(ct); }
            catch (DbUpdateException e) when (DbErrors.IsUniqueViolation(e)) { throw AlreadyVoted(); }
            var counted = up
                ? db.Levels.Where(l => l.Id == level.Id).ExecuteUpdateAsync(u => u.SetProperty(l => l.Upvotes, l => l.Upvotes + 1), ct)
                : db.Levels.Where(l => l.Id == level.Id).ExecuteUpdateAsync(u => u.SetProperty(l => l.Downvotes, l => l.Downvotes + 1), ct);
            await counted;
            await tx.CommitAsync(ct);
        }
        var summary = await LevelSummaries.Project(db.Levels.AsNoTracking().Where(l => l.Id == level.Id)).FirstAsync(ct);
        return Answer.Json(summary);
    }

    /// <summary>Only the author deletes a level (403 for anyone else); its plays and votes go with it. Answers the deleted id.</summary>
    public static async Task<Answer> DeleteAsync(HttpContext ctx, GameDb db)
    {
        var player = await PlayerIdentity.RequireAsync(ctx, db);
        var stageId = await RequestBody.ReadLevelIdAsync(ctx);
        var ct = ctx.RequestAborted;
        var level = await db.Levels.AsNoTracking().Where(l => l.StageId == stageId).Select(l => new { l.Id, l.AuthorId })
            .FirstOrDefaultAsync(ct) ?? throw LevelQueries.NoSuchLevel();
        if (level.AuthorId != player.Id) throw RequestRefused.Forbidden("only the level's author may delete it");
        await db.Levels.Where(l => l.Id == level.Id && l.AuthorId == player.Id).ExecuteDeleteAsync(ct);
        return Answer.Text(stageId);
    }

    private static RequestRefused AlreadyVoted() => new(StatusCodes.Status409Conflict, "this player has already voted on this level");
}
