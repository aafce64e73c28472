using Penvale.Engine;
using Penvale.Engine.UI;

/// <summary>
/// Escape on a menu screen does what its back or close button does (the desktop's back key): the topmost open
/// window closes first (popup, purchase dialog, stamina windows, sign-in window, then the screen's own panels
/// in the order they were added, last first); with none open it presses the screen's back button, if any.
/// </summary>
public sealed class MenuEscape : Component
{
    private readonly List<(Func<bool> isOpen, Action close)> panels = new();

    /// <summary>The screen's back button, pressed when no window is open.</summary>
    public Button? back;

    /// <summary>Adds a window of the screen; later windows are treated as lying above earlier ones.</summary>
    public void AddPanel(Func<bool> isOpen, Action close) => panels.Add((isOpen, close));

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape)) Press();
    }

    /// <summary>Closes the topmost open window, else presses back. Returns whether anything happened.</summary>
    public bool Press()
    {
        var popup = PopupManager.Instance;
        if (popup?.popupPanel is { } p && p.ActiveInHierarchy) { popup.HidePopup(); return true; }
        var dialog = SceneObject.FindObjectOfType<ConfirmPurchaseDialog>();
        if (dialog is not null && dialog.IsShown) { dialog.Cancel(); return true; }
        var notEnough = SceneObject.FindObjectOfType<StaminaNotEnoughPanel>(includeInactive: true);
        if (notEnough is not null && notEnough.IsShown) { notEnough.Hide(); return true; }
        var stamina = StaminaPanel.Instance;
        if (stamina is not null && stamina.IsOpen) { stamina.Close(); return true; }
        for (int i = panels.Count - 1; i >= 0; i--)
            if (panels[i].isOpen()) { panels[i].close(); return true; }
        foreach (var signIn in SceneObject.FindObjectsOfType<SignInUI>())
            if (signIn.IsOpen && signIn.Owner.ActiveInHierarchy) { signIn.Close(); return true; }
        if (back is not null && back.IsInteractable() && back.Owner.ActiveInHierarchy) { back.OnClick.Invoke(); return true; }
        return false;
    }
}
