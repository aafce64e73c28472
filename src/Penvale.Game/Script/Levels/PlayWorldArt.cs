using Penvale.Engine;
using Ui;

namespace Levels;

/// <summary>
/// The play world's look, made in code: ink on paper. Strokes and outlines are a blue-black ink, blocks are
/// paper with hatching, the car is a small rounded body with a window and wheels with spokes so their turning
/// shows. Sprites are built once per engine and kept as assets of the resource store.
/// </summary>
public static class PlayWorldArt
{
    public const int PixelsPerUnit = 128;

    public static Sprite CarBodySprite => Cached("Art/CarBody", () => MakeCarBody(false));
    public static Sprite CarBackSprite => Cached("Art/CarBack", () => MakeCarBody(true));
    public static Sprite WheelSprite => Cached("Art/Wheel", MakeWheel);

    private static Sprite Cached(string path, Func<Sprite> make)
    {
        var store = Engine.Current.Resources;
        var s = store.Load<Sprite>(path);
        if (s is null) { s = make(); store.RegisterAsset(path, s); }
        return s;
    }

    /// <summary>Body of 1.8 × 0.8 units: white paint (tinted by the car's colour) with an ink outline and a window.</summary>
    private static Sprite MakeCarBody(bool back)
    {
        int w = (int)(1.8f * PixelsPerUnit), h = (int)(0.8f * PixelsPerUnit);
        var tex = new Texture(w, h) { Name = back ? "CarBack" : "CarBody" };
        float outline = 7f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // y from the bottom; a cab on the rear half, a bonnet in front.
                float fy = h - 1 - y;
                float d = CarShapeDistance(x, fy, w, h);
                if (d > 0.5f) continue;
                Color c;
                if (d > -outline) c = Palette.Ink;
                else
                {
                    float shade = 0.9f + 0.1f * (fy / h);
                    c = back ? new Color(0.75f * shade, 0.75f * shade, 0.75f * shade) : new Color(shade, shade, shade);
                    // Window on the cab.
                    if (!back && x > w * 0.22f && x < w * 0.52f && fy > h * 0.55f && fy < h * 0.86f) c = new Color(0.55f, 0.78f, 0.92f);
                    // A pen-drawn stripe.
                    if (!back && MathF.Abs(fy - h * 0.38f) < 3f) c = Color.Lerp(c, Palette.Ink, 0.5f);
                }
                float a = Mathx.Clamp01(0.5f - d);
                tex.SetPixel(x, y, c.WithAlpha(a));
            }
        tex.MarkChanged();
        return new Sprite(tex, pixelsPerUnit: PixelsPerUnit) { Name = tex.Name };
    }

    // Signed distance (pixels, negative inside) to the car outline: a rounded lower box plus a rounded cab.
    private static float CarShapeDistance(float x, float y, int w, int h)
    {
        float lower = RoundedBox(x, y, w * 0.5f, h * 0.3f, w * 0.49f, h * 0.29f, h * 0.16f);
        float cab = RoundedBox(x, y, w * 0.38f, h * 0.62f, w * 0.22f, h * 0.33f, h * 0.18f);
        return MathF.Min(lower, cab);
    }

    private static float RoundedBox(float x, float y, float cx, float cy, float hx, float hy, float r)
    {
        float qx = MathF.Abs(x - cx) - (hx - r), qy = MathF.Abs(y - cy) - (hy - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>Wheel of radius 0.3: a dark tyre, a paper hub and three spokes.</summary>
    private static Sprite MakeWheel()
    {
        int size = (int)(0.6f * PixelsPerUnit);
        var tex = new Texture(size, size) { Name = "Wheel" };
        float c = (size - 1) / 2f, r = size / 2f - 1;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > r + 0.5f) continue;
                Color col;
                if (d > r * 0.62f) col = new Color(0.18f, 0.18f, 0.2f);
                else if (d > r * 0.52f) col = Palette.Ink;
                else
                {
                    col = Palette.Paper;
                    float ang = MathF.Atan2(dy, dx);
                    for (int k = 0; k < 3; k++)
                    {
                        float sa = ang - k * MathF.Tau / 3f;
                        float across = MathF.Abs(d * MathF.Sin(sa));
                        if (MathF.Cos(sa) > 0 && across < r * 0.1f) col = Palette.Ink;
                    }
                    if (d < r * 0.14f) col = Palette.Ink;
                }
                tex.SetPixel(x, y, col.WithAlpha(Mathx.Clamp01(r + 0.5f - d)));
            }
        tex.MarkChanged();
        return new Sprite(tex, pixelsPerUnit: PixelsPerUnit) { Name = "Wheel" };
    }

    /// <summary>Adds the ink-on-paper look for a plain collider of a level file.</summary>
    public static void AddShapeLook(SceneObject obj, Collider col, Color color)
    {
        obj.AddComponent<ShapeLook, (Collider col, Color color)>((col, color), static (s, a) => { s.Shape = a.col; s.fill = a.color; });
    }
}
