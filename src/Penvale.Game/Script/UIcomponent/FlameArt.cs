/*
 * Paints four 96 x 48 flame sprites pixel by pixel on first use and keeps them, so later reads of
 * Frames return the same array. The frame number shifts the length and the ripple of the edge,
 * which makes the frames differ.
 */
using System.Numerics;
using Penvale.Engine;
using Ui;

namespace PlayWorld;

/// <summary>Flame frames made in code.</summary>
public static class FlameArt
{
    private static Sprite[]? frames;
    public static Sprite[] Frames => frames ??= Enumerable.Range(0, 4).Select(Make).ToArray();

    private static Sprite Make(int k)
    {
        int w = 96, h = 48;
        var tex = new Texture(w, h) { Name = "Flame" + k };
        float len = 0.75f + 0.12f * MathF.Sin(k * 1.9f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Flame points to -x: thick at the right (nozzle), thin at the left tip.
                float u = 1f - x / (float)(w - 1);          // 0 at nozzle, 1 at tip
                float v = (y - (h - 1) / 2f) / (h / 2f);     // -1..1
                // Half-width of the flame at u; it reaches 0 at u = len, and pixels beyond are
                // skipped.
                float half = (1f - u / len) * (0.9f + 0.1f * MathF.Sin(u * 12f + k));
                if (half <= 0) continue;
                float d = MathF.Abs(v) / half;
                if (d > 1) continue;
                var outer = new Color(0.95f, 0.45f, 0.1f);
                var inner = new Color(1f, 0.9f, 0.45f);
                var c = Color.Lerp(inner, outer, d);
                if (d > 0.85f) c = Color.Lerp(c, Palette.Ink, 0.6f);
                // Opaque up to d = 5/6, then fading: 0.9 at d = 0.85, 0 at the edge.
                tex.SetPixel(x, y, c.WithAlpha(Mathx.Clamp01((1 - d) * 6f)));
            }
        tex.MarkChanged();
        return new Sprite(tex, pivot: new Vector2(1f, 0.5f), pixelsPerUnit: 128) { Name = tex.Name };
    }
}
