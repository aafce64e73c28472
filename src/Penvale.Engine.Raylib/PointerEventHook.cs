using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Penvale.Engine.RaylibBackend;

/// <summary>
/// raylib keeps only the state of the mouse buttons at the end of each frame, so a press and release that
/// arrive between two frames (a quick click, or any click from a scripted pointer) leave no trace. The window
/// library inside libraylib reports every button event to a callback; this hook puts its own callback in
/// front of raylib's (which it still calls) and records each press and release, in order, with the pointer
/// position at that moment. The window library's functions are not exported by libraylib, so their
/// addresses come from the library's symbol table. When anything of this is missing the hook stays off
/// (one log line) and input falls back to the frame state.
/// </summary>
internal static unsafe class PointerEventHook
{
    private static readonly List<PointerTransition> events = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;
    private static bool tried;

    public static bool Installed { get; private set; }

    /// <summary>Installs the hook on the current window (after InitWindow). Safe to call more than once.</summary>
    public static void Install()
    {
        if (tried) return;
        tried = true;
        try
        {
            if (!OperatingSystem.IsLinux()) { Log.Info("Pointer events: frame state only on this system."); return; }
            string? path = LoadedLibraryPath("libraylib.so");
            if (path is null) { Log.Info("Pointer events: libraylib not found among the loaded libraries; frame state only."); return; }
            var symbols = ElfSymbols(path, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols.Count < 3) { Log.Info("Pointer events: the window library's functions are not listed in libraylib; frame state only."); return; }
            var handle = NativeLibrary.Load(path);
            long baseAddress = (long)NativeLibrary.GetExport(handle, "InitWindow") - (long)symbols["InitWindow"];
            var getContext = (delegate* unmanaged[Cdecl]<IntPtr>)(baseAddress + (long)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(baseAddress + (long)symbols["glfwSetMouseButtonCallback"]);
            var window = getContext();
            if (window == IntPtr.Zero) { Log.Info("Pointer events: no window yet; frame state only."); return; }
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> mine = &OnMouseButton;
            previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setCallback(window, (IntPtr)mine);
            Installed = true;
        }
        catch (Exception ex) { Log.Info("Pointer events: frame state only (" + ex.Message + ")."); }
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

    private static string? LoadedLibraryPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var p = line[slash..].Trim();
            if (Path.GetFileName(p).StartsWith(fileName, StringComparison.Ordinal)) return p;
        }
        return null;
    }

    /// <summary>Values of the named symbols from an ELF64 file's symbol table (the full table, not the exported one).</summary>
    internal static Dictionary<string, ulong> ElfSymbols(string path, params string[] names)
    {
        var want = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var b = File.ReadAllBytes(path);
        if (b.Length < 64 || b[0] != 0x7F || b[1] != (byte)'E' || b[2] != (byte)'L' || b[3] != (byte)'F' || b[4] != 2 || b[5] != 1) return found;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(0x28));
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(0x3A));
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(0x3C));
        for (int i = 0; i < shnum; i++)
        {
            var sh = b.AsSpan((int)shoff + i * shentsize, shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            long off = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            var strSh = b.AsSpan((int)shoff + link * shentsize, shentsize);
            long strOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
            if (entsize < 24) return found;
            for (long s = off; s + entsize <= off + size; s += entsize)
            {
                var sym = b.AsSpan((int)s, 24);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || (sym[4] & 0xF) != 2) continue; // functions only
                int nameAt = (int)(strOff + BinaryPrimitives.ReadUInt32LittleEndian(sym));
                int end = Array.IndexOf(b, (byte)0, nameAt);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(b, nameAt, end - nameAt);
                if (want.Contains(name)) found[name] = value;
            }
        }
        return found;
    }
}
