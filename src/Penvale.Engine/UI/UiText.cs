using System.Globalization;
using System.Numerics;
using System.Text;

namespace Penvale.Engine.UI;

public enum TextOverflow
{
    /// <summary>Lines below the box are drawn anyway.</summary>
    Overflow,
    /// <summary>Lines that do not fit the box's height are dropped.</summary>
    Truncate,
    /// <summary>Like truncate, and the last shown line ends with "…" when text was dropped.</summary>
    Ellipsis,
}

/// <summary>
/// Text widths for layout. With a renderer the renderer measures with the real font; headless it
/// uses a fixed metric so that layout is the same on every machine: a wide (CJK, full-width)
/// character is one em, anything else 0.55 em.
/// </summary>
public static class TextMetrics
{
    public const float NarrowAdvance = 0.55f;

    public static float Width(Font? font, string text, float size)
    {
        if (text.Length == 0) return 0;
        var r = Engine.HasCurrent ? Engine.Current.Renderer : null;
        return r is not null ? r.MeasureText(font, text, size).X : FallbackWidth(text, size);
    }

    public static float FallbackWidth(string text, float size)
    {
        float w = 0;
        foreach (var rune in text.EnumerateRunes()) w += IsWide(rune.Value) ? size : size * NarrowAdvance;
        return w;
    }

    /// <summary>East Asian wide or full-width code points.</summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x1100 && cp <= 0x115F) || (cp >= 0x2E80 && cp <= 0x303E) || (cp >= 0x3041 && cp <= 0x33FF) ||
        (cp >= 0x3400 && cp <= 0x4DBF) || (cp >= 0x4E00 && cp <= 0x9FFF) || (cp >= 0xA000 && cp <= 0xA4CF) ||
        (cp >= 0xAC00 && cp <= 0xD7A3) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) ||
        (cp >= 0xFF00 && cp <= 0xFF60) || (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x1F300 && cp <= 0x1FAFF) ||
        (cp >= 0x20000 && cp <= 0x3FFFD);

    /// <summary>Punctuation that must not begin a line (it stays on the line before).</summary>
    internal static bool IsClosingPunctuation(int cp) =>
        "，。！？、；：）」』》〉】〕”’…,.!?;:)]}%".Contains(char.ConvertFromUtf32(cp), StringComparison.Ordinal);
}

/// <summary>One styled stretch of text.</summary>
public readonly record struct TextRun(string Text, Color? Color, float? Size);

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
                    if (lower.StartsWith("color=", StringComparison.Ordinal) && TryColor(tag[6..].Trim('"', '\'', ' '), out var c)) { Flush(); colors.Push(c); }
                    else if (lower == "/color") { Flush(); if (colors.Count > 0) colors.Pop(); }
                    else if (lower.StartsWith("size=", StringComparison.Ordinal) && float.TryParse(tag[5..].Trim('"', '\'', ' '), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0) { Flush(); sizes.Push(s); }
                    else if (lower == "/size") { Flush(); if (sizes.Count > 0) sizes.Pop(); }
                    else if (lower is "br" or "br/" or "br /") sb.Append('\n');
                    else if (lower is "b" or "/b" or "i" or "/i" or "u" or "/u") { }
                    else handled = false;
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

/// <summary>A laid-out text: lines of styled pieces with positions relative to the box's top-left (y down).</summary>
public sealed class TextLayout
{
    public sealed record Piece(string Text, float X, float Width, Color? Color, float Size);
    public sealed record Line(List<Piece> Pieces, float Width, float Height, float MaxSize);

    public List<Line> Lines { get; } = new();
    public float Width => Lines.Count == 0 ? 0 : Lines.Max(l => l.Width);
    public float Height => Lines.Sum(l => l.Height);

    /// <summary>Lays runs out in lines no wider than maxWidth (no limit when null).</summary>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, Font? font, float baseSize, float? maxWidth, float lineSpacing)
    {
        var layout = new TextLayout();
        var pieces = new List<(string text, Color? color, float size)>();
        var line = new List<Piece>();
        float x = 0, maxSize = 0;

        void EndLine()
        {
            // Trailing spaces take no room at the end of a line.
            while (line.Count > 0 && line[^1].Text.Trim().Length == 0 && line.Count > 1) { x -= line[^1].Width; line.RemoveAt(line.Count - 1); }
            if (line.Count > 0 && line[^1].Text.EndsWith(' '))
            {
                var last = line[^1];
                var t = last.Text.TrimEnd(' ');
                float w = TextMetrics.Width(font, t, last.Size);
                x -= last.Width - w;
                line[^1] = last with { Text = t, Width = w };
            }
            float size = maxSize > 0 ? maxSize : baseSize;
            layout.Lines.Add(new Line(new List<Piece>(line), Math.Max(0, x), size * 1.2f * lineSpacing, size));
            line.Clear();
            x = 0; maxSize = 0;
        }

        foreach (var run in runs)
        {
            float size = run.Size ?? baseSize;
            foreach (var token in Tokenize(run.Text))
            {
                if (token == "\n") { EndLine(); continue; }
                float w = TextMetrics.Width(font, token, size);
                // Trailing spaces may hang past the edge; only the word itself has to fit.
                float wFit = token.EndsWith(' ') ? TextMetrics.Width(font, token.TrimEnd(' '), size) : w;
                bool closing = TextMetrics.IsClosingPunctuation(char.ConvertToUtf32(token, 0));
                if (maxWidth is float mw && line.Count > 0 && x + wFit > mw + 0.01f && token.Trim().Length > 0 && !closing)
                    EndLine();
                if (maxWidth is float mw2 && line.Count == 0 && wFit > mw2 + 0.01f && token.Length > 1)
                {
                    // A word longer than the line is broken between characters.
                    foreach (var ch in SplitRunes(token))
                    {
                        float cw = TextMetrics.Width(font, ch, size);
                        if (line.Count > 0 && x + cw > mw2 + 0.01f) EndLine();
                        line.Add(new Piece(ch, x, cw, run.Color, size));
                        x += cw; maxSize = Math.Max(maxSize, size);
                    }
                    continue;
                }
                if (line.Count == 0 && token.Trim().Length == 0 && layout.Lines.Count > 0 && maxWidth is not null) continue;
                line.Add(new Piece(token, x, w, run.Color, size));
                x += w; maxSize = Math.Max(maxSize, size);
            }
        }
        EndLine();
        Merge(layout, font);
        return layout;
    }

    /// <summary>Joins neighbouring pieces of one style so that a line draws in few calls.</summary>
    private static void Merge(TextLayout layout, Font? font)
    {
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            var src = layout.Lines[li].Pieces;
            var merged = new List<Piece>();
            foreach (var p in src)
            {
                if (merged.Count > 0 && merged[^1].Color == p.Color && merged[^1].Size == p.Size)
                {
                    var m = merged[^1];
                    var text = m.Text + p.Text;
                    merged[^1] = m with { Text = text, Width = TextMetrics.Width(font, text, m.Size) };
                }
                else merged.Add(p);
            }
            layout.Lines[li] = layout.Lines[li] with { Pieces = merged };
        }
    }

    /// <summary>Break units: a wide character alone, a Latin word with its trailing spaces, a line break.</summary>
    internal static IEnumerable<string> Tokenize(string s)
    {
        var sb = new StringBuilder();
        foreach (var rune in s.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\r') continue;
            if (cp == '\n')
            {
                if (sb.Length > 0) { yield return sb.ToString(); sb.Clear(); }
                yield return "\n";
                continue;
            }
            if (TextMetrics.IsWide(cp) || TextMetrics.IsClosingPunctuation(cp) && cp > 0x2000)
            {
                if (sb.Length > 0) { yield return sb.ToString(); sb.Clear(); }
                yield return rune.ToString();
                continue;
            }
            if (cp != ' ' && sb.Length > 0 && sb[^1] == ' ') { yield return sb.ToString(); sb.Clear(); }
            sb.Append(rune.ToString());
        }
        if (sb.Length > 0) yield return sb.ToString();
    }

    private static IEnumerable<string> SplitRunes(string s)
    {
        foreach (var r in s.EnumerateRunes()) yield return r.ToString();
    }
}

/// <summary>
/// A text label: font, size, colour, alignment in its box, wrapping, vertical overflow and the small
/// rich-text subset of <see cref="RichText"/>. Widths come from <see cref="TextMetrics"/>.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string text = "";
    // Screens that write their numbers every frame write the same text most frames: that must not lay the UI out again.
    public string Text
    {
        get => text;
        set
        {
            var next = value ?? "";
            if (string.Equals(next, text, StringComparison.Ordinal)) return;
            text = next;
            Glyphs.Add(text);
            UiLayout.Invalidate();
        }
    }
    public Font? Font { get => _font; set { _font = value; UiLayout.Invalidate(); } }
    private Font? _font;
    public float FontSize { get => _fontSize; set { _fontSize = value; UiLayout.Invalidate(); } }
    private float _fontSize = 24f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Wraps lines at the box's width; off, lines run past it.</summary>
    public bool Wrap { get => _wrap; set { _wrap = value; UiLayout.Invalidate(); } }
    private bool _wrap = true;
    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;
    public bool RichText { get => _richText; set { _richText = value; UiLayout.Invalidate(); } }
    private bool _richText = true;
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; UiLayout.Invalidate(); } }
    private float _lineSpacing = 1f;

    /// <summary>Index in the shown text after which a text input draws its caret (-1: none).</summary>
    internal int CaretIndex = -1;

    private (string text, float size, float? width, Font? font, bool rich, float spacing, bool renderer) cacheKey;
    private TextLayout? cache;

    public TextLayout GetLayout(float? maxWidth)
    {
        bool hasRenderer = Engine.HasCurrent && Engine.Current.Renderer is not null;
        var key = (text, FontSize, maxWidth, Font, RichText, LineSpacing, hasRenderer);
        if (cache is not null && cacheKey == key) return cache;
        cacheKey = key;
        return cache = TextLayout.Build(Penvale.Engine.UI.RichText.Parse(text, RichText), Font, FontSize, maxWidth, LineSpacing);
    }

    /// <summary>The text as laid out in the current box.</summary>
    public TextLayout Layout => GetLayout(Wrap ? Box.Size.X : null);

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth => GetLayout(null).Width;
    /// <summary>Height of all lines at the box's current width.</summary>
    public float PreferredHeight => Layout.Height;

    internal override void Draw(IRenderer r, in BoxFrame f, float alpha)
    {
        var baseColor = FinalColor(alpha);
        var rect = f.CanvasRect;
        var layout = Layout;
        var lines = layout.Lines;
        float boxH = rect.Height / MathF.Max(f.Scale.Y, 1e-6f);
        int shown = lines.Count;
        bool cut = false;
        if (Overflow != TextOverflow.Overflow)
        {
            float h = 0; shown = 0;
            foreach (var l in lines) { if (h + l.Height > boxH + 0.5f && shown > 0) break; h += l.Height; shown++; }
            cut = shown < lines.Count;
        }
        float totalH = 0;
        for (int i = 0; i < shown; i++) totalH += lines[i].Height;

        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        var scale = f.Scale;
        float yTop = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height / 2 + totalH * scale.Y / 2,
            _ => rect.Y + totalH * scale.Y,
        };
        int charIndex = 0, caret = CaretIndex;
        float y = yTop;
        for (int i = 0; i < shown; i++)
        {
            var line = lines[i];
            var pieces = line.Pieces;
            if (cut && i == shown - 1 && Overflow == TextOverflow.Ellipsis && pieces.Count > 0)
                pieces = WithEllipsis(pieces, rect.Width / MathF.Max(scale.X, 1e-6f));
            float lineW = pieces.Count == 0 ? 0 : pieces[^1].X + pieces[^1].Width;
            float x0 = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - lineW * scale.X) / 2,
                _ => rect.XMax - lineW * scale.X,
            };
            foreach (var p in pieces)
            {
                float glyphTop = y - (line.Height - line.MaxSize * LineSpacing) / 2 * scale.Y - (line.MaxSize - p.Size) * 0.8f * scale.Y;
                var screen = f.CanvasToScreen(new Vector2(x0 + p.X * scale.X, glyphTop));
                var c = p.Color is { } pc ? (pc * Tint) with { A = pc.A * Tint.A * alpha * Color.A } : baseColor;
                if (c.A > 0)
                    r.DrawText(Font, p.Text, new Vector2(MathF.Round(screen.X), MathF.Round(screen.Y)), p.Size * scale.Y * f.PixelScale, c);
                if (caret >= charIndex && caret <= charIndex + p.Text.Length)
                {
                    float cx = TextMetrics.Width(Font, p.Text[..(caret - charIndex)], p.Size);
                    var top = f.CanvasToScreen(new Vector2(x0 + (p.X + cx) * scale.X, glyphTop));
                    r.DrawRect(new Rect(top.X, top.Y, MathF.Max(1f, 2f * f.PixelScale), p.Size * scale.Y * f.PixelScale), baseColor);
                    caret = int.MinValue; // drawn once
                }
                charIndex += p.Text.Length;
            }
            if (pieces.Count == 0 && caret == charIndex)
            {
                var top = f.CanvasToScreen(new Vector2(x0, y));
                r.DrawRect(new Rect(top.X, top.Y, MathF.Max(1f, 2f * f.PixelScale), FontSize * scale.Y * f.PixelScale), baseColor);
            }
            y -= line.Height * scale.Y;
        }
    }

    private List<TextLayout.Piece> WithEllipsis(List<TextLayout.Piece> pieces, float maxWidth)
    {
        var list = new List<TextLayout.Piece>(pieces);
        var last = list[^1];
        string t = last.Text;
        while (t.Length > 0 && last.X + TextMetrics.Width(Font, t + "…", last.Size) > maxWidth) t = t[..^1];
        list[^1] = last with { Text = t + "…", Width = TextMetrics.Width(Font, t + "…", last.Size) };
        return list;
    }
}
