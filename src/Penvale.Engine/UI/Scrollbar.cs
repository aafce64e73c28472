/*
 * Turns presses and drags into a value from 0 to 1 and shows it by writing the handle's anchors
 * along the bar's axis. Pointer input goes through FollowPointer to Value and then Set, which
 * clamps, redraws and notifies. ScrollView mirrors its content here through SetValueWithoutNotify
 * and Size, neither of which raises the event.
 */
namespace Penvale.Engine.UI;

/// <summary>A handle of a given size moved along a track; value 0..1 (a scroll view's scrollbar).</summary>
public sealed class Scrollbar : Selectable, IUiDrag
{
    private float value, size = 0.2f;
    public UiEvent<float> OnValueChanged { get; } = new();
    public RectBox? HandleRect { get; set; }
    public SlideDirection Direction { get; set; } = SlideDirection.BottomToTop;

    public float Value { get => value; set => Set(value, true); }
    public void SetValueWithoutNotify(float v) => Set(v, false);
    /// <summary>Fraction of the track the handle covers.</summary>
    public float Size { get => size; set { size = Mathx.Clamp01(value); UpdateVisuals(); } }

    private void Set(float v, bool notify)
    {
        v = Mathx.Clamp01(v);
        // An equal value raises no event but still redraws, which places a handle assigned since
        // the last call, as the HandleRect and Direction setters do not redraw.
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private bool Vertical => Direction is SlideDirection.BottomToTop or SlideDirection.TopToBottom;
    private bool Reversed => Direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    public void UpdateVisuals()
    {
        if (HandleRect.OrNone() is not { } h) return;
        float v = Reversed ? 1 - value : value;
        // The handle travels only over the track it leaves free: value 0.5 with size 0.2 spans 0.4
        // to 0.6.
        float start = v * (1 - size);
        if (Vertical)
        {
            h.AnchorMin = h.AnchorMin with { Y = start };
            h.AnchorMax = h.AnchorMax with { Y = start + size };
        }
        else
        {
            h.AnchorMin = h.AnchorMin with { X = start };
            h.AnchorMax = h.AnchorMax with { X = start + size };
        }
    }

    protected internal override void OnEnable() { base.OnEnable(); UpdateVisuals(); }

    private void FollowPointer(UiPointer p)
    {
        var track = HandleRect.OrNone()?.ParentBox ?? Box;
        var r = track.ScreenRect;
        // Inverts UpdateVisuals with the handle centred on the pointer: 120 into a track 200 wide,
        // size 0.2, gives (120 - 20) / 160 = 0.625. Screen y runs down, so the vertical case
        // measures from YMax. A handle filling the track has no travel and yields 0, avoiding a
        // division by zero.
        float t = Vertical
            ? (r.Height * (1 - size) <= 0 ? 0 : ((r.YMax - p.Position.Y) - r.Height * size / 2) / (r.Height * (1 - size)))
            : (r.Width * (1 - size) <= 0 ? 0 : ((p.Position.X - r.X) - r.Width * size / 2) / (r.Width * (1 - size)));
        t = Mathx.Clamp01(t);
        if (Reversed) t = 1 - t;
        Value = t;
    }

    public override void OnPointerDown(UiPointer p)
    {
        base.OnPointerDown(p);
        if (IsActiveAndEnabled && IsInteractable()) FollowPointer(p);
    }

    public void OnDrag(UiPointer p)
    {
        if (IsInteractable()) FollowPointer(p);
    }

    public bool UsesDragThreshold => false;
}
