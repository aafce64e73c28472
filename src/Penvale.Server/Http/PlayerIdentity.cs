using Microsoft.EntityFrameworkCore;
using Penvale.Server.Accounts;
using Penvale.Server.Data;
using ServerIntegration;

namespace Penvale.Server.Http;

/// <summary>
/// Who asks: the player whose id the "PlayerID" header carries. An empty, malformed or unknown id is refused
/// with 401; there is no shared anonymous player. The id is never logged or answered.
/// </summary>
public static class PlayerIdentity
{
    public static string? HeaderValue(HttpContext ctx)
    {
        var values = ctx.Request.Headers[ProtocolHeaders.PlayerId];
        return values.Count == 1 ? values[0] : values.Count == 0 ? null : "";
    }

    public static Task<PlayerAccount> RequireAsync(HttpContext ctx, GameDb db) => RequireAsync(HeaderValue(ctx), db);

    public static async Task<PlayerAccount> RequireAsync(string? playerId, GameDb db)
    {
        if (string.IsNullOrEmpty(playerId)) throw RequestRefused.Unauthorized("no player id: log in first");
        if (!PlayerIdFormat.IsValid(playerId)) throw RequestRefused.Unauthorized("unknown player id");
        var hash = PlayerIds.HashOf(playerId);
        return await db.Players.AsNoTracking().FirstOrDefaultAsync(p => p.PlayerIdHash == hash)
            ?? throw RequestRefused.Unauthorized("unknown player id");
    }
}
