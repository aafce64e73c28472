using Ads;

namespace ServerIntegration;

/// <summary>
/// Hands the platform login's access token to the game-server login, so a signed-in account gets its
/// player id without the platform side knowing the server's clients.
/// </summary>
public sealed class GameServerLoginBridge : IGameServerLogin
{
    public void Login(string accessToken, Action<bool> onComplete, string platform) =>
        _ = ServerLogin.Instance.Login(accessToken, onComplete, platform);
}
