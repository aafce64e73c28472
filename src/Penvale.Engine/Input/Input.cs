using System.Numerics;

namespace Penvale.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game uses; backends map their own codes onto these.</summary>
public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash,
}

/// <summary>A press (Down) or a release of the primary pointer, where it happened.</summary>
public readonly record struct PointerTransition(bool Down, Vector2 Position);

/// <summary>
/// A source that also reports every press and release since the last poll, in order: then a press and
/// release between two frames still reach the game, as a press in one frame and a release in the next.
/// </summary>
public interface IPointerTransitionSource
{
    /// <summary>Presses and releases seen by the last <see cref="IInputSource.Poll"/>, oldest first.</summary>
    IReadOnlyList<PointerTransition> PointerTransitions { get; }
}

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

/// <summary>
/// The input view game code reads: touch 0 from the pointer with phases, the pointer's went-down /
/// held / released this frame, keys down this frame and held, typed characters.
/// </summary>
public sealed class InputState
{
    private readonly IInputSource source;
    private bool wasHeld, held;
    private Vector2 position, lastPosition;
    private readonly HashSet<Key> keysHeld = new(), keysPrev = new(), deferredTaps = new();
    private readonly List<Touch> touches = new();
    private readonly Queue<PointerTransition> transitions = new();
    private int extraPrevCount;
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    internal InputState(IInputSource source) => this.source = source;

    public IInputSource Source => source;

    internal void BeginFrame(int frame)
    {
        source.Poll();
        wasHeld = held;
        lastPosition = position;
        ReadPointer();
        if (!wasHeld && held) lastPosition = position;
        keysPrev.Clear();
        keysPrev.UnionWith(keysHeld);
        keysHeld.Clear();
        foreach (Key k in AllKeys) if (k != Key.None && source.IsKeyHeld(k)) keysHeld.Add(k);
        // A key pressed and released between two frames counts as held in this one; one that was held in the
        // last frame is first read released, and its new tap in the frame after.
        foreach (var k in deferredTaps) keysHeld.Add(k);
        deferredTaps.Clear();
        if (source is IKeyTapSource taps)
            foreach (var k in taps.KeysPressed)
            {
                if (k == Key.None || keysHeld.Contains(k)) continue;
                if (keysPrev.Contains(k)) deferredTaps.Add(k);
                else keysHeld.Add(k);
            }
        TypedText = source.TypedText;
        WheelDelta = source.WheelDelta;

        touches.Clear();
        if (held || wasHeld)
        {
            var delta = position - lastPosition;
            TouchPhase phase = !wasHeld ? TouchPhase.Began : !held ? TouchPhase.Ended : delta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch(0, position, delta, phase));
        }
        var extra = source.ExtraPointers;
        for (int i = 0; i < extra.Count; i++)
            touches.Add(new Touch(i + 1, extra[i], Vector2.Zero, i >= extraPrevCount ? TouchPhase.Began : TouchPhase.Stationary));
        extraPrevCount = extra.Count;
    }

    // One change of the pointer per frame: queued presses and releases are played out a frame each, so a
    // click shorter than a frame is a press frame followed by a release frame. Without queued changes (or
    // with a source that reports none) the pointer is what the source says now.
    private void ReadPointer()
    {
        if (source is IPointerTransitionSource ts)
            foreach (var t in ts.PointerTransitions) transitions.Enqueue(t);
        bool liveHeld = source.PointerHeld;
        var livePosition = source.PointerPosition;
        while (transitions.Count > 0 && transitions.Peek().Down == wasHeld) transitions.Dequeue();
        if (transitions.Count == 0) { held = liveHeld; position = livePosition; return; }
        var next = transitions.Dequeue();
        held = next.Down;
        // The last change, once it matches the device, takes the pointer where it is now.
        position = transitions.Count == 0 && held == liveHeld ? livePosition : next.Position;
    }

    public Vector2 PointerPosition => position;
    public bool PointerDown => held && !wasHeld;
    public bool PointerHeld => held;
    public bool PointerUp => !held && wasHeld;
    public float WheelDelta { get; private set; }
    public string TypedText { get; private set; } = "";

    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>When a text input has focus, shortcuts read through these report nothing.</summary>
    public bool KeyboardCaptured { get; set; }

    public bool GetKeyDown(Key k) => !KeyboardCaptured && keysHeld.Contains(k) && !keysPrev.Contains(k);
    public bool GetKey(Key k) => !KeyboardCaptured && keysHeld.Contains(k);
    public bool GetKeyUp(Key k) => !KeyboardCaptured && !keysHeld.Contains(k) && keysPrev.Contains(k);

    /// <summary>Key state regardless of text-input focus (for the text input itself).</summary>
    public bool RawKeyDown(Key k) => keysHeld.Contains(k) && !keysPrev.Contains(k);
    public bool RawKey(Key k) => keysHeld.Contains(k);
}

/// <summary>Input fed by a test or a script: press at, move to, release, keys, typed text.</summary>
public sealed class ScriptedInput : IInputSource, IPointerTransitionSource, IKeyTapSource
{
    private List<Key> taps = new(), pendingTaps = new();
    private List<PointerTransition> transitions = new(), pendingTransitions = new();
    private readonly HashSet<Key> keys = new();
    private string typed = "", typedPending = "";
    private float wheel, wheelPending;
    private readonly List<Vector2> extra = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public IReadOnlyList<Vector2> ExtraPointers => extra;
    public float WheelDelta => wheel;
    public string TypedText => typed;
    public IReadOnlyList<PointerTransition> PointerTransitions => transitions;
    public IReadOnlyList<Key> KeysPressed => taps;

    public void Poll()
    {
        (taps, pendingTaps) = (pendingTaps, taps);
        pendingTaps.Clear();
        (transitions, pendingTransitions) = (pendingTransitions, transitions);
        pendingTransitions.Clear();
        typed = typedPending; typedPending = "";
        wheel = wheelPending; wheelPending = 0;
    }

    public void Press(Vector2 screen)
    {
        PointerPosition = screen;
        if (!PointerHeld) pendingTransitions.Add(new PointerTransition(true, screen));
        PointerHeld = true;
    }
    public void Press(float x, float y) => Press(new Vector2(x, y));
    public void MoveTo(Vector2 screen) => PointerPosition = screen;
    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));
    public void Release()
    {
        if (PointerHeld) pendingTransitions.Add(new PointerTransition(false, PointerPosition));
        PointerHeld = false;
    }

    /// <summary>A press and release at one spot before the next frame (a click shorter than a frame).</summary>
    public void Click(Vector2 screen) { Press(screen); Release(); }
    public void AddPointer(Vector2 screen) => extra.Add(screen);
    public void ClearExtraPointers() => extra.Clear();
    public void KeyDown(Key k) => keys.Add(k);
    public void KeyUp(Key k) => keys.Remove(k);
    /// <summary>A press and release of the key before the next frame (a tap shorter than a frame).</summary>
    public void TapKey(Key k) => pendingTaps.Add(k);
    public void Type(string text) => typedPending += text;
    public void Scroll(float delta) => wheelPending += delta;
    public bool IsKeyHeld(Key key) => keys.Contains(key);
}

/// <summary>Static view of the current engine's input.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerUp => S.PointerUp;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static string TypedText => S.TypedText;
    public static float WheelDelta => S.WheelDelta;
}
