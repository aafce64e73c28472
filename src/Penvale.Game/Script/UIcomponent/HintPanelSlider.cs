/*
 * Moves a panel between a shown and a hidden position, together with its arrow and the visibility
 * of its content. OnCreate finds the parts that were not assigned, takes the panel's position at
 * that moment as the shown one, derives the hidden one and applies the start state. Handle
 * presses, Toggle, Show and Hide all go through SetHidden, which switches the state and the
 * content at once and then either jumps or starts one routine for the panel and one for the arrow.
 * OnHiddenChanged follows the end of the panel's move, not the arrow's.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Tools;
using Ui;

namespace Session;

/// <summary>
/// A panel that slides down out of view, leaving a strip with its handle showing, and slides back up when
/// the handle is pressed; the handle's arrow turns to show the way the panel will move. While hidden the content
/// is invisible at once (no fade) and, unless set otherwise, lets touches through. It moves on real time, so it
/// also works while the game is paused.
/// </summary>
public sealed class HintPanelSlider : Component
{
    public Button? handleButton;
    public RectBox? handleRect;
    public RectBox? arrowGraphic;
    public bool startHidden = true;
    public float duration = 0.28f;
    public Curve ease = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public HideDistanceMode hideMode = HideDistanceMode.AutoByPanelHeight;
    /// <summary>
    /// Height of the strip left in view; zero or less means the handle's own height. Manual mode
    /// ignores it.
    /// </summary>
    public float exposedPixels = 40f;
    public float extraHideOffset;
    public float manualHideDistance = 300f;
    public float arrowAngleShown;
    public float arrowAngleHidden = 180f;
    public bool animateArrow = true;
    public RectBox? contentRoot;
    public bool blockRaycastWhenShown = true;
    public bool blockRaycastWhenHidden;
    public bool previewInEditor;

    private RectBox? _rt;
    private RectBox? _content;
    private CanvasGroup? _contentCg;
    private Vector2 _shownPos, _hiddenPos;
    /// <summary>
    /// The state being moved to: it changes when a slide starts, not when it ends.
    /// </summary>
    private bool _isHidden;
    private Routine? _moveCo, _arrowCo;
    /// <summary>
    /// Frame of the last handle press. An instant request in that same frame is animated, so it
    /// cannot cut the pressed slide short.
    /// </summary>
    private int _forceAnimateFrame = -1;
    private Action? handleListener;

    /// <summary>Raised with the new state when a change of state has finished.</summary>
    public event Action<bool>? OnHiddenChanged;

    public bool IsHidden => _isHidden;
    public Vector2 ShownPosition => _shownPos;
    public Vector2 HiddenPosition => _hiddenPos;

    protected override void OnCreate()
    {
        _rt = GetComponent<RectBox>();
        if (handleRect is null && handleButton is not null) handleRect = handleButton.Owner.GetComponent<RectBox>();
        if (arrowGraphic is null)
        {
            var handle = handleRect?.Owner ?? handleButton?.Owner;
            if (handle is not null)
            {
                var hit = handle.Transform.SelfAndDescendants().Select(t => t.Owner)
                    .FirstOrDefault(o => o.Name.ToLowerInvariant() is var n && (n.Contains("arrow") || n.Contains("caret")));
                // With no descendant named like an arrow, the handle itself is what turns.
                arrowGraphic = hit?.GetComponent<RectBox>() ?? handle.GetComponent<RectBox>();
            }
        }
        _content = contentRoot;
        if (_content is null)
        {
            // The panel itself is left out because its own name may contain "panel", and making it
            // the content would hide the handle too.
            var hit = Owner.Transform.SelfAndDescendants().Select(t => t.Owner)
                .Where(o => o != Owner && o != handleRect?.Owner && o != arrowGraphic?.Owner)
                .FirstOrDefault(o => o.Name.ToLowerInvariant() is var n && (n.Contains("content") || n.Contains("body") || n.Contains("panel") || n.Contains("bubble")));
            _content = hit?.GetComponent<RectBox>();
        }
        if (_content is not null) _contentCg = _content.Owner.GetComponent<CanvasGroup>() ?? _content.Owner.AddComponent<CanvasGroup>();
        // Must come before RecalcHidden, which measures the hidden position from this one.
        _shownPos = _rt?.AnchoredPosition ?? Vector2.Zero;
        RecalcHidden();
        if (handleButton is not null)
        {
            handleListener = OnHandlePressed;
            handleButton.OnClick.AddListener(handleListener);
        }
        // Applied step by step because SetHidden(false, ...) would return at once: _isHidden
        // already starts as false.
        _isHidden = startHidden;
        Place(startHidden ? _hiddenPos : _shownPos);
        ApplyArrow(startHidden);
        ApplyContent(startHidden);
        OnHiddenChanged?.Invoke(startHidden);
    }

    protected override void OnDestroy()
    {
        if (handleButton is not null && handleListener is not null) handleButton.OnClick.RemoveListener(handleListener);
    }

    private void RecalcHidden()
    {
        float d;
        if (hideMode == HideDistanceMode.Manual) d = manualHideDistance;
        else
        {
            float e = exposedPixels;
            if (exposedPixels <= 0f && handleRect is not null) e = MathF.Abs(handleRect.SizeDelta.Y);
            // A panel 400 high with 40 exposed and no extra offset moves 360, so a shown Y of 100
            // becomes a hidden Y of -260. A positive extra offset pushes it further down and
            // shrinks the strip.
            d = MathF.Abs(_rt?.SizeDelta.Y ?? 0f) - e + extraHideOffset;
        }
        _hiddenPos = new Vector2(_shownPos.X, _shownPos.Y - d);
    }

    private void Place(Vector2 p)
    {
        if (_rt is not null) _rt.AnchoredPosition = p;
    }

    private void ApplyArrow(bool hidden)
    {
        PanelSlide.SetAngle(arrowGraphic, hidden ? arrowAngleHidden : arrowAngleShown);
    }

    private void ApplyContent(bool hidden)
    {
        if (_contentCg is null) return;
        _contentCg.Alpha = hidden ? 0f : 1f;
        _contentCg.BlocksRaycasts = hidden ? blockRaycastWhenHidden : blockRaycastWhenShown;
        // Hidden content never takes input, even when blockRaycastWhenHidden lets it stop touches.
        _contentCg.Interactable = !hidden && blockRaycastWhenShown;
    }

    private void OnHandlePressed()
    {
        _forceAnimateFrame = Time.FrameCount;
        SetHidden(!_isHidden, false);
    }

    public void Toggle() => SetHidden(!IsHidden, false);
    public void Show() => SetHidden(false, false);
    public void Hide() => SetHidden(true, false);
    public void Show(bool instant) => SetHidden(false, instant);
    public void Hide(bool instant) => SetHidden(true, instant);

    /// <summary>
    /// Jumps when the component is inactive, when the duration is not positive, or when asked to
    /// outside the frame of a handle press.
    /// </summary>
    public void SetHidden(bool hidden, bool instant)
    {
        bool snap = !IsActiveAndEnabled || (instant && Time.FrameCount != _forceAnimateFrame);
        bool running = _moveCo is { IsRunning: true } || _arrowCo is { IsRunning: true };
        // A request for the current state is dropped only at rest. During a slide it goes on, so
        // an instant call can finish the slide and a repeated one restarts it.
        if (hidden == _isHidden && !running) return;
        _isHidden = hidden;
        ApplyContent(hidden);
        var target = hidden ? _hiddenPos : _shownPos;
        if (snap || duration <= 0f)
        {
            StopRoutine(_moveCo);
            StopRoutine(_arrowCo);
            _moveCo = _arrowCo = null;
            Place(target);
            ApplyArrow(hidden);
            OnHiddenChanged?.Invoke(hidden);
            return;
        }
        // The old routine stops first; otherwise two of them would write the panel's position in
        // turn when the direction is reversed halfway.
        StopRoutine(_moveCo);
        _moveCo = StartRoutine(PanelSlide.Move(_rt, target, duration, ease, () => { _moveCo = null; OnHiddenChanged?.Invoke(_isHidden); }));
        StopRoutine(_arrowCo);
        _arrowCo = null;
        if (animateArrow) _arrowCo = StartRoutine(PanelSlide.Turn(arrowGraphic, hidden ? arrowAngleHidden : arrowAngleShown, duration, ease, () => _arrowCo = null));
        else ApplyArrow(hidden);
    }

    /// <summary>The signed turn in (-180, 180] that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float ShortestTurn(float from, float to) => PanelSlide.ShortestTurn(from, to);

    /// <summary>
    /// Call it while the panel stands where it should be when shown. It only updates the two
    /// positions and does not move the panel.
    /// </summary>
    public void UseCurrentAsShownAndRecalc()
    {
        _shownPos = _rt?.AnchoredPosition ?? _shownPos;
        RecalcHidden();
    }

    /// <summary>
    /// The previews change the look only: _isHidden stays as it was and no event is raised, so the
    /// next Toggle still starts from the recorded state.
    /// </summary>
    public void PreviewShown() { RecalcHidden(); Place(_shownPos); ApplyArrow(false); ApplyContent(false); }
    public void PreviewHidden() { RecalcHidden(); Place(_hiddenPos); ApplyArrow(true); ApplyContent(true); }

    /// <summary>
    /// The position at the time of the call becomes the shown one. The panel then jumps, with no
    /// routine and no event.
    /// </summary>
    public void RecalculateAndSnap(bool keepState)
    {
        _shownPos = _rt?.AnchoredPosition ?? _shownPos;
        RecalcHidden();
        Place(keepState && _isHidden ? _hiddenPos : _shownPos);
        ApplyArrow(_isHidden);
        ApplyContent(_isHidden);
    }
}
