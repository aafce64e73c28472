using System.Numerics;

namespace Penvale.Engine;

/// <summary>What a backend reports each frame: the primary pointer (touch 0), extra pointers, keys and typed text.</summary>
public interface IInputSource
{
    /// <summary>Reads the devices for a new frame.</summary>
    void Poll();
    /// <summary>Screen position of the pointer in pixels, y down from the top-left corner.</summary>
    Vector2 PointerPosition { get; }
    bool PointerHeld { get; }
    /// <summary>Extra simultaneous pointers (fingers 1...), held this frame, for multi-touch tests.</summary>
    IReadOnlyList<Vector2> ExtraPointers { get; }
    float WheelDelta { get; }
    bool IsKeyHeld(Key key);
    /// <summary>Characters typed since the last poll.</summary>
    string TypedText { get; }
}
