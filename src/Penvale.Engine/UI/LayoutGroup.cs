using System.Numerics;

namespace Penvale.Engine.UI;

/// <summary>Insets of a layout group's content, in canvas units.</summary>
public sealed class Padding
{
    public Padding() { }
    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public float Left { get => _left; set { _left = value; UiLayout.Invalidate(); } }
    private float _left;
    public float Right { get => _right; set { _right = value; UiLayout.Invalidate(); } }
    private float _right;
    public float Top { get => _top; set { _top = value; UiLayout.Invalidate(); } }
    private float _top;
    public float Bottom { get => _bottom; set { _bottom = value; UiLayout.Invalidate(); } }
    private float _bottom;
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Sizes a layout group uses for its object instead of the measured ones; or takes it out of layout.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Negative: not set.</summary>
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; UiLayout.Invalidate(); } }
    private float _preferredWidth = -1;
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; UiLayout.Invalidate(); } }
    private float _preferredHeight = -1;
    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; UiLayout.Invalidate(); } }
    private bool _ignoreLayout;
}

/// <summary>Places the active children of its object; run by the layout pass.</summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get => _padding; set { _padding = value; UiLayout.Invalidate(); } }
    private Padding _padding = new();
    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; UiLayout.Invalidate(); } }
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

/// <summary>Children in a row (horizontal) or a column (vertical), with spacing.</summary>
public abstract class LinearLayout : LayoutGroup
{
    protected abstract bool IsVertical { get; }
    public float Spacing { get => _spacing; set { _spacing = value; UiLayout.Invalidate(); } }
    private float _spacing;
    /// <summary>Sets the children's widths / heights to their preferred sizes.</summary>
    public bool ChildControlWidth { get => _childControlWidth; set { _childControlWidth = value; UiLayout.Invalidate(); } }
    private bool _childControlWidth;
    public bool ChildControlHeight { get => _childControlHeight; set { _childControlHeight = value; UiLayout.Invalidate(); } }
    private bool _childControlHeight;
    /// <summary>Spreads controlled children over the free room along the axis / stretches them across it.</summary>
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set { _childForceExpandWidth = value; UiLayout.Invalidate(); } }
    private bool _childForceExpandWidth;
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set { _childForceExpandHeight = value; UiLayout.Invalidate(); } }
    private bool _childForceExpandHeight;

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
        var sizes = sizeBuffer;
        float total = Spacing * (kids.Count - 1);
        for (int i = 0; i < kids.Count; i++) { sizes[i] = ChildSize(kids[i], main); total += sizes[i]; }
        float extra = Math.Max(0, availMain - total);
        float pos;
        float extraEach = 0;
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
            if (expandMain && controlMain) { s += extraEach; SetChildAlongAxis(k, main, pos, s); pos += s + Spacing; }
            else { SetChildAlongAxis(k, main, pos + (expandMain ? extraEach / 2 : 0), s); pos += s + extraEach + Spacing; }

            float cs = ChildSize(k, cross);
            if (controlCross && expandCross) cs = availCross;
            else if (controlCross) cs = Math.Min(cs, Math.Max(availCross, 0));
            SetChildAlongAxis(k, cross, StartOffset(cross, cs), cs);
        }
    }
}

public sealed class HorizontalLayout : LinearLayout { protected override bool IsVertical => false; }
public sealed class VerticalLayout : LinearLayout { protected override bool IsVertical => true; }

public enum GridCorner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filled row by row (or column by column) from a start corner.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; UiLayout.Invalidate(); } }
    private Vector2 _cellSize = new(100, 100);
    public Vector2 Spacing { get => _spacing; set { _spacing = value; UiLayout.Invalidate(); } }
    private Vector2 _spacing;
    public GridCorner StartCorner { get => _startCorner; set { _startCorner = value; UiLayout.Invalidate(); } }
    private GridCorner _startCorner = GridCorner.UpperLeft;
    public GridAxis StartAxis { get => _startAxis; set { _startAxis = value; UiLayout.Invalidate(); } }
    private GridAxis _startAxis = GridAxis.Horizontal;
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; UiLayout.Invalidate(); } }
    private GridConstraint _constraint = GridConstraint.Flexible;
    private int constraintCount = 2;
    public int ConstraintCount { get => constraintCount; set { constraintCount = Math.Max(1, value); UiLayout.Invalidate(); } }

    /// <summary>Columns and rows the grid uses for n children at its current size.</summary>
    public (int columns, int rows) CellCounts(int n)
    {
        var size = Box.Size;
        int cellsX, cellsY;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cellsX = ConstraintCount;
                cellsY = Math.Max(1, (n + cellsX - 1) / cellsX);
                break;
            case GridConstraint.FixedRowCount:
                cellsY = ConstraintCount;
                cellsX = Math.Max(1, (n + cellsY - 1) / cellsY);
                break;
            default:
                cellsX = FitCount(size.X - Padding.Horizontal, CellSize.X, Spacing.X);
                cellsY = FitCount(size.Y - Padding.Vertical, CellSize.Y, Spacing.Y);
                break;
        }
        return (cellsX, cellsY);
    }

    private static int FitCount(float available, float cell, float spacing) =>
        cell + spacing <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((available + spacing + 0.001f) / (cell + spacing)));

    public override Vector2 PreferredSize()
    {
        int n = LayoutChildren().Count;
        int cols = Constraint switch
        {
            GridConstraint.FixedColumnCount => ConstraintCount,
            GridConstraint.FixedRowCount => Math.Max(1, (n + ConstraintCount - 1) / ConstraintCount),
            _ => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))),
        };
        int rows = Constraint switch
        {
            GridConstraint.FixedColumnCount => (n + ConstraintCount - 1) / ConstraintCount,
            GridConstraint.FixedRowCount => ConstraintCount,
            _ => (n + FitCount(Box.Size.X - Padding.Horizontal, CellSize.X, Spacing.X) - 1) / FitCount(Box.Size.X - Padding.Horizontal, CellSize.X, Spacing.X),
        };
        float w = Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
        float h = Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        return new Vector2(w, h);
    }

    public override void Arrange()
    {
        var kids = LayoutChildren();
        int n = kids.Count;
        if (n == 0) return;
        var (cellsX, cellsY) = CellCounts(n);
        int perMain;
        int actualX, actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            perMain = Math.Min(cellsX, n);
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (n + perMain - 1) / perMain);
        }
        else
        {
            perMain = Math.Min(cellsY, n);
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (n + perMain - 1) / perMain);
        }
        float reqX = actualX * CellSize.X + (actualX - 1) * Spacing.X;
        float reqY = actualY * CellSize.Y + (actualY - 1) * Spacing.Y;
        float startX = StartOffset(0, reqX), startY = StartOffset(1, reqY);
        int cornerX = (int)StartCorner % 2, cornerY = (int)StartCorner / 2;
        for (int i = 0; i < n; i++)
        {
            int px, py;
            if (StartAxis == GridAxis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(kids[i], 0, startX + (CellSize.X + Spacing.X) * px, CellSize.X);
            SetChildAlongAxis(kids[i], 1, startY + (CellSize.Y + Spacing.Y) * py, CellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its own box to the preferred size of its layout group or text (e.g. a scroll list's content).</summary>
public sealed class SizeFitter : Component
{
    public FitMode HorizontalFit { get => _horizontalFit; set { _horizontalFit = value; UiLayout.Invalidate(); } }
    private FitMode _horizontalFit;
    public FitMode VerticalFit { get => _verticalFit; set { _verticalFit = value; UiLayout.Invalidate(); } }
    private FitMode _verticalFit;

    internal void Apply()
    {
        var box = Owner.GetComponent<RectBox>();
        if (box is null) return;
        if (HorizontalFit == FitMode.PreferredSize) box.SetSizeWithCurrentAnchors(RectAxis.Horizontal, LayoutGroup.PreferredOf(box, 0));
        if (VerticalFit == FitMode.PreferredSize) box.SetSizeWithCurrentAnchors(RectAxis.Vertical, LayoutGroup.PreferredOf(box, 1));
    }
}

/// <summary>
/// The layout pass: size fitters (children before parents), then layout groups (parents before
/// children), twice so that sizes that depend on a parent's arrangement settle; then boxes whose size
/// changed hear about it. The event system runs it every frame before pointer handling and before
/// drawing; <see cref="Canvas.ForceUpdateCanvases"/> runs it on demand.
/// </summary>
public static class UiLayout
{
    private static int version, laidOutVersion = -1, laidOutObjects = -1, laidOutWidth = -1, laidOutHeight = -1;
    private static Engine? laidOutEngine;

    /// <summary>
    /// Marks the layout stale: anything that can move or resize a box calls it (box and layout settings, a
    /// moved or re-parented UI object, a text, an object or component switched on or off, added or removed).
    /// </summary>
    public static void Invalidate() => version++;

    /// <summary>How many times a layout pass actually ran (for tests and diagnostics).</summary>
    public static int Passes { get; private set; }

    /// <summary>Lays out every root canvas when something changed since the last pass (always when forced).</summary>
    public static void UpdateAll() => UpdateAll(force: false);

    public static void UpdateAll(bool force)
    {
        if (!Engine.HasCurrent) return;
        var engine = Engine.Current;
        var all0 = engine.AllObjects;
        if (!force && version == laidOutVersion && ReferenceEquals(engine, laidOutEngine) && all0.Count == laidOutObjects &&
            engine.Screen.Width == laidOutWidth && engine.Screen.Height == laidOutHeight) return;
        Passes++;
        var roots = ListPool<SceneObject>.Rent();
        try
        {
            var all = Engine.Current.AllObjects;
            for (int i = 0; i < all.Count; i++)
            {
                var o = all[i];
                if (!o.ActiveInHierarchy) continue;
                var c = o.GetComponent<Canvas>();
                if (c is not null && c.IsRootCanvas) roots.Add(o);
            }
            foreach (var root in roots) Arrange(root);
            // What the pass itself moved is laid out; size-change handlers that change more mark it stale again.
            laidOutVersion = version; laidOutEngine = engine; laidOutObjects = all0.Count;
            laidOutWidth = engine.Screen.Width; laidOutHeight = engine.Screen.Height;
            foreach (var root in roots) NotifySizes(root);
        }
        finally { ListPool<SceneObject>.Return(roots); }
    }

    private static void Arrange(SceneObject root)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            Fit(root);
            ArrangeDown(root);
        }
    }

    /// <summary>Lays out one subtree.</summary>
    public static void Update(SceneObject root)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            Fit(root);
            ArrangeDown(root);
        }
        NotifySizes(root);
    }

    private static void Fit(SceneObject o)
    {
        foreach (var t in Children(o)) if (t.Owner.ActiveInHierarchy) Fit(t.Owner);
        if (o.GetComponent<SizeFitter>() is { Enabled: true } f) f.Apply();
    }

    private static void ArrangeDown(SceneObject o)
    {
        if (o.GetComponent<LayoutGroup>() is { Enabled: true } g)
        {
            try { g.Arrange(); }
            catch (Exception ex) { Log.ErrorOnce(g, $"Layout of {o.Name} failed: {ex.Message}", ex); }
        }
        foreach (var t in Children(o)) if (t.Owner.ActiveInHierarchy) ArrangeDown(t.Owner);
    }

    private static List<Transform> Children(SceneObject o) => o.Transform.ChildList;

    private static void NotifySizes(SceneObject o)
    {
        var box = o.GetComponent<RectBox>();
        if (box is not null)
        {
            var size = box.Size;
            var last = box.lastSize;
            box.lastSize = size;
            if (!float.IsNaN(last.X) && Vector2.DistanceSquared(last, size) > 1e-10f)
                foreach (var c in o.Components.ToArray())
                    if (c is IUiRectChanged h && c.IsActiveAndEnabled) h.OnRectSizeChanged();
        }
        var children = o.Transform.Children;
        if (children.Count == 0) return;
        // A copy, since size handlers may rearrange the hierarchy.
        var copy = ListPool<Transform>.Rent();
        try
        {
            copy.AddRange(children);
            foreach (var t in copy) if (t.Owner.ActiveInHierarchy) NotifySizes(t.Owner);
        }
        finally { ListPool<Transform>.Return(copy); }
    }
}
