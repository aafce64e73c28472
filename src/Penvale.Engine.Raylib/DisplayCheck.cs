using System.Runtime.InteropServices;

namespace Penvale.Engine.RaylibBackend;

/// <summary>
/// Opens the display and starts the window library before raylib is asked for a window. raylib does not stop
/// when the window library cannot reach the display: it goes on and calls the graphics driver through
/// whatever pointers it holds, and the process dies. Checked here first, the failure is a message instead.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? Problem()
    {
        if (DesktopHost.DisplayProblem() is { } missing) return missing;
        // The native environment, as the window library reads it (not .NET's copy of it).
        string? display = Marshal.PtrToStringUTF8(getenv("DISPLAY"));
        if (!string.IsNullOrEmpty(display))
        {
            IntPtr connection;
            try { connection = XOpenDisplay(IntPtr.Zero); }
            catch (DllNotFoundException)
            {
                return "The X library (libX11.so.6) is not installed; cannot open the game window.";
            }
            if (connection == IntPtr.Zero)
                return $"The display '{display}' could not be opened (no X server answers there, or it refused this program); cannot open the game window.";
            XCloseDisplay(connection);
        }
        if (WindowLibrary.StartProblem() is { } why)
            return $"The window library could not start on display '{(string.IsNullOrEmpty(display) ? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") : display)}': {why}; cannot open the game window.";
        return null;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
