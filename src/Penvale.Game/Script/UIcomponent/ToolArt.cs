/*
 * Draws each sprite from signed distances: a shape function gives a point's distance to an outline
 * in pixels, negative inside and positive outside. Shapes are joined with Min, and one is cut out
 * of another with Max(a, -b). Most sprites pass such a function to Mask, which turns distance into
 * white alpha; the cursor, pad and arrow run their own pixel loops because they need colour or
 * another size. The helpers at the end supply the basic shapes, and each sprite is requested
 * through UiArt.Cached under its own key.
 */
using System.Numerics;
using Penvale.Engine;
using PlayWorld;
using Ui;

namespace Tools;

/// <summary>
/// Pictures of the tools, painted in code as soft-edged white masks (tinted in ink by the UI) and, for the rocket
/// pad and the eraser's cursor, in the ink-on-paper colours of the play world.
/// </summary>
public static class ToolArt
{
    private const int Size = 128;
    /// <summary>
    /// The middle of the pixel grid, 63.5: columns 0 and 127 land at -63.5 and 63.5, so shapes are
    /// centred on the origin with Y pointing up.
    /// </summary>
    private const float C = (Size - 1) / 2f;

    public static Sprite Rocket => UiArt.Cached("Art/Tools/Rocket", () => Mask(p =>
    {
        // The rocket is described upright in q; turning by -45 degrees makes its nose point to the
        // upper right.
        var q = Rot(p, -45f);
        float body = Capsule(q, new Vector2(0, -30), new Vector2(0, 26), 15f);
        float nose = Circle(q, new Vector2(0, 30), 14f);
        float finL = Tri(q, new Vector2(-14, -6), new Vector2(-32, -38), new Vector2(-12, -32));
        float finR = Tri(q, new Vector2(14, -6), new Vector2(32, -38), new Vector2(12, -32));
        float shape = MathF.Min(MathF.Min(body, nose), MathF.Min(finL, finR));
        float window = Circle(q, new Vector2(0, 8), 6f);
        // The window is cut last, after the union. At its centre the window distance is -6, so the
        // result is at least 6 and the pixel is transparent.
        return MathF.Max(shape, -window);
    }));

    public static Sprite Engine => UiArt.Cached("Art/Tools/Engine", () => Mask(p =>
    {
        // Taking the absolute distance to a circle and subtracting 7 leaves a ring, here from
        // radius 33 to 47.
        float outer = MathF.Abs(Circle(p, Vector2.Zero, 40f)) - 7f;
        float hub = Circle(p, Vector2.Zero, 12f);
        float teeth = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var c = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 48f;
            // Centred at radius 48 with radius 9, each tooth reaches from 39 to 57, so it overlaps
            // the ring and sticks out beyond it.
            teeth = MathF.Min(teeth, Circle(p, c, 9f));
        }
        float spokes = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI * 2f / 3f;
            // The spokes end at radius 36, past the ring's inner edge at 33, which leaves no gap.
            spokes = MathF.Min(spokes, Capsule(p, Vector2.Zero, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 36f, 4f));
        }
        return MathF.Min(MathF.Min(outer, hub), MathF.Min(teeth, spokes));
    }));

    public static Sprite Eraser => UiArt.Cached("Art/Tools/Eraser", () => Mask(p =>
    {
        var q = Rot(p, 35f);
        float block = Box(q, Vector2.Zero, new Vector2(44, 22), 8f);
        // A stripe without ends, from q.X = -11 to -5; subtracting it splits the block into two
        // parts.
        float band = MathF.Abs(q.X + 8f) - 3f;
        // Measured in p rather than q, so this stroke stays level while the block is tilted.
        float line = Capsule(p, new Vector2(-50, -46), new Vector2(20, -46), 3f);
        return MathF.Min(MathF.Max(block, -band), line);
    }));

    public static Sprite Bomb => UiArt.Cached("Art/Tools/Bomb", () => Mask(p =>
    {
        float ball = Circle(p, new Vector2(-6, -10), 36f);
        float neck = Box(p, new Vector2(14, 24), new Vector2(10, 8), 2f);
        float fuse = MathF.Abs(Circle(p, new Vector2(40, 24), 22f)) - 3f;
        // Keeps only the part of the ring above Y = 28, which makes the fuse an arc. The spark
        // sits about 22.8 from the ring's centre, so it lands on that arc.
        fuse = MathF.Max(fuse, -(p.Y - 28f));
        float spark = Circle(p, new Vector2(46, 46), 7f);
        float shine = Circle(p, new Vector2(-20, 2), 8f);
        return MathF.Max(MathF.Min(MathF.Min(ball, neck), MathF.Min(fuse, spark)), -shine);
    }));

    public static Sprite AutoPen => UiArt.Cached("Art/Tools/AutoPen", () => Mask(p =>
    {
        var q = Rot(p, 45f);
        float shaft = Box(q, new Vector2(0, 12), new Vector2(12, 34), 3f);
        // After the 45 degree turn this tip points to the lower right, opposite the star's corner.
        float tip = Tri(q, new Vector2(-12, -22), new Vector2(12, -22), new Vector2(0, -48));
        float slit = Capsule(q, new Vector2(0, -26), new Vector2(0, -40), 1.5f);
        float star = Star(p - new Vector2(34, 36), 16f, 5f);
        return MathF.Min(MathF.Max(MathF.Min(shaft, tip), -slit), star);
    }));

    public static Sprite Lock => UiArt.Cached("Art/Tools/Lock", () => Mask(p =>
    {
        float body = Box(p, new Vector2(0, -14), new Vector2(32, 26), 6f);
        // The ring is clipped below Y = 12, the height of the body's top edge.
        float shackle = MathF.Max(MathF.Abs(Circle(p, new Vector2(0, 14), 22f)) - 6f, -(p.Y - 12f));
        // Short blocks from Y = 8 to 16 overlap both body and shackle, hiding the seam where the
        // arc was cut.
        float legs = MathF.Min(Box(p, new Vector2(-22, 12), new Vector2(6, 4)), Box(p, new Vector2(22, 12), new Vector2(6, 4)));
        float hole = Capsule(p, new Vector2(0, -8), new Vector2(0, -22), 5f);
        return MathF.Max(MathF.Min(MathF.Min(body, shackle), legs), -hole);
    }));

    public static Sprite Coin => UiArt.Cached("Art/Tools/Coin", () => Mask(p =>
    {
        float disc = Circle(p, Vector2.Zero, 52f);
        float ring = MathF.Abs(Circle(p, Vector2.Zero, 38f)) - 3f;
        return MathF.Max(disc, -ring);
    }));

    /// <summary>A chevron pointing down: the shown shelf's arrow (slide it away).</summary>
    public static Sprite ChevronDown => UiArt.Cached("Art/Tools/ChevronDown", () => Mask(p =>
        MathF.Min(Capsule(p, new Vector2(-34, 14), new Vector2(0, -20), 8f), Capsule(p, new Vector2(34, 14), new Vector2(0, -20), 8f))));

    /// <summary>A chevron pointing up: the hidden shelf's arrow (pull it out).</summary>
    public static Sprite ChevronUp => UiArt.Cached("Art/Tools/ChevronUp", () => Mask(p =>
        MathF.Min(Capsule(p, new Vector2(-34, -14), new Vector2(0, 20), 8f), Capsule(p, new Vector2(34, -14), new Vector2(0, 20), 8f))));

    /// <summary>The eraser's cursor on the level: a dashed ink ring one eraser wide.</summary>
    public static Sprite EraserCursor => UiArt.Cached("Art/Tools/EraserCursor", () =>
    {
        var tex = new Texture(Size, Size) { Name = "EraserCursor" };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2(x - C, C - y);
                float ring = MathF.Abs(p.Length() - 58f) - 3f;
                float a = MathF.Atan2(p.Y, p.X);
                // The sine gives twelve dashes around the ring; the threshold below zero makes
                // them longer than the gaps, about 60 percent of each period.
                bool dash = MathF.Sin(a * 12f) > -0.3f;
                float alpha = dash ? Mathx.Clamp01(0.5f - ring) : 0f;
                // A faint disc of at most 18 percent alpha. It is combined with the ring by Max,
                // so overlapping edges do not add up.
                float fill = Mathx.Clamp01(0.5f - (p.Length() - 56f)) * 0.18f;
                var ink = Palette.Ink;
                tex.SetPixel(x, y, ink.WithAlpha(MathF.Max(alpha, fill)));
            }
        tex.MarkChanged();
        // 128 pixels across two eraser radii of 0.35.
        return new Sprite(tex, pixelsPerUnit: Size / 0.7f) { Name = "EraserCursor" };
    });

    /// <summary>The rocket pad's plank: paper with an ink frame and hatching, 1.6 × 0.4 units.</summary>
    public static Sprite RocketPad => UiArt.Cached("Art/Tools/RocketPad", () =>
    {
        const int w = 160, h = 40;
        var tex = new Texture(w, h) { Name = "RocketPad" };
        var fill = new Color(0.98f, 0.78f, 0.45f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x - (w - 1) / 2f, (h - 1) / 2f - y);
                // Half extents of 78 by 18 in a 160 by 40 texture leave a two pixel margin for the
                // soft edge.
                float d = Box(p, Vector2.Zero, new Vector2(78, 18), 8f);
                float inside = Mathx.Clamp01(0.5f - d);
                // The frame lies just inside the outline: full ink from d = -3.5 to -0.5, fading
                // to none at -4.5 and 0.5.
                float edge = Mathx.Clamp01(2.5f - MathF.Abs(d + 2f));
                bool hatch = ((x + y) % 14) < 2;
                // Max lets the stronger ink win, so hatching never lightens the frame.
                var c = Color.Lerp(fill, Palette.Ink, MathF.Max(edge, hatch ? 0.35f : 0f));
                tex.SetPixel(x, y, c.WithAlpha(inside));
            }
        tex.MarkChanged();
        return new Sprite(tex, pixelsPerUnit: 100f) { Name = "RocketPad" };
    });

    /// <summary>The pad's arrow, pointing along +x: 1 × 0.5 units of ink.</summary>
    public static Sprite PadArrow => UiArt.Cached("Art/Tools/PadArrow", () =>
    {
        const int w = 100, h = 50;
        var tex = new Texture(w, h) { Name = "PadArrow" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x - (w - 1) / 2f, (h - 1) / 2f - y);
                float shaft = Capsule(p, new Vector2(-38, 0), new Vector2(20, 0), 6f);
                // The head starts at x = 12, before the shaft's rounded end at 26, so the two
                // overlap.
                float head = Tri(p, new Vector2(12, 20), new Vector2(12, -20), new Vector2(46, 0));
                float d = MathF.Min(shaft, head);
                tex.SetPixel(x, y, new Color(0.85f, 0.22f, 0.16f).WithAlpha(Mathx.Clamp01(0.5f - d)));
            }
        tex.MarkChanged();
        return new Sprite(tex, pixelsPerUnit: 100f) { Name = "PadArrow" };
    });

    // ---- painting ---------------------------------------------------------------------------------

    private static Sprite Mask(Func<Vector2, float> sdf)
    {
        var tex = new Texture(Size, Size);
        // Alpha is 0.5 - d clamped to 0..1: a pixel on the outline gets 0.5, one half a pixel
        // inside is opaque and one half a pixel outside is clear.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                tex.SetPixel(x, y, Color.White.WithAlpha(Mathx.Clamp01(0.5f - sdf(new Vector2(x - C, C - y)))));
        tex.MarkChanged();
        return new Sprite(tex);
    }

    private static Vector2 Rot(Vector2 p, float deg)
    {
        float a = deg * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        // Turns the sample point clockwise by deg, which makes the shape drawn in the result
        // appear turned counterclockwise by deg.
        return new Vector2(c * p.X + s * p.Y, -s * p.X + c * p.Y);
    }

    private static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r) => Mathx.DistanceToSegment(p, a, b) - r;

    private static float Box(Vector2 p, Vector2 c, Vector2 half, float round = 0f)
    {
        // Shrinks the box by the corner radius, which the final subtraction adds back, so half
        // stays the full half size. With half (78, 18) and round 8, the point (78, 0) gives q =
        // (8, -10) and a distance of 0.
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    private static float Tri(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(Mathx.DistanceToSegment(p, a, b), MathF.Min(Mathx.DistanceToSegment(p, b, c), Mathx.DistanceToSegment(p, c, a)));
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        float s0 = Cross(b - a, p - a), s1 = Cross(c - b, p - b), s2 = Cross(a - c, p - c);
        // Either winding is accepted, which the rocket needs because its mirrored fins run in
        // opposite directions. Points on an edge count as inside.
        bool inside = (s0 >= 0 && s1 >= 0 && s2 >= 0) || (s0 <= 0 && s1 <= 0 && s2 <= 0);
        return inside ? -d : d;
    }

    private static float Star(Vector2 p, float r, float inner)
    {
        float d = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            // Four arms at right angles; the round ends carry each one 3 pixels beyond r.
            d = MathF.Min(d, Capsule(p, Vector2.Zero, new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, 3f));
        }
        return MathF.Min(d, (p.Length() - inner));
    }
}
