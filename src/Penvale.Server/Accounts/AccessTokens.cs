using System.Globalization;
using System.Security.Claims;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Penvale.Server.Accounts;

/// <summary>Signed access tokens (JWT, HS256): the account as subject, an expiry, this server as issuer and the game as audience.</summary>
public sealed class AccessTokens(byte[] key, TimeSpan lifetime, TimeProvider clock)
{
    public const string Audience = "penvale-game";
    public const string Issuer = "penvale-server";

    private readonly SymmetricSecurityKey signingKey = new(key);
    private readonly JsonWebTokenHandler handler = new() { MapInboundClaims = false };

    public (string token, DateTimeOffset expiresAt) Issue(long accountId, string name)
    {
        var now = clock.GetUtcNow();
        // Whole seconds: the answer reports the expiry in unix seconds, and the token must end exactly then.
        var expires = DateTimeOffset.FromUnixTimeSeconds((now + lifetime).ToUnixTimeSeconds());
        var token = handler.CreateToken(new SecurityTokenDescriptor
        {
            Subject = new ClaimsIdentity([
                new Claim(JwtRegisteredClaimNames.Sub, accountId.ToString(CultureInfo.InvariantCulture)),
                new Claim(JwtRegisteredClaimNames.Name, name),
            ]),
            Issuer = Issuer,
            Audience = Audience,
            IssuedAt = now.UtcDateTime,
            NotBefore = now.UtcDateTime,
            Expires = expires.UtcDateTime,
            SigningCredentials = new SigningCredentials(signingKey, SecurityAlgorithms.HmacSha256),
        });
        return (token, expires);
    }

    /// <summary>The account a token names, when its signature, issuer, audience and time check out; else null.</summary>
    public async Task<long?> VerifyAsync(string token)
    {
        var result = await handler.ValidateTokenAsync(token, new TokenValidationParameters
        {
            IssuerSigningKey = signingKey,
            ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
            ValidIssuer = Issuer,
            ValidAudience = Audience,
            RequireExpirationTime = true,
            RequireSignedTokens = true,
            ValidateLifetime = true,
            ClockSkew = TimeSpan.FromSeconds(30),
            LifetimeValidator = (notBefore, expires, _, p) => expires is { } e && e > clock.GetUtcNow().UtcDateTime - p.ClockSkew
                && (notBefore is not { } nb || nb <= clock.GetUtcNow().UtcDateTime + p.ClockSkew),
        });
        if (!result.IsValid || result.SecurityToken is not JsonWebToken jwt) return null;
        return long.TryParse(jwt.Subject, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
    }
}
