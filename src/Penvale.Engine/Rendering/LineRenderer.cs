using System.Numerics;

namespace Penvale.Engine;

/// <summary>
/// A polyline of points in local or world space with a width that runs from start to end, a colour or a
/// two-colour gradient, a material and round caps and joins.
/// </summary>
public sealed class LineRenderer : Drawable
{
    private readonly List<Vector2> points = new();
    private Vector2[] world = Array.Empty<Vector2>();
    private int worldTransformVersion = -1, worldPointsVersion = -1, pointsVersion;
    private bool worldSpaceCached;
    // Counts changes of the world points; the stroke's triangles are rebuilt only when it moves on.
    private int geometryVersion;
    private PolylineMesh? mesh;

    /// <summary>The stroke's cached triangles (null until first drawn as a uniform line).</summary>
    public PolylineMesh? Mesh => mesh;

    /// <summary>True: points are world positions. False: they follow the object's transform.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public float Width { set { StartWidth = value; EndWidth = value; } }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Color Color { set { StartColor = value; EndColor = value; } }
    public Material? Material { get; set; }
    public bool RoundCaps { get; set; } = true;
    public bool RoundJoins { get; set; } = true;

    public int PositionCount => points.Count;
    public IReadOnlyList<Vector2> Points => points;

    public Vector2 GetPosition(int i) => points[i];
    public void SetPosition(int i, Vector2 p) { points[i] = p; pointsVersion++; }
    public void AddPoint(Vector2 p) { points.Add(p); pointsVersion++; }
    public void SetPositions(IEnumerable<Vector2> ps) { points.Clear(); points.AddRange(ps); pointsVersion++; }
    public void Clear() { points.Clear(); pointsVersion++; }
    public void RemoveLast() { if (points.Count > 0) { points.RemoveAt(points.Count - 1); pointsVersion++; } }

    /// <summary>The points in world space (cached until points or the transform change).</summary>
    public ReadOnlySpan<Vector2> WorldPoints()
    {
        int tv = UseWorldSpace ? 0 : Transform.Version;
        if (worldPointsVersion != pointsVersion || worldTransformVersion != tv || worldSpaceCached != UseWorldSpace || world.Length < points.Count)
        {
            if (world.Length < points.Count) world = new Vector2[Math.Max(points.Count, world.Length * 2)];
            if (UseWorldSpace) for (int i = 0; i < points.Count; i++) world[i] = points[i];
            else
            {
                var m = Transform.WorldMatrix;
                for (int i = 0; i < points.Count; i++) world[i] = Vector2.Transform(points[i], m);
            }
            worldPointsVersion = pointsVersion;
            worldTransformVersion = tv;
            worldSpaceCached = UseWorldSpace;
            geometryVersion++;
        }
        return world.AsSpan(0, points.Count);
    }

    // Asked every frame by the culling: a long stroke's bounds are kept until its points or its width change.
    public override Rect WorldBounds
    {
        get
        {
            var pts = WorldPoints();
            float half = Math.Max(StartWidth, EndWidth) / 2f;
            if (boundsVersion != geometryVersion || boundsHalf != half)
            {
                bounds = BoundsOf(pts, half);
                boundsVersion = geometryVersion;
                boundsHalf = half;
            }
            return bounds;
        }
    }
    private Rect bounds;
    private int boundsVersion = -1;
    private float boundsHalf = float.NaN;

    /// <summary>Width at a fraction 0..1 of the point sequence.</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Mathx.Clamp01(t);
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    public override void Draw(IRenderer renderer)
    {
        var pts = WorldPoints();
        if (pts.Length == 0) return;
        var mat = Material?.Color ?? Color.White;
        if (Material is not null) renderer.SetBlend(Material.Blend);
        if (pts.Length == 1)
        {
            if (RoundCaps) renderer.DrawCircle(pts[0], StartWidth / 2f, StartColor * mat);
            return;
        }
        bool uniform = StartWidth == EndWidth && StartColor == EndColor;
        if (uniform && RoundCaps == RoundJoins)
        {
            renderer.DrawPolyline(mesh ??= new PolylineMesh(), geometryVersion, pts, StartWidth, StartColor * mat, RoundJoins);
            return;
        }
        int n = pts.Length - 1;
        for (int i = 0; i < n; i++)
        {
            float t = (i + 0.5f) / n;
            renderer.DrawLine(pts[i], pts[i + 1], WidthAt(t), ColorAt(t) * mat);
            if (RoundJoins && i > 0) renderer.DrawCircle(pts[i], WidthAt((float)i / n) / 2f, ColorAt((float)i / n) * mat);
        }
        if (RoundCaps)
        {
            renderer.DrawCircle(pts[0], StartWidth / 2f, StartColor * mat);
            renderer.DrawCircle(pts[^1], EndWidth / 2f, EndColor * mat);
        }
    }
}
