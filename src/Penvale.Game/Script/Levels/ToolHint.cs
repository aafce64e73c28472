using System.Numerics;
using Penvale.Engine;

namespace Levels;

/// <summary>
/// Reads the tool placements of a level's hint: children of the level's "Hint..." nodes named after the tool
/// ("Rocket"), standing where the player presses to lay it, with a child "Aim" where the drag that aims it ends.
/// A tutorial's hint shows and plays the tool it teaches this way, beside any strokes it also needs.
/// </summary>
public static class ToolHint
{
    public const string RocketNode = "Rocket";
    public const string AimNode = "Aim";

    /// <summary>One placement: the tool's node name, where the press starts and where the aiming drag ends (world space).</summary>
    public readonly record struct Placement(string Tool, Vector2 From, Vector2 To, SceneObject Node);

    /// <summary>The hint's tool placements in file order; empty when the hint has none.</summary>
    public static List<Placement> Placements(SceneObject level)
    {
        var list = new List<Placement>();
        foreach (var hint in level.Transform.Children)
        {
            if (!hint.Owner.Name.StartsWith("Hint", StringComparison.Ordinal)) continue;
            foreach (var child in hint.Children)
            {
                if (child.Owner.Name != RocketNode) continue;
                var aim = child.Children.FirstOrDefault(c => c.Owner.Name == AimNode);
                var from = child.Position;
                list.Add(new Placement(RocketNode, from, aim?.Position ?? from + Vector2.UnitX, child.Owner));
            }
        }
        return list;
    }
}
