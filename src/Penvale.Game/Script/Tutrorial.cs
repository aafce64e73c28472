using Penvale.Engine;

namespace Session;

/// <summary>An overlay that shows a level's first steps and hides itself at the player's first press anywhere.</summary>
public sealed class Tutrorial : Component
{
    protected override void OnEnable()
    {
        if (!Owner.ActiveSelf) Owner.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (Input.PointerDown) Owner.SetActive(false);
        // Between presses there is nothing to look at.
        else if (!Input.PointerHeld) PointerWake.UntilPress(this);
    }
}
