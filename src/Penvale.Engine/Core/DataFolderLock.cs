using System.Globalization;

namespace Penvale.Engine;

/// <summary>
/// An advisory lock on a data folder, held for as long as the object lives: two games on one folder would
/// each write their own snapshot of the player's state over the other's. The lock is the operating
/// system's (it goes when the process ends, however it ends); the lock file holds the owner's process id
/// so the one turned away can say who has the folder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".penvale.lock";

    private FileStream? stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="holder"/> set when another game holds it (its
    /// process id, or "" when unknown). A folder where no lock file can be made (read-only, say) is not
    /// locked and not refused: null with <paramref name="holder"/> null and the reason in <paramref name="problem"/>.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? holder, out string? problem)
    {
        holder = null;
        problem = null;
        folder = Path.GetFullPath(folder);
        string path = Path.Combine(folder, FileName);
        FileStream fs;
        try
        {
            Directory.CreateDirectory(folder);
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        }
        catch (IOException ex) when (IsSharingViolation(ex))
        {
            // The runtime's own shared lock on opening already meets the holder's.
            holder = ReadHolder(path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
        if (!TryLock(fs, out int errno))
        {
            fs.Dispose();
            if (errno == EWOULDBLOCK) { holder = ReadHolder(path); return null; }
            problem = System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno);
            return null;
        }
        try
        {
            fs.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            fs.Write(pid);
            fs.Flush();
        }
        catch (IOException) { /* the id is a courtesy; the lock is what counts */ }
        return new DataFolderLock(folder, fs);
    }

    // The runtime reports the lock it could not take as EWOULDBLOCK (11) on Unix, a sharing violation on Windows.
    private static bool IsSharingViolation(IOException ex) => ex.HResult == EWOULDBLOCK || (ex.HResult & 0xFFFF) is 32 or 33;

    private const int LOCK_EX = 2, LOCK_NB = 4, EWOULDBLOCK = 11;

    /// <summary>The exclusive flock of the open file, not waiting; it belongs to this open file, so a second open conflicts even in one process.</summary>
    private static bool TryLock(FileStream fs, out int errno)
    {
        errno = 0;
        if (OperatingSystem.IsWindows()) return true; // the file was opened without sharing there
        if (flock((int)fs.SafeFileHandle.DangerousGetHandle(), LOCK_EX | LOCK_NB) == 0) return true;
        errno = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
        return false;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    private static string ReadHolder(string path)
    {
        try
        {
            var text = RegularFile.ReadAllText(path, 64).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _) ? text : "";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return ""; }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
