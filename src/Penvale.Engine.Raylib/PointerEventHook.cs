using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Penvale.Engine.RaylibBackend;

/// <summary>
/// raylib keeps only the state of the mouse buttons at the end of each frame, so a press and release that
/// arrive between two frames (a quick click, or any click from a scripted pointer) leave no trace. The window
/// library inside libraylib reports every button event to a callback; this hook puts its own callback in
/// front of raylib's (which it still calls) and records each press and release, in order, with the pointer
/// position at that moment. The callback belongs to one window, so each new window is hooked again. When the
/// window library's functions cannot be found the hook stays off (one log line) and input falls back to the
/// frame state.
/// </summary>
internal static unsafe class PointerEventHook
{
    private static readonly List<PointerTransition> events = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;
    private static IntPtr hooked;
    private static bool reportedMissing;

    public static bool Installed => hooked != IntPtr.Zero;

    /// <summary>Installs the hook on the current window (after InitWindow). Safe to call more than once.</summary>
    public static void Install()
    {
        try
        {
            if (WindowLibrary.Function("glfwGetCurrentContext") is not { } getContextAt ||
                WindowLibrary.Function("glfwSetMouseButtonCallback") is not { } setCallbackAt)
            {
                if (!reportedMissing) Log.Info($"Pointer events: frame state only ({WindowLibrary.Missing ?? "the window library's functions are missing"}).");
                reportedMissing = true;
                return;
            }
            var window = ((delegate* unmanaged[Cdecl]<IntPtr>)getContextAt)();
            if (window == IntPtr.Zero) { Log.Info("Pointer events: no window yet; frame state only."); return; }
            if (window == hooked) return;
            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setCallbackAt;
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> mine = &OnMouseButton;
            previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setCallback(window, (IntPtr)mine);
            hooked = window;
            events.Clear();
        }
        catch (Exception ex) { Log.Info("Pointer events: frame state only (" + ex.Message + ")."); }
    }

    /// <summary>
    /// Forgets the window that is closing, so that the next one, which may get the same address, is hooked
    /// again, and nothing it did is read by the next window.
    /// </summary>
    public static void WindowClosed()
    {
        hooked = IntPtr.Zero;
        previous = null;
        events.Clear();
    }

    /// <summary>Moves the presses and releases of the left button since the last call into <paramref name="into"/>.</summary>
    public static void Drain(List<PointerTransition> into)
    {
        into.AddRange(events);
        events.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (previous != null) previous(window, button, action, mods);
        // Left button; 1 = press, 0 = release. raylib has already taken the cursor position of this poll.
        if (button == 0 && (action == 0 || action == 1))
        {
            // A window left unpolled for long must not grow this list without bound.
            if (events.Count > 256) events.RemoveAt(0);
            events.Add(new PointerTransition(action == 1, Raylib.GetMousePosition()));
        }
    }
}
