using System.Numerics;

namespace Penvale.Engine;

/// <summary>Input fed by a test or a script: press at, move to, release, keys, typed text.</summary>
public sealed class ScriptedInput : IInputSource, IPointerTransitionSource, IKeyTapSource, IHeldKeysSource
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
    public IReadOnlyCollection<Key> HeldKeys => keys;
}
