using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Penvale.Engine;

/// <summary>
/// The last polygon made for a fixture, kept for the next one of the same outline: a level of many boxes of one
/// size checks, hulls and measures the outline once instead of once for each box, and its fixtures share the one
/// polygon (see <see cref="SharedShapes"/>), so nothing may change a polygon once it is handed over.
/// </summary>
internal static class PolygonMemo
{
    [ThreadStatic] private static Vector2[]? lastOutline;
    [ThreadStatic] private static int lastCount;
    [ThreadStatic] private static float lastDensity;
    [ThreadStatic] private static PolygonShape? lastShape;

    internal static PolygonShape Get(ReadOnlySpan<Vector2> outline, float density)
    {
        var kept = lastOutline;
        if (lastShape is { } shape && kept is not null && lastCount == outline.Length && lastDensity == density &&
            outline.SequenceEqual(kept.AsSpan(0, lastCount)))
            return shape;
        var v = new Vertices(outline.Length);
        foreach (var p in outline) v.Add(p.ToAether());
        shape = new PolygonShape(v, density);
        if (kept is null || kept.Length < outline.Length) lastOutline = kept = new Vector2[Math.Max(8, outline.Length)];
        outline.CopyTo(kept);
        lastCount = outline.Length;
        lastDensity = density;
        lastShape = shape;
        return shape;
    }
}
