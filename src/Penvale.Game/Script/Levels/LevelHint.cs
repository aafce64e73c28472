using System.Numerics;
using Penvale.Engine;

namespace Levels;

/// <summary>Reads a level's hint: direct children named "Hint..." holding strokes (line renderers paired by index with edge colliders).</summary>
public static class LevelHint
{
    /// <summary>The hint strokes in world space, in file order; empty when the level has no hint.</summary>
    public static List<Vector2[]> Strokes(SceneObject level)
    {
        var list = new List<Vector2[]>();
        foreach (var child in level.Transform.Children)
        {
            if (!child.Owner.Name.StartsWith("Hint", StringComparison.Ordinal)) continue;
            var edges = child.Owner.GetComponentsInChildren<EdgeCollider>(includeInactive: true);
            var lines = child.Owner.GetComponentsInChildren<LineRenderer>(includeInactive: true);
            for (int i = 0; i < Math.Min(edges.Count, lines.Count); i++)
            {
                var e = edges[i];
                list.Add(e.Points.Select(p => e.Transform.TransformPoint(p + e.Offset)).ToArray());
            }
        }
        return list;
    }
}
