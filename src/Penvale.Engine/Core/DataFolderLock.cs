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
            // FileShare.None takes the system's exclusive advisory lock (flock on Unix) and fails at once when it is taken.
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (IsSharingViolation(ex))
        {
            holder = ReadHolder(path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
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

    private static bool IsSharingViolation(IOException ex) =>
        (ex.HResult & 0xFFFF) is 32 or 33 || ex.HResult == 11 /* EWOULDBLOCK */;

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
