using System.Net;

namespace Services;

/// <summary>
/// The game server's base address: a scheme and a host, nothing else (its services' ports and paths are
/// fixed by the game). Any host but loopback must be reached over https; plain http is only for a server on
/// this machine (local play and tests), where nothing travels over a network.
/// </summary>
public static class GameServerAddress
{
    /// <summary>The address normalised to "scheme://host" (IPv6 hosts in brackets), or false with the reason.</summary>
    public static bool TryNormalize(string? text, out string address, out string reason)
    {
        address = "";
        reason = "";
        var entry = text?.Trim() ?? "";
        if (!Uri.TryCreate(entry, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            reason = "不是 http/https 地址";
            return false;
        }
        if (uri.UserInfo.Length > 0 || !uri.IsDefaultPort || uri.PathAndQuery != "/" || uri.Fragment.Length > 0 || entry.Contains('?'))
        {
            reason = "只能写协议和主机名（端口和路径由游戏决定）";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopbackHost(uri))
        {
            reason = "非本机地址必须使用 https";
            return false;
        }
        address = uri.Scheme + "://" + uri.Host;
        return true;
    }

    private static bool IsLoopbackHost(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
