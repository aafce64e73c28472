/*
 * Paints skin pictures pixel by pixel and hands them out as sprites. The public methods choose a
 * painter by category and go through Cached, which asks the engine's resource store first and runs
 * the painter on a miss. Each painter loops over its texture and asks a shape function for a
 * distance or a colour, and those functions are built from the small distance helpers at the end.
 * The recipe's shape text picks the switch arm, and an unknown name gets the default arm. Since
 * pictures are stored by skin id, changing a recipe later does not repaint one already made.
 */
using System.Globalization;
using System.Numerics;
using Levels;
using Penvale.Engine;
using Ui;

namespace Personalization;

/// <summary>
/// The skins' pictures, made in code in the game's ink-on-paper look from each skin's <see cref="SkinArtRecipe"/>:
/// car bodies in white paint with ink outlines (the car's colour tints them, so a red car stays red in any
/// body), wheels, stroke samples and paper backgrounds. Each picture is made the first time it is asked for
/// and kept in the running engine's resource store.
/// </summary>
public static class SkinArt
{
    public const int BodyWidth = 230, BodyHeight = 102;
    /// <summary>
    /// An odd size gives the wheel a true centre pixel, number 38 counting from 0, so the hub sits
    /// evenly.
    /// </summary>
    public const int WheelSize = 77;
    public const int BackgroundWidth = 960, BackgroundHeight = 540;
    /// <summary>How many background pixels make one preview pixel.</summary>
    public const int PreviewShrink = 4;
    /// <summary>The default body and wheel are the play world's own pictures.</summary>
    public const string DefaultShape = "default";

    /// <summary>
    /// Lines fall to the last arm and have no icon; their picture comes from Preview. Pictures
    /// borrowed from PlayWorldArt bypass Cached.
    /// </summary>
    public static Sprite? Icon(PersonalizationItemSO so) => so.category switch
    {
        PersonalizationCategory.Body => so.art.shape == DefaultShape ? PlayWorldArt.CarBodySprite : Cached(so, "icon", () => Body(so, back: false)),
        PersonalizationCategory.Wheel => so.art.shape == DefaultShape ? PlayWorldArt.WheelSprite : Cached(so, "icon", () => Wheel(so)),
        // The game's own grid paper has no picture: screens keep what they draw themselves.
        PersonalizationCategory.Background => so.art.shape == DefaultShape ? null : Cached(so, "icon", () => Background(so, 1)),
        _ => null,
    };

    /// <summary>
    /// The same outline as the body's icon, filled with flat grey, under its own "back" key so that
    /// the two do not overwrite each other.
    /// </summary>
    public static Sprite? BackIcon(PersonalizationItemSO so) => so.category != PersonalizationCategory.Body ? null
        : so.art.shape == DefaultShape ? PlayWorldArt.CarBackSprite : Cached(so, "back", () => Body(so, back: true));

    public static Sprite? Preview(PersonalizationItemSO so)
    {
        if (string.IsNullOrEmpty(so.art.shape))
        {
            // A reward row names a skin by id only; its picture is the catalogue's.
            var record = PersonalizationManager.Instance?.FindItem(so.id);
            // The gift picture covers three cases: no manager, no record with this id, and a
            // record without a preview.
            return record?.previewImage ?? Economy.EconomyArt.Gift;
        }
        // Bodies and wheels reuse the icon's stored sprite. A background keeps its small copy
        // under "preview", beside the full one under "icon". The default line gets a sample here
        // although it has no material.
        return so.category switch
        {
            PersonalizationCategory.Body or PersonalizationCategory.Wheel => Icon(so),
            PersonalizationCategory.Line => Cached(so, "preview", () => LineSample(so)),
            PersonalizationCategory.Background => Cached(so, "preview", () => Background(so, PreviewShrink)),
            _ => null,
        };
    }

    /// <summary>
    /// Null means there is no special material, either because the skin is not a line or because it
    /// is the default one. Other lines get one shared Material per id, so changing a returned one
    /// affects everyone who holds it.
    /// </summary>
    public static Material? LineMaterial(PersonalizationItemSO so)
    {
        if (so.category != PersonalizationCategory.Line || so.art.shape == DefaultShape) return null;
        var path = "Art/Skins/" + so.id + "/material";
        var store = Engine.Current.Resources;
        if (store.Load<Material>(path) is { } m) return m;
        m = new Material { Name = "Line_" + so.id, Color = Hex(so.art.paint, Palette.Ink) };
        store.RegisterAsset(path, m);
        return m;
    }

    /// <summary>The colour of a "#rrggbb" or "#rrggbbaa" text, or the fallback.</summary>
    public static Color Hex(string? text, Color fallback)
    {
        if (string.IsNullOrEmpty(text) || text[0] != '#' || (text.Length != 7 && text.Length != 9)) return fallback;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return fallback;
        // Six digits get an opaque alpha byte appended so both forms unpack alike: "#ff8000"
        // becomes 0xFF8000FF, which gives about (1, 0.5, 0, 1).
        if (text.Length == 7) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>
    /// The key joins the id and the kind of picture, as in "Art/Skins/&lt;id&gt;/icon", so ids must
    /// be unique across categories. The sprite is registered after make returns; if make throws,
    /// nothing is stored and the next request tries again.
    /// </summary>
    private static Sprite Cached(PersonalizationItemSO so, string what, Func<Sprite> make)
    {
        var path = "Art/Skins/" + so.id + "/" + what;
        var store = Engine.Current.Resources;
        if (store.Load<Sprite>(path) is { } s) return s;
        s = make();
        store.RegisterAsset(path, s);
        return s;
    }

    // ---- bodies ----------------------------------------------------------------------------

    private static Sprite Body(PersonalizationItemSO so, bool back)
    {
        int w = BodyWidth, h = BodyHeight;
        var tex = new Texture(w, h) { Name = so.id + (back ? "_back" : "") };
        var ink = Hex(so.art.ink, Palette.Ink);
        var accent = Hex(so.art.accent, new Color(0.55f, 0.78f, 0.92f));
        const float outline = 6f;
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
            {
                // Turns the row upside down: row 0 becomes y = 101 and row 101 becomes y = 0, so
                // the shape functions can measure upwards from the ground.
                float x = px, y = h - 1 - py;
                float d = BodyDistance(so.art.shape, x / w, y / h, w, h);
                if (d > 0.5f) continue;
                Color c;
                // The outline lies inside the shape, from its edge to 6 px deep. It is tested
                // before the fill, so details from BodyDetail cannot paint over it. Plain paint
                // then brightens from 0.9 at the bottom to nearly 1 at the top.
                if (d > -outline) c = ink;
                else if (back) c = new Color(0.72f, 0.72f, 0.72f);
                else c = BodyDetail(so.art.shape, x / w, y / h, w, h, ink, accent) ?? new Color(0.9f + 0.1f * y / h, 0.9f + 0.1f * y / h, 0.9f + 0.1f * y / h);
                // Fades the edge over one pixel: d = 0 gives half alpha, d = 0.25 a quarter, and
                // anything from -0.5 inwards is full.
                tex.SetPixel(px, py, c.WithAlpha(c.A * Mathx.Clamp01(0.5f - d)));
            }
        tex.MarkChanged();
        return new Sprite(tex, pixelsPerUnit: PlayWorldArt.PixelsPerUnit) { Name = tex.Name };
    }

    // Signed distance in pixels (negative inside) of each body's outline; u, v run 0..1 from the bottom left, the
    // car facing right.
    private static float BodyDistance(string shape, float u, float v, int w, int h)
    {
        // Shapes are written as fractions of the picture and scaled to pixels here, so that corner
        // radii and the outline stay the same in both directions.
        float X(float f) => f * w;
        float Y(float f) => f * h;
        float x = u * w, y = v * h;
        switch (shape)
        {
            case "paper_plane":
                return Polygon(x, y, new(X(0.02f), Y(0.12f)), new(X(0.98f), Y(0.30f)), new(X(0.30f), Y(0.96f)), new(X(0.22f), Y(0.5f)));
            case "pickup":
                // The minimum of two distances joins the shapes. Where one part's edge lies deep
                // inside the other, the smaller value wins and no ink line crosses the join.
                return MathF.Min(RoundedBox(x, y, X(0.5f), Y(0.28f), X(0.48f), Y(0.26f), Y(0.12f)),
                    RoundedBox(x, y, X(0.66f), Y(0.6f), X(0.16f), Y(0.34f), Y(0.16f)));
            case "bus":
                return RoundedBox(x, y, X(0.5f), Y(0.52f), X(0.48f), Y(0.44f), Y(0.16f));
            case "racer":
                // The upright box at the rear is 0.025 * 230 = 5.75 px to each side, less than the
                // 6 px outline, so by itself it comes out as solid ink. Making it wider would open
                // a painted core.
                return MathF.Min(Polygon(x, y, new(X(0.02f), Y(0.08f)), new(X(0.98f), Y(0.08f)), new(X(0.98f), Y(0.26f)), new(X(0.62f), Y(0.52f)), new(X(0.36f), Y(0.58f)), new(X(0.12f), Y(0.42f))),
                    MathF.Min(RoundedBox(x, y, X(0.07f), Y(0.6f), X(0.025f), Y(0.2f), 2f), RoundedBox(x, y, X(0.1f), Y(0.8f), X(0.09f), Y(0.07f), 3f)));
            case "beetle":
            {
                // Scales the point so that the ellipse becomes a unit circle, then multiplies by
                // the smaller radius, 87.7 px, to get back to pixels. This is exact at the top but
                // approximate at the sides, where the 6 px outline comes out about 7.5 px wide.
                float ex = (x - X(0.5f)) / X(0.48f), ey = (y - Y(0.1f)) / Y(0.86f);
                float dome = (MathF.Sqrt(ex * ex + ey * ey) - 1f) * MathF.Min(X(0.48f), Y(0.86f));
                // The maximum keeps the part common to both shapes, which cuts the dome flat at 6%
                // of the height.
                return MathF.Max(dome, Y(0.06f) - y);
            }
            case "jeep":
                return MathF.Min(MathF.Min(RoundedBox(x, y, X(0.5f), Y(0.3f), X(0.46f), Y(0.25f), 5f), RoundedBox(x, y, X(0.42f), Y(0.7f), X(0.3f), Y(0.24f), 4f)),
                    Circle(x, y, X(0.06f), Y(0.46f), Y(0.22f)));
            case "rocket":
            {
                // The corner radius equals the half height, so both ends are half circles.
                float capsule = RoundedBox(x, y, X(0.46f), Y(0.42f), X(0.4f), Y(0.3f), Y(0.3f));
                float nose = Polygon(x, y, new(X(0.7f), Y(0.12f)), new(X(0.99f), Y(0.42f)), new(X(0.7f), Y(0.72f)));
                float fin = Polygon(x, y, new(X(0.04f), Y(0.98f)), new(X(0.2f), Y(0.6f)), new(X(0.06f), Y(0.5f)));
                return MathF.Min(MathF.Min(capsule, nose), fin);
            }
            default:
                return RoundedBox(x, y, X(0.5f), Y(0.4f), X(0.48f), Y(0.36f), Y(0.16f));
        }
    }

    // The drawn details inside a body (windows, stripes, marks); none for plain paint.
    private static Color? BodyDetail(string shape, float u, float v, int w, int h, Color ink, Color glass)
    {
        float x = u * w, y = v * h;
        // Takes end points as fractions but t in pixels to each side, so t = 2.5 draws a stroke 5
        // px wide with round ends.
        bool Line(Vector2 a, Vector2 b, float t) => Segment(x, y, new(a.X * w, a.Y * h), new(b.X * w, b.Y * h)) < t;
        // The first match wins in each arm, so the order of tests is the order of layers, topmost
        // first. Null lets Body use its shaded paint.
        switch (shape)
        {
            case "paper_plane":
                if (Line(new(0.98f, 0.30f), new(0.22f, 0.5f), 2.5f) || Line(new(0.22f, 0.5f), new(0.3f, 0.96f), 2f)) return ink;
                return v > 0.4f && u < 0.55f ? new Color(0.84f, 0.84f, 0.84f) : null;
            case "pickup":
                if (RoundedBox(x, y, 0.69f * w, 0.66f * h, 0.09f * w, 0.18f * h, 5f) < 0) return glass;
                if (Line(new(0.04f, 0.5f), new(0.48f, 0.5f), 2.5f)) return ink;
                return null;
            case "bus":
                // Window centres fall at 0.13, 0.31, 0.49, 0.67 and 0.85 of the width. Each window
                // is 0.12 wide, which leaves gaps of 0.06, or about 14 px.
                for (int i = 0; i < 5; i++)
                    if (RoundedBox(x, y, (0.13f + i * 0.18f) * w, 0.7f * h, 0.06f * w, 0.14f * h, 4f) < 0) return glass;
                // Tested before the pale panel on the right, so the stripe runs across it.
                if (MathF.Abs(y - 0.36f * h) < 4f) return Color.Lerp(Color.White, ink, 0.55f);
                if (RoundedBox(x, y, 0.88f * w, 0.32f * h, 0.035f * w, 0.2f * h, 3f) < 0) return Color.Lerp(Color.White, ink, 0.3f);
                return null;
            case "racer":
                if (Polygon(x, y, new(0.42f * w, 0.5f * h), new(0.6f * w, 0.48f * h), new(0.48f * w, 0.38f * h), new(0.4f * w, 0.4f * h)) < 0) return glass;
                // The absolute value of a circle's distance gives a ring, here 5 px wide and
                // centred on the circle's edge.
                if (MathF.Abs(Circle(x, y, 0.26f * w, 0.26f * h, 0.14f * h)) < 2.5f) return ink;
                if (Line(new(0.5f, 0.2f), new(0.95f, 0.2f), 2.2f)) return ink;
                return null;
            case "beetle":
                if (Circle(x, y, 0.42f * w, 0.62f * h, 0.2f * h) < 0 || Circle(x, y, 0.62f * w, 0.56f * h, 0.16f * h) < 0) return glass;
                for (int i = 0; i < 3; i++)
                    if (Circle(x, y, (0.22f + i * 0.28f) * w, 0.25f * h, 0.06f * h) < 0) return Color.Lerp(Color.White, ink, 0.6f);
                return null;
            case "jeep":
                if (RoundedBox(x, y, 0.3f * w, 0.72f * h, 0.09f * w, 0.14f * h, 2f) < 0 || RoundedBox(x, y, 0.55f * w, 0.72f * h, 0.1f * w, 0.14f * h, 2f) < 0) return glass;
                if (MathF.Abs(Circle(x, y, 0.06f * w, 0.46f * h, 0.12f * h)) < 2.5f) return ink;
                for (int i = 0; i < 4; i++) if (Line(new(0.74f + i * 0.05f, 0.16f), new(0.74f + i * 0.05f, 0.44f), 1.6f)) return ink;
                return null;
            case "rocket":
                for (int i = 0; i < 3; i++)
                {
                    // One distance serves both layers: the outer 2.5 px of the 10.2 px circle is
                    // the ink rim and the rest is glass.
                    float c = Circle(x, y, (0.3f + i * 0.16f) * w, 0.46f * h, 0.1f * h);
                    if (c < -2.5f) return glass;
                    if (c < 0) return ink;
                }
                if (Line(new(0.1f, 0.2f), new(0.7f, 0.2f), 2.2f)) return ink;
                return null;
            default:
                return null;
        }
    }

    // ---- wheels ----------------------------------------------------------------------------

    private static Sprite Wheel(PersonalizationItemSO so)
    {
        int size = WheelSize;
        var tex = new Texture(size, size) { Name = so.id };
        var paint = Hex(so.art.paint, new Color(0.18f, 0.18f, 0.2f));
        var ink = Hex(so.art.ink, Palette.Ink);
        var accent = Hex(so.art.accent, Palette.Paper);
        // For 77 px the centre is 38 and the radius 37.5, so a pixel centre 37 px out is still
        // full and one at 38 px is clear.
        float c = (size - 1) / 2f, r = size / 2f - 1;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float dx = px - c, dy = c - py;
                var col = WheelPixel(so.art.shape, dx, dy, r, paint, ink, accent);
                if (col is not { } k) continue;
                // Softens the round rim. The gear is left out because its teeth, not the circle,
                // set its outline.
                float edge = so.art.shape == "gear" ? 1f : Mathx.Clamp01(r + 0.5f - MathF.Sqrt(dx * dx + dy * dy));
                tex.SetPixel(px, py, k.WithAlpha(k.A * edge));
            }
        tex.MarkChanged();
        return new Sprite(tex, pixelsPerUnit: PlayWorldArt.PixelsPerUnit) { Name = so.id };
    }

    /// <summary>
    /// Takes a point measured from the hub with y upwards, and returns null where the wheel is
    /// transparent. The tests in each arm depend on their order, since a later one assumes the
    /// earlier ones failed.
    /// </summary>
    private static Color? WheelPixel(string shape, float x, float y, float r, Color paint, Color ink, Color accent)
    {
        float d = MathF.Sqrt(x * x + y * y), a = MathF.Atan2(y, x);
        if (d > r + 0.5f) return null;
        bool Ring(float at, float t) => MathF.Abs(d - at) < t;
        // d * sin(s) is the distance from the spoke's line. The cosine test keeps the half of that
        // line on the spoke's side; without it 3 spokes would show as 6.
        bool Spokes(int n, float width, float from) { for (int k = 0; k < n; k++) { float s = a - k * MathF.Tau / n; if (MathF.Cos(s) > 0 && MathF.Abs(d * MathF.Sin(s)) < width && d > from) return true; } return false; }
        switch (shape)
        {
            case "star":
            {
                if (d > r * 0.66f) return paint;
                if (Ring(r * 0.62f, 2f)) return ink;
                // The absolute cosine of 2.5 times the angle peaks 5 times a turn, giving 5 points
                // between 0.3 r and 0.55 r. The cube narrows them. Both ends of the angle range
                // give 0, so no seam shows at the left.
                float star = r * (0.3f + 0.25f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3f));
                return d < star ? accent : Palette.Paper;
            }
            case "hubcap":
                if (d > r * 0.7f) return paint;
                if (Ring(r * 0.68f, 2.2f) || d < r * 0.12f) return ink;
                for (int k = 0; k < 6; k++) { float ang = k * MathF.Tau / 6; if (Len(x - MathF.Cos(ang) * r * 0.42f, y - MathF.Sin(ang) * r * 0.42f) < r * 0.11f) return ink; }
                return accent;
            case "wood":
                if (Ring(r - 2f, 2.5f)) return ink;
                if (Spokes(2, 2f, r * 0.2f) || d < r * 0.14f) return ink;
                // The sine of the distance makes rings about 7 px apart (2π / 0.9), blending from
                // paint to accent.
                return Color.Lerp(paint, accent, 0.5f + 0.5f * MathF.Sin(d * 0.9f));
            case "donut":
                // Null leaves a real hole through the wheel, 10.5 px in radius, so what is behind
                // shows.
                if (d < r * 0.28f) return null;
                if (d < r * 0.32f || Ring(r - 1.5f, 1.5f)) return ink;
                if (d < r * 0.8f + 2f * MathF.Sin(a * 7f))
                {
                    // Groups pixels into cells 1/20 radian wide and 5 px deep. All pixels of a
                    // cell share a seed and so a hash, which makes each sprinkle one solid block.
                    int seed = (int)(a * 20f) * 31 + (int)(d / 5f);
                    if (Hash(seed, 7) > 0.86f) return Hash(seed, 3) > 0.5f ? Palette.Blue : Palette.Gold;
                    return accent;
                }
                return paint;
            case "tread":
            {
                // 14 knobs a turn reach the full radius and the gaps stop 3.5 px short. The 0.2
                // threshold makes the gaps a little wider than the knobs.
                float knob = MathF.Cos(a * 14f) > 0.2f ? 0f : 3.5f;
                if (d > r - knob) return null;
                if (d > r * 0.62f) return paint;
                if (Ring(r * 0.58f, 2.5f) || d < r * 0.2f) return ink;
                return accent;
            }
            case "gear":
            {
                // 10 teeth, each as wide as the gap beside it; the gaps go down to 0.82 r.
                float tooth = MathF.Cos(a * 10f) > 0f ? r : r * 0.82f;
                if (d > tooth) return null;
                if (d > tooth - 2.5f) return ink;
                if (d < r * 0.24f) return d < r * 0.12f ? Palette.Paper : ink;
                return paint;
            }
            case "flower":
            {
                if (d > r * 0.9f) return ink;
                float petal = r * (0.5f + 0.35f * MathF.Abs(MathF.Cos(a * 2.5f)));
                if (d < r * 0.2f) return paint;
                if (d < petal) return MathF.Abs(d - petal) < 2f ? ink : accent;
                return Palette.Paper;
            }
            case "button":
                if (Ring(r - 2f, 2.5f) || Ring(r * 0.78f, 1.5f)) return ink;
                for (int k = 0; k < 4; k++) { float ang = MathF.PI / 4 + k * MathF.Tau / 4; if (Len(x - MathF.Cos(ang) * r * 0.3f, y - MathF.Sin(ang) * r * 0.3f) < r * 0.1f) return Palette.Paper; }
                return paint;
            case "spiral":
            {
                if (Ring(r - 2f, 2.5f)) return ink;
                // Each turn moves the arm out by 0.16 r = 6 px. The angle's jump from one turn to
                // the next is a whole 1, which the remainder hides. The remainder keeps its sign,
                // so negative values near the hub count as ink.
                float t = (d / (r * 0.16f) - (a + MathF.PI) / MathF.Tau) % 1f;
                return t < 0.32f ? ink : t < 0.5f ? paint : accent;
            }
            case "pizza":
                if (d > r * 0.84f) return paint;
                if (Spokes(6, 1.4f, 0f)) return ink;
                // Toppings step 2.2 radians round and 0.07 r outwards. The last one is centred at
                // 0.67 r and ends at 0.77 r, inside the crust that starts at 0.84 r. The cuts were
                // tested first, so they run over the toppings.
                for (int k = 0; k < 7; k++) { float ang = k * 2.2f; if (Len(x - MathF.Cos(ang) * r * (0.25f + 0.07f * k), y - MathF.Sin(ang) * r * (0.25f + 0.07f * k)) < r * 0.1f) return new Color(0.78f, 0.2f, 0.15f); }
                return accent;
            case "sun":
            {
                // The absolute cosine of 6 times the angle gives 12 rays, from 0.78 r to r; the
                // fourth power makes them pointed.
                float ray = r * (0.78f + 0.22f * MathF.Pow(MathF.Abs(MathF.Cos(a * 6f)), 4f));
                if (d > ray) return null;
                if (d > r * 0.58f) return paint;
                if (Ring(r * 0.55f, 2f)) return ink;
                // y grows upwards, so this bar lies below the centre and the two dots of the next
                // line above it.
                if (MathF.Abs(y + r * 0.12f) < 2f && MathF.Abs(x) < r * 0.22f) return ink;
                if (Len(x - r * 0.18f, y - r * 0.12f) < 3f || Len(x + r * 0.18f, y - r * 0.12f) < 3f) return ink;
                return accent;
            }
            default:
                if (d > r * 0.62f) return paint;
                if (d > r * 0.52f) return ink;
                return Spokes(3, r * 0.1f, 0f) || d < r * 0.14f ? ink : accent;
        }
    }

    // ---- lines -----------------------------------------------------------------------------

    private static Sprite LineSample(PersonalizationItemSO so)
    {
        const int w = 160, h = 96;
        var tex = new Texture(w, h) { Name = so.id };
        var colour = so.art.shape == DefaultShape ? Palette.Ink : Hex(so.art.paint, Palette.Ink);
        // Half the stroke in pixels. A width of 0 or less counts as 0.2, which gives 5.6 px, and
        // very thin lines are held at 2 px so that they stay visible.
        float half = MathF.Max(2f, (so.art.width > 0 ? so.art.width : 0.2f) * 28f);
        var pts = new List<Vector2>();
        // One full sine wave in 24 straight pieces, from x = 18 to 142. The margin holds strokes
        // up to a width of about 0.6.
        for (int i = 0; i <= 24; i++) { float t = i / 24f; pts.Add(new Vector2(18 + t * 124, 48 + 22 * MathF.Sin(t * MathF.Tau))); }
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
            {
                // The nearest piece decides the distance, so joints show no overlap. That is 160 *
                // 96 * 24 = 368,640 tests for one picture, a good reason to keep it behind Cached.
                float best = float.MaxValue;
                for (int i = 1; i < pts.Count; i++) best = MathF.Min(best, Segment(px, py, pts[i - 1], pts[i]));
                float a = Mathx.Clamp01(half + 0.5f - best);
                if (a > 0) tex.SetPixel(px, py, colour.WithAlpha(colour.A * a));
            }
        tex.MarkChanged();
        return new Sprite(tex) { Name = so.id };
    }

    // ---- backgrounds -----------------------------------------------------------------------

    /// <summary>A paper background, tileable; <paramref name="shrink"/> 1 is the full picture, larger gives a smaller copy.</summary>
    private static Sprite Background(PersonalizationItemSO so, int shrink)
    {
        int w = BackgroundWidth / shrink, h = BackgroundHeight / shrink;
        var tex = new Texture(w, h) { Name = so.id + (shrink > 1 ? "_preview" : "") };
        var paper = Hex(so.art.paint, Palette.CameraPaper);
        var ink = Hex(so.art.ink, Palette.PaperMajorLine);
        var accent = Hex(so.art.accent, Palette.Red);
        // Samples at pixel centres in full-picture coordinates, so every size shows the same
        // pattern: with shrink 4, pixel 0 reads position 2 and pixel 239 reads 958.
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
                tex.SetPixel(px, py, BackgroundPixel(so.art.shape, (px + 0.5f) * shrink, (py + 0.5f) * shrink, shrink, paper, ink, accent));
        tex.MarkChanged();
        // The full picture covers 16 by 9 units at this scale; the 240 by 135 preview covers 4 by
        // 2.25.
        return new Sprite(tex, pixelsPerUnit: 60f) { Name = tex.Name };
    }

    /// <summary>
    /// x and y are full-picture pixels, and px is how many of them one output pixel spans. Edges
    /// are blended over px, so thin lines fade in the preview where they might otherwise drop out.
    /// </summary>
    private static Color BackgroundPixel(string shape, float x, float y, float px, Color paper, Color ink, Color accent)
    {
        // m is the distance to the nearest multiple of every. A 1 px line hit dead centre gives
        // full strength at px = 1, but (0.5 + 2) / 4 = 0.625 at px = 4.
        float LineAt(float v, float every, float width) { float m = v % every; m = MathF.Min(m, every - m); return Mathx.Clamp01((width * 0.5f + px * 0.5f - m) / px); }
        // The top colour's alpha acts as its strength and the result is made opaque, so a
        // background has no see-through pixels.
        Color Mix(Color c, Color over, float t) => Color.Lerp(c, over, Mathx.Clamp01(t) * over.A).WithAlpha(1f);
        switch (shape)
        {
            case "dots":
            {
                // Measures from the middle of a 30 px cell. 32 by 18 cells fit the picture
                // exactly, so dots are not cut at the borders.
                float cx = x % 30f - 15f, cy = y % 30f - 15f;
                return Mix(paper, ink, Mathx.Clamp01((3f + px * 0.5f - Len(cx, cy)) / px));
            }
            case "notebook":
            {
                var c = Mix(paper, ink, LineAt(y, 36f, 2f));
                return Mix(c, accent, MathF.Abs(x - 96f) < 2f + px * 0.5f ? 1f : 0f);
            }
            case "kraft":
            {
                int ix = (int)x / 2, iy = (int)y / 2;
                // Mixes fine 2 px grain with grain stretched to 8 px across, which gives a
                // sideways fibre. The next step adds rare darker flecks, 2 px wide and 12 px tall.
                float n = Hash(ix % 480, iy % 270) * 0.5f + Hash(ix / 4 % 120, iy % 270) * 0.5f;
                var c = Color.Lerp(paper, ink, n * 0.35f);
                return Mix(c, ink, Hash(ix % 480 * 7, iy / 6 % 45) > 0.985f ? 0.5f : 0f);
            }
            case "graph":
                // Fine lines go on first at 45% strength, then every fifth one is drawn over at
                // full strength.
                return Mix(Mix(paper, ink.WithAlpha(0.45f), MathF.Max(LineAt(x, 16f, 1f), LineAt(y, 16f, 1f))), ink, MathF.Max(LineAt(x, 80f, 2f), LineAt(y, 80f, 2f)));
            case "hex":
            {
                // Distance to the edges of a honeycomb of cells 40 px across.
                const float s = 24f;
                // Cell centres are 24 * √3, about 41.6 px, apart in a row, rows are 36 px apart,
                // and odd rows shift by half a cell.
                float qx = x / (s * 1.7320508f), qy = y / (s * 1.5f);
                var best = float.MaxValue; var second = float.MaxValue;
                // Searches the 3 by 3 block of centres around the point for the nearest two. j & 1
                // is also 1 for row -1, so the shift stays right above the top row.
                for (int j = (int)MathF.Floor(qy) - 1; j <= (int)MathF.Floor(qy) + 1; j++)
                    for (int i = (int)MathF.Floor(qx) - 1; i <= (int)MathF.Floor(qx) + 1; i++)
                    {
                        float cx = (i + (j & 1) * 0.5f) * s * 1.7320508f, cy = j * s * 1.5f;
                        float dd = Len(x - cx, y - cy);
                        if (dd < best) { second = best; best = dd; } else if (dd < second) second = dd;
                    }
                // On a border both centres are equally far, so half the difference is 0 and the
                // pixel is ink; it grows towards the middle of a cell.
                return Mix(paper, ink, Mathx.Clamp01((1.5f + px * 0.5f - (second - best) * 0.5f) / px));
            }
            case "blueprint":
            {
                var c = Mix(paper, ink.WithAlpha(0.35f), MathF.Max(LineAt(x, 24f, 1f), LineAt(y, 24f, 1f)));
                c = Mix(c, ink, MathF.Max(LineAt(x, 120f, 2f), LineAt(y, 120f, 2f)));
                float cx = x % 240f - 120f, cy = y % 270f - 135f;
                return Mix(c, accent, Mathx.Clamp01((1.5f + px * 0.5f - MathF.Abs(Len(cx, cy) - 44f)) / px));
            }
            case "petals":
            {
                var c = paper;
                int cellX = (int)(x / 90f), cellY = (int)(y / 90f);
                // A petal's centre can lie anywhere in its cell and the petal reaches 16 px, so it
                // may cross into a neighbour. Looking at the 8 cells around keeps it from being
                // cut at the border.
                for (int j = -1; j <= 1; j++)
                    for (int i = -1; i <= 1; i++)
                    {
                        // Adding the count before the second remainder turns a negative index into
                        // a valid one: -1 becomes 10 of 11, where a single % would give -1.
                        int gx = ((cellX + i) % 11 + 11) % 11, gy = ((cellY + j) % 6 + 6) % 6;
                        float ox = (cellX + i + Hash(gx, gy)) * 90f, oy = (cellY + j + Hash(gy, gx + 5)) * 90f;
                        float ang = Hash(gx + 3, gy + 9) * MathF.PI;
                        float dx = x - ox, dy = y - oy;
                        // Turns the point into the petal's own axes, so that the next line can
                        // test a plain ellipse with radii 16 and 9; the band from 0.8 to 1 is its
                        // ink edge.
                        float rx = dx * MathF.Cos(ang) + dy * MathF.Sin(ang), ry = -dx * MathF.Sin(ang) + dy * MathF.Cos(ang);
                        float e = Len(rx / 16f, ry / 9f);
                        if (e < 1f) c = Mix(c, e > 0.8f ? ink : accent, 1f);
                    }
                return c;
            }
            default:
                return Mix(Mix(paper, Palette.PaperMinorLine, MathF.Max(LineAt(x, 30f, 1f), LineAt(y, 30f, 1f))), Palette.PaperMajorLine, MathF.Max(LineAt(x, 120f, 1f), LineAt(y, 120f, 1f)));
        }
    }

    // ---- shapes ----------------------------------------------------------------------------

    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>
    /// Repeatable noise from 0 up to but not including 1: the low 24 bits are divided by 2^24.
    /// Equal inputs give equal results, so a repainted picture comes out the same. It relies on
    /// integer overflow wrapping round and would throw in a checked context.
    /// </summary>
    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0x1000000;
    }

    private static float Circle(float x, float y, float cx, float cy, float r) => Len(x - cx, y - cy) - r;

    /// <summary>
    /// hx and hy are half sizes with the rounding included, so r must not exceed either of them.
    /// With half sizes 10 and 6 and r = 2, the centre gives -4 - 2 = -6, the distance to the
    /// nearest side.
    /// </summary>
    private static float RoundedBox(float x, float y, float cx, float cy, float hx, float hy, float r)
    {
        float qx = MathF.Abs(x - cx) - (hx - r), qy = MathF.Abs(y - cy) - (hy - r);
        return Len(MathF.Max(qx, 0), MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static float Segment(float x, float y, Vector2 a, Vector2 b)
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        // t is the nearest point's place along the segment, clamped so that it stops at the ends.
        // Coinciding ends give t = 0, which avoids dividing by zero.
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    // Signed distance to a simple polygon (negative inside).
    private static float Polygon(float x, float y, params ReadOnlySpan<Vector2> v)
    {
        var p = new Vector2(x, y);
        float d = float.MaxValue;
        bool inside = false;
        // j trails i and starts at the last corner, so the closing edge is included. Corners may
        // run either way round.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, Segment(x, y, v[j], v[i]));
            // Counts the edges crossed by a ray to the right; an odd count means inside. A level
            // edge fails the first test, so the division cannot have a zero below it.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -d : d;
    }
}
