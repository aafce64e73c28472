using Penvale.Engine;
using Penvale.Engine.UI;

/// <summary>The parts of a tool button that its state shows through: graphics' alpha, the lock icon, the price bar and label.</summary>
public static class ToolButtonLook
{
    /// <summary>Sets the alpha of every graphic under the object (inactive included), keeping their colours.</summary>
    public static void SetGraphicsAlpha(SceneObject obj, float alpha)
    {
        foreach (var g in obj.GetComponentsInChildren<UiGraphic>(includeInactive: true)) g.Color = g.Color.WithAlpha(alpha);
    }

    /// <summary>The direct child named "Lock", else the first descendant (depth-first) whose name is or contains "Lock".</summary>
    public static UiImage? FindLock(SceneObject button)
    {
        var direct = button.Transform.Children.FirstOrDefault(c => c.Owner.Name == "Lock")?.Owner.GetComponent<UiImage>();
        if (direct is not null) return direct;
        return FirstDescendant(button, "Lock")?.GetComponent<UiImage>();
    }

    /// <summary>The price bar: from the given label's object, else "Cost" (a direct child first), else "Price".</summary>
    public static SceneObject? FindPriceBar(SceneObject button, object? priceTextComponent)
    {
        var given = Given(priceTextComponent);
        if (given is not null)
            return given.Name.Contains("Cost", StringComparison.Ordinal) || given.Name.Contains("Price", StringComparison.Ordinal) ? given : given.Parent ?? given;
        return button.Transform.Children.FirstOrDefault(c => c.Owner.Name == "Cost")?.Owner
            ?? FirstDescendant(button, "Cost") ?? FirstDescendant(button, "Price");
    }

    /// <summary>The price label(s): the given text, the texts on or under its object, else those of the "Cost" or "Price" node.</summary>
    public static List<UiText> FindPriceLabels(SceneObject button, object? priceTextComponent)
    {
        if (priceTextComponent is UiText t) return new List<UiText> { t };
        var node = Given(priceTextComponent)
            ?? button.Transform.Children.FirstOrDefault(c => c.Owner.Name == "Cost")?.Owner
            ?? FirstDescendant(button, "Cost") ?? FirstDescendant(button, "Price");
        if (node is null) return new List<UiText>();
        var own = node.GetComponents<UiText>();
        return own.Count > 0 ? own : node.GetComponentsInChildren<UiText>(includeInactive: true);
    }

    private static SceneObject? Given(object? o) => o switch
    {
        Component c when c.IsAlive => c.Owner,
        SceneObject s when s.IsAlive => s,
        _ => null,
    };

    private static SceneObject? FirstDescendant(SceneObject root, string fragment)
    {
        foreach (var t in root.Transform.SelfAndDescendants())
            if (t != root.Transform && t.Owner.Name.Contains(fragment, StringComparison.Ordinal)) return t.Owner;
        return null;
    }
}
