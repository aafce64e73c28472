/*
 * Draws the level elements' sprites pixel by pixel the first time they are asked for and hands out
 * the same objects afterwards. A property goes through Cached, or through a list field for the
 * explosion and the debris; on a miss a painter makes a Canvas, lays shapes on it with Fill and
 * Stroke, and ends with Canvas.Sprite. Later shapes cover earlier ones, so the order of the calls
 * in a painter is part of the picture. Shapes are functions giving the distance to an edge,
 * negative inside, in world units with y pointing up. The cache and the two lists are static and
 * nothing here empties them.
 */
using System.Numerics;
using Penvale.Engine;
using PlayWorld;
using Ui;

namespace Levels;

/// <summary>
/// Pictures of the level elements, painted in code as ink on paper: shapes are described by distance
/// functions in sprite units and painted with soft edges, so every picture is made here and nowhere else.
/// Pictures meant for tinting (goal lines, portals) are painted in greys.
/// </summary>
public static class ElementArt
{
    /// <summary>
    /// Sets both the texture size and the scale given to the sprite, so a picture keeps its world
    /// size if this changes; a larger value gives finer pixels and slower painting.
    /// </summary>
    public const float PixelsPerUnit = 64f;

    /// <summary>
    /// Finished sprites by key. Two pictures under one key would both show whichever was asked for
    /// first.
    /// </summary>
    private static readonly Dictionary<string, Sprite> cache = new();

    /// <summary>
    /// Runs make only on a miss and stores its result before returning it. If make throws, nothing
    /// is stored and the next request tries again. Callers share the one sprite, so a change to it
    /// shows wherever it is used.
    /// </summary>
    private static Sprite Cached(string key, Func<Sprite> make)
    {
        if (!cache.TryGetValue(key, out var s)) cache[key] = s = make();
        return s;
    }

    /// <summary>A canvas of w×h world units; shapes are given in world units around the centre.</summary>
    private sealed class Canvas
    {
        public readonly Texture Tex;
        private readonly float w, h;
        public Canvas(float wUnits, float hUnits)
        {
            w = wUnits; h = hUnits;
            // Rounds to whole pixels with at least 2 a side: a goal line of 1.1 × 3.2 units
            // becomes 70 × 205 pixels. Shapes still use the unrounded w and h.
            Tex = new Texture(Math.Max(2, (int)MathF.Round(wUnits * PixelsPerUnit)), Math.Max(2, (int)MathF.Round(hUnits * PixelsPerUnit)));
        }

        /// <summary>Paints where the distance function is negative, with a one-pixel soft edge.</summary>
        public Canvas Fill(Func<Vector2, float> sdf, Color c)
        {
            // The size of one pixel in world units, the unit in which distances are given; it sets
            // the width of the soft edge.
            float px = 1f / PixelsPerUnit;
            for (int y = 0; y < Tex.Height; y++)
                for (int x = 0; x < Tex.Width; x++)
                {
                    // Takes the pixel's centre, hence the 0.5, and flips y because row 0 is the
                    // top. On a 1 × 1 canvas pixel (0, 0) lies at about (-0.492, 0.492).
                    var p = new Vector2((x + 0.5f) / PixelsPerUnit - w / 2, h / 2 - (y + 0.5f) / PixelsPerUnit);
                    float d = sdf(p);
                    // Coverage is a half on the edge itself, full from half a pixel inside and
                    // nothing from half a pixel outside. This holds only if the function returns
                    // true distances; one that grows more slowly gives a wider blur.
                    float a = Math.Clamp(0.5f - d / px, 0f, 1f) * c.A;
                    if (a <= 0) continue;
                    var dst = Tex.GetPixel(x, y);
                    // Lays the new colour over what is there. Colours are stored unweighted by
                    // alpha, so they are weighted for the sum and divided by the resulting alpha:
                    // 0.5 over 0.5 gives 0.75.
                    float outA = a + dst.A * (1 - a);
                    Color o = outA <= 0 ? Color.Clear : new Color(
                        (c.R * a + dst.R * dst.A * (1 - a)) / outA,
                        (c.G * a + dst.G * dst.A * (1 - a)) / outA,
                        (c.B * a + dst.B * dst.A * (1 - a)) / outA, outA);
                    Tex.SetPixel(x, y, o);
                }
            return this;
        }

        /// <summary>An outline of the given width around the shape's edge.</summary>
        public Canvas Stroke(Func<Vector2, float> sdf, float width, Color c) => Fill(p => MathF.Abs(sdf(p)) - width / 2, c);

        /// <summary>
        /// Ends a painting: the painters call it after their last shape. The pivot is a fraction of
        /// the picture, so (0.5, 0) is the bottom centre; null is passed on to the engine's sprite.
        /// </summary>
        public Sprite Sprite(string name, Vector2? pivot = null)
        {
            Tex.Name = name;
            return new Sprite(Tex, pivot: pivot, pixelsPerUnit: PixelsPerUnit) { Name = name };
        }
    }

    // ---- distance functions ----------------------------------------------------------------

    private static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;

    /// <summary>
    /// Takes half sizes, and the rounding is cut from the corners without enlarging the box, so
    /// round must not exceed the smaller half. With half 0.48 and round 0.04, the point (0.48, 0)
    /// gives q = (0.04, -0.44) and a distance of 0; the centre gives -0.48.
    /// </summary>
    private static float Box(Vector2 p, Vector2 c, Vector2 half, float round = 0f)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    /// <summary>
    /// r is half the thickness, and the ends are round and reach r beyond a and b.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r) => Mathx.DistanceToSegment(p, a, b) - r;

    /// <summary>
    /// Joins the segments by their smallest distance, so a bend painted in one Fill is not painted
    /// twice where two pieces overlap. Fewer than two points leave a huge distance and nothing is
    /// painted.
    /// </summary>
    private static float Polyline(Vector2 p, IReadOnlyList<Vector2> pts, float r)
    {
        float d = float.MaxValue;
        for (int i = 0; i + 1 < pts.Count; i++) d = MathF.Min(d, Mathx.DistanceToSegment(p, pts[i], pts[i + 1]));
        return d - r;
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Negative inside; distance to the nearest edge outside.
        float e0 = Mathx.DistanceToSegment(p, a, b), e1 = Mathx.DistanceToSegment(p, b, c), e2 = Mathx.DistanceToSegment(p, c, a);
        float d = MathF.Min(e0, MathF.Min(e1, e2));
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        // The three signs tell on which side of each edge p lies. Both all-positive and
        // all-negative count as inside, so corners may be listed in either turning direction; the
        // two arrowheads of GravityZone use one each.
        float s0 = Cross(b - a, p - a), s1 = Cross(c - b, p - b), s2 = Cross(a - c, p - c);
        bool inside = (s0 >= 0 && s1 >= 0 && s2 >= 0) || (s0 <= 0 && s1 <= 0 && s2 <= 0);
        return inside ? -d : d;
    }

    /// <summary>
    /// An estimate: p is scaled to a unit circle and the result multiplied by the smaller radius.
    /// It is exact along the short axis but too small along the long one. With radii 0.38 and 1,
    /// the point (0, 1.1) gives 0.038 instead of 0.1, so a stroke is about 2.6 times as thick at
    /// top and bottom as at the sides. Neither radius may be zero.
    /// </summary>
    private static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var q = (p - c) / r;
        return (q.Length() - 1f) * MathF.Min(r.X, r.Y);
    }

    // ---- goal lines (greys, tinted by the car's colour) -------------------------------------

    public const float GoalWidth = 1.1f, GoalHeight = 3.2f;

    public static Sprite GoalLine => Cached("UnlockedLine", () => MakeGoal(false));
    public static Sprite GoalLineLocked => Cached("LockedLine", () => MakeGoal(true));

    private static Sprite MakeGoal(bool locked)
    {
        var cv = new Canvas(GoalWidth, GoalHeight);
        // top is 1.5 and bottom -1.55. The dash loop runs while y is below 0.6, which gives seven
        // dashes, the highest ending at 0.57, clear of the flag's lowest corner at 0.9. Its lambda
        // reads the loop variable, which works because Fill calls it before the loop moves on.
        float top = GoalHeight / 2 - 0.1f, bottom = -GoalHeight / 2 + 0.05f;
        var dark = new Color(0.35f, 0.35f, 0.35f);
        // The finish line: dashes down the middle.
        for (float y = bottom; y < top - 0.9f; y += 0.32f)
            cv.Fill(p => Box(p, new Vector2(0, y + 0.1f), new Vector2(0.07f, 0.1f), 0.03f), locked ? new Color(1, 1, 1, 0.5f) : Color.White);
        // Pole and flag.
        cv.Fill(p => Segment(p, new Vector2(-0.05f, bottom + 0.1f), new Vector2(-0.05f, top), 0.045f), dark);
        cv.Fill(p => Triangle(p, new Vector2(-0.02f, top - 0.02f), new Vector2(0.5f, top - 0.3f), new Vector2(-0.02f, top - 0.6f)), Color.White);
        // Repeats the triangle of the fill above, so change both together. A stroke lies half
        // inside and half outside the edge and has to follow the fill, which would cover its inner
        // half.
        cv.Stroke(p => Triangle(p, new Vector2(-0.02f, top - 0.02f), new Vector2(0.5f, top - 0.3f), new Vector2(-0.02f, top - 0.6f)), 0.04f, dark);
        cv.Fill(p => Circle(p, new Vector2(-0.05f, top), 0.07f), dark);
        if (locked)
        {
            // A padlock over the line.
            var c = new Vector2(0, -0.1f);
            // The ring runs from -0.07 to 0.23 in height and the body painted next reaches up to
            // 0.07, hiding the lower part so that only a shackle shows.
            cv.Stroke(p => Circle(p, c + new Vector2(0, 0.18f), 0.15f), 0.06f, dark);
            cv.Fill(p => Box(p, c, new Vector2(0.22f, 0.17f), 0.04f), dark);
            cv.Fill(p => Circle(p, c + new Vector2(0, 0.02f), 0.045f), Color.White);
        }
        return cv.Sprite(locked ? "LockedLine" : "UnlockedLine");
    }

    // ---- portal (greys, tinted per pair) ------------------------------------------------------

    public static Sprite Portal => Cached("Portal", () =>
    {
        var cv = new Canvas(1.0f, 2.2f);
        var r = new Vector2(0.38f, 1.0f);
        cv.Fill(p => Ellipse(p, Vector2.Zero, r), new Color(1, 1, 1, 0.25f));
        for (int i = 0; i < 3; i++)
        {
            // The rings shrink to 1, 0.73 and 0.46 of the outer radii while their strokes thin
            // from 0.07 to 0.04 and their alpha falls from 1 to 0.5.
            var ri = r * (1f - i * 0.27f);
            cv.Stroke(p => Ellipse(p, Vector2.Zero, ri), 0.07f - i * 0.015f, new Color(1, 1, 1, 1f - i * 0.25f));
        }
        cv.Stroke(p => Ellipse(p, Vector2.Zero, r + new Vector2(0.04f)), 0.03f, new Color(0.3f, 0.3f, 0.3f));
        return cv.Sprite("Portal");
    });

    // ---- springs -----------------------------------------------------------------------------

    /// <summary>An upward spring standing on its base (pivot at the bottom centre), 1 × 0.6 units.</summary>
    public static Sprite Spring => Cached("Spring", () =>
    {
        var cv = new Canvas(1.0f, 0.6f);
        // The canvas's lower edge, where the pivot also lies, so heights below read as b plus the
        // height above the ground. The coil ends at 0.46 plus its half thickness, just behind the
        // cap that starts at 0.47 and is painted over it.
        float b = -0.3f;
        cv.Fill(p => Box(p, new Vector2(0, b + 0.05f), new Vector2(0.45f, 0.05f), 0.02f), Palette.Ink);
        var coil = new List<Vector2>();
        // Nine points swing from side to side while rising 0.045 each, from 0.1 to 0.46 above the
        // base.
        for (int i = 0; i <= 8; i++) coil.Add(new Vector2(i % 2 == 0 ? -0.25f : 0.25f, b + 0.1f + i * 0.045f));
        cv.Fill(p => Polyline(p, coil, 0.025f), new Color(0.45f, 0.47f, 0.55f));
        cv.Fill(p => Box(p, new Vector2(0, b + 0.53f), new Vector2(0.45f, 0.06f), 0.03f), new Color(0.85f, 0.25f, 0.2f));
        cv.Stroke(p => Box(p, new Vector2(0, b + 0.53f), new Vector2(0.45f, 0.06f), 0.03f), 0.025f, Palette.Ink);
        return cv.Sprite("Spring", new Vector2(0.5f, 0f));
    });

    /// <summary>A sideways spring pushing toward +x, 0.6 × 1 units, pivot at its wall side.</summary>
    public static Sprite SideSpring => Cached("SideSpring", () =>
    {
        // Spring's figure with the axes swapped: l is the wall edge and plays the part of b. A
        // change to the proportions of one has to be repeated in the other to keep them alike.
        var cv = new Canvas(0.6f, 1.0f);
        float l = -0.3f;
        cv.Fill(p => Box(p, new Vector2(l + 0.05f, 0), new Vector2(0.05f, 0.45f), 0.02f), Palette.Ink);
        var coil = new List<Vector2>();
        for (int i = 0; i <= 8; i++) coil.Add(new Vector2(l + 0.1f + i * 0.045f, i % 2 == 0 ? -0.25f : 0.25f));
        cv.Fill(p => Polyline(p, coil, 0.025f), new Color(0.45f, 0.47f, 0.55f));
        cv.Fill(p => Box(p, new Vector2(l + 0.53f, 0), new Vector2(0.06f, 0.45f), 0.03f), new Color(0.2f, 0.55f, 0.85f));
        cv.Stroke(p => Box(p, new Vector2(l + 0.53f, 0), new Vector2(0.06f, 0.45f), 0.03f), 0.025f, Palette.Ink);
        return cv.Sprite("SideSpring", new Vector2(0f, 0.5f));
    });

    /// <summary>The casing of a rocket fitted to a car, 0.8 × 0.32 units, pivot at its middle; the flame leaves its left end.</summary>
    public static Sprite RocketCasing => Cached("RocketCasing", () =>
    {
        var cv = new Canvas(0.8f, 0.32f);
        cv.Fill(p => Box(p, new Vector2(-0.04f, 0), new Vector2(0.3f, 0.1f), 0.04f), new Color(0.62f, 0.64f, 0.7f));
        cv.Stroke(p => Box(p, new Vector2(-0.04f, 0), new Vector2(0.3f, 0.1f), 0.04f), 0.025f, Palette.Ink);
        // The red nose is painted after the casing's outline and covers its right end; it reaches
        // x = 0.37, inside the canvas edge at 0.4.
        cv.Fill(p => Circle(p, new Vector2(0.27f, 0), 0.1f), new Color(0.85f, 0.25f, 0.2f));
        cv.Fill(p => Box(p, new Vector2(-0.34f, 0), new Vector2(0.04f, 0.14f), 0.01f), Palette.Ink);
        return cv.Sprite("RocketCasing", new Vector2(0.5f, 0.5f));
    });

    // ---- accelerator and gravity reversal ------------------------------------------------------

    public static Sprite Accelerator => Cached("Accelerator", () =>
    {
        var cv = new Canvas(2.0f, 0.5f);
        cv.Fill(p => Box(p, Vector2.Zero, new Vector2(0.97f, 0.22f), 0.08f), new Color(0.98f, 0.85f, 0.35f, 0.85f));
        cv.Stroke(p => Box(p, Vector2.Zero, new Vector2(0.97f, 0.22f), 0.08f), 0.035f, Palette.Ink);
        for (int i = 0; i < 3; i++)
        {
            float x = -0.5f + i * 0.45f;
            // Back, tip and back of one chevron. The tip lies to the right, so the strip's
            // direction is +x and the object must be turned or mirrored for any other.
            var pts = new[] { new Vector2(x - 0.12f, 0.13f), new Vector2(x + 0.1f, 0f), new Vector2(x - 0.12f, -0.13f) };
            cv.Fill(p => Polyline(p, pts, 0.04f), new Color(0.85f, 0.3f, 0.1f));
        }
        return cv.Sprite("Accelerator");
    });

    public static Sprite GravityZone => Cached("GravityZone", () =>
    {
        var cv = new Canvas(1.5f, 1.5f);
        var violet = new Color(0.55f, 0.35f, 0.8f);
        // The low alpha lets whatever is behind the zone show through, while the outline and
        // arrows use the full violet.
        cv.Fill(p => Box(p, Vector2.Zero, new Vector2(0.72f, 0.72f), 0.12f), violet with { A = 0.22f });
        cv.Stroke(p => Box(p, Vector2.Zero, new Vector2(0.72f, 0.72f), 0.12f), 0.03f, violet);
        // Arrows up and down.
        cv.Fill(p => Segment(p, new Vector2(-0.25f, -0.4f), new Vector2(-0.25f, 0.3f), 0.04f), violet);
        cv.Fill(p => Triangle(p, new Vector2(-0.25f, 0.5f), new Vector2(-0.42f, 0.25f), new Vector2(-0.08f, 0.25f)), violet);
        cv.Fill(p => Segment(p, new Vector2(0.25f, 0.4f), new Vector2(0.25f, -0.3f), 0.04f), violet);
        cv.Fill(p => Triangle(p, new Vector2(0.25f, -0.5f), new Vector2(0.08f, -0.25f), new Vector2(0.42f, -0.25f)), violet);
        return cv.Sprite("GravityZone");
    });

    // ---- buttons and gates -----------------------------------------------------------------------

    public static Sprite ButtonUp => Cached("ButtonUp", () => MakeButton(false));
    public static Sprite ButtonDown => Cached("ButtonDown", () => MakeButton(true));

    /// <summary>A pressure button 1.2 × 0.4 units, pivot at the bottom.</summary>
    private static Sprite MakeButton(bool pressed)
    {
        var cv = new Canvas(1.2f, 0.4f);
        float b = -0.2f;
        // Half the cap's height. The cap's foot stays 0.1 above the base in both states, so its
        // top sinks from 0.36 to 0.2. Canvas and pivot are also the same, so swapping the sprites
        // does not move the button. 0.05 is also the corner rounding, the smallest half height Box
        // allows for it.
        float capH = pressed ? 0.05f : 0.13f;
        var cap = pressed ? new Color(0.3f, 0.7f, 0.35f) : new Color(0.9f, 0.3f, 0.25f);
        cv.Fill(p => Box(p, new Vector2(0, b + 0.1f + capH), new Vector2(0.38f, capH), 0.05f), cap);
        cv.Stroke(p => Box(p, new Vector2(0, b + 0.1f + capH), new Vector2(0.38f, capH), 0.05f), 0.03f, Palette.Ink);
        // Painted last so the plate, 0.12 high, hides the cap's lower edge.
        cv.Fill(p => Box(p, new Vector2(0, b + 0.06f), new Vector2(0.58f, 0.06f), 0.02f), Palette.Ink);
        return cv.Sprite(pressed ? "ButtonDown" : "ButtonUp", new Vector2(0.5f, 0f));
    }

    /// <summary>The activator pad of a timed gate: a small clock on a plate, 1 × 0.5 units.</summary>
    public static Sprite TimerPad => Cached("TimerPad", () =>
    {
        var cv = new Canvas(1.0f, 0.5f);
        cv.Fill(p => Box(p, new Vector2(0, -0.19f), new Vector2(0.48f, 0.05f), 0.02f), Palette.Ink);
        cv.Fill(p => Circle(p, new Vector2(0, 0.05f), 0.18f), Palette.Paper);
        cv.Stroke(p => Circle(p, new Vector2(0, 0.05f), 0.18f), 0.035f, Palette.Ink);
        // The hands start at the face's centre and must follow the face's fill, which would cover
        // them.
        cv.Fill(p => Segment(p, new Vector2(0, 0.05f), new Vector2(0, 0.17f), 0.02f), Palette.Ink);
        cv.Fill(p => Segment(p, new Vector2(0, 0.05f), new Vector2(0.09f, 0.05f), 0.02f), Palette.Ink);
        return cv.Sprite("TimerPad");
    });

    /// <summary>A plank bridge, 1 × 0.3 units; the timed gate stretches it to its size. Greys for tinting.</summary>
    public static Sprite Plank => Cached("Plank", () =>
    {
        var cv = new Canvas(1.0f, 0.3f);
        cv.Fill(p => Box(p, Vector2.Zero, new Vector2(0.49f, 0.13f), 0.03f), new Color(0.95f, 0.95f, 0.95f));
        cv.Stroke(p => Box(p, Vector2.Zero, new Vector2(0.49f, 0.13f), 0.03f), 0.03f, new Color(0.3f, 0.3f, 0.3f));
        for (int i = -3; i <= 3; i++)
        {
            // Seven slanted grain lines from -0.42 to 0.42; with their slant they end at 0.47,
            // inside the plank's edge at 0.49. Stretching the sprite widens their spacing too.
            float x = i * 0.14f;
            cv.Fill(p => Segment(p, new Vector2(x - 0.05f, -0.1f), new Vector2(x + 0.05f, 0.1f), 0.012f), new Color(0.5f, 0.5f, 0.5f));
        }
        return cv.Sprite("Plank");
    });

    // ---- bomb ---------------------------------------------------------------------------------------

    public static Sprite Bomb => Cached("Bomb", () =>
    {
        var cv = new Canvas(1.1f, 1.1f);
        // The body's centre, which the other parts are placed from. It sits left of and below the
        // middle to make room for the fuse and spark, whose far edges reach 0.49 and 0.51 on a
        // canvas that ends at 0.55.
        var c = new Vector2(-0.05f, -0.08f);
        cv.Fill(p => Circle(p, c, 0.38f), new Color(0.16f, 0.16f, 0.2f));
        cv.Fill(p => Circle(p, c + new Vector2(-0.13f, 0.13f), 0.09f), new Color(1, 1, 1, 0.35f));
        cv.Fill(p => Box(p, c + new Vector2(0.2f, 0.33f), new Vector2(0.08f, 0.06f), 0.02f), new Color(0.4f, 0.4f, 0.45f));
        var fuse = new[] { c + new Vector2(0.22f, 0.38f), c + new Vector2(0.32f, 0.5f), c + new Vector2(0.45f, 0.52f) };
        cv.Fill(p => Polyline(p, fuse, 0.022f), new Color(0.55f, 0.42f, 0.3f));
        cv.Fill(p => Circle(p, c + new Vector2(0.48f, 0.53f), 0.06f), new Color(1f, 0.75f, 0.2f));
        return cv.Sprite("Bomb");
    });

    /// <summary>Eight frames of an ink-splash explosion, 2.4 units wide.</summary>
    public static List<Sprite> ExplosionFrames => cachedFrames ??= MakeExplosion();
    /// <summary>
    /// Filled on the first read of ExplosionFrames and kept apart from the cache, which holds
    /// single sprites. The list itself is handed out, so a caller that alters it alters it for the
    /// others.
    /// </summary>
    private static List<Sprite>? cachedFrames;

    private static List<Sprite> MakeExplosion()
    {
        var frames = new List<Sprite>();
        // The fixed seed gives the same splash each time the frames are made.
        var rng = new Random(11);
        // ToArray draws the eleven lengths once, so the eight frames share one outline and the
        // splash grows instead of flickering.
        var spikes = Enumerable.Range(0, 11).Select(_ => (float)rng.NextDouble()).ToArray();
        for (int f = 0; f < 8; f++)
        {
            float t = (f + 1) / 8f;
            var cv = new Canvas(2.4f, 2.4f);
            // The root makes the splash grow fast and then slow: r is about 0.55 in the first
            // frame and 1.1 in the last. The longest spike is 1.05 times r, so with its outline it
            // stays just inside the canvas edge at 1.2.
            float r = 0.25f + 0.85f * MathF.Sqrt(t);
            // Full strength for the first four frames, then about 0.94, 0.67, 0.39 and 0.11. The
            // last frame is still faintly visible, so the animation's user has to remove it.
            float fade = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.45f;
            Func<Vector2, float> burst = p =>
            {
                float ang = MathF.Atan2(p.Y, p.X);
                // Turns the angle into a place among the spikes. Adding 1 keeps k positive,
                // between 5.5 and 16.5, so the cast rounds down and the remainder is a valid
                // index. The angles π and -π give 16.5 and 5.5, both halfway between spikes 5 and
                // 6, so no seam shows on the left.
                float k = (ang / (2 * MathF.PI) + 1f) * spikes.Length;
                int i0 = (int)k % spikes.Length; float u = k - MathF.Floor(k);
                // Blends evenly from one spike to the next, with the last leading back to the
                // first.
                float sp = spikes[i0] + (spikes[(i0 + 1) % spikes.Length] - spikes[i0]) * u;
                return p.Length() - r * (0.75f + 0.3f * sp);
            };
            cv.Fill(burst, new Color(1f, 0.55f, 0.15f, 0.9f * fade));
            // Multiplying p shrinks the shape by 1.5, and dividing the result turns it back into
            // world distances, without which the soft edge would be too sharp.
            cv.Fill(p => burst(p * 1.5f) / 1.5f, new Color(1f, 0.9f, 0.4f, fade));
            cv.Stroke(burst, 0.05f, Palette.Ink with { A = fade });
            // From the fourth frame on, a paper-coloured core covers the middle. It is paint and
            // not a hole, so it also hides what lies behind the explosion.
            if (t > 0.4f) cv.Fill(p => burst(p * 2.6f) / 2.6f, Palette.Paper with { A = fade });
            frames.Add(cv.Sprite("Explosion" + f));
        }
        return frames;
    }

    // ---- crate -------------------------------------------------------------------------------------

    public static Sprite Crate => Cached("Crate", () => MakeCrate(false));
    public static Sprite CrateCracked => Cached("CrateCracked", () => MakeCrate(true));

    /// <summary>
    /// Both states share the same boards and outline, and the crack is added on top, so changing
    /// from one sprite to the other shows nothing but the crack.
    /// </summary>
    private static Sprite MakeCrate(bool cracked)
    {
        var cv = new Canvas(1.0f, 1.0f);
        var wood = new Color(0.86f, 0.66f, 0.4f);
        var dark = new Color(0.45f, 0.3f, 0.16f);
        cv.Fill(p => Box(p, Vector2.Zero, new Vector2(0.48f, 0.48f), 0.04f), wood);
        cv.Stroke(p => Box(p, Vector2.Zero, new Vector2(0.48f, 0.48f), 0.04f), 0.05f, Palette.Ink);
        cv.Stroke(p => Box(p, Vector2.Zero, new Vector2(0.36f, 0.36f), 0.02f), 0.04f, dark);
        cv.Fill(p => Segment(p, new Vector2(-0.34f, -0.34f), new Vector2(0.34f, 0.34f), 0.035f), dark);
        cv.Fill(p => Segment(p, new Vector2(-0.34f, 0.34f), new Vector2(0.34f, -0.34f), 0.035f), dark);
        if (cracked)
        {
            // Runs from the top edge of the wood to the bottom edge, so the crate looks split
            // right through.
            var crack = new[] { new Vector2(-0.1f, 0.48f), new Vector2(0.02f, 0.2f), new Vector2(-0.08f, 0.0f), new Vector2(0.1f, -0.25f), new Vector2(0.02f, -0.48f) };
            cv.Fill(p => Polyline(p, crack, 0.03f), Palette.Ink);
        }
        return cv.Sprite(cracked ? "CrateCracked" : "Crate");
    }

    public static List<Sprite> CrateDebris => cachedDebris ??= MakeDebris();
    /// <summary>
    /// Filled on the first read of CrateDebris; the same list is then handed to each reader.
    /// </summary>
    private static List<Sprite>? cachedDebris;

    private static List<Sprite> MakeDebris()
    {
        var wood = new Color(0.86f, 0.66f, 0.4f);
        var list = new List<Sprite>();
        // One triangle for each splinter; another row gives another sprite in the list. Corners
        // must stay within 0.35 across and 0.25 up or down, less 0.02 for the outline, or the
        // canvas made below cuts them off.
        var shapes = new[]
        {
            new[] { new Vector2(-0.3f, -0.1f), new Vector2(0.3f, -0.05f), new Vector2(0.1f, 0.15f) },
            new[] { new Vector2(-0.2f, -0.2f), new Vector2(0.25f, 0.0f), new Vector2(-0.15f, 0.2f) },
            new[] { new Vector2(-0.3f, 0.05f), new Vector2(0.3f, 0.1f), new Vector2(0.0f, -0.15f) },
        };
        for (int i = 0; i < shapes.Length; i++)
        {
            var s = shapes[i];
            var cv = new Canvas(0.7f, 0.5f);
            cv.Fill(p => Triangle(p, s[0], s[1], s[2]), wood);
            cv.Stroke(p => Triangle(p, s[0], s[1], s[2]), 0.04f, Palette.Ink);
            list.Add(cv.Sprite("Debris" + i));
        }
        return list;
    }
}
