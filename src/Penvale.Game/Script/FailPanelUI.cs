/*
 * Runs the fail panel from its activation to the player's choice. Enabling it registers it as a
 * modal, adjusts the HUD and starts the fade, and only the end of the fade opens the input.
 * Restart and back share the flags inputEnabled and hasProceeded, so one showing leads to one
 * action. Disabling undoes the modal and HUD changes and resets both flags for the next showing.
 */
using System.Collections;
using CustomLevel;
using Penvale.Engine;
using Penvale.Engine.UI;
using Services;
using Session;

namespace Menus;

/// <summary>The panel shown when every car has left the view: it fades in and offers restart and back.</summary>
public sealed class FailPanelUI : Component, IModal
{
    public Button? restartButton, backButton;
    public CanvasGroup? panelCg;
    /// <summary>
    /// Length of the fade in seconds of unscaled time; at 0 the loop is skipped and the panel is
    /// fully visible at once.
    /// </summary>
    public float fade = 0.18f;
    private bool inputEnabled;
    private bool hasProceeded;

    public bool InputEnabled => inputEnabled;

    protected override void OnCreate()
    {
        // The lookups fill only fields that are still null, so references assigned beforehand win.
        panelCg ??= GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        restartButton ??= (Owner.Find("Restart") ?? Owner.Find("Button/Restart"))?.GetComponent<Button>();
        backButton ??= (Owner.Find("Back") ?? Owner.Find("Button/Back"))?.GetComponent<Button>();
        restartButton?.OnClick.AddListener(OnClickRestart);
        backButton?.OnClick.AddListener(OnClickBack);
    }

    // Shown means active (the failure check switches the panel on); closing it is its back button.
    public bool IsModalOpen => Owner.ActiveInHierarchy;
    /// <summary>
    /// Takes the same guarded path as the back button, so a close request during the fade is
    /// ignored.
    /// </summary>
    public void CloseModal() => OnClickBack();

    protected override void OnEnable()
    {
        ModalStack.Current.Push(this);
        SessionEconomy.ApplyHud(true, false);
        StartRoutine(ShowSequence());
    }

    protected override void OnDisable()
    {
        ModalStack.Current.Pop(this);
        inputEnabled = false;
        hasProceeded = false;
        SessionEconomy.ApplyHud(false, false);
    }

    private IEnumerator ShowSequence()
    {
        inputEnabled = false;
        // Blocks raycasts from the start while not yet interactable, so clicks during the fade
        // reach neither these buttons nor what lies beneath.
        if (panelCg is not null) { panelCg.BlocksRaycasts = true; panelCg.Interactable = false; panelCg.Alpha = 0f; }
        float t = 0f;
        while (t < fade)
        {
            // Unscaled time lets the fade finish even when game time is stopped.
            t += Time.UnscaledDeltaTime;
            // The last step usually overshoots: 0.20 / 0.18 is above 1 and is clamped.
            if (panelCg is not null) panelCg.Alpha = Math.Clamp(t / fade, 0f, 1f);
            yield return null;
        }
        if (panelCg is not null) { panelCg.Alpha = 1f; panelCg.Interactable = true; }
        if (restartButton is not null) restartButton.Interactable = true;
        if (backButton is not null) backButton.Interactable = true;
        inputEnabled = true;
    }

    private static void ButtonSound()
    {
        var a = AudioManager.Instance;
        a.PlaySfx(a.button);
    }

    public void OnClickRestart()
    {
        if (!inputEnabled || hasProceeded) return;
        hasProceeded = true;
        ButtonSound();
        // Hides the panel before restarting, so that OnDisable takes it off the modal stack and
        // resets the HUD first.
        Owner.SetActive(false);
        LevelManager.Instance?.Restart();
    }

    public void OnClickBack()
    {
        if (!inputEnabled || hasProceeded) return;
        hasProceeded = true;
        ButtonSound();
        Owner.SetActive(false);
        // A current runtime means a player-made level, which returns to where it was entered;
        // without a LevelManager the stored source decides. Other levels go to the tutorial or the
        // level select.
        if (LevelManager.CurrentRuntime is not null) { PlayerMadeRoutes.BackFromLevel(LevelManager.Instance?.EntrySource ?? CustomLevelToPlay.Source); return; }
        var loader = SceneLoader.Instance;
        if (loader.IsTutorialMode) loader.EnterTutorial();
        else loader.BackToLevelSelect();
    }
}
