using System.Numerics;

namespace Penvale.Engine.UI;

/// <summary>
/// The rectangle of a UI object: anchors (fractions of the parent's rectangle), a pivot (fraction of
/// its own), the anchored position (pivot relative to the anchor reference point) and the size delta
/// (size beyond the span of the anchors). With equal anchors the size delta is the size; with anchors
/// apart the box stretches with its parent and the offsets give its distance to the anchor corners.
/// The object's transform scale scales the box about its pivot; rotation is not used by UI.
/// </summary>
public sealed class RectBox : Component
{
    // A setter marks the layout stale only when the value changes: screens write boxes every frame (a scrolling
    // backdrop, a pulsing button) and an unchanged write must not cost a layout pass.
    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; UiLayout.Invalidate(); } }
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; UiLayout.Invalidate(); } }
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; UiLayout.Invalidate(); } }
    private Vector2 _pivot = new(0.5f, 0.5f);

    /// <summary>
    /// Where the pivot sits from the anchors. Sizes never depend on it, so a move re-runs the layout only where
    /// a layout group places this box (it would put the box back).
    /// </summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            if (Owner.Parent?.GetComponent<LayoutGroup>() is not null) UiLayout.Invalidate();
            else UiLayout.Moved(Owner);
            ScrolledBy?.ResumeUpdates();
        }
    }
    private Vector2 _anchoredPosition;
    // The scroll view whose content this box is: resting while nothing moves, it wakes to bring a moved content back inside.
    internal ScrollView? ScrolledBy;
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; UiLayout.Invalidate(); } }
    private Vector2 _sizeDelta = new(100, 100);

    internal Vector2 lastSize = new(float.NaN, float.NaN);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var d = value - OffsetMin;
            SizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var d = value - OffsetMax;
            SizeDelta += d;
            AnchoredPosition += d * Pivot;
        }
    }

    /// <summary>Anchors over the whole parent, no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero; SizeDelta = Vector2.Zero;
    }

    /// <summary>The nearest box up the parents (null at a root).</summary>
    public RectBox? ParentBox
    {
        get
        {
            for (var p = Owner.Parent; p is not null; p = p.Parent)
            {
                var b = p.GetComponent<RectBox>();
                if (b is not null) return b;
            }
            return null;
        }
    }

    /// <summary>The box's rectangle relative to its pivot (y up).</summary>
    public Rect Rect => GetFrame().Local;

    public Vector2 Size { get { var r = Rect; return new(r.Width, r.Height); } }

    /// <summary>Sets the size on one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentSize();
        int i = (int)axis;
        var sd = SizeDelta;
        float span = (i == 0 ? parentSize.X * (AnchorMax.X - AnchorMin.X) : parentSize.Y * (AnchorMax.Y - AnchorMin.Y));
        SizeDelta = i == 0 ? sd with { X = size - span } : sd with { Y = size - span };
    }

    private Vector2 ParentSize()
    {
        var p = ParentFrame();
        return new(p.Local.Width, p.Local.Height);
    }

    /// <summary>Where the box lies now, computed from the root canvas down.</summary>
    public BoxFrame GetFrame()
    {
        var canvas = Owner.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas) return canvas.RootFrame();
        return ComputeFrame(ParentFrame());
    }

    private BoxFrame ParentFrame()
    {
        var parent = ParentBox;
        if (parent is not null) return parent.GetFrame();
        // A box outside any canvas lays out against the screen at one unit per pixel.
        var s = Engine.Current.Screen;
        return new BoxFrame(new Vector2(s.Width / 2f, s.Height / 2f), Vector2.One,
            new Rect(-s.Width / 2f, -s.Height / 2f, s.Width, s.Height), 1f, s.Height);
    }

    /// <summary>The frame of this box given its parent's frame (the layout rule).</summary>
    public BoxFrame ComputeFrame(in BoxFrame parent) => ComputeFrame(parent, Owner.GetComponent<Canvas>());

    /// <summary>The same, for a caller that already knows the object's canvas (or that it has none).</summary>
    internal BoxFrame ComputeFrame(in BoxFrame parent, Canvas? canvas)
    {
        if (canvas is not null && canvas.IsRootCanvas) return canvas.RootFrame();
        var pr = parent.Local;
        var psize = new Vector2(pr.Width, pr.Height);
        var size = psize * (AnchorMax - AnchorMin) + SizeDelta;
        var anchorRef = pr.Min + psize * Vector2.Lerp(AnchorMin, AnchorMax, Pivot);
        var localPos = anchorRef + AnchoredPosition;
        var scale = parent.Scale * Transform.LocalScale;
        var local = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        return new BoxFrame(parent.PivotPosition + parent.Scale * localPos, scale, local, parent.PixelScale, parent.ScreenHeight);
    }

    public Rect CanvasRect => GetFrame().CanvasRect;
    public Rect ScreenRect => GetFrame().ScreenRect;

    /// <summary>Corners in canvas space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] GetCanvasCorners()
    {
        var r = CanvasRect;
        return new[] { new Vector2(r.X, r.Y), new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.YMax), new Vector2(r.XMax, r.Y) };
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    /// <summary>
    /// Converts a screen point into this box's local space (relative to its pivot, y up), the space of
    /// its children's anchored positions when they anchor at the pivot. Returns false for a degenerate scale.
    /// </summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        var f = GetFrame();
        if (f.Scale.X == 0 || f.Scale.Y == 0 || f.PixelScale == 0) { local = default; return false; }
        local = (f.ScreenToCanvas(screen) - f.PivotPosition) / f.Scale;
        return true;
    }

    /// <summary>The canvas this box is drawn with (nearest up the parents, itself included).</summary>
    public Canvas? Canvas => Owner.GetComponentInParent<Canvas>(includeInactive: true);
}
