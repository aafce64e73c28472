namespace Penvale.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
public enum Transition { None, ColorTint }

/// <summary>Tints of a control's graphic per state.</summary>
public sealed class ColorBlock
{
    public Color Normal { get; set; } = Color.White;
    public Color Highlighted { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color Pressed { get; set; } = new(0.784f, 0.784f, 0.784f);
    public Color Disabled { get; set; } = new(0.784f, 0.784f, 0.784f, 0.5f);
    public float ColorMultiplier { get; set; } = 1f;
    /// <summary>Seconds of real time a change of tint takes (0: at once).</summary>
    public float FadeDuration { get; set; } = 0.1f;

    public Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Base of the controls: an interactable switch (combined with the canvas groups above), a target
/// graphic tinted by state (normal, highlighted under the pointer, pressed, disabled), and the
/// pointer bookkeeping for that.
/// </summary>
public abstract class Selectable : Component, IUiPointerDown, IUiPointerUp, IUiPointerEnter, IUiPointerExit, IUiControl
{
    public bool Interactable { get; set; } = true;
    public Transition Transition { get; set; } = Transition.ColorTint;
    public ColorBlock Colors { get; set; } = new();
    /// <summary>The graphic tinted by state; the graphic on the same object when not set.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    protected bool PointerInside { get; private set; }
    protected bool PointerIsDown { get; private set; }

    private Color fadeFrom = Color.White, fadeTo = Color.White;
    private float fadeElapsed;
    private bool fadeStarted;

    public RectBox Box => Owner.GetComponent<RectBox>() ?? Owner.AddComponent<RectBox>();

    protected internal override void OnCreate()
    {
        _ = Box;
        TargetGraphic ??= Owner.GetComponent<UiGraphic>();
    }

    protected internal override void OnEnable() => ApplyTint(instant: true);

    protected internal override void OnDisable()
    {
        PointerInside = false;
        PointerIsDown = false;
        if (TargetGraphic.OrNone() is { } g) g.Tint = Color.White;
    }

    /// <summary>Interactable here and allowed by every canvas group above.</summary>
    public bool IsInteractable() => Interactable && this.IsAlive && CanvasGroup.AllowsInteraction(Owner);

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled :
        PointerIsDown && PointerInside ? SelectionState.Pressed :
        PointerInside ? SelectionState.Highlighted : SelectionState.Normal;

    /// <summary>The tint the graphic is heading for.</summary>
    public Color TargetTint
    {
        get
        {
            var c = Colors.For(CurrentState);
            float m = Colors.ColorMultiplier;
            return new Color(Math.Min(1, c.R * m), Math.Min(1, c.G * m), Math.Min(1, c.B * m), Math.Min(1, c.A * m));
        }
    }

    protected internal override void OnUpdate() => ApplyTint(instant: false);

    private void ApplyTint(bool instant)
    {
        var g = TargetGraphic.OrNone();
        if (g is null) return;
        if (Transition != Transition.ColorTint) { g.Tint = Color.White; return; }
        var target = TargetTint;
        if (!fadeStarted || target != fadeTo)
        {
            fadeFrom = fadeStarted ? g.Tint : target;
            fadeTo = target;
            fadeElapsed = 0;
            fadeStarted = true;
        }
        if (instant || Colors.FadeDuration <= 0) { g.Tint = target; fadeElapsed = float.MaxValue; return; }
        fadeElapsed += Time.UnscaledDeltaTime;
        g.Tint = Color.Lerp(fadeFrom, fadeTo, fadeElapsed / Colors.FadeDuration);
    }

    public virtual void OnPointerDown(UiPointer p) => PointerIsDown = true;
    public virtual void OnPointerUp(UiPointer p) => PointerIsDown = false;
    public virtual void OnPointerEnter(UiPointer p) => PointerInside = true;
    public virtual void OnPointerExit(UiPointer p) => PointerInside = false;

    /// <summary>Makes this the selected object of the event system.</summary>
    public void Select() => UiEvents.Current.SetSelected(Owner);
}

/// <summary>A control that runs its click listeners when clicked while interactable.</summary>
public sealed class Button : Selectable, IUiPointerClick
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(UiPointer p)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>An on/off control; in a group at most one is on (exactly one unless the group allows none).</summary>
public sealed class Toggle : Selectable, IUiPointerClick
{
    private bool isOn;
    private ToggleGroup? group;

    public UiEvent<bool> OnValueChanged { get; } = new();
    /// <summary>Shown while on (a check mark); hidden while off.</summary>
    public UiGraphic? Graphic { get; set; }

    public bool IsOn { get => isOn; set => Set(value, notify: true); }
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            if (value is not null && IsActiveAndEnabled)
            {
                value.Register(this);
                if (isOn) value.NotifyToggleOn(this, notify: true);
            }
            else value?.Register(this);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        if (isOn && group is not null && group.IsActiveAndEnabled) group.NotifyToggleOn(this, notify: false);
        UpdateGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
    }

    protected internal override void OnDestroy() => group?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        var g = group;
        if (g is not null && g.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            // Turning off the only toggle that is on is refused when the group must keep one on.
            if (isOn || (!g.AnyTogglesOn() && !g.AllowSwitchOff))
            {
                isOn = true;
                g.NotifyToggleOn(this, notify);
            }
        }
        UpdateGraphic();
        if (notify && isOn == value) OnValueChanged.Invoke(isOn);
    }

    private void UpdateGraphic()
    {
        if (Graphic.OrNone() is { } gr) gr.Enabled = isOn;
    }

    public void OnPointerClick(UiPointer p)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();
    /// <summary>When false, one toggle stays on once any was on (a click on it does not turn it off).</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t == on || !t.IsAlive) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => toggles.Any(t => t.IsAlive && t.IsOn);
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsAlive && t.IsOn);

    /// <summary>Turns every toggle off (allowed even when switching off is not).</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        bool old = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in toggles.ToArray())
            {
                if (!t.IsAlive) continue;
                if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
            }
        }
        finally { AllowSwitchOff = old; }
    }
}
