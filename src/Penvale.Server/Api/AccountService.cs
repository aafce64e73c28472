using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Penvale.Server.Accounts;
using Penvale.Server.Data;
using Penvale.Server.Http;
using ServerIntegration;

namespace Penvale.Server.Api;

/// <summary>
/// The login port: the account endpoint that stands in for the platform's account service (name and password
/// in, signed access token out) and the login service (access token in, player id out).
/// </summary>
public sealed class AccountService(ServerSettings settings, AccessTokens tokens, PlayerIds playerIds, TimeProvider clock, ILogger<AccountService> log)
{
    /// <summary>
    /// The first call for a name creates its account; later calls must bring its password (401 otherwise).
    /// Answers {"accessToken": JWT, "expiresAt": unix seconds}.
    /// </summary>
    public async Task<Answer> TokenAsync(HttpContext ctx, GameDb db)
    {
        var r = await RequestBody.ReadJsonAsync<AccountTokenRequest>(ctx, ServerLimits.SmallBodyBytes, "an account request", "name", "password");
        var name = CheckName(r.name);
        var password = RequestBody.RequireText(r.password, "password", ServerLimits.PasswordMin, ServerLimits.PasswordMax);
        var key = LevelSummaries.KeyOf(name);
        var ct = ctx.RequestAborted;

        var account = await db.Players.AsNoTracking().FirstOrDefaultAsync(p => p.NameKey == key, ct);
        if (account is null)
        {
            var salt = PlayerIds.NewSalt();
            account = new PlayerAccount
            {
                Name = name,
                NameKey = key,
                PasswordHash = PasswordHasher.Hash(password, settings.PasswordIterations),
                PlayerIdSalt = salt,
                PlayerIdHash = PlayerIds.HashOf(playerIds.IdFor(salt)),
                CreatedAtMs = clock.GetUtcNow().ToUnixTimeMilliseconds(),
            };
            db.Players.Add(account);
            try
            {
                await db.SaveChangesAsync(ct);
                log.LogInformation("Account {AccountId} created", account.Id);
                return TokenAnswer(account);
            }
            catch (DbUpdateException e) when (DbErrors.IsUniqueViolation(e))
            {
                // Created a moment ago by another request: this one must then know its password.
                db.ChangeTracker.Clear();
                account = await db.Players.AsNoTracking().FirstAsync(p => p.NameKey == key, ct);
            }
        }
        if (!PasswordHasher.Verify(password, account.PasswordHash)) throw RequestRefused.Unauthorized("wrong name or password");
        return TokenAnswer(account);
    }

    /// <summary>Answers the player id, as bare text, for an access token this server signed and that has not expired.</summary>
    public async Task<Answer> LoginAsync(HttpContext ctx, GameDb db)
    {
        var token = (await RequestBody.ReadTextAsync(ctx, ServerLimits.SmallBodyBytes)).Trim();
        if (token.Length == 0) throw RequestRefused.BadRequest("the body must be the access token");
        var platform = ctx.Request.Headers[ProtocolHeaders.Platform];
        if (platform.Count > 1 || platform.Count == 1 && (platform[0]!.Length > 32 || platform[0]!.Any(c => c < 0x21 || c > 0x7E)))
            throw RequestRefused.BadRequest("the platform header is not a platform name");
        var accountId = await tokens.VerifyAsync(token) ?? throw RequestRefused.Unauthorized("access token not accepted");
        var account = await db.Players.AsNoTracking().FirstOrDefaultAsync(p => p.Id == accountId, ctx.RequestAborted)
            ?? throw RequestRefused.Unauthorized("access token not accepted");
        return Answer.Text(playerIds.IdFor(account.PlayerIdSalt));
    }

    private Answer TokenAnswer(PlayerAccount account)
    {
        var (token, expires) = tokens.Issue(account.Id, account.Name);
        return Answer.Json(new AccountTokenAnswer { accessToken = token, expiresAt = expires.ToUnixTimeSeconds() });
    }

    /// <summary>A name other players will see: 1 to 32 characters after trimming, no control or invisible formatting characters.</summary>
    public static string CheckName(string? raw)
    {
        if (raw is null) throw RequestRefused.BadRequest("name must be text");
        var name = raw.Trim();
        RequestBody.RequireText(name, "name", ServerLimits.AccountNameMin, ServerLimits.AccountNameMax);
        foreach (var c in name)
        {
            var cat = char.GetUnicodeCategory(c);
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned)
                throw RequestRefused.BadRequest("name holds a character that cannot be shown");
        }
        return name;
    }
}
