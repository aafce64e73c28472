using System.Numerics;

namespace Penvale.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum chosen by pressing or dragging along the slider. The fill
/// box stretches from the start to the value and the handle box sits at the value; both are
/// positioned through their anchors inside their parents (the fill area and the handle area).
/// </summary>
public sealed class Slider : Selectable, IUiDrag
{
    private float min, max = 1, value;
    private bool wholeNumbers;

    public UiEvent<float> OnValueChanged { get; } = new();
    /// <summary>Raised when the pointer is released after pressing the slider.</summary>
    public UiEvent OnPointerRelease { get; } = new();

    public RectBox? FillRect { get; set; }
    public RectBox? HandleRect { get; set; }
    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;

    public float MinValue { get => min; set { min = value; Set(this.value, true); } }
    public float MaxValue { get => max; set { max = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    public float Value { get => value; set => Set(value, true); }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float NormalizedValue
    {
        get => min == max ? 0 : Mathx.InverseLerp(min, max, value);
        set => Value = min + (max - min) * Mathx.Clamp01(value);
    }

    private float Clamp(float v)
    {
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private bool Vertical => Direction is SlideDirection.BottomToTop or SlideDirection.TopToBottom;
    private bool Reversed => Direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    public void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect.OrNone() is { } fill)
        {
            Vector2 amin = fill.AnchorMin, amax = fill.AnchorMax;
            if (Reversed) { amin = Set(amin, axis, 1 - t); amax = Set(amax, axis, 1); }
            else { amin = Set(amin, axis, 0); amax = Set(amax, axis, t); }
            fill.AnchorMin = amin; fill.AnchorMax = amax;
        }
        if (HandleRect.OrNone() is { } handle)
        {
            float p = Reversed ? 1 - t : t;
            handle.AnchorMin = Set(handle.AnchorMin, axis, p);
            handle.AnchorMax = Set(handle.AnchorMax, axis, p);
        }
    }

    private static Vector2 Set(Vector2 v, int axis, float x) => axis == 0 ? v with { X = x } : v with { Y = x };

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>The box the pointer is measured against: the handle's or the fill's parent, else the slider.</summary>
    private RectBox TrackBox() =>
        HandleRect.OrNone()?.ParentBox ?? FillRect.OrNone()?.ParentBox ?? Box;

    private void FollowPointer(UiPointer p)
    {
        var track = TrackBox();
        var r = track.ScreenRect;
        float t = Vertical
            ? (r.Height <= 0 ? 0 : (r.YMax - p.Position.Y) / r.Height)
            : (r.Width <= 0 ? 0 : (p.Position.X - r.X) / r.Width);
        t = Mathx.Clamp01(t);
        if (Reversed) t = 1 - t;
        NormalizedValue = t;
    }

    private bool pressedHere;

    public override void OnPointerDown(UiPointer p)
    {
        base.OnPointerDown(p);
        pressedHere = IsActiveAndEnabled && IsInteractable();
        if (pressedHere) FollowPointer(p);
    }

    public void OnDrag(UiPointer p)
    {
        if (pressedHere && IsInteractable()) FollowPointer(p);
    }

    public bool UsesDragThreshold => false;

    public override void OnPointerUp(UiPointer p)
    {
        base.OnPointerUp(p);
        if (!pressedHere) return;
        pressedHere = false;
        OnPointerRelease.Invoke();
    }
}
