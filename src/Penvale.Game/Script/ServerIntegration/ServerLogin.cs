using Penvale.Engine;
using Scenes;
using Services;

namespace ServerIntegration;

/// <summary>
/// Exchanges the platform account's access token for the game's player id, the save document's "PlayerID"
/// (this is its only writer). Only an answer that can be a player id is stored; any failure keeps the id
/// stored before. Neither the token nor the id reaches the log.
/// </summary>
public sealed class ServerLogin : Component
{
    public static ServerLogin Instance
    {
        get
        {
            var login = Singleton.GetOrCreate(ServiceTable.ServerLogin);
            login.Owner.Name = nameof(ServerLogin);
            return login;
        }
    }

    protected override void OnCreate() => Singleton.Take(this, ServiceTable.ServerLogin);
    protected override void OnDestroy() => Singleton.Release(this, ServiceTable.ServerLogin);

    /// <summary>Starts the login and returns its task; <paramref name="onComplete"/> is told whether it succeeded.</summary>
    public async Task Login(string accessToken, Action<bool>? onComplete, string platform = ProtocolHeaders.PlatformApp)
    {
        bool ok = false;
        try { ok = await Exchange(accessToken, platform); }
        catch (Exception ex) { Log.Error("[ServerLogin] 登录异常: " + ex.Message); }
        try { onComplete?.Invoke(ok); }
        catch (Exception ex) { Log.Error("[ServerLogin] 回调出错: " + ex.Message); }
    }

    /// <summary>Asks the provider for a token, then logs in with it; no token is a failed login.</summary>
    public async Task LoginWith(IAccessTokenProvider provider, Action<bool>? onComplete, string platform = ProtocolHeaders.PlatformApp)
    {
        string? token = null;
        try { token = await provider.GetAccessTokenAsync(); }
        catch (Exception ex) { Log.Error("[ServerLogin] 获取访问令牌异常: " + ex.Message); }
        if (string.IsNullOrEmpty(token))
        {
            Log.Error("[ServerLogin] 登录失败: 没有访问令牌");
            try { onComplete?.Invoke(false); }
            catch (Exception ex) { Log.Error("[ServerLogin] 回调出错: " + ex.Message); }
            return;
        }
        await Login(token, onComplete, platform);
    }

    private static async Task<bool> Exchange(string accessToken, string platform)
    {
        if (string.IsNullOrEmpty(accessToken)) { Log.Error("[ServerLogin] 登录失败: 访问令牌为空"); return false; }
        if (!PlayerIdFormat.IsValid(platform)) { Log.Error("[ServerLogin] 登录失败: 平台名无效"); return false; }
        var url = ServerConfig.LOGIN_URL;
        var r = GameServerHttp.NewPost(url, accessToken, contentType: null);
        r.Timeout = ProtocolValues.LoginTimeout;
        r.Headers[ProtocolHeaders.Platform] = platform;
        Log.Info("POST:" + url);
        var answer = await Http.SendAsync(r);
        if (!answer.Success)
        {
            var body = answer.Failure == HttpFailure.HttpError ? answer.Text : "";
            Log.Error($"[ServerLogin] 登录失败: HTTP {answer.StatusCode} {answer.Error}，{ServerLog.Excerpt(body, accessToken)}");
            return false;
        }
        // Stored exactly as received: an answer that is no usable id (empty, spaces, a line break) is a failure.
        var id = answer.Text;
        if (!PlayerIdFormat.IsValid(id))
        {
            Log.Error("[ServerLogin] 登录失败: 服务器返回的PlayerID无效");
            return false;
        }
        SaveManager.Instance.SaveString(PlayerIdentity.SaveKey, id);
        return true;
    }
}
