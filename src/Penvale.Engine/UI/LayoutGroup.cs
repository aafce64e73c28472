using System.Numerics;

namespace Penvale.Engine.UI;

/// <summary>Places the active children of its object; run by the layout pass.</summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get => _padding; set { _padding = value; UiLayout.Invalidate(); } }
    private Padding _padding = new();
    public TextAnchor ChildAlignment { get => _childAlignment; set { if (_childAlignment == value) return; _childAlignment = value; UiLayout.Invalidate(); } }
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    public RectBox Box => Owner.GetComponent<RectBox>() ?? Owner.AddComponent<RectBox>();

    protected internal override void OnCreate() => _ = Box;

    private readonly List<RectBox> children = new();
    private protected float[] sizeBuffer = new float[8];

    /// <summary>
    /// The children that take part: active, with a box, not ignoring layout. The list is the group's own and is
    /// refilled by the next call, so a layout pass leaves no garbage.
    /// </summary>
    public List<RectBox> LayoutChildren()
    {
        var list = children;
        list.Clear();
        foreach (var t in Owner.Transform.ChildList)
        {
            var o = t.Owner;
            if (!o.ActiveInHierarchy) continue;
            var box = o.GetComponent<RectBox>();
            if (box is null) continue;
            if (o.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true }) continue;
            list.Add(box);
        }
        return list;
    }

    public abstract Vector2 PreferredSize();
    /// <summary>Sets the children's anchors, sizes and positions inside the object's box.</summary>
    public abstract void Arrange();

    /// <summary>Places a child along one axis: distance from the left (x) or top (y) edge and size.</summary>
    protected static void SetChildAlongAxis(RectBox child, int axis, float pos, float size)
    {
        if (axis == 0)
        {
            child.AnchorMin = child.AnchorMin with { X = 0 };
            child.AnchorMax = child.AnchorMax with { X = 0 };
            child.SizeDelta = child.SizeDelta with { X = size };
            child.AnchoredPosition = child.AnchoredPosition with { X = pos + size * child.Pivot.X };
        }
        else
        {
            child.AnchorMin = child.AnchorMin with { Y = 1 };
            child.AnchorMax = child.AnchorMax with { Y = 1 };
            child.SizeDelta = child.SizeDelta with { Y = size };
            child.AnchoredPosition = child.AnchoredPosition with { Y = -pos - size * (1 - child.Pivot.Y) };
        }
    }

    /// <summary>Start of content of the given size along an axis, by padding and alignment.</summary>
    protected float StartOffset(int axis, float required)
    {
        var size = Box.Size;
        float available = axis == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical;
        float surplus = available - required;
        float fraction = axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * fraction;
    }

    /// <summary>A child's preferred size: its layout element, its own layout, its text, else its current size.</summary>
    public static float PreferredOf(RectBox child, int axis)
    {
        var o = child.Owner;
        if (o.GetComponent<LayoutElement>() is { Enabled: true } le)
        {
            float v = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            if (v >= 0) return v;
        }
        if (o.GetComponent<LayoutGroup>() is { Enabled: true } lg) { var p = lg.PreferredSize(); return axis == 0 ? p.X : p.Y; }
        if (o.GetComponent<UiText>() is { Enabled: true } text) return axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        var s = child.Size;
        return axis == 0 ? s.X : s.Y;
    }
}
