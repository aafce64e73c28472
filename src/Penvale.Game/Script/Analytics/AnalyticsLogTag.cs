using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Analytics;

/// <summary>
/// A short, non-reversible stand-in for a player id in log lines: enough to tell two players apart in
/// a log, useless for finding the account.
/// </summary>
public static class AnalyticsLogTag
{
    public static string For(string? userId)
    {
        if (string.IsNullOrEmpty(userId)) return "(none)";
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(userId));
        return "id#" + Convert.ToHexString(hash, 0, 2).ToLowerInvariant();
    }

    /// <summary>
    /// The text with every standalone occurrence of the id (plain or JSON-escaped) replaced by its tag;
    /// "u" as an id leaves the word "user" alone.
    /// </summary>
    public static string Mask(string? text, string? userId)
    {
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(userId)) return text ?? "";
        string tag = For(userId);
        string result = ReplaceStandalone(text, userId, tag);
        string escaped = System.Text.Json.JsonEncodedText.Encode(userId, AnalyticsJson.Encoder).ToString();
        if (escaped != userId) result = ReplaceStandalone(result, escaped, tag);
        return result;
    }

    private static string ReplaceStandalone(string text, string find, string with) =>
        Regex.Replace(text, @"(?<![\p{L}\p{N}_\-])" + Regex.Escape(find) + @"(?![\p{L}\p{N}_\-])", with.Replace("$", "$$", StringComparison.Ordinal));
}
