using System.Globalization;
using System.Text;

namespace Analytics;

/// <summary>
/// A short, non-reversible stand-in for a player id in log lines: enough to tell two players apart in
/// a log, useless for finding the account.
/// </summary>
public static class AnalyticsLogTag
{
    /// <summary>
    /// "id#" and four hex digits of a 32-bit FNV-1a mix of the id's UTF-8 bytes. Sixteen bits of any good mix
    /// keep the id out of reach as well as sixteen bits of a cryptographic hash would, and the tag is written
    /// at every start: a cryptographic hash would load the system's TLS library for one log line.
    /// </summary>
    public static string For(string? userId)
    {
        if (string.IsNullOrEmpty(userId)) return "(none)";
        uint h = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(userId)) h = (h ^ b) * 16777619;
        return "id#" + ((h >> 16) ^ (h & 0xFFFF)).ToString("x4", CultureInfo.InvariantCulture);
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

    /// <summary>
    /// Every occurrence of <paramref name="find"/> with no letter, digit, '_' or '-' just before or after it,
    /// replaced, left to right (every log line goes through here: a plain scan, no pattern to build).
    /// </summary>
    private static string ReplaceStandalone(string text, string find, string with)
    {
        int at = text.IndexOf(find, StringComparison.Ordinal);
        if (at < 0) return text;
        var sb = new StringBuilder(text.Length);
        int copied = 0;
        while (at >= 0)
        {
            int end = at + find.Length;
            if ((at == 0 || !IsWordChar(text[at - 1])) && (end == text.Length || !IsWordChar(text[end])))
            {
                sb.Append(text, copied, at - copied).Append(with);
                copied = end;
                at = text.IndexOf(find, end, StringComparison.Ordinal);
            }
            else at = text.IndexOf(find, at + 1, StringComparison.Ordinal);
        }
        return sb.Append(text, copied, text.Length - copied).ToString();
    }

    private static bool IsWordChar(char c) => c is '_' or '-' || char.GetUnicodeCategory(c) switch
    {
        UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
            or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber => true,
        _ => false,
    };
}
