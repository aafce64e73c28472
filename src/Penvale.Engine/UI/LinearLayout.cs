/*
 * Shares one algorithm between rows and columns: IsVertical picks the main axis, 0 for x and 1 for
 * y, and the cross axis is the other. PreferredSize adds up children along the main axis and takes
 * the largest across it. Arrange measures the children, shares out or aligns the spare room, then
 * places each child on both axes. Both get their sizes from ChildSize, so they measure a child the
 * same way.
 */
using System.Numerics;

namespace Penvale.Engine.UI;

/// <summary>Children in a row (horizontal) or a column (vertical), with spacing.</summary>
public abstract class LinearLayout : LayoutGroup
{
    protected abstract bool IsVertical { get; }
    public float Spacing { get => _spacing; set { if (_spacing == value) return; _spacing = value; UiLayout.Invalidate(); } }
    private float _spacing;
    /// <summary>Sets the children's widths / heights to their preferred sizes.</summary>
    public bool ChildControlWidth { get => _childControlWidth; set { if (_childControlWidth == value) return; _childControlWidth = value; UiLayout.Invalidate(); } }
    private bool _childControlWidth;
    public bool ChildControlHeight { get => _childControlHeight; set { if (_childControlHeight == value) return; _childControlHeight = value; UiLayout.Invalidate(); } }
    private bool _childControlHeight;
    /// <summary>Spreads controlled children over the free room along the axis / stretches them across it.</summary>
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set { if (_childForceExpandWidth == value) return; _childForceExpandWidth = value; UiLayout.Invalidate(); } }
    private bool _childForceExpandWidth;
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set { if (_childForceExpandHeight == value) return; _childForceExpandHeight = value; UiLayout.Invalidate(); } }
    private bool _childForceExpandHeight;

    /// <summary>
    /// A controlled child is measured by PreferredOf, which may descend into a nested group; that
    /// group fills its own child list, so the caller's stays intact. An uncontrolled child keeps
    /// its SizeDelta, which Arrange writes back unchanged.
    /// </summary>
    private float ChildSize(RectBox c, int axis)
    {
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        return control ? PreferredOf(c, axis) : (axis == 0 ? c.SizeDelta.X : c.SizeDelta.Y);
    }

    public override Vector2 PreferredSize()
    {
        var kids = LayoutChildren();
        int main = IsVertical ? 1 : 0, cross = 1 - main;
        float sum = 0, max = 0;
        foreach (var k in kids) { sum += ChildSize(k, main); max = Math.Max(max, ChildSize(k, cross)); }
        // Spacing lies only between children: heights of 30 and 50 with a spacing of 10 give 90
        // before padding.
        if (kids.Count > 1) sum += Spacing * (kids.Count - 1);
        var p = new Vector2(main == 0 ? sum : max, main == 1 ? sum : max);
        return p + new Vector2(Padding.Horizontal, Padding.Vertical);
    }

    public override void Arrange()
    {
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        int main = IsVertical ? 1 : 0, cross = 1 - main;
        var size = Box.Size;
        float availMain = main == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical;
        float availCross = cross == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical;
        bool controlMain = main == 0 ? ChildControlWidth : ChildControlHeight;
        bool expandMain = main == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool controlCross = cross == 0 ? ChildControlWidth : ChildControlHeight;
        bool expandCross = cross == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

        // One buffer per group: a layout pass should leave no garbage behind.
        if (sizeBuffer.Length < kids.Count) sizeBuffer = new float[Math.Max(kids.Count, 2 * sizeBuffer.Length)];
        // The buffer may be longer than the child list and hold old values past it, so loop to
        // kids.Count, not to its length.
        var sizes = sizeBuffer;
        float total = Spacing * (kids.Count - 1);
        for (int i = 0; i < kids.Count; i++) { sizes[i] = ChildSize(kids[i], main); total += sizes[i]; }
        // Never negative: children that don't fit keep their sizes and run past the box instead of
        // shrinking.
        float extra = Math.Max(0, availMain - total);
        float pos;
        float extraEach = 0;
        // Without spare room, expanding falls back to plain alignment.
        if (expandMain && extra > 0)
        {
            extraEach = extra / kids.Count;
            pos = main == 0 ? Padding.Left : Padding.Top;
        }
        else pos = StartOffset(main, total);

        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            float s = sizes[i];
            // Room 400, two children of 100 and a spacing of 20 leave 180 spare, 90 each.
            // Controlled children grow to 190 and fill the room; uncontrolled ones stay 100 wide,
            // centred in slots of 190, and start 45 and 255 after the padding.
            if (expandMain && controlMain) { s += extraEach; SetChildAlongAxis(k, main, pos, s); pos += s + Spacing; }
            else { SetChildAlongAxis(k, main, pos + (expandMain ? extraEach / 2 : 0), s); pos += s + extraEach + Spacing; }

            float cs = ChildSize(k, cross);
            // Across the axis a controlled child is stretched to the full room or capped at it; an
            // uncontrolled one keeps its size even when expanding is on, and is only aligned.
            if (controlCross && expandCross) cs = availCross;
            else if (controlCross) cs = Math.Min(cs, Math.Max(availCross, 0));
            SetChildAlongAxis(k, cross, StartOffset(cross, cs), cs);
        }
    }
}
