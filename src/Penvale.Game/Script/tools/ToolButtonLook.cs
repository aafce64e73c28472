using Penvale.Engine;
using Penvale.Engine.UI;

namespace Tools;

/// <summary>The parts of a tool button that its state shows through: graphics' alpha, the lock icon, the price bar and label.</summary>
public static class ToolButtonLook
{
    /// <summary>
    /// The parts of one button, found once and kept while they live, so the buttons' refresh every frame
    /// walks no hierarchy and makes no garbage.
    /// </summary>
    public sealed class Parts
    {
        private readonly SceneObject button;
        private readonly Func<object?> priceSource;
        private readonly List<UiGraphic> graphics = new();
        private readonly List<UiGraphic> barGraphics = new();
        private List<UiText> labels = new();
        private SceneObject? bar;
        private bool found;

        public Parts(SceneObject button, Func<object?> priceSource)
        {
            this.button = button;
            this.priceSource = priceSource;
        }

        // A refresh asks for the parts several times: they are checked once a frame. Every write below skips a
        // part destroyed since (immediately, mid-frame), and the next frame finds the parts again.
        private int checkedFrame = -1;

        private void Find()
        {
            if (found && checkedFrame == Time.FrameCount) return;
            checkedFrame = Time.FrameCount;
            bool stale = !found || (bar is not null && !bar.IsAlive);
            foreach (var g in graphics) if (!g.IsAlive) { stale = true; break; }
            if (!stale) return;
            found = true;
            graphics.Clear();
            graphics.AddRange(button.GetComponentsInChildren<UiGraphic>(includeInactive: true));
            bar = FindPriceBar(button, priceSource());
            barGraphics.Clear();
            if (bar is not null) barGraphics.AddRange(bar.GetComponentsInChildren<UiGraphic>(includeInactive: true));
            labels = FindPriceLabels(button, priceSource());
        }

        public SceneObject? PriceBar { get { Find(); return bar; } }
        public List<UiText> Labels { get { Find(); return labels; } }

        public void SetAlpha(float alpha) { Find(); SetAlpha(graphics, alpha); }
        public void SetBarAlpha(float alpha) { Find(); SetAlpha(barGraphics, alpha); }

        private static void SetAlpha(List<UiGraphic> list, float alpha)
        {
            foreach (var g in list)
                if (g.IsAlive && g.Color.A != alpha) g.Color = g.Color.WithAlpha(alpha);
        }

        /// <summary>Writes the label's text where it differs (a text set announces its glyphs).</summary>
        public void SetLabel(string text)
        {
            foreach (var l in Labels) if (l.IsAlive && l.Text != text) l.Text = text;
        }
    }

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
