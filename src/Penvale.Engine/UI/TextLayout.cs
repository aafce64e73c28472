/*
 * Breaks styled runs into measured lines, each with x starting again at 0. Build cuts a run into
 * tokens with Tokenize and places them on the current line; EndLine closes that line at a line
 * break or when the next token does not fit. Merge then joins neighbouring pieces of equal style.
 * Widths come from TextMetrics, so they depend on whether a renderer is present.
 */
using System.Text;

namespace Penvale.Engine.UI;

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
        // x is both the next piece's position and the line's width so far; a maxSize of 0 means
        // nothing has been placed.
        float x = 0, maxSize = 0;

        void EndLine()
        {
            // Trailing spaces take no room at the end of a line.
            while (line.Count > 0 && line[^1].Text.Trim().Length == 0 && line.Count > 1) { x -= line[^1].Width; line.RemoveAt(line.Count - 1); }
            // The last piece can still carry spaces, as "word " does; they are cut and the line
            // width shrinks by the difference.
            if (line.Count > 0 && line[^1].Text.EndsWith(' '))
            {
                var last = line[^1];
                var t = last.Text.TrimEnd(' ');
                float w = TextMetrics.Width(font, t, last.Size);
                x -= last.Width - w;
                line[^1] = last with { Text = t, Width = w };
            }
            // A line without pieces takes the base size so that it keeps its height: size 20 with
            // spacing 1 gives 24.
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
                // Closing punctuation stays on the line even past the edge, and the 0.01 absorbs
                // rounding in the summed widths.
                if (maxWidth is float mw && line.Count > 0 && x + wFit > mw + 0.01f && token.Trim().Length > 0 && !closing)
                    EndLine();
                // Tested after the possible break above, so an overlong word starts on a fresh
                // line before it is split.
                if (maxWidth is float mw2 && line.Count == 0 && wFit > mw2 + 0.01f && token.Length > 1)
                {
                    // A word longer than the line is broken between characters.
                    foreach (var ch in SplitRunes(token))
                    {
                        float cw = TextMetrics.Width(font, ch, size);
                        // A line always takes at least one character, even when maxWidth is
                        // narrower than that character.
                        if (line.Count > 0 && x + cw > mw2 + 0.01f) EndLine();
                        line.Add(new Piece(ch, x, cw, run.Color, size));
                        x += cw; maxSize = Math.Max(maxSize, size);
                    }
                    continue;
                }
                // With a width limit, blank tokens are dropped at the start of every line but the
                // first, also after an explicit line break.
                if (line.Count == 0 && token.Trim().Length == 0 && layout.Lines.Count > 0 && maxWidth is not null) continue;
                line.Add(new Piece(token, x, w, run.Color, size));
                x += w; maxSize = Math.Max(maxSize, size);
            }
        }
        // Closes the last line even when nothing was placed, so empty input still yields one line
        // of base height.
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
                    // The joined text is measured again rather than summed, since a font may space
                    // characters differently across the seam.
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
            // Wide characters and non-ASCII closing marks stand alone, while an ASCII comma stays
            // with its word.
            if (TextMetrics.IsWide(cp) || TextMetrics.IsClosingPunctuation(cp) && cp > 0x2000)
            {
                if (sb.Length > 0) { yield return sb.ToString(); sb.Clear(); }
                yield return rune.ToString();
                continue;
            }
            // A word ends only when something follows its spaces: "Hi, you" gives "Hi, " and
            // "you".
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
