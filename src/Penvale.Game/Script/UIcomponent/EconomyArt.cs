using System.Numerics;
using Penvale.Engine;
using Ui;

namespace Economy;

/// <summary>
/// The economy's pictures, drawn in code in the game's ink-on-paper look: the coin, the stamina bolt, paper
/// panels and pills with an ink border, and the marks of the sign-in days.
/// </summary>
public static class EconomyArt
{

    public static Sprite Coin => UiArt.Cached("Art/Economy/Coin", () => Make(96, (x, y) =>
    {
        float r = Len(x, y);
        float a = Mathx.Clamp01(46f - r);
        if (a <= 0) return Color.Clear;
        var c = r > 40f ? Palette.SepiaInk : MathF.Abs(r - 30f) < 2.2f ? Color.Lerp(Palette.CoinGold, Palette.SepiaInk, 0.55f) : Shade(Palette.CoinGold, y / 96f);
        // A square hole in the middle, as on old coins.
        if (MathF.Abs(x) < 8f && MathF.Abs(y) < 8f) c = MathF.Abs(x) > 5f || MathF.Abs(y) > 5f ? Palette.SepiaInk : Color.Clear;
        return c.WithAlpha(c.A * a);
    }));

    public static Sprite Bolt => UiArt.Cached("Art/Economy/Bolt", () => Make(96, (x, y) =>
    {
        // Two slanted halves of a lightning bolt; negative distance inside.
        float d = MathF.Min(Polygon(x, y, new(-6, 44), new(24, 44), new(6, 6), new(22, 6), new(-20, -46), new(-6, -6), new(-24, -6)), 99f);
        if (d > 0.5f) return Color.Clear;
        var c = d > -5f ? Palette.SepiaInk : Shade(new Color(0.98f, 0.62f, 0.20f), y / 96f);
        return c.WithAlpha(Mathx.Clamp01(0.5f - d));
    }));

    /// <summary>A paper panel with a rounded ink border, nine-sliced.</summary>
    public static Sprite Panel => UiArt.Cached("Art/Economy/Panel", () => Rounded(72, 22f, 3.5f, Palette.CreamPaper, 28));

    /// <summary>A white rounded pill with an ink border (tinted by the image colour), nine-sliced.</summary>
    public static Sprite Pill => UiArt.Cached("Art/Economy/Pill", () => Rounded(72, 30f, 3f, Color.White, 34));

    /// <summary>A wrapped gift with a ribbon: a skin whose own picture is not known yet.</summary>
    public static Sprite Gift => UiArt.Cached("Art/Economy/Gift", () => Make(96, (x, y) =>
    {
        bool box = MathF.Abs(x) < 36 && y > -40 && y < 16;
        bool lid = MathF.Abs(x) < 42 && y >= 16 && y < 30;
        // The bow stays two pixels clear of the top edge: a filtered sample at the picture's bottom wraps to its top.
        bool bow = y >= 30 && (Len(x + 12, y - 36) < 10 || Len(x - 12, y - 36) < 10);
        if (!box && !lid && !bow) return Color.Clear;
        bool edge = box && (MathF.Abs(x) > 32 || y < -36) || lid && (MathF.Abs(x) > 38 || y > 26 || y < 19);
        if (edge) return Palette.SepiaInk;
        if (MathF.Abs(x) < 6 || bow) return new Color(0.86f, 0.30f, 0.22f);
        return new Color(0.99f, 0.86f, 0.52f);
    }));

    /// <summary>A bold plus, drawn rather than typed so it reads the same at every size.</summary>
    public static Sprite Plus => UiArt.Cached("Art/Economy/Plus", () => Make(64, (x, y) =>
    {
        float d = MathF.Min(Segment(x, y, new(-18, 0), new(18, 0)), Segment(x, y, new(0, -18), new(0, 18)));
        return Palette.SepiaInk.WithAlpha(Mathx.Clamp01(5.5f - d));
    }));

    /// <summary>A tick, for claimed days and chosen options; tinted by the image that shows it.</summary>
    public static Sprite Tick => UiArt.Cached("Art/Economy/Tick", () => Make(96, (x, y) =>
    {
        float d = MathF.Min(Segment(x, y, new(-30, 2), new(-8, -22)), Segment(x, y, new(-8, -22), new(32, 28)));
        // White, so the image's colour is the tick's colour (green on paper, gold on ink).
        return Color.White.WithAlpha(Mathx.Clamp01(7f - d));
    }));

    /// <summary>A small padlock, for days still to come.</summary>
    public static Sprite Lock => UiArt.Cached("Art/Economy/Lock", () => Make(96, (x, y) =>
    {
        bool body = MathF.Abs(x) < 26 && y > -34 && y < 4;
        float shackle = MathF.Abs(Len(x, y - 8) - 17f);
        bool arc = y > 4 && shackle < 5f;
        if (!body && !arc) return Color.Clear;
        if (body && Len(x, y + 14) < 5f) return Palette.CreamPaper;
        return Palette.SepiaInk.WithAlpha(0.75f);
    }));

    private static Color Shade(Color c, float t) => Color.Lerp(c, Color.White, 0.25f * Mathx.Clamp01(t + 0.5f));

    private static Sprite Rounded(int size, float radius, float border, Color fill, int slice)
    {
        float c = (size - 1) / 2f, half = size / 2f - 1f;
        var tex = Texture.Painted(size, size, (x, y) =>
        {
            float qx = MathF.Abs(x - c) - (half - radius), qy = MathF.Abs(y - c) - (half - radius);
            float d = Len(MathF.Max(qx, 0), MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
            float a = Mathx.Clamp01(0.5f - d);
            var col = d > -border ? Palette.SepiaInk : fill;
            return col.WithAlpha(col.A * a);
        });
        return new Sprite(tex) { Border = new Vector4(slice, slice, slice, slice) };
    }

    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static float Segment(float x, float y, Vector2 a, Vector2 b)
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        float t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Signed distance to a simple polygon (negative inside).</summary>
    private static float Polygon(float x, float y, params ReadOnlySpan<Vector2> v)
    {
        var p = new Vector2(x, y);
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, Segment(x, y, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -d : d;
    }

    private static Sprite Make(int size, Func<float, float, Color> pixel)
    {
        float c = (size - 1) / 2f;
        return new Sprite(Texture.Painted(size, size, (x, y) => pixel(x - c, c - y)));
    }
}
