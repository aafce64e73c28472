using System.Numerics;

namespace Penvale.Engine;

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
        if (source is IHeldKeysSource set) { foreach (var k in set.HeldKeys) if (k != Key.None) keysHeld.Add(k); }
        else foreach (Key k in AllKeys) if (k != Key.None && source.IsKeyHeld(k)) keysHeld.Add(k);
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
