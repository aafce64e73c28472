using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Penvale.Engine.RaylibBackend;

/// <summary>
/// Opens the display and starts the window library before raylib is asked for a window. raylib does not stop
/// when the window library cannot reach the display: it goes on and calls the graphics driver through
/// whatever pointers it holds, and the process dies. Checked here first, the failure is a message instead.
/// </summary>
internal static partial class DisplayCheck
{
    // An X server resets itself when its last client leaves, and refuses connections while it does: a window
    // opened just after another program's (or this process's last) window closed can meet that moment.
    private static readonly TimeSpan ResetWait = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Null when the X display answers, else why not (a window can then be asked for once <see cref="StartProblem"/>
    /// has started the window library). On success <paramref name="held"/> is a connection to the display (or zero),
    /// kept open so that the server cannot reset before the window is made: pass it to <see cref="Release"/> once
    /// the window exists.
    /// </summary>
    public static string? ConnectProblem(out IntPtr held)
    {
        held = IntPtr.Zero;
        if (DesktopHost.DisplayProblem() is { } missing) return missing;
        // The native environment, as the window library reads it (not .NET's copy of it).
        string? display = Marshal.PtrToStringUTF8(getenv("DISPLAY"));
        if (string.IsNullOrEmpty(display)) return null;
        var waited = Stopwatch.StartNew();
        try
        {
            while ((held = XOpenDisplay(IntPtr.Zero)) == IntPtr.Zero && waited.Elapsed < ResetWait) Thread.Sleep(100);
        }
        catch (DllNotFoundException)
        {
            return "The X library (libX11.so.6) is not installed; cannot open the game window.";
        }
        return held == IntPtr.Zero
            ? $"The display '{display}' could not be opened (no X server answers there, or it refused this program); cannot open the game window."
            : null;
    }

    /// <summary>Null when the window library started, else why not; on failure the held display is let go.</summary>
    public static string? StartProblem(ref IntPtr held)
    {
        if (WindowLibrary.StartProblem() is not { } why) return null;
        Release(held);
        held = IntPtr.Zero;
        string? display = Marshal.PtrToStringUTF8(getenv("DISPLAY"));
        return $"The window library could not start on display '{(string.IsNullOrEmpty(display) ? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") : display)}': {why}; cannot open the game window.";
    }

    public static void Release(IntPtr held)
    {
        if (held != IntPtr.Zero) XCloseDisplay(held);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
