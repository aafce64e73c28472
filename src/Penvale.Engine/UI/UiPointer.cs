using System.Numerics;

namespace Penvale.Engine.UI;

/// <summary>What a pointer event carries.</summary>
public sealed class UiPointer
{
    public int PointerId { get; internal set; }
    /// <summary>Screen position in pixels (y down).</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last event, in screen pixels (y down).</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that received the press (or null).</summary>
    public SceneObject? PressTarget { get; internal set; }
    /// <summary>The top object under the pointer when the event was sent.</summary>
    public SceneObject? Hovered { get; internal set; }
    public bool Dragging { get; internal set; }
    public float ScrollDelta { get; internal set; }
}
