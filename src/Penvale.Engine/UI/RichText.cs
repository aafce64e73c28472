/*
 * Splits marked-up text into runs of constant colour and size in one pass from left to right.
 * Parse gathers characters in a buffer and flushes them as a run before a colour or size tag
 * changes the styles in force. Strip joins the texts of the same parse, so both agree on what
 * counts as a tag, and a br comes out of it as a line break.
 */
using System.Globalization;
using System.Text;

namespace Penvale.Engine.UI;

/// <summary>
/// The small rich-text subset: &lt;color=#RRGGBB[AA]&gt; or &lt;color=name&gt;, &lt;size=N&gt;,
/// &lt;br&gt;, their closing tags, and &lt;b&gt; &lt;i&gt; &lt;u&gt; which are accepted and ignored.
/// Anything else that looks like a tag is shown as written.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text, bool rich)
    {
        var runs = new List<TextRun>();
        if (!rich) { runs.Add(new TextRun(text, null, null)); return runs; }
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var sb = new StringBuilder();
        // Reads the tops of the stacks, so it must run before a push or pop. A null style means no
        // open tag sets it: "a<size=20>b</size>c" gives sizes null, 20, null.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null));
            sb.Clear();
        }
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    string tag = text.Substring(i + 1, end - i - 1).Trim();
                    string lower = tag.ToLowerInvariant();
                    bool handled = true;
                    // An unreadable colour fails the condition and falls through to unhandled, so
                    // the tag stays visible as text.
                    if (lower.StartsWith("color=", StringComparison.Ordinal) && TryColor(tag[6..].Trim('"', '\'', ' '), out var c)) { Flush(); colors.Push(c); }
                    else if (lower == "/color") { Flush(); if (colors.Count > 0) colors.Pop(); }
                    else if (lower.StartsWith("size=", StringComparison.Ordinal) && float.TryParse(tag[5..].Trim('"', '\'', ' '), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0) { Flush(); sizes.Push(s); }
                    else if (lower == "/size") { Flush(); if (sizes.Count > 0) sizes.Pop(); }
                    else if (lower is "br" or "br/" or "br /") sb.Append('\n');
                    else if (lower is "b" or "/b" or "i" or "/i" or "u" or "/u") { }
                    else handled = false;
                    // When unhandled, only the '<' is copied and scanning resumes right after it,
                    // so a real tag before the same '>' is still found: "x < y<br>" keeps its
                    // first '<' and breaks the line.
                    if (handled) { i = end + 1; continue; }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return runs;
    }

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = new(1, 1, 0), ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = new(1, 0.647f, 0), ["cyan"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1),
    };

    private static bool TryColor(string s, out Color c) => Color.TryParseHex(s, out c) || Named.TryGetValue(s, out c);

    /// <summary>The text with every recognised tag removed.</summary>
    public static string Strip(string text) => string.Concat(Parse(text, true).Select(r => r.Text));
}
