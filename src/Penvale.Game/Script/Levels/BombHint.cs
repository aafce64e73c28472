using System.Numerics;
using Penvale.Engine;

namespace Levels;

/// <summary>
/// Reads a bomb level's hint: the children named "Bomb" of the level's "Hint..." nodes, each standing where the
/// player's tap puts a bomb before start.
/// </summary>
public static class BombHint
{
    public const string NodeName = "Bomb";

    /// <summary>The hint's bomb spots in world space, in file order; empty when the level has none.</summary>
    public static List<Vector2> Spots(SceneObject level)
    {
        var list = new List<Vector2>();
        foreach (var hint in level.Transform.Children)
        {
            if (!hint.Owner.Name.StartsWith("Hint", StringComparison.Ordinal)) continue;
            foreach (var child in hint.Children)
                if (child.Owner.Name == NodeName) list.Add(child.Position);
        }
        return list;
    }
}
