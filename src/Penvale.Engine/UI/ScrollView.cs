using System.Numerics;

namespace Penvale.Engine.UI;

/// <summary>
/// A content box moved inside a viewport by dragging and by the wheel, clamped so that it covers
/// the viewport. The viewport clips its children. Normalised positions run 0..1, horizontally from
/// the left and vertically from the bottom (1 is the top).
/// </summary>
public sealed class ScrollView : Component, IUiPointerDown, IUiBeginDrag, IUiDrag, IUiEndDrag, IUiScroll, IUiControl
{
    // Each of these can move the content or the bars: a view resting out of the frame wakes to them.
    public RectBox? Content
    {
        get => content;
        set
        {
            if (content is not null && content.ScrolledBy == this) content.ScrolledBy = null;
            content = value;
            if (value is not null) value.ScrolledBy = this;
            ResumeUpdates();
        }
    }
    private RectBox? content;
    /// <summary>The clipping box; the scroll view's own box when not set.</summary>
    public RectBox? Viewport { get => viewport; set { viewport = value; ResumeUpdates(); } }
    private RectBox? viewport;
    public bool Horizontal { get => horizontal; set { horizontal = value; ResumeUpdates(); } }
    private bool horizontal = true;
    public bool Vertical { get => vertical; set { vertical = value; ResumeUpdates(); } }
    private bool vertical = true;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;
    public Scrollbar? HorizontalScrollbar { get => hBar; set { hBar = value; ResumeUpdates(); } }
    private Scrollbar? hBar;
    public Scrollbar? VerticalScrollbar { get => vBar; set { vBar = value; ResumeUpdates(); } }
    private Scrollbar? vBar;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    private Vector2 velocity;
    private bool dragging;
    private Vector2 dragStartContent, dragStartPointer;
    private Vector2 lastNormalized = new(float.NaN, float.NaN);
    private Scrollbar? boundH, boundV;

    public RectBox Box => Owner.GetComponent<RectBox>() ?? Owner.AddComponent<RectBox>();
    public RectBox ViewBox => Viewport.OrNone() ?? Box;
    public Vector2 Velocity { get => velocity; set { velocity = value; ResumeUpdates(); } }

    protected internal override void OnCreate()
    {
        _ = Box;
        var vp = ViewBox.Owner;
        if (vp.GetComponent<RectClip>() is null) vp.AddComponent<RectClip>();
    }

    protected internal override void OnEnable()
    {
        BindScrollbars();
        ResumeUpdates();
    }

    private void BindScrollbars()
    {
        if (boundH != HorizontalScrollbar)
        {
            boundH?.OnValueChanged.RemoveListener(OnHBar);
            boundH = HorizontalScrollbar;
            boundH?.OnValueChanged.AddListener(OnHBar);
        }
        if (boundV != VerticalScrollbar)
        {
            boundV?.OnValueChanged.RemoveListener(OnVBar);
            boundV = VerticalScrollbar;
            boundV?.OnValueChanged.AddListener(OnVBar);
        }
    }

    private void OnHBar(float v) { if (!syncing) HorizontalNormalizedPosition = v; }
    private void OnVBar(float v) { if (!syncing) VerticalNormalizedPosition = v; }
    private bool syncing;

    // ---- bounds -------------------------------------------------------------------------

    /// <summary>
    /// The content's rectangle in canvas space, grown to the viewport's size about the content's pivot
    /// when smaller, and the viewport's rectangle.
    /// </summary>
    private (Rect content, Rect view) Bounds()
    {
        var view = ViewBox.CanvasRect;
        var c = Content.OrNone();
        if (c is null) return (view, view);
        var cr = c.CanvasRect;
        float x = cr.X, y = cr.Y, w = cr.Width, h = cr.Height;
        if (w < view.Width) { x -= (view.Width - w) * c.Pivot.X; w = view.Width; }
        if (h < view.Height) { y -= (view.Height - h) * c.Pivot.Y; h = view.Height; }
        return (new Rect(x, y, w, h), view);
    }

    /// <summary>Canvas-space offset that would bring the content back inside the limits.</summary>
    private Vector2 ClampOffset(Vector2 delta)
    {
        var (content, view) = Bounds();
        var min = content.Min + delta;
        var max = content.Max + delta;
        var off = Vector2.Zero;
        if (Horizontal)
        {
            float lo = view.X - min.X, hi = view.XMax - max.X;
            if (lo < -0.001f) off.X = lo; else if (hi > 0.001f) off.X = hi;
        }
        if (Vertical)
        {
            float lo = view.Y - min.Y, hi = view.YMax - max.Y;
            if (lo < -0.001f) off.Y = lo; else if (hi > 0.001f) off.Y = hi;
        }
        return off;
    }

    /// <summary>Moves the content by a canvas-space delta (only along enabled axes), clamped.</summary>
    private void MoveContent(Vector2 canvasDelta)
    {
        var c = Content.OrNone();
        if (c is null) return;
        if (!Horizontal) canvasDelta.X = 0;
        if (!Vertical) canvasDelta.Y = 0;
        canvasDelta += ClampOffset(canvasDelta);
        if (canvasDelta == Vector2.Zero) return;
        var parentScale = c.ParentBox?.GetFrame().Scale ?? Vector2.One;
        c.AnchoredPosition += canvasDelta / new Vector2(parentScale.X == 0 ? 1 : parentScale.X, parentScale.Y == 0 ? 1 : parentScale.Y);
        NotifyIfMoved();
    }

    private void NotifyIfMoved()
    {
        var n = NormalizedPosition;
        if (n == lastNormalized) return;
        lastNormalized = n;
        syncing = true;
        try
        {
            HorizontalScrollbar.OrNone()?.SetValueWithoutNotify(n.X);
            VerticalScrollbar.OrNone()?.SetValueWithoutNotify(n.Y);
        }
        finally { syncing = false; }
        OnValueChanged.Invoke(n);
    }

    // ---- normalised position ------------------------------------------------------------

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    private float GetNormalized(int axis)
    {
        var (content, view) = Bounds();
        float cs = axis == 0 ? content.Width : content.Height, vs = axis == 0 ? view.Width : view.Height;
        float cmin = axis == 0 ? content.X : content.Y, vmin = axis == 0 ? view.X : view.Y;
        if (cs <= vs + 0.001f) return vmin > cmin + 0.001f ? 1 : 0;
        return (vmin - cmin) / (cs - vs);
    }

    private void SetNormalized(int axis, float v)
    {
        var c = Content.OrNone();
        if (c is null) return;
        var (content, view) = Bounds();
        float cs = axis == 0 ? content.Width : content.Height, vs = axis == 0 ? view.Width : view.Height;
        float hidden = cs - vs;
        if (hidden <= 0.001f) return;
        float cmin = axis == 0 ? content.X : content.Y, vmin = axis == 0 ? view.X : view.Y;
        float targetMin = vmin - Mathx.Clamp01(v) * hidden;
        float d = targetMin - cmin;
        if (MathF.Abs(d) < 1e-4f) return;
        var parentScale = c.ParentBox?.GetFrame().Scale ?? Vector2.One;
        var ap = c.AnchoredPosition;
        c.AnchoredPosition = axis == 0 ? ap with { X = ap.X + d / parentScale.X } : ap with { Y = ap.Y + d / parentScale.Y };
        velocity = axis == 0 ? velocity with { X = 0 } : velocity with { Y = 0 };
        NotifyIfMoved();
    }

    public void StopMovement() => velocity = Vector2.Zero;

    // ---- pointer ------------------------------------------------------------------------

    private float PixelScale => ViewBox.GetFrame().PixelScale is var s && s > 0 ? s : 1f;

    /// <summary>Screen movement (y down) to canvas movement (y up).</summary>
    private Vector2 ToCanvas(Vector2 screenDelta) => new(screenDelta.X / PixelScale, -screenDelta.Y / PixelScale);

    public void OnPointerDown(UiPointer p) => velocity = Vector2.Zero;

    public void OnBeginDrag(UiPointer p)
    {
        if (Content.OrNone() is not { } c) return;
        UiLayout.UpdateAll();
        dragging = true;
        ResumeUpdates();
        velocity = Vector2.Zero;
        dragStartContent = c.CanvasRect.Min;
        // Measured from the press, so the distance covered before the drag began is not lost.
        dragStartPointer = p.PressPosition;
    }

    public void OnDrag(UiPointer p)
    {
        if (!dragging || Content.OrNone() is not { } c) return;
        var wanted = dragStartContent + ToCanvas(p.Position - dragStartPointer);
        var before = c.CanvasRect.Min;
        MoveContent(wanted - before);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0)
        {
            var moved = c.CanvasRect.Min - before;
            velocity = Vector2.Lerp(velocity, moved / dt, 0.5f);
        }
    }

    public void OnEndDrag(UiPointer p)
    {
        dragging = false;
        ResumeUpdates();
    }

    public void OnScroll(UiPointer p)
    {
        // Wheel up (positive) shows what is above: the content moves down.
        var d = new Vector2(0, -p.ScrollDelta * ScrollSensitivity);
        if (!Vertical && Horizontal) d = new Vector2(p.ScrollDelta * ScrollSensitivity, 0);
        velocity = Vector2.Zero;
        MoveContent(d);
    }

    protected internal override void OnLateUpdate()
    {
        BindScrollbars();
        if (!dragging && Inertia && velocity != Vector2.Zero)
        {
            float dt = Time.UnscaledDeltaTime;
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (velocity.Length() < 1f) velocity = Vector2.Zero;
            var before = Content.OrNone()?.CanvasRect.Min ?? Vector2.Zero;
            MoveContent(velocity * dt);
            var after = Content.OrNone()?.CanvasRect.Min ?? Vector2.Zero;
            if ((after - before).LengthSquared() < 1e-8f) velocity = Vector2.Zero;
        }
        else if (!dragging)
        {
            // Content that shrank or moved by layout comes back inside the limits.
            MoveContent(Vector2.Zero);
        }
        UpdateScrollbarSizes();
        // Still, inside its limits and its bars sized: nothing to do until the UI changes, the content is moved,
        // a drag starts or a setting changes (each wakes it).
        if (!dragging && velocity == Vector2.Zero) PauseUpdates(untilUiChange: true);
    }

    private void UpdateScrollbarSizes()
    {
        var (content, view) = Bounds();
        if (HorizontalScrollbar.OrNone() is { } h && content.Width > 0) h.Size = Mathx.Clamp01(view.Width / content.Width);
        if (VerticalScrollbar.OrNone() is { } v && content.Height > 0) v.Size = Mathx.Clamp01(view.Height / content.Height);
    }
}
