namespace Ads;

/// <summary>
/// The game-server login that turns the platform's access token into the game's player id. The platform
/// login calls it after the compliance check; <paramref name="onComplete"/> runs on the main thread.
/// </summary>
public interface IGameServerLogin
{
    void Login(string accessToken, Action<bool> onComplete, string platform);
}
