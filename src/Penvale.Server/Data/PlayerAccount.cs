namespace Penvale.Server.Data;

/// <summary>
/// One account of the stand-in platform, which is also one player of the game server. The player id itself is
/// never stored: it is derived from <see cref="PlayerIdSalt"/> with the server's player-id key, and only its
/// hash is kept so that a request's header finds its player.
/// </summary>
public sealed class PlayerAccount
{
    public long Id { get; set; }
    /// <summary>The name as the player chose it; shown as author and on leaderboards.</summary>
    public string Name { get; set; } = "";
    /// <summary>The name lower-cased: names that differ only in letter case are one account.</summary>
    public string NameKey { get; set; } = "";
    public string PasswordHash { get; set; } = "";
    public string PlayerIdSalt { get; set; } = "";
    public string PlayerIdHash { get; set; } = "";
    public long CreatedAtMs { get; set; }
}
