/*
 * Takes one snapshot of raylib's mouse and keyboard state in each Poll, and the properties and
 * IsKeyHeld answer from it until the next Poll. Button presses and releases take another path: the
 * constructor installs PointerEventHook, whose callback collects them between polls, and Poll
 * drains them. Keys are translated through one static table and its inverse, shared by polling and
 * the static conversions.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Penvale.Engine.RaylibBackend;

/// <summary>The window's mouse (as touch 0), keyboard, typed characters and wheel.</summary>
public sealed class RaylibInput : IInputSource, IPointerTransitionSource, IKeyTapSource, IHeldKeysSource
{
    /// <summary>
    /// Cleared and refilled in place by each Poll, so a caller that keeps PointerTransitions or
    /// KeysPressed across polls must copy it.
    /// </summary>
    private readonly List<PointerTransition> transitions = new();
    private readonly List<Key> tapped = new();

    /// <summary>Starts recording every press and release (call once the window is open).</summary>
    public RaylibInput() => PointerEventHook.Install();

    public IReadOnlyList<PointerTransition> PointerTransitions => transitions;
    public IReadOnlyList<Key> KeysPressed => tapped;

    private static readonly Dictionary<Key, KeyboardKey> map = BuildMap();
    /// <summary>
    /// Must stay below map, since static initialisers run in textual order. ToDictionary throws on
    /// a repeated value, so two keys may not share one raylib key.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> reverse = map.ToDictionary(kv => kv.Value, kv => kv.Key);
    private readonly HashSet<Key> held = new();
    private readonly StringBuilder typed = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public IReadOnlyList<Vector2> ExtraPointers { get; } = Array.Empty<Vector2>();
    public float WheelDelta { get; private set; }
    public string TypedText { get; private set; } = "";

    public void Poll()
    {
        PointerPosition = Raylib.GetMousePosition();
        PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        transitions.Clear();
        // Drain appends, hence the Clear before it, and empties the hook's static list, so each
        // event reaches only one caller.
        PointerEventHook.Drain(transitions);
        WheelDelta = Raylib.GetMouseWheelMove();
        typed.Clear();
        // Each call takes one queued code point, 0 meaning none left. Control codes are dropped,
        // as are surrogates and values above 0x10FFFF, on which ConvertFromUtf32 throws. A code
        // point such as 0x1F600 appends two chars.
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp >= 32 && cp <= 0x10FFFF && (cp < 0xD800 || cp > 0xDFFF)) typed.Append(char.ConvertFromUtf32(cp));
        TypedText = typed.ToString();
        held.Clear();
        foreach (var (k, rk) in map) if (Raylib.IsKeyDown(rk)) held.Add(k);
        // raylib keeps only the keys' state at the end of the frame, but queues every press: a tap that was
        // over before this frame is found there.
        tapped.Clear();
        // Keys without an entry in the table are dropped, but the loop still runs until the queue
        // is empty.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (reverse.TryGetValue((KeyboardKey)k, out var key)) tapped.Add(key);
    }

    public bool IsKeyHeld(Key key) => held.Contains(key);
    public IReadOnlyCollection<Key> HeldKeys => held;

    /// <summary>Our key for a raylib key, or <see cref="Key.None"/>.</summary>
    public static Key FromRaylib(KeyboardKey k) => reverse.TryGetValue(k, out var key) ? key : Key.None;
    public static KeyboardKey ToRaylib(Key k) => map.TryGetValue(k, out var rk) ? rk : KeyboardKey.Null;

    private static Dictionary<Key, KeyboardKey> BuildMap()
    {
        var m = new Dictionary<Key, KeyboardKey>();
        // These loops need both enums to number each run consecutively: i = 2 pairs Key.A + 2 with
        // KeyboardKey.C.
        for (int i = 0; i < 26; i++) m[Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) m[Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) m[Key.F1 + i] = KeyboardKey.F1 + i;
        m[Key.Space] = KeyboardKey.Space;
        m[Key.Enter] = KeyboardKey.Enter;
        m[Key.Escape] = KeyboardKey.Escape;
        m[Key.Backspace] = KeyboardKey.Backspace;
        m[Key.Delete] = KeyboardKey.Delete;
        m[Key.Tab] = KeyboardKey.Tab;
        m[Key.Left] = KeyboardKey.Left;
        m[Key.Right] = KeyboardKey.Right;
        m[Key.Up] = KeyboardKey.Up;
        m[Key.Down] = KeyboardKey.Down;
        m[Key.Home] = KeyboardKey.Home;
        m[Key.End] = KeyboardKey.End;
        m[Key.LeftShift] = KeyboardKey.LeftShift;
        m[Key.RightShift] = KeyboardKey.RightShift;
        m[Key.LeftControl] = KeyboardKey.LeftControl;
        m[Key.RightControl] = KeyboardKey.RightControl;
        m[Key.LeftAlt] = KeyboardKey.LeftAlt;
        m[Key.RightAlt] = KeyboardKey.RightAlt;
        m[Key.Minus] = KeyboardKey.Minus;
        m[Key.Equals] = KeyboardKey.Equal;
        m[Key.Comma] = KeyboardKey.Comma;
        m[Key.Period] = KeyboardKey.Period;
        m[Key.Slash] = KeyboardKey.Slash;
        return m;
    }
}
