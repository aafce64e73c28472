using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Penvale.Engine.RaylibBackend;

/// <summary>
/// The window library compiled into libraylib. Its functions are not exported, so their addresses come from
/// the library's full symbol table, relative to an exported raylib function. Everything here is null where
/// the library or its symbol table cannot be read (another system, a stripped build).
/// </summary>
internal static unsafe class WindowLibrary
{
    private static readonly Lazy<Dictionary<string, IntPtr>?> functions = new(Resolve);

    private static readonly string[] Names =
        { "glfwInit", "glfwGetError", "glfwGetCurrentContext", "glfwMakeContextCurrent", "glfwSetMouseButtonCallback" };

    /// <summary>Why the functions could not be found, or null when they were.</summary>
    public static string? Missing { get; private set; }

    /// <summary>The address of one of the functions above, or null.</summary>
    public static IntPtr? Function(string name) =>
        functions.Value is { } f && f.TryGetValue(name, out var p) ? p : null;

    /// <summary>Whether a window's GL context can be handed from the thread that made it to another.</summary>
    public static bool CanMoveContext => Function("glfwGetCurrentContext") is not null && Function("glfwMakeContextCurrent") is not null;

    /// <summary>The window whose GL context is current on this thread (zero when none, or when unknown).</summary>
    public static IntPtr CurrentContext() =>
        Function("glfwGetCurrentContext") is { } get ? ((delegate* unmanaged[Cdecl]<IntPtr>)get)() : IntPtr.Zero;

    /// <summary>Makes the window's GL context current on this thread (zero: none); a context is current on one thread at a time.</summary>
    public static void MakeContextCurrent(IntPtr window)
    {
        if (Function("glfwMakeContextCurrent") is { } make) ((delegate* unmanaged[Cdecl]<IntPtr, void>)make)(window);
    }

    /// <summary>
    /// Starts the window library (raylib's own start-up then finds it started). Null when it started, else
    /// the library's own reason; also null when the library's functions cannot be reached.
    /// </summary>
    public static string? StartProblem()
    {
        if (Function("glfwInit") is not { } init) return null;
        if (((delegate* unmanaged[Cdecl]<int>)init)() != 0) return null;
        if (Function("glfwGetError") is not { } getError) return "the window library did not start";
        byte* description = null;
        ((delegate* unmanaged[Cdecl]<byte**, int>)getError)(&description);
        return description == null ? "the window library did not start" : Marshal.PtrToStringUTF8((IntPtr)description);
    }

    private static Dictionary<string, IntPtr>? Resolve()
    {
        if (!OperatingSystem.IsLinux()) { Missing = "not on this system"; return null; }
        try
        {
            // Any call loads the library the bindings use; this one is harmless with or without a window.
            Raylib_cs.Raylib.IsWindowReady();
            string? path = LoadedLibraryPath("libraylib.so");
            if (path is null) { Missing = "libraylib not found among the loaded libraries"; return null; }
            var symbols = ElfSymbols(path, [.. Names, "InitWindow"]);
            if (!symbols.ContainsKey("InitWindow")) { Missing = "libraylib's symbol table is not readable"; return null; }
            var handle = NativeLibrary.Load(path);
            long baseAddress = (long)NativeLibrary.GetExport(handle, "InitWindow") - (long)symbols["InitWindow"];
            var found = new Dictionary<string, IntPtr>(StringComparer.Ordinal);
            foreach (var name in Names)
                if (symbols.TryGetValue(name, out var value)) found[name] = (IntPtr)(baseAddress + (long)value);
            if (found.Count < Names.Length) Missing = "the window library's functions are not listed in libraylib";
            return found;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Missing = ex.Message;
            return null;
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

    /// <summary>
    /// Values of the named symbols from an ELF64 file's symbol table (the full table, not the exported one).
    /// Reads the section headers, the symbol table and its names only, and compares names as bytes.
    /// </summary>
    internal static Dictionary<string, ulong> ElfSymbols(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        // Plain arrays, no query: this runs before the window opens, where every generic instantiation is compiled.
        var wanted = new byte[names.Length][];
        for (int i = 0; i < names.Length; i++) wanted[i] = System.Text.Encoding.ASCII.GetBytes(names[i]);
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read);
        long length = RandomAccess.GetLength(file);
        var head = new byte[64];
        if (length < 64 || RandomAccess.Read(file, head, 0) < 64) return found;
        if (head[0] != 0x7F || head[1] != (byte)'E' || head[2] != (byte)'L' || head[3] != (byte)'F' || head[4] != 2 || head[5] != 1) return found;
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(head.AsSpan(0x28));
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(0x3A));
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(0x3C));
        if (shentsize < 0x40 || shoff <= 0 || shoff + (long)shnum * shentsize > length) return found;
        var headers = Read(file, shoff, shnum * shentsize);
        for (int i = 0; i < shnum; i++)
        {
            var sh = headers.AsSpan(i * shentsize, shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            long off = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24 || link >= shnum || off < 0 || size < 0 || off + size > length) return found;
            var strSh = headers.AsSpan(link * shentsize, shentsize);
            long strOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
            long strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]);
            if (strOff < 0 || strSize < 0 || strOff + strSize > length) return found;
            var symbols = Read(file, off, (int)size);
            var strings = Read(file, strOff, (int)strSize);
            for (long s = 0; s + entsize <= size; s += entsize)
            {
                var sym = symbols.AsSpan((int)s, 24);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || (sym[4] & 0xF) != 2) continue; // functions only
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt < 0 || nameAt >= strings.Length) continue;
                var rest = strings.AsSpan(nameAt);
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = rest[..end];
                for (int w = 0; w < wanted.Length; w++)
                    if (name.Length == wanted[w].Length && name.SequenceEqual(wanted[w])) { found[names[w]] = value; break; }
            }
        }
        return found;
    }

    private static byte[] Read(Microsoft.Win32.SafeHandles.SafeFileHandle file, long offset, int count)
    {
        var buffer = new byte[count];
        int done = 0;
        while (done < count)
        {
            int n = RandomAccess.Read(file, buffer.AsSpan(done), offset + done);
            if (n <= 0) throw new IOException("the library file ended early");
            done += n;
        }
        return buffer;
    }
}
