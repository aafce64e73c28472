using System.Text;

namespace Penvale.Engine;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the bytes go to a temporary file
/// created exclusively under a fresh name in the same folder (so nothing already there, a link or a
/// folder, is followed or gets in the way), are flushed to disk, and the temporary file is renamed over
/// the target, which keeps the target's mode. The folder is synced after the rename so the new name
/// survives a power cut. A failed write leaves the previous file as it was.
/// </summary>
public static class AtomicFile
{
    private const int MaxNameAttempts = 16;

    /// <summary>Temporary files are hidden and end in ".tmp", so folder listings skip them.</summary>
    public static bool IsTemporaryName(string fileName) =>
        fileName.StartsWith('.') && fileName.EndsWith(".tmp", StringComparison.Ordinal);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>Writes the file atomically; throws on failure (the previous file stays intact).</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        UnixFileMode? mode = OperatingSystem.IsWindows() ? null : ModeOf(full);
        string tmp = "";
        FileStream? fs = null;
        for (int attempt = 0; fs is null; attempt++)
        {
            tmp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");
            try
            {
                // CreateNew is O_CREAT|O_EXCL: it fails on anything already there, a symbolic link included.
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
                if (mode is UnixFileMode m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
                fs = new FileStream(tmp, options);
            }
            catch (IOException) when (attempt < MaxNameAttempts && (File.Exists(tmp) || Directory.Exists(tmp) || IsLink(tmp))) { }
        }
        try
        {
            using (fs)
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // The creation mode is masked by the umask; set it exactly.
            if (mode is UnixFileMode keep && !OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, keep);
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDeleteFile(tmp);
            throw;
        }
        SyncFolder(dir);
        lock (swept) if (!swept.Add(full)) return;
        SweepLeftovers(dir, Path.GetFileName(full));
    }

    // Leftovers come from earlier runs, so each file is tidied once per run.
    private static readonly HashSet<string> swept = new(StringComparer.Ordinal);

    /// <summary>A program killed mid-write leaves its temporary file; the next run's first write of that file removes it.</summary>
    private static void SweepLeftovers(string dir, string name)
    {
        try
        {
            var cutoff = DateTime.UtcNow - TimeSpan.FromMinutes(1);
            foreach (var f in Directory.EnumerateFiles(dir, "." + name + ".*.tmp"))
            {
                var info = new FileInfo(f);
                if (info.LinkTarget is null && info.LastWriteTimeUtc < cutoff) info.Delete();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* tidy-up only */ }
    }

    private static readonly System.Text.RegularExpressions.Regex TemporaryPart = new(@"\.[0-9a-f]{12}\.tmp\b", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>
    /// The reason a write failed, without the temporary file's random part, so the same failure gives the
    /// same text every time (callers say a lasting failure once, not once per save).
    /// </summary>
    public static string DescribeFailure(Exception ex) => TemporaryPart.Replace(ex.Message, ".tmp").TrimEnd('.');

    /// <summary>Like <see cref="WriteAllText"/> but logs instead of throwing; returns whether it worked.</summary>
    public static bool TryWriteAllText(string path, string text, string what)
    {
        try { WriteAllText(path, text); return true; }
        catch (Exception ex)
        {
            Log.Error($"[Files] Could not write {what} to {path}: {DescribeFailure(ex)}");
            return false;
        }
    }

    /// <summary>The mode of an existing regular file (a link is replaced, never followed), else null.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static UnixFileMode? ModeOf(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.LinkTarget is not null) return null;
            return info.UnixFileMode;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    private static void TryDeleteFile(string path)
    {
        try { if (File.Exists(path) && !IsLink(path)) File.Delete(path); } catch { /* best effort */ }
    }

    /// <summary>Makes a rename in the folder durable; a folder that cannot be synced is not an error.</summary>
    private static void SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = NativeFile.open(dir, 0 /* O_RDONLY */);
        if (fd < 0) return;
        NativeFile.fsync(fd);
        NativeFile.close(fd);
    }

    private static class NativeFile
    {
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}

/// <summary>
/// Player files under the data folder, such as "CustomLevels/xxx.json". Folder paths are relative
/// with plain segments; file names are plain names. Anything that could leave the data folder
/// (rooted paths, "..", separators in a file name) is refused.
/// </summary>
public sealed class DataFiles
{
    public DataFiles(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>True for a plain file or folder name: not empty, no separator, not "." or "..", no invalid character.</summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (name == "." || name == ".." || name.Contains("..", StringComparison.Ordinal)) return false;
        if (name.IndexOfAny(['/', '\\', '\0']) >= 0) return false;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        return name.Trim() == name;
    }

    /// <summary>The full path of a folder under the data folder, or null (with a log line) when refused.</summary>
    public string? FolderPath(string folder)
    {
        if (string.IsNullOrEmpty(folder)) return Root;
        if (Path.IsPathRooted(folder)) { Refuse(folder); return null; }
        var parts = folder.Split('/', '\\');
        foreach (var p in parts) if (!IsPlainName(p)) { Refuse(folder); return null; }
        var full = Path.GetFullPath(Path.Combine(Root, Path.Combine(parts)));
        if (!IsInside(full)) { Refuse(folder); return null; }
        return full;
    }

    /// <summary>The full path of a file in a folder under the data folder, or null (with a log line) when refused.</summary>
    public string? FilePath(string folder, string fileName)
    {
        var dir = FolderPath(folder);
        if (dir is null) return null;
        if (!IsPlainName(fileName)) { Refuse(fileName); return null; }
        var full = Path.GetFullPath(Path.Combine(dir, fileName));
        if (!IsInside(full)) { Refuse(fileName); return null; }
        return full;
    }

    private bool IsInside(string full)
    {
        var root = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal);
    }

    private static void Refuse(string name) => Log.Error($"[Files] Refused a path outside the data folder: \"{name}\"");

    public bool Exists(string folder, string fileName)
    {
        var p = FilePath(folder, fileName);
        return p is not null && File.Exists(p);
    }

    /// <summary>Writes a text file atomically; false (logged) when refused or the write failed.</summary>
    public bool WriteText(string folder, string fileName, string text)
    {
        var p = FilePath(folder, fileName);
        return p is not null && AtomicFile.TryWriteAllText(p, text, fileName);
    }

    /// <summary>The largest player file read; a level document is far smaller.</summary>
    public const long MaxReadBytes = 16L * 1024 * 1024;

    /// <summary>The file's text, or null (logged unless it simply does not exist). Only a regular file of at most <see cref="MaxReadBytes"/> is read.</summary>
    public string? ReadText(string folder, string fileName)
    {
        var p = FilePath(folder, fileName);
        if (p is null || !File.Exists(p)) return null;
        try { return RegularFile.ReadAllText(p, MaxReadBytes); }
        catch (Exception ex) { Log.Error($"[Files] Could not read {p}: {ex.Message}"); return null; }
    }

    /// <summary>Deletes a file; true when it is gone afterwards.</summary>
    public bool Delete(string folder, string fileName)
    {
        var p = FilePath(folder, fileName);
        if (p is null) return false;
        try { if (File.Exists(p)) File.Delete(p); return true; }
        catch (Exception ex) { Log.Error($"[Files] Could not delete {p}: {ex.Message}"); return false; }
    }

    /// <summary>File names in a folder matching a pattern (e.g. "*.json"), sorted by ordinal comparison; empty when the folder is missing.</summary>
    public List<string> List(string folder, string pattern = "*")
    {
        var dir = FolderPath(folder);
        var list = new List<string>();
        if (dir is null || !Directory.Exists(dir)) return list;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, pattern))
            {
                var name = Path.GetFileName(f);
                if (AtomicFile.IsTemporaryName(name) && !pattern.EndsWith(".tmp", StringComparison.Ordinal)) continue;
                list.Add(name);
            }
        }
        catch (Exception ex) { Log.Error($"[Files] Could not list {dir}: {ex.Message}"); }
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
