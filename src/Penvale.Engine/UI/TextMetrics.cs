namespace Penvale.Engine.UI;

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
