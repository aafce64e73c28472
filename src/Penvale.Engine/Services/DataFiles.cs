namespace Penvale.Engine;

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
