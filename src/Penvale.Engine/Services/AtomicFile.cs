using System.Text;

namespace Penvale.Engine;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the bytes go to a temporary file
/// created exclusively under a fresh name in the same folder (so nothing already there, a link or a
/// folder, is followed or gets in the way), are flushed to disk, and the temporary file is renamed over
/// the target, which keeps the target's mode. The folder is synced after the rename so the new name
/// survives a power cut. A failed write leaves the previous file as it was.
/// </summary>
public static partial class AtomicFile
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

    // Generated at compile time and made on first use: the first write of a run (at start) builds no pattern.
    [System.Text.RegularExpressions.GeneratedRegex(@"\.[0-9a-f]{12}\.tmp\b", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex TemporaryPart();

    /// <summary>
    /// The reason a write failed, without the temporary file's random part, so the same failure gives the
    /// same text every time (callers say a lasting failure once, not once per save).
    /// </summary>
    public static string DescribeFailure(Exception ex) => TemporaryPart().Replace(ex.Message, ".tmp").TrimEnd('.');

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
