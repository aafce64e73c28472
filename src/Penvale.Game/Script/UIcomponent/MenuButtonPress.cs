using System.Collections;
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Menus;

/// <summary>
/// Sinks a menu button a little while it is held down, so a press is felt before the screen changes.
/// A screen holds a hundred of these and almost all of them wait: the pointer's events on the button start a
/// watch that follows the button's state only from the press until the pointer lets go.
/// </summary>
public sealed class MenuButtonPress : Component, IUiPointerDown, IUiPointerUp, IUiPointerEnter, IUiPointerExit
{
    public const float PressedScale = 0.94f;
    private Button? button;
    private bool shown;
    private Routine? watch;

    protected override void OnCreate() => button = GetComponent<Button>();

    // The button takes each event before this does (it was added first), so its state is already the new one.
    public void OnPointerDown(UiPointer p)
    {
        Follow();
        if (button is not null && watch is not { IsRunning: true } && IsActiveAndEnabled) watch = StartRoutine(WhileHeld());
    }

    public void OnPointerUp(UiPointer p) => Follow();
    public void OnPointerEnter(UiPointer p) => Follow();
    public void OnPointerExit(UiPointer p) => Follow();

    // A held button can still change without an event of its own (switched off under the pointer): the watch
    // follows it each frame until the press ends.
    private IEnumerator WhileHeld()
    {
        do
        {
            yield return null;
            Follow();
        }
        while (Input.PointerHeld);
        watch = null;
    }

    private void Follow()
    {
        bool down = button is not null && button.CurrentState == SelectionState.Pressed;
        if (down == shown) return;
        shown = down;
        Transform.LocalScale = down ? new Vector2(PressedScale, PressedScale) : Vector2.One;
    }

    protected override void OnDisable()
    {
        shown = false;
        watch = null;
        Transform.LocalScale = Vector2.One;
    }
}
