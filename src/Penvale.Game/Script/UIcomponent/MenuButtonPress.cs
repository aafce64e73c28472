using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Menus;

/// <summary>Sinks a menu button a little while it is held down, so a press is felt before the screen changes.</summary>
public sealed class MenuButtonPress : Component
{
    public const float PressedScale = 0.94f;
    private Button? button;
    private bool shown;

    protected override void OnCreate() => button = GetComponent<Button>();

    protected override void OnUpdate()
    {
        bool down = button is not null && button.CurrentState == SelectionState.Pressed;
        if (down == shown) return;
        shown = down;
        Transform.LocalScale = down ? new Vector2(PressedScale, PressedScale) : Vector2.One;
    }

    protected override void OnDisable()
    {
        shown = false;
        Transform.LocalScale = Vector2.One;
    }
}
