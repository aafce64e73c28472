/*
 * Holds a label's text and style, breaks the text into lines and paints them in the label's box.
 * Setters whose value feeds the line breaking call UiLayout.Invalidate; those that matter only
 * while painting call Repaint. Layout, PreferredWidth and PreferredHeight go through GetLayout,
 * which keeps one finished layout and rebuilds it when an input differs. Draw takes that layout,
 * picks the lines to show, places them by Alignment and hands their pieces to the renderer, with
 * the caret drawn on the way.
 */
using System.Numerics;

namespace Penvale.Engine.UI;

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
    public Font? Font { get => _font; set { if (ReferenceEquals(_font, value)) return; _font = value; UiLayout.Invalidate(); } }
    private Font? _font;
    public float FontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; UiLayout.Invalidate(); } }
    private float _fontSize = 24f;
    public TextAnchor Alignment { get => alignment; set { if (alignment == value) return; alignment = value; Repaint(); } }
    private TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Wraps lines at the box's width; off, lines run past it.</summary>
    public bool Wrap { get => _wrap; set { if (_wrap == value) return; _wrap = value; UiLayout.Invalidate(); } }
    private bool _wrap = true;
    /// <summary>
    /// Applied only in Draw, so PreferredHeight still counts the lines that a cut hides.
    /// </summary>
    public TextOverflow Overflow { get => overflow; set { if (overflow == value) return; overflow = value; Repaint(); } }
    private TextOverflow overflow = TextOverflow.Overflow;
    public bool RichText { get => _richText; set { if (_richText == value) return; _richText = value; UiLayout.Invalidate(); } }
    private bool _richText = true;
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; UiLayout.Invalidate(); } }
    private float _lineSpacing = 1f;

    /// <summary>Index in the shown text after which a text input draws its caret (-1: none).</summary>
    internal int CaretIndex { get => caretIndex; set { if (caretIndex == value) return; caretIndex = value; Repaint(); } }
    private int caretIndex = -1;

    /// <summary>
    /// The renderer flag is part of the key, so a layout built before a renderer existed is not
    /// reused once there is one.
    /// </summary>
    private (string text, float size, float? width, Font? font, bool rich, float spacing, bool renderer) cacheKey;
    private TextLayout? cache;

    /// <summary>
    /// There is one cache slot: asking for the unwrapped width and then the wrapped layout rebuilds
    /// both times. The result is shared with later callers and must not be changed.
    /// </summary>
    public TextLayout GetLayout(float? maxWidth)
    {
        bool hasRenderer = Engine.HasCurrent && Engine.Current.Renderer is not null;
        var key = (text, FontSize, maxWidth, Font, RichText, LineSpacing, hasRenderer);
        if (cache is not null && cacheKey == key) return cache;
        cacheKey = key;
        // The full type name is needed because the bool property RichText hides the type of that
        // name here.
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
        // Line heights are unscaled while rect is scaled: a rect 60 high at scale 2 has room for
        // 30. The floor avoids dividing by zero.
        float boxH = rect.Height / MathF.Max(f.Scale.Y, 1e-6f);
        int shown = lines.Count;
        bool cut = false;
        if (Overflow != TextOverflow.Overflow)
        {
            float h = 0; shown = 0;
            // Only whole lines count, with half a unit of tolerance, and the first is taken even
            // if too tall. In a box of 60, lines of 29 reach 58, then 87, so two are shown.
            foreach (var l in lines) { if (h + l.Height > boxH + 0.5f && shown > 0) break; h += l.Height; shown++; }
            cut = shown < lines.Count;
        }
        float totalH = 0;
        for (int i = 0; i < shown; i++) totalH += lines[i].Height;

        // Alignment is read as row * 3 + column: 5 gives column 2 and row 1, the right edge at
        // middle height.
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
            // Measured after the ellipsis is put in, so centred and right-aligned lines use the
            // shortened width.
            float lineW = pieces.Count == 0 ? 0 : pieces[^1].X + pieces[^1].Width;
            float x0 = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - lineW * scale.X) / 2,
                _ => rect.XMax - lineW * scale.X,
            };
            foreach (var p in pieces)
            {
                // y grows upwards here, so subtracting moves down. A piece smaller than the line's
                // largest starts 0.8 of the difference lower: size 20 beside 30 starts 8 units
                // down.
                float glyphTop = y - (line.Height - line.MaxSize * LineSpacing) / 2 * scale.Y - (line.MaxSize - p.Size) * 0.8f * scale.Y;
                var screen = f.CanvasToScreen(new Vector2(x0 + p.X * scale.X, glyphTop));
                // A piece with its own colour ignores the label's RGB but still fades with the
                // label's alpha.
                var c = p.Color is { } pc ? (pc * Tint) with { A = pc.A * Tint.A * alpha * Color.A } : baseColor;
                if (c.A > 0)
                    r.DrawText(Font, p.Text, new Vector2(MathF.Round(screen.X), MathF.Round(screen.Y)), p.Size * scale.Y * f.PixelScale, c);
                // Both ends are inclusive, so a caret between two pieces matches both; the earlier
                // piece draws it.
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

    /// <summary>
    /// Works on a copy because the pieces belong to the cached layout. Only the last piece is
    /// shortened, down to a bare "…" if need be.
    /// </summary>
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
