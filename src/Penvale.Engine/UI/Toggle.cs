namespace Penvale.Engine.UI;

/// <summary>
/// An on/off control; in a group at most one is on, and once one is on the group keeps one on unless it allows
/// switching off.
/// </summary>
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
