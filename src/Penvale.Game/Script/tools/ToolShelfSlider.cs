/*
 * Moves a panel between a shown position, captured when the component is created, and a hidden
 * position straight below it. Hide, Show, Toggle and the handle's click lead to SetHidden, which
 * either starts one routine for the panel and one for the arrow or hands over to Snap, which
 * places both at once. The hidden flag changes when a slide starts, while OnHiddenChanged follows
 * when the panel arrives, so the two differ during a slide.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Ui;

namespace Tools;

/// <summary>
/// The shelf of tool buttons at the bottom of the play screen: slides down until only its handle shows, and back
/// up, over <see cref="duration"/> seconds of real time; the handle toggles it and its arrow turns with it.
/// </summary>
public sealed class ToolShelfSlider : Component
{
    /// <summary>
    /// Manual uses manualHideDistance as it stands; exposedPixels and extraHideOffset then have no
    /// effect.
    /// </summary>
    public enum HideDistanceMode { AutoByPanelHeight = 0, Manual = 1 }

    public Button? handleButton;
    public RectBox? handleRect;
    public RectBox? arrowGraphic;
    public bool startHidden = true;
    public float duration = 0.28f;
    public Curve ease = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public HideDistanceMode hideMode = HideDistanceMode.AutoByPanelHeight;
    public float exposedPixels = 40f;
    public float extraHideOffset;
    public float manualHideDistance = 300f;
    public float arrowAngleShown;
    public float arrowAngleHidden = 180f;
    public bool animateArrow = true;

    private RectBox? _rt;
    private Vector2 _shownPos, _hiddenPos;
    private bool _isHidden;
    private Routine? _moveCo, _arrowCo;
    /// <summary>
    /// Frame of the latest handle click. An instant request in that same frame is animated instead,
    /// so other code reacting to the click can't cut the slide short.
    /// </summary>
    private int _forceAnimateFrame = -1;

    /// <summary>Raised with the new state once a change of state is complete.</summary>
    public event Action<bool>? OnHiddenChanged;

    public bool IsHidden => _isHidden;
    public Vector2 ShownPosition => _shownPos;
    public Vector2 HiddenPosition => _hiddenPos;
    public bool Moving => (_moveCo?.IsRunning ?? false) || (_arrowCo?.IsRunning ?? false);

    protected override void OnCreate()
    {
        _rt = GetComponent<RectBox>();
        if (handleRect is null && handleButton is not null) handleRect = handleButton.Box;
        if (arrowGraphic is null)
        {
            var under = handleRect?.Owner ?? handleButton?.Owner;
            if (under is not null)
            {
                // The search includes the handle itself and takes the first match that has a
                // RectBox; with no match the whole handle turns.
                foreach (var t in under.Transform.SelfAndDescendants())
                {
                    var n = t.Owner.Name.ToLowerInvariant();
                    if ((n.Contains("arrow", StringComparison.Ordinal) || n.Contains("caret", StringComparison.Ordinal)) && t.Owner.GetComponent<RectBox>() is { } r)
                    { arrowGraphic = r; break; }
                }
                arrowGraphic ??= handleRect;
            }
        }
        _shownPos = _rt?.AnchoredPosition ?? Vector2.Zero;
        RecalcHidden();
        if (handleButton is not null)
        {
            // Drops listeners already on the handle, so others must be added after this component
            // is created.
            handleButton.OnClick.RemoveAllListeners();
            handleButton.OnClick.AddListener(() => { _forceAnimateFrame = Time.FrameCount; SetHidden(!_isHidden, false); });
        }
        // Raises OnHiddenChanged during creation; later subscribers must read IsHidden for the
        // starting state.
        Snap(startHidden);
    }

    private float HideDistance()
    {
        if (hideMode == HideDistanceMode.Manual) return manualHideDistance;
        float h = MathF.Abs(_rt?.SizeDelta.Y ?? 0f);
        // A nonzero laid-out height wins over SizeDelta, which is only a difference from the
        // parent's size when anchors are stretched.
        if (_rt is not null && _rt.Rect.Height != 0) h = MathF.Abs(_rt.Rect.Height);
        float exposed = exposedPixels > 0 ? exposedPixels : handleRect is not null ? MathF.Abs(handleRect.Rect.Height) : exposedPixels;
        return h - exposed + extraHideOffset;
    }

    /// <summary>
    /// With height 214, exposedPixels 46 and no extra offset the distance is 168, so a shown Y of 0
    /// gives a hidden Y of -168.
    /// </summary>
    private void RecalcHidden() => _hiddenPos = _shownPos - new Vector2(0, HideDistance());

    public void Hide(bool instant) => SetHidden(true, instant);
    public void Show(bool instant) => SetHidden(false, instant);
    public void Hide() => SetHidden(true, false);
    public void Show() => SetHidden(false, false);
    public void Toggle() => SetHidden(!_isHidden, false);

    public void SetHidden(bool hidden, bool instant)
    {
        // A repeated request still passes while something moves, so an instant one can finish a
        // running slide.
        if (hidden == _isHidden && !Moving) return;
        // Set before the slide, so a second handle click midway reverses it.
        _isHidden = hidden;
        var target = hidden ? _hiddenPos : _shownPos;
        float angle = hidden ? arrowAngleHidden : arrowAngleShown;
        if (!IsActiveAndEnabled || duration <= 0 || (instant && Time.FrameCount != _forceAnimateFrame))
        {
            Snap(hidden);
            return;
        }
        _moveCo?.Stop();
        _moveCo = StartRoutine(PanelSlide.Move(_rt, target, duration, ease, () => { _moveCo = null; OnHiddenChanged?.Invoke(_isHidden); }));
        if (animateArrow) { _arrowCo?.Stop(); _arrowCo = StartRoutine(PanelSlide.Turn(arrowGraphic, angle, duration, ease, () => _arrowCo = null)); }
        else SetArrow(angle);
    }

    private void Snap(bool hidden)
    {
        // Running routines must stop first, or they would move the panel and arrow away again.
        _moveCo?.Stop(); _moveCo = null;
        _arrowCo?.Stop(); _arrowCo = null;
        _isHidden = hidden;
        if (_rt is not null) _rt.AnchoredPosition = hidden ? _hiddenPos : _shownPos;
        SetArrow(hidden ? arrowAngleHidden : arrowAngleShown);
        OnHiddenChanged?.Invoke(_isHidden);
    }

    private void SetArrow(float angle) => PanelSlide.SetAngle(arrowGraphic, angle);

    // ---- layout helpers for building the shelf ---------------------------------------------------------------

    public void UseCurrentAsShownAndRecalc()
    {
        // Call with the panel at its shown position: from -168 with a distance of 168, the hidden
        // Y would become -336.
        _shownPos = _rt?.AnchoredPosition ?? Vector2.Zero;
        RecalcHidden();
    }

    /// <summary>
    /// Previews leave the hidden flag alone and raise no event.
    /// </summary>
    public void PreviewShown() { RecalcHidden(); if (_rt is not null) _rt.AnchoredPosition = _shownPos; SetArrow(arrowAngleShown); }
    public void PreviewHidden() { RecalcHidden(); if (_rt is not null) _rt.AnchoredPosition = _hiddenPos; SetArrow(arrowAngleHidden); }

    public void RecalculateAndSnap(bool keepState)
    {
        UseCurrentAsShownAndRecalc();
        bool hidden = keepState && _isHidden;
        if (_rt is not null) _rt.AnchoredPosition = hidden ? _hiddenPos : _shownPos;
        SetArrow(_isHidden ? arrowAngleHidden : arrowAngleShown);
    }
}
