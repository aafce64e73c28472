namespace Ads;

/// <summary>
/// A signed-in account: its name, the union id the platform gives it, and the access token the game
/// server issued (valid until <see cref="ExpiresAt"/>, unix seconds). The token and the union id are never
/// logged; <see cref="ToString"/> shows neither.
/// </summary>
public sealed record PlatformAccount(string Name, string UnionId, string AccessToken, long ExpiresAt)
{
    public bool ExpiredAt(DateTimeOffset now) => ExpiresAt <= now.ToUnixTimeSeconds();

    /// <summary>The union id as a log line may show it: its first four characters.</summary>
    public static string Mask(string? id) => string.IsNullOrEmpty(id) ? "(none)" : (id.Length <= 4 ? "****" : id[..4] + "****");

    public override string ToString() => "account " + Mask(UnionId);
}
