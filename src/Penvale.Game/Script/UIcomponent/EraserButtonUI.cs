/*
 * Turns clicks or presses on a button into entering and leaving the erase mode of an EraserTool.
 * Clicks arrive at OnClick and presses at OnPointerDown and OnPointerUp, which ignore toggle mode;
 * both ways meet in Enter and Leave. The button keeps no on/off state of its own but reads it from
 * the tool, and the tint is derived from that.
 */
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Tools;

/// <summary>
/// A stand-alone eraser button: in toggle mode a click enters erase mode and the next leaves it; in hold mode erase
/// mode lasts from press to release. It fills and shows a card first and tints an image while the eraser is on.
/// </summary>
public sealed class EraserButtonUI : Component, IUiPointerDown, IUiPointerUp
{
    public EraserTool? eraser;
    public TutorialHintUI? hintUI;
    public Sprite? hintIcon;
    public string? hintText;
    public Font? textFont;
    public string iconNodeName = "Icon";
    public string textNodeName = "HintText";
    public bool toggleMode = true;
    public int price;
    public UiImage? activeMaskOrIcon;
    public Color activeColor = Color.White;
    public Color inactiveColor = Color.White;

    /// <summary>
    /// The tool is driven through its IEraseMode interface; null while no eraser is known, which
    /// makes Enter and Leave do nothing.
    /// </summary>
    private IEraseMode? Mode => eraser;

    protected override void OnCreate()
    {
        eraser ??= SceneObject.FindObjectOfType<EraserTool>(includeInactive: true);
        RefreshTint();
    }

    protected override void OnUpdate()
    {
        // Erase mode can also end without this button, for example when the session is confirmed,
        // so in toggle mode the tint is re-read each frame.
        if (toggleMode) RefreshTint();
    }

    public bool EraserActive => Mode is { } m && m.Active;

    public void OnClick()
    {
        // Searches again in case the eraser did not exist yet when OnCreate ran.
        eraser ??= SceneObject.FindObjectOfType<EraserTool>(includeInactive: true);
        if (eraser is null) { Log.Warning("[EraserButtonUI] 场景里找不到 EraserTool"); return; }
        if (toggleMode && EraserActive) Leave();
        else Enter();
        RefreshTint();
    }

    public void OnPointerDown(UiPointer p)
    {
        if (toggleMode) return;
        Enter();
        RefreshTint();
    }

    public void OnPointerUp(UiPointer p)
    {
        if (toggleMode) return;
        Leave();
        RefreshTint();
    }

    private void Enter()
    {
        if (Mode is not { } m) return;
        ShowCard();
        m.EnterEraseMode(price);
    }

    /// <summary>
    /// ExitEraseMode takes the cancel path, so cuts that were not confirmed are dropped.
    /// </summary>
    private void Leave() => Mode?.ExitEraseMode();

    private void RefreshTint()
    {
        if (activeMaskOrIcon.IsAlive) activeMaskOrIcon.Color = EraserActive ? activeColor : inactiveColor;
    }

    private void ShowCard()
    {
        if (!hintUI.IsAlive) return;
        // With neither a text nor a font set, the card's own label is left untouched.
        if (!string.IsNullOrEmpty(hintText) || textFont is not null)
        {
            // An empty node name means the first text found below the card, inactive ones
            // included; otherwise the node is looked up by name.
            var text = string.IsNullOrEmpty(textNodeName) ? hintUI.GetComponentInChildren<UiText>(includeInactive: true) : ToolCard.Named<UiText>(hintUI.Owner, textNodeName);
            if (text is not null)
            {
                if (textFont is not null) text.Font = textFont;
                if (!string.IsNullOrEmpty(hintText)) text.Text = hintText;
            }
        }
        if (hintIcon is not null)
        {
            var img = string.IsNullOrEmpty(iconNodeName) ? hintUI.GetComponentInChildren<UiImage>(includeInactive: true) : ToolCard.Named<UiImage>(hintUI.Owner, iconNodeName);
            if (img is not null) { img.Sprite = hintIcon; img.Enabled = true; img.PreserveAspect = true; }
        }
        hintUI.Owner.SetActive(true);
        hintUI.Transform.SetAsLastSibling();
        ToolCard.MakeReachable(hintUI.Owner);
        hintUI.Show(hintText ?? "");
    }
}
