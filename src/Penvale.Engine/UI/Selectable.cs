namespace Penvale.Engine.UI;

/// <summary>
/// Base of the controls: an interactable switch (combined with the canvas groups above), a target
/// graphic tinted by state (normal, highlighted under the pointer, pressed, disabled), and the
/// pointer bookkeeping for that.
/// </summary>
public abstract class Selectable : Component, IUiPointerDown, IUiPointerUp, IUiPointerEnter, IUiPointerExit, IUiControl
{
    // Each of these changes the tint: a control resting on a settled tint (out of the per-frame list) wakes to it.
    public bool Interactable { get => interactable; set { if (interactable == value) return; interactable = value; ResumeUpdates(); } }
    private bool interactable = true;
    public Transition Transition { get => transition; set { if (transition == value) return; transition = value; ResumeUpdates(); } }
    private Transition transition = Transition.ColorTint;
    public ColorBlock Colors { get => colors; set { if (ReferenceEquals(colors, value)) return; colors = value; ResumeUpdates(); } }
    private ColorBlock colors = new();
    /// <summary>The graphic tinted by state; the graphic on the same object when not set.</summary>
    public UiGraphic? TargetGraphic { get => targetGraphic; set { if (ReferenceEquals(targetGraphic, value)) return; targetGraphic = value; ResumeUpdates(); } }
    private UiGraphic? targetGraphic;

    protected bool PointerInside { get => pointerInside; private set { if (pointerInside == value) return; pointerInside = value; ResumeUpdates(); } }
    private bool pointerInside;
    protected bool PointerIsDown { get => pointerIsDown; private set { if (pointerIsDown == value) return; pointerIsDown = value; ResumeUpdates(); } }
    private bool pointerIsDown;

    private Color fadeFrom = Color.White, fadeTo = Color.White;
    private float fadeElapsed;
    private bool fadeStarted;

    public RectBox Box => Owner.GetComponent<RectBox>() ?? Owner.AddComponent<RectBox>();

    protected internal override void OnCreate()
    {
        _ = Box;
        TargetGraphic ??= Owner.GetComponent<UiGraphic>();
    }

    protected internal override void OnEnable()
    {
        ApplyTint(instant: true);
        ResumeUpdates();
    }

    protected internal override void OnDisable()
    {
        PointerInside = false;
        PointerIsDown = false;
        if (TargetGraphic.OrNone() is { } g) g.Tint = Color.White;
    }

    /// <summary>Interactable here and allowed by every canvas group above.</summary>
    public bool IsInteractable() => Interactable && this.IsAlive && GroupsAllow();

    // The groups' answer changes only with a group's switches or the hierarchy (a layout change): asked every frame, kept.
    private int groupsVersion = -1, groupsLayout = -1;
    private bool groupsAllow;

    private bool GroupsAllow()
    {
        if (groupsVersion != CanvasGroup.Version || groupsLayout != UiLayout.Version)
        {
            groupsAllow = CanvasGroup.AllowsInteraction(Owner);
            groupsVersion = CanvasGroup.Version;
            groupsLayout = UiLayout.Version;
        }
        return groupsAllow;
    }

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

    protected internal override void OnUpdate()
    {
        // Settled: nothing to do until the state, the colours, the groups above or the hierarchy change, or someone
        // else tints the graphic (each of which wakes it).
        if (ApplyTint(instant: false) && CanRest) PauseUpdates(untilUiChange: true);
    }

    /// <summary>Whether the control has nothing of its own to do per frame once its tint has settled.</summary>
    private protected virtual bool CanRest => true;

    // True when the tint had settled and nothing was written.
    private bool ApplyTint(bool instant)
    {
        var g = TargetGraphic.OrNone();
        if (g is null) return true;
        if (Transition != Transition.ColorTint) { g.Tint = Color.White; g.TintedBy = this; return true; }
        var target = TargetTint;
        // A finished fade onto the same tint, with nobody else having tinted the graphic since: nothing to redo.
        if (!instant && fadeStarted && target == fadeTo && fadeElapsed >= Colors.FadeDuration
            && ReferenceEquals(g, tinted) && g.Tint == tintWritten) return true;
        if (!fadeStarted || target != fadeTo)
        {
            fadeFrom = fadeStarted ? g.Tint : target;
            fadeTo = target;
            fadeElapsed = 0;
            fadeStarted = true;
        }
        if (instant || Colors.FadeDuration <= 0) { Write(g, target); fadeElapsed = float.MaxValue; return false; }
        fadeElapsed += Time.UnscaledDeltaTime;
        Write(g, Color.Lerp(fadeFrom, fadeTo, fadeElapsed / Colors.FadeDuration));
        return false;
    }

    private UiGraphic? tinted;
    private Color tintWritten;

    private void Write(UiGraphic g, Color tint)
    {
        g.Tint = tint;
        g.TintedBy = this;
        tinted = g;
        tintWritten = g.Tint;
    }

    public virtual void OnPointerDown(UiPointer p) => PointerIsDown = true;
    public virtual void OnPointerUp(UiPointer p) => PointerIsDown = false;
    public virtual void OnPointerEnter(UiPointer p) => PointerInside = true;
    public virtual void OnPointerExit(UiPointer p) => PointerInside = false;

    /// <summary>Makes this the selected object of the event system.</summary>
    public void Select() => UiEvents.Current.SetSelected(Owner);
}
