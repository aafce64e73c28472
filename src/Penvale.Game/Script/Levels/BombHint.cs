using System.Globalization;
using System.Numerics;
using Penvale.Engine;

namespace Penvale.Game.Levels;

/// <summary>
/// One bomb of a bomb level's hint: a child of the level's "Hint..." node named "Bomb", at the spot where the
/// player's tap puts it. "Bomb+1.5" is a bomb tapped in 1.5 s of game time after start, while the cars drive;
/// a plain "Bomb" goes down before start.
/// </summary>
public readonly record struct BombHint(Vector2 Position, float? AfterStart)
{
    public const string NodeName = "Bomb";

    /// <summary>The hint's bombs in world space, in file order; empty when the level has none.</summary>
    public static List<BombHint> Read(SceneObject level)
    {
        var list = new List<BombHint>();
        foreach (var hint in level.Transform.Children)
        {
            if (!hint.Owner.Name.StartsWith("Hint", StringComparison.Ordinal)) continue;
            foreach (var child in hint.Children)
            {
                var name = child.Owner.Name;
                if (!name.StartsWith(NodeName, StringComparison.Ordinal)) continue;
                var rest = name[NodeName.Length..];
                float? after = null;
                if (rest.Length > 0)
                {
                    if (rest[0] != '+' || !float.TryParse(rest[1..], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0f) || !float.IsFinite(s))
                    {
                        Log.Warning($"[BombHint] {level.Name}: '{name}' is neither \"Bomb\" nor \"Bomb+SECONDS\"; skipped");
                        continue;
                    }
                    after = s;
                }
                list.Add(new BombHint(child.Position, after));
            }
        }
        return list;
    }
}
