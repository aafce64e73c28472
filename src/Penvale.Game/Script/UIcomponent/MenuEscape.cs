using Penvale.Engine;
using Penvale.Engine.UI;

namespace Menus;

/// <summary>
/// Escape on a menu screen does what its back or close button does (the desktop's back key): the topmost open
/// window on the modal stack closes (the popup lies above every other window; among the rest the one opened
/// last lies on top); with none open it presses the screen's back button, if there is one and it can be pressed.
/// </summary>
public sealed class MenuEscape : Component
{
    /// <summary>The screen's back button, pressed when no window is open.</summary>
    public Button? back;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape)) Press();
    }

    /// <summary>Closes the topmost open window, else presses back. Returns whether anything happened.</summary>
    public bool Press()
    {
        if (ModalStack.Current.CloseTop()) return true;
        if (back is not null && back.IsInteractable() && back.Owner.ActiveInHierarchy) { back.OnClick.Invoke(); return true; }
        return false;
    }
}
