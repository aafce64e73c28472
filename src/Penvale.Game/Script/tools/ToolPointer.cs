using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Tools;

/// <summary>
/// The first touch as a tool reads it (the mouse is touch 0): its position and phase, whether it is over a UI
/// control, and whether the whole gesture belongs to the UI because it began over a control.
/// </summary>
public sealed class ToolPointer
{
    public bool Began { get; private set; }
    public bool Held { get; private set; }
    public bool Ended { get; private set; }
    public bool Moved { get; private set; }
    public bool Down => Held || Ended;
    public Vector2 Position { get; private set; }
    /// <summary>The point is over a button, toggle, slider, scrollbar, scroll view, input field or dropdown.</summary>
    public bool OverUi { get; private set; }
    /// <summary>The gesture began over a control: ignored until it is released.</summary>
    public bool GestureOnUi { get; private set; }
    /// <summary>Not to be acted on: nothing held, over a control, or part of a gesture that began on one.</summary>
    public bool Blocked => !Held || OverUi || GestureOnUi;

    private bool _releasedLastFrame;

    public void Read()
    {
        if (_releasedLastFrame) { GestureOnUi = false; _releasedLastFrame = false; }
        Began = Held = Ended = Moved = false;
        OverUi = false;
        if (Input.TouchCount == 0) { GestureOnUi = false; return; }
        var t = Input.GetTouch(0);
        Position = t.Position;
        Began = t.Phase == TouchPhase.Began;
        Moved = t.Phase == TouchPhase.Moved;
        Held = t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
        Ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        // The second click of a double click whose first closed a window is the UI's too.
        OverUi = IsOverControl(Position) || (UiEvents.Exists && UiEvents.Current.PressConsumed);
        if (Began) GestureOnUi = OverUi;
        if (Ended) _releasedLastFrame = true;
    }

    public static bool IsOverControl(Vector2 screen) => UiEvents.Exists && UiEvents.Current.IsOverControl(screen);
}
