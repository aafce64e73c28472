namespace Ads;

/// <summary>
/// The check every downloaded link passes before it is opened or fetched: an absolute https address with a
/// host, no control or white-space characters, nothing that an opener could read as an option.
/// </summary>
public static class SafeLink
{
    public const int MaxLength = 2048;

    public static bool IsSafePage(string? url) => Parse(url, allowLoopbackHttp: false) is not null;

    /// <summary>The parsed link, or null when refused; loopback http only where a test's server may stand in.</summary>
    public static Uri? Parse(string? url, bool allowLoopbackHttp)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength) return null;
        if (url.StartsWith('-') || url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host)) return null;
        if (!string.IsNullOrEmpty(uri.UserInfo)) return null;
        if (uri.Scheme == Uri.UriSchemeHttps) return uri;
        return allowLoopbackHttp && uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback ? uri : null;
    }
}
