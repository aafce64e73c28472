using System.Numerics;

namespace Penvale.Engine;

/// <summary>
/// The triangles of a thick polyline as one triangle strip (runs joined by zero-area triangles), in pixels
/// of a view scale with y down and the world origin at (0, 0): a renderer only adds the view's offset. A line
/// renderer keeps one per stroke, so a stroke that does not change is tessellated once, not every frame.
/// Runs of gentle bends get mitred corners (where a mitre and a round join differ by less than a third of a
/// pixel they look the same); sharper bends get a round wedge, and the ends half discs, when round.
/// </summary>
public sealed class PolylineMesh
{
    private Vector2[] strip = new Vector2[64];
    private int count;
    private Vector2[] pts = new Vector2[64];
    private Vector2[] screen = Array.Empty<Vector2>();
    private Vector2 screenOffset;
    private int screenBuild = -1;
    private int builtVersion = -1;
    private float builtScale = float.NaN, builtWidth = float.NaN;
    private bool builtRound;

    /// <summary>How many times the triangles were computed (a stroke drawn unchanged keeps this number).</summary>
    public int Builds { get; private set; }

    /// <summary>Strip vertices in view pixels, y down, world origin at (0, 0).</summary>
    public ReadOnlySpan<Vector2> Strip => strip.AsSpan(0, count);

    /// <summary>
    /// Makes the strip current for the points (in world units) at a scale of <paramref name="pixelsPerUnit"/>;
    /// recomputes only when <paramref name="version"/> (the owner's count of changes to the points), the
    /// scale, the width or the round flag differ from the last build. Returns true when it rebuilt.
    /// </summary>
    public bool Prepare(int version, ReadOnlySpan<Vector2> worldPoints, float width, bool round, float pixelsPerUnit)
    {
        if (version == builtVersion && pixelsPerUnit == builtScale && width == builtWidth && round == builtRound) return false;
        builtVersion = version; builtScale = pixelsPerUnit; builtWidth = width; builtRound = round;
        Build(worldPoints, pixelsPerUnit, Math.Max(1f, width * pixelsPerUnit) / 2f, round, yDown: true);
        return true;
    }

    /// <summary>The strip moved by <paramref name="offset"/> (kept until the strip or the offset change).</summary>
    public ReadOnlySpan<Vector2> Offset(Vector2 offset)
    {
        if (screenBuild != Builds || offset != screenOffset || screen.Length < count)
        {
            if (screen.Length < count) screen = new Vector2[Math.Max(count, screen.Length * 2)];
            for (int i = 0; i < count; i++) screen[i] = strip[i] + offset;
            screenBuild = Builds; screenOffset = offset;
        }
        return screen.AsSpan(0, count);
    }

    /// <summary>Tessellates points already in pixels (no scale, no flip), for one-off drawing.</summary>
    public ReadOnlySpan<Vector2> BuildScreen(ReadOnlySpan<Vector2> screenPoints, float radius, bool round)
    {
        builtVersion = -1;
        Build(screenPoints, 1f, radius, round, yDown: false);
        return Strip;
    }

    private void Build(ReadOnlySpan<Vector2> points, float scale, float r, bool round, bool yDown)
    {
        Builds++;
        count = 0;
        if (points.Length == 0) return;
        if (pts.Length < points.Length) pts = new Vector2[Math.Max(points.Length, pts.Length * 2)];
        // Points without repeats (a repeated point keeps the previous direction).
        int n = 0;
        var prev = Map(points[0], scale, yDown);
        pts[n++] = prev;
        for (int i = 1; i < points.Length; i++)
        {
            var p = Map(points[i], scale, yDown);
            if ((p - prev).LengthSquared() < 1e-6f) continue;
            pts[n++] = p;
            prev = p;
        }
        int segs = DiscSegments(r);
        float step = MathF.Tau / segs;
        if (n == 1)
        {
            if (round) Arc(prev, new Vector2(1, 0), MathF.Tau, r, step, closed: true);
            return;
        }
        // The largest turn whose mitre stays within a third of a pixel of the round join (r (1/cos(t/2) - 1) <= 1/3);
        // without round joins, the largest whose open notch (about r t) stays under a third of a pixel.
        float cosHalfMax = round ? r / (r + 0.33f) : MathF.Cos(MathF.Min(0.33f / r, 1f) / 2f);

        var a = pts[0];
        var d = Vector2.Normalize(pts[1] - a);
        float len = Vector2.Distance(a, pts[1]);
        var nrm = new Vector2(-d.Y, d.X) * r;
        if (round) Arc(a, new Vector2(-d.Y, d.X), MathF.PI, r, step, closed: false); // start cap, behind the line
        BeginRun();
        Pair(a, nrm);
        for (int i = 1; i < n - 1; i++)
        {
            var p = pts[i];
            var q = pts[i + 1];
            float nextLen = Vector2.Distance(p, q);
            var d1 = (q - p) / nextLen;
            var nrm1 = new Vector2(-d1.Y, d1.X) * r;
            float dot = Vector2.Dot(d, d1);
            float cosHalf = MathF.Sqrt(MathF.Max(0f, (1f + dot) / 2f));
            // Mitre: the offset lines meet at p + m. Its inner end must stay within both segments.
            bool mitre = cosHalf >= cosHalfMax;
            if (mitre)
            {
                var m = (nrm + nrm1) / (1f + dot);
                float inner = r * MathF.Sqrt(MathF.Max(0f, 1f - cosHalf * cosHalf)) / MathF.Max(cosHalf, 1e-3f);
                mitre = inner <= 0.5f * MathF.Min(len, nextLen);
                if (mitre) Pair(p, m);
            }
            if (!mitre)
            {
                Pair(p, nrm);
                if (round) Join(p, d, d1, r, step);
                BeginRun();
                Pair(p, nrm1);
            }
            d = d1; nrm = nrm1; len = nextLen;
        }
        Pair(pts[n - 1], nrm);
        if (round) Arc(pts[n - 1], new Vector2(d.Y, -d.X), MathF.PI, r, step, closed: false); // end cap, ahead of the line
    }

    private static Vector2 Map(Vector2 p, float scale, bool yDown) => yDown ? new Vector2(p.X * scale, -p.Y * scale) : p * scale;

    /// <summary>Enough sides that the outline is within a third of a pixel of a true circle.</summary>
    public static int DiscSegments(float radiusPx)
    {
        if (radiusPx <= 0.5f) return 4;
        double k = Math.PI / Math.Acos(Math.Max(-1.0, 1.0 - 0.33 / radiusPx));
        return Math.Clamp((int)Math.Ceiling(k), 6, 96);
    }

    private void Add(Vector2 v)
    {
        if (count == strip.Length) Array.Resize(ref strip, strip.Length * 2);
        strip[count++] = v;
    }

    private bool runStart;

    // The next vertex starts a new run: two repeated vertices join it to the last one without visible triangles.
    private void BeginRun() => runStart = count > 0;

    private void Vertex(Vector2 v)
    {
        if (runStart)
        {
            Add(strip[count - 1]);
            Add(v);
            runStart = false;
        }
        Add(v);
    }

    private void Pair(Vector2 p, Vector2 offset) { Vertex(p - offset); Vertex(p + offset); }

    // Fills the wedge on the outer side of a bend from direction d0 to d1.
    private void Join(Vector2 p, Vector2 d0, Vector2 d1, float r, float step)
    {
        float cross = d0.X * d1.Y - d0.Y * d1.X, dot = Vector2.Dot(d0, d1);
        float turn = MathF.Atan2(cross, dot);
        if (MathF.Abs(turn) < 1e-3f) return;
        var n0 = turn > 0 ? new Vector2(d0.Y, -d0.X) : new Vector2(-d0.Y, d0.X);
        int k = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(turn) / step));
        Span<Vector2> poly = k + 2 <= 130 ? stackalloc Vector2[k + 2] : new Vector2[k + 2];
        poly[0] = p;
        Rim(poly[1..], p, n0, turn / k, r);
        Convex(poly);
    }

    // A half disc (or a full disc) around p starting at direction 'from' (unit), sweeping 'sweep' radians.
    private void Arc(Vector2 p, Vector2 from, float sweep, float r, float step, bool closed)
    {
        int k = Math.Max(closed ? 3 : 1, (int)MathF.Ceiling(MathF.Abs(sweep) / step));
        int rimCount = closed ? k : k + 1;
        Span<Vector2> rim = rimCount <= 130 ? stackalloc Vector2[rimCount] : new Vector2[rimCount];
        Rim(rim, p, from, sweep / k, r);
        Convex(rim);
    }

    private static void Rim(Span<Vector2> rim, Vector2 p, Vector2 from, float da, float r)
    {
        float a0 = MathF.Atan2(from.Y, from.X);
        for (int i = 0; i < rim.Length; i++) rim[i] = p + new Vector2(MathF.Cos(a0 + da * i), MathF.Sin(a0 + da * i)) * r;
    }

    // A convex polygon as a run of the strip: zig-zag between its two ends.
    private void Convex(ReadOnlySpan<Vector2> poly)
    {
        BeginRun();
        int lo = 0, hi = poly.Length - 1;
        while (lo <= hi)
        {
            Vertex(poly[lo++]);
            if (lo <= hi) Vertex(poly[hi--]);
        }
    }
}
