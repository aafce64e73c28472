using System.Numerics;
using Penvale.Engine;
using Ui;

namespace Levels;

/// <summary>
/// Draws its object's collider as ink on paper: boxes and circles filled with a paper colour, hatched and
/// outlined in ink; edges as an ink line. Follows the collider's size and the transform.
/// </summary>
public sealed class ShapeLook : Drawable
{
    public Collider? Shape;
    public Color fill = Palette.BlockFill;
    public Color outline = Palette.Ink;
    public float outlineWidth = 0.08f;
    public bool hatch = true;

    public override Rect WorldBounds => Shape.IsAlive ? Shape.Bounds : new Rect(Transform.Position.X, Transform.Position.Y, 0, 0);

    private Vector2[] edgeBuffer = Array.Empty<Vector2>();

    // The outline's (or the edge's) triangles, kept while the shape stays where it is (most blocks never move):
    // only moved with the view each frame instead of tessellated again. A version counts changes to the points.
    // Made at the first draw, for the one kind of shape this is: a level builds its blocks by the thousand, and
    // a mesh's buffers are a kilobyte.
    private PolylineMesh? outlineMesh, edgeMesh;
    private Vector2[]? outlinePoints;
    private int outlineVersion, edgeVersion;

    public override void Draw(IRenderer r)
    {
        var s = Shape;
        if (!s.IsAlive) return;
        r.SetBlend(BlendStyle.Alpha);
        switch (s)
        {
            case BoxCollider b:
            {
                var h = b.Size / 2;
                var t = Transform;
                Vector2 P(float x, float y) => t.TransformPoint(b.Offset + new Vector2(x, y));
                Vector2 bl = P(-h.X, -h.Y), br = P(h.X, -h.Y), tr = P(h.X, h.Y), tl = P(-h.X, h.Y);
                r.DrawTriangle(bl, br, tr, fill);
                r.DrawTriangle(bl, tr, tl, fill);
                if (hatch) Hatch(r, bl, br, tr, tl);
                Span<Vector2> loop = stackalloc Vector2[5] { bl, br, tr, tl, bl };
                outlineMesh ??= new PolylineMesh();
                if (outlinePoints is not null && loop.SequenceEqual(outlinePoints)) r.DrawPolyline(outlineMesh, outlineVersion, outlinePoints, outlineWidth, outline, true);
                else
                {
                    outlinePoints ??= new Vector2[5];
                    loop.CopyTo(outlinePoints);
                    r.DrawPolyline(outlineMesh, ++outlineVersion, outlinePoints, outlineWidth, outline, true);
                }
                break;
            }
            case CircleCollider c:
            {
                var center = c.WorldCenter;
                float rad = c.Radius * MathF.Max(MathF.Abs(Transform.LossyScale.X), MathF.Abs(Transform.LossyScale.Y));
                r.DrawCircle(center, rad, outline);
                r.DrawCircle(center, MathF.Max(0, rad - outlineWidth), fill);
                break;
            }
            case EdgeCollider e:
            {
                // Drawn every frame: the world points go into a kept buffer.
                var src = e.Points;
                bool changed = edgeBuffer.Length != src.Count;
                if (changed) edgeBuffer = new Vector2[src.Count];
                for (int i = 0; i < src.Count; i++)
                {
                    var p = Transform.TransformPoint(src[i] + e.Offset);
                    if (p != edgeBuffer[i]) { edgeBuffer[i] = p; changed = true; }
                }
                if (changed) edgeVersion++;
                r.DrawPolyline(edgeMesh ??= new PolylineMesh(), edgeVersion, edgeBuffer, 0.2f, outline, true);
                break;
            }
        }
    }

    /// <summary>Hatch lines closer together than this on screen are not drawn (they would be a smear of ink).</summary>
    public const float MinHatchPixels = 2f;
    /// <summary>The most hatch lines one shape draws in a frame, whatever its size.</summary>
    public const int MaxHatchLines = 4096;
    private const float HatchSpacing = 0.35f;

    // The hatching last drawn, in world points (two a line): a block that stays where it is, under a camera that
    // stays where it is, draws the same lines every frame, so they are worked out again only when the corners,
    // the colours or the view change.
    // Kept apart and made at the first draw: the key alone is a hundred bytes, on every block a level builds.
    private sealed class HatchState
    {
        public Vector2[] Points = Array.Empty<Vector2>();
        public int Count;
        public Color Color;
        public (Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color fill, Color outline, bool cam, Rect view, float upp)? Key;
    }

    private HatchState? hatching;

    private void Hatch(IRenderer r, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl)
    {
        var cam = Camera.Main;
        var key = (bl, br, tr, tl, fill, outline, cam is not null, cam?.ViewRect() ?? default, cam?.UnitsPerPixel ?? 0f);
        var h = hatching ??= new HatchState();
        if (h.Key != key)
        {
            h.Key = key;
            h.Count = 0;
            h.Color = Color.Lerp(fill, outline, 0.25f);
            BuildHatch(h, cam, bl, br, tl);
        }
        for (int i = 0; i + 1 < h.Count; i += 2) r.DrawLine(h.Points[i], h.Points[i + 1], 0.03f, h.Color);
    }

    private static void AddHatchLine(HatchState h, Vector2 p0, Vector2 p1)
    {
        if (h.Count + 2 > h.Points.Length) Array.Resize(ref h.Points, Math.Max(16, h.Points.Length * 2));
        h.Points[h.Count++] = p0;
        h.Points[h.Count++] = p1;
    }

    // Diagonal hatching inside the quad: lines across the box at a fixed world spacing, only those on screen.
    private static void BuildHatch(HatchState h, Camera? cam, Vector2 bl, Vector2 br, Vector2 tl)
    {
        var u = br - bl; var v = tl - bl;
        float lu = u.Length(), lv = v.Length();
        if (lu < 0.05f || lv < 0.05f) return;
        // Lines of constant k = a + b in box coordinates, a along u and b along v, measured in world units.
        double from = 0, to = (double)lu + lv;
        if (cam is not null)
        {
            if (!(HatchSpacing / cam.UnitsPerPixel >= MinHatchPixels)) return;
            // A right-angled box: only the lines that cross the view, found from the view's corners in box coordinates.
            if (MathF.Abs(Vector2.Dot(u, v)) <= 1e-3f * lu * lv)
            {
                var view = cam.ViewRect();
                double lo = double.MaxValue, hi = double.MinValue;
                foreach (var c in (ReadOnlySpan<Vector2>)[new(view.X, view.Y), new(view.XMax, view.Y), new(view.X, view.YMax), new(view.XMax, view.YMax)])
                {
                    var d = c - bl;
                    double k = (double)Vector2.Dot(d, u) / lu + (double)Vector2.Dot(d, v) / lv;
                    lo = Math.Min(lo, k); hi = Math.Max(hi, k);
                }
                from = Math.Max(from, lo);
                to = Math.Min(to, hi);
            }
        }
        // An integer count: a float that steps by the spacing stops growing on a large enough box.
        long first = Math.Max(1, (long)Math.Floor(from / HatchSpacing)), last = (long)Math.Ceiling(to / HatchSpacing);
        last = Math.Min(last, first + MaxHatchLines);
        double total = (double)lu + lv;
        for (long i = first; i <= last; i++)
        {
            double kd = i * (double)HatchSpacing;
            if (kd >= total) break;
            float k = (float)kd;
            float a0 = MathF.Min(k, lu), b0 = k - a0;
            float b1 = MathF.Min(k, lv), a1 = k - b1;
            var p0 = bl + u * (a0 / lu) + v * (b0 / lv);
            var p1 = bl + u * (a1 / lu) + v * (b1 / lv);
            AddHatchLine(h, p0, p1);
        }
    }
}
