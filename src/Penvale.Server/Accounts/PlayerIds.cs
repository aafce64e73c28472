using System.Security.Cryptography;
using System.Text;

namespace Penvale.Server.Accounts;

/// <summary>
/// Player ids: 256 bits, HMAC of a random per-account salt under the server's player-id key, written in
/// URL-safe Base64 (43 characters, no padding, no control characters). The same account always gets the
/// same id; without the key no id can be worked out from the database, which stores only its hash.
/// </summary>
public sealed class PlayerIds(byte[] key)
{
    public static string NewSalt() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));

    public string IdFor(string salt) => Base64Url(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes("player-id:" + salt)));

    /// <summary>What the database keeps and looks an id up by.</summary>
    public static string HashOf(string playerId) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(playerId)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
