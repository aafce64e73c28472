using Penvale.Engine;

namespace ServerIntegration;

/// <summary>
/// Asks the game server's account endpoint (which stands in for the platform's account service) for an
/// access token with a name and a password. The password is only sent, never kept or logged.
/// </summary>
public sealed class AccountTokenProvider(string name, string password) : IAccessTokenProvider
{
    public async Task<string?> GetAccessTokenAsync()
    {
        var body = ProtocolJson.Write(new AccountTokenRequest { name = name, password = password });
        var r = GameServerHttp.NewPost(ServerConfig.ACCOUNT_TOKEN_URL, body, ProtocolHeaders.JsonContentType);
        r.Timeout = ProtocolValues.LoginTimeout;
        var answer = await Http.SendAsync(r);
        if (!answer.Success)
        {
            Log.Warning($"[AccountTokenProvider] 获取访问令牌失败: HTTP {answer.StatusCode}");
            return null;
        }
        return ProtocolJson.TryRead<AccountTokenAnswer>(answer.Text, out var a, out _) && a!.accessToken.Length > 0 ? a.accessToken : null;
    }
}
