using System.Numerics;
using Penvale.Engine;
using Ui;

namespace Menus;

/// <summary>
/// The menus' own drawings in the game's ink-on-paper look: icons for the modes and settings drawn as ink
/// strokes (white alpha masks, tinted by the image), a padlock, and the doodled paper the menus scroll.
/// </summary>
public static class MenuArt
{

    /// <summary>A cog with six teeth and a hole.</summary>
    public static Sprite Gear => Icon("Gear", (x, y) =>
    {
        float r = Len(x, y), a = MathF.Atan2(y, x);
        float tooth = MathF.Cos(a * 6f) > 0.35f ? 1f : 0f;
        float outer = 40f + 10f * tooth;
        return Mathx.Clamp01(outer - r) * Mathx.Clamp01(r - 15f);
    });

    /// <summary>A T-shirt: the skins.</summary>
    public static Sprite Shirt => Icon("Shirt", (x, y) =>
    {
        bool body = MathF.Abs(x) < 26 && y < 30 && y > -44;
        bool sleeves = y < 36 && y > 6 && MathF.Abs(x) < 50 && (y - 6) > (MathF.Abs(x) - 26) * 0.2f - 4f && MathF.Abs(x) >= 26 && y > 36 - (MathF.Abs(x) - 26) * 1.2f - 30f;
        bool shoulders = y >= 30 && y < 40 && MathF.Abs(x) < 44 && MathF.Abs(x) > 12;
        bool neck = Len(x, y - 40) < 13f;
        return (body || sleeves || shoulders) && !neck ? 1f : 0f;
    });

    /// <summary>A sheet with lines and a pencil: the survey.</summary>
    public static Sprite Note => Icon("Note", (x, y) =>
    {
        float sheet = Ring(RoundedBox(x + 6, y, 30, 42, 6), 4f);
        float lines = 0;
        for (int k = 0; k < 3; k++) lines = MathF.Max(lines, Segment(x, y, -22, 20 - k * 18, 10, 20 - k * 18, 3.5f));
        float pencil = Segment(x, y, 18, -30, 44, 30, 6f);
        return MathF.Max(MathF.Max(sheet, lines), pencil);
    });

    /// <summary>A clock: the latest levels.</summary>
    public static Sprite Clock => Icon("Clock", (x, y) =>
        MathF.Max(Ring(Len(x, y) - 40f, 5f), MathF.Max(Segment(x, y, 0, 0, 0, 26, 4.5f), Segment(x, y, 0, 0, 18, -10, 4.5f))));

    /// <summary>An open book: the tutorial.</summary>
    public static Sprite Book => Icon("Book", (x, y) =>
    {
        float left = Ring(RoundedBox(x + 24, y - (MathF.Abs(x + 24) * 0.12f), 22, 32, 4), 4f);
        float right = Ring(RoundedBox(x - 24, y - (MathF.Abs(x - 24) * 0.12f), 22, 32, 4), 4f);
        return MathF.Max(left, right);
    });

    /// <summary>A pencil drawing a wavy line: the player's own levels.</summary>
    public static Sprite Pencil => Icon("Pencil", (x, y) =>
    {
        float pencil = Segment(x, y, -10, -10, 36, 36, 8f);
        float tip = Segment(x, y, -22, -22, -12, -12, 3.5f);
        float wave = MathF.Abs(y + 38 - 6f * MathF.Sin(x * 0.12f)) < 3.5f && x > -46 && x < 40 ? 1f : 0f;
        return MathF.Max(MathF.Max(pencil, tip), wave);
    });

    /// <summary>A five-pointed star: the dazzle levels.</summary>
    public static Sprite Star => Icon("Star", (x, y) =>
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f, r = i % 2 == 0 ? 50f : 21f;
            pts[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a) - 4f);
        }
        var p = new Vector2(x, y);
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) && p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X) inside = !inside;
        float edge = 99f;
        for (int i = 0, j = 9; i < 10; j = i++) edge = MathF.Min(edge, DistToSegment(p, pts[j], pts[i]));
        return inside ? Mathx.Clamp01(edge + 0.5f) : Mathx.Clamp01(0.5f - edge);
    });

    /// <summary>A grid of four squares: the level list.</summary>
    public static Sprite Tiles => Icon("Tiles", (x, y) =>
    {
        float best = 0;
        foreach (var (cx, cy) in new[] { (-20f, 20f), (20f, 20f), (-20f, -20f), (20f, -20f) })
            best = MathF.Max(best, Ring(RoundedBox(x - cx, y - cy, 14, 14, 4), 4f));
        return best;
    });

    /// <summary>A speaker with sound waves; the muted one is crossed out.</summary>
    public static Sprite Speaker => Icon("Speaker", (x, y) => SpeakerShape(x, y, false));
    public static Sprite SpeakerMuted => Icon("SpeakerMuted", (x, y) => SpeakerShape(x, y, true));

    /// <summary>A plain padlock mask.</summary>
    public static Sprite Padlock => Icon("Padlock", (x, y) =>
    {
        float body = Mathx.Clamp01(-RoundedBox(x, y + 14, 30, 24, 6) + 0.5f);
        float hole = Mathx.Clamp01(Len(x, y + 12) - 6f);
        float arc = y > -10 ? Ring(Len(x, y - 12) - 20f, 5f) : 0f;
        return MathF.Max(body * hole, arc);
    });

    /// <summary>The badge of a level an advert can open: a gold disc with an ink ring and a white play triangle.</summary>
    public static Sprite AdBadge => UiArt.Cached("Art/Menu/AdBadge", () =>
    {
        const int size = 96;
        float c = (size - 1) / 2f;
        var tex = Texture.Painted(size, size, (px, py) =>
        {
            float x = px - c, y = c - py, r = Len(x, y);
            float disc = Mathx.Clamp01(46f - r);
            if (disc <= 0) return Color.Clear;
            bool tri = x > -12 && x < 20 && MathF.Abs(y) < (20 - x) * 0.62f;
            var col = r > 40f ? Palette.Ink : tri ? Color.White : Palette.Gold;
            return col.WithAlpha(disc);
        });
        tex.Name = "AdBadge";
        return new Sprite(tex) { Name = "AdBadge" };
    });

    /// <summary>
    /// One tile of the scrolling paper: a few faint ink doodles (cars, flags, drawn curves) on transparent
    /// ground, so the paper colour of the camera shows between them. Tiles repeat seamlessly.
    /// </summary>
    public static Sprite DoodleTile => UiArt.Cached("Art/Menu/DoodleTile", () =>
    {
        // Drawn on a 640 x 360 plan and rasterised at 1.6 times that.
        const float k = 1.6f;
        const int w = 1024, h = 576;
        var ink = Palette.Ink.WithAlpha(0.09f);
        var strokes = new List<(Vector2 a, Vector2 b)>();
        void Poly(params Vector2[] p) { for (int i = 1; i < p.Length; i++) strokes.Add((p[i - 1] * k, p[i] * k)); }
        void Wave(float x0, float y0, float len, float amp, float phase)
        {
            var pts = new List<Vector2>();
            for (int i = 0; i <= 24; i++) { float t = i / 24f; pts.Add(new Vector2(x0 + t * len, y0 + amp * MathF.Sin(t * MathF.Tau + phase))); }
            Poly(pts.ToArray());
        }
        void Circle(float cx, float cy, float r)
        {
            var pts = new List<Vector2>();
            for (int i = 0; i <= 20; i++) { float a = i / 20f * MathF.Tau; pts.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a))); }
            Poly(pts.ToArray());
        }
        void Car(float x, float y)
        {
            Poly(new(x, y), new(x + 62, y), new(x + 62, y + 18), new(x + 44, y + 20), new(x + 36, y + 34), new(x + 12, y + 34), new(x + 6, y + 20), new(x, y + 18), new(x, y));
            Circle(x + 14, y - 2, 7); Circle(x + 48, y - 2, 7);
        }
        void Flag(float x, float y)
        {
            Poly(new(x, y), new(x, y + 46));
            Poly(new(x, y + 46), new(x + 26, y + 38), new(x, y + 30));
        }
        Car(60, 250); Car(400, 70); Flag(300, 270); Flag(560, 150);
        Wave(120, 120, 180, 16, 0.3f); Wave(430, 290, 160, 12, 2.1f); Wave(-40, 40, 120, 10, 1f); Wave(600, 40, 120, 10, 1f);
        Circle(230, 200, 14); Circle(520, 230, 9);
        // Each stroke fills only the pixels near it; coordinates wrap, so strokes crossing an edge go on at the other side.
        // The strongest stroke at a pixel sets its alpha, kept straight in the pixel bytes (a new texture is all clear):
        // the byte of the largest coverage is the largest byte, so no coverage plane is needed beside the texture's own.
        // Painted when drawn (the tile is megabytes, and nothing reads it back once the GPU has it), in white
        // tinted with the ink, so it goes up as grey + alpha.
        var tex = new Texture(w, h, px8 => Paint(px8, w, h, strokes, ink.A)) { Name = "DoodleTile", Tint = ink.WithAlpha(1f) };
        return new Sprite(tex) { Name = "DoodleTile" };
    });

    private static void Paint(Span<byte> px8, int w, int h, List<(Vector2 a, Vector2 b)> strokes, float alpha)
    {
        foreach (var (a, b) in strokes)
        {
            int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) - 4), x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X) + 4);
            int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y) - 4), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + 4);
            for (int py = y0; py <= y1; py++)
                for (int px = x0; px <= x1; px++)
                {
                    float v = Mathx.Clamp01(3.2f - DistToSegment(new Vector2(px, py), a, b));
                    if (v <= 0) continue;
                    int wx = ((px % w) + w) % w, wy = ((py % h) + h) % h;
                    int o = ((h - 1 - wy) * w + wx) * 4;
                    px8[o] = px8[o + 1] = px8[o + 2] = 255;
                    px8[o + 3] = Math.Max(px8[o + 3], To8(alpha * v));
                }
        }
    }

    private static byte To8(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);

    /// <summary>The face of an open level button: paper with an ink edge (nine-sliced).</summary>
    public static Sprite LevelOpen => UiArt.Cached("Art/Menu/LevelOpen", () => Tile(Palette.Paper, Palette.Ink, "LevelOpen"));

    /// <summary>The face of a locked level button: greyed paper with a soft edge.</summary>
    public static Sprite LevelLocked => UiArt.Cached("Art/Menu/LevelLocked", () => Tile(Palette.Locked, new Color(0.55f, 0.53f, 0.50f), "LevelLocked"));

    private static Sprite Tile(Color fill, Color edge, string name)
    {
        const int size = 64;
        var tex = Texture.Painted(size, size, (x, y) =>
        {
            float dx = MathF.Max(MathF.Abs(x - 31.5f) - 12f, 0), dy = MathF.Max(MathF.Abs(y - 31.5f) - 12f, 0);
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float inside = Mathx.Clamp01(19.5f - d);
            float rim = Mathx.Clamp01(3.4f - MathF.Abs(d - 17f));
            return Color.Lerp(fill, edge, rim).WithAlpha(inside);
        });
        tex.Name = name;
        return new Sprite(tex) { Name = name, Border = new Vector4(22, 22, 22, 22) };
    }

    /// <summary>A pen stroke across 760 x 140 pixels: flat, then curving up like a ramp (the title's drawn line).</summary>
    public static Sprite TitleStroke => UiArt.Cached("Art/Menu/TitleStroke", () =>
    {
        const int w = 760, h = 140;
        const float half = 4.5f;
        var pts = new List<Vector2>();
        for (int i = 0; i <= 48; i++)
        {
            float t = i / 48f, u = MathF.Max(0, t - 0.55f);
            pts.Add(new Vector2(8 + (w - 16) * t, 30 + 300f * u * u + 3f * MathF.Sin(t * 17f)));
        }
        // Painted on the title's first frame: white throughout, and each segment visits only the pixels within
        // the pen's reach of it, keeping the strongest alpha per pixel (the alpha of the nearest segment).
        var tex = new Texture(w, h, px =>
        {
            for (int o = 0; o < px.Length; o += 4) px[o] = px[o + 1] = px[o + 2] = 255;
            for (int i = 1; i < pts.Count; i++)
            {
                Vector2 a = pts[i - 1], b = pts[i];
                int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - half - 1)), x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + half + 1));
                int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - half - 1)), y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + half + 1));
                for (int py = y0; py <= y1; py++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int o = ((h - 1 - py) * w + x) * 4 + 3;
                        px[o] = Math.Max(px[o], To8(Mathx.Clamp01(half - DistToSegment(new Vector2(x, py), a, b))));
                    }
            }
        }) { Name = "TitleStroke" };
        return new Sprite(tex) { Name = "TitleStroke" };
    });

    private static float SpeakerShape(float x, float y, bool muted)
    {
        bool box = x > -40 && x < -20 && MathF.Abs(y) < 14;
        bool cone = x >= -20 && x < 4 && MathF.Abs(y) < 14 + (x + 20) * 1.1f;
        float body = box || cone ? 1f : 0f;
        if (muted) return MathF.Max(body, MathF.Max(Segment(x, y, 14, -16, 42, 16, 4.5f), Segment(x, y, 14, 16, 42, -16, 4.5f)));
        float w1 = x > 6 ? Ring(Len(x + 4, y) - 22f, 4f) : 0f;
        float w2 = x > 10 ? Ring(Len(x + 4, y) - 38f, 4f) : 0f;
        return MathF.Max(body, MathF.Max(w1 * (MathF.Abs(y) < 18 ? 1 : 0), w2 * (MathF.Abs(y) < 30 ? 1 : 0)));
    }

    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>Alpha of a ring of half-width <paramref name="half"/> around a signed distance of 0.</summary>
    private static float Ring(float d, float half) => Mathx.Clamp01(half - MathF.Abs(d) + 0.5f);

    private static float Segment(float x, float y, float ax, float ay, float bx, float by, float half) =>
        Mathx.Clamp01(half - DistToSegment(new Vector2(x, y), new Vector2(ax, ay), new Vector2(bx, by)) + 0.5f);

    private static float DistToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float RoundedBox(float x, float y, float hx, float hy, float r)
    {
        float qx = MathF.Abs(x) - (hx - r), qy = MathF.Abs(y) - (hy - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static Sprite Icon(string name, Func<float, float, float> alpha) => UiArt.Cached("Art/Menu/" + name, () =>
    {
        const int size = 128;
        float c = (size - 1) / 2f;
        var tex = Texture.Painted(size, size, (x, y) => Color.White.WithAlpha(Mathx.Clamp01(alpha(x - c, c - y))));
        tex.Name = name;
        return new Sprite(tex) { Name = name };
    });
}
