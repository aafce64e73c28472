namespace ServerIntegration;

/// <summary>
/// What of a server's answer may reach the log: a short, single-line excerpt with any secret the caller
/// names (an access token a server might echo) blanked out. The player id never reaches the log.
/// </summary>
public static class ServerLog
{
    public const int MaxExcerpt = 200;

    public static string Excerpt(string? text, params string?[] secrets)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var s = text;
        foreach (var secret in secrets)
            if (!string.IsNullOrEmpty(secret)) s = s.Replace(secret, "***", StringComparison.Ordinal);
        var chars = new char[Math.Min(s.Length, MaxExcerpt)];
        for (var i = 0; i < chars.Length; i++) chars[i] = char.IsControl(s[i]) ? ' ' : s[i];
        return new string(chars) + (s.Length > MaxExcerpt ? "…" : "");
    }
}
