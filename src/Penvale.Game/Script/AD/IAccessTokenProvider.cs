namespace Ads;

/// <summary>What the game-server login may take from the platform login: the signed-in account's access token.</summary>
public interface IAccessTokenProvider
{
    /// <summary>The current account's access token, or null before a login (or once it has expired).</summary>
    string? AccessToken { get; }

    /// <summary>Raised on the main thread when an account has signed in and passed the compliance check.</summary>
    event Action? AccountReady;
}
