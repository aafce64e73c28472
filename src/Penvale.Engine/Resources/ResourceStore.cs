namespace Penvale.Engine;

/// <summary>
/// Resources by path: templates registered by code or by a loader ("Prefabs/GameComponent/Spring"),
/// assets registered by code (sprites, clips, materials), and files under the resource folder.
/// Paths use '/' and no extension.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, TemplateBuilder> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    private readonly List<Func<string, TemplateBuilder?>> templateResolvers = new();

    public ResourceStore(string root) => Root = root;

    /// <summary>The folder the shipped resources sit in: Resources beside the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Folder of file resources.</summary>
    public string Root { get; set; }

    public void RegisterTemplate(string path, TemplateBuilder builder) => templates[Normalize(path)] = builder;

    /// <summary>A resolver is asked for paths no template was registered for (e.g. level files on disk).</summary>
    public void AddTemplateResolver(Func<string, TemplateBuilder?> resolver) => templateResolvers.Add(resolver);

    public void RegisterAsset(string path, object asset) => assets[Normalize(path)] = asset;

    /// <summary>Registers an asset made the first time it is loaded (art drawn in code that a run may never show).</summary>
    public void RegisterLazyAsset(string path, Func<object> make) => assets[Normalize(path)] = new LazyAsset(make);

    private sealed class LazyAsset(Func<object> make)
    {
        private object? value;
        public object Value => value ??= make();
    }

    public bool HasTemplate(string path)
    {
        path = Normalize(path);
        return templates.ContainsKey(path) || templateResolvers.Any(r => r(path) is not null);
    }

    public TemplateBuilder? GetTemplate(string path)
    {
        path = Normalize(path);
        if (templates.TryGetValue(path, out var t)) return t;
        foreach (var r in templateResolvers) { var b = r(path); if (b is not null) return b; }
        return null;
    }

    /// <summary>Builds a template under a parent; creation callbacks run after the whole tree is built.</summary>
    public SceneObject? Instantiate(string path, SceneObject? parent = null)
    {
        var t = GetTemplate(path);
        if (t is null) { Log.Error($"No template at '{path}'."); return null; }
        // A template that cannot be built (a bad level file) is reported, not thrown at the caller.
        try { return Instantiate(t, parent); }
        catch (Exception ex) { Log.Error($"Template '{path}' failed to build: {ex.Message}"); return null; }
    }

    public static SceneObject Instantiate(TemplateBuilder t, SceneObject? parent = null)
    {
        using (Engine.Current.DeferCreation()) return t(parent);
    }

    public T? Load<T>(string path) where T : class
    {
        path = Normalize(path);
        if (!assets.TryGetValue(path, out var a)) return null;
        return (a is LazyAsset lazy ? lazy.Value : a) as T;
    }

    /// <summary>Every asset or template of a folder (direct children), names sorted by ordinal comparison.</summary>
    public List<string> ListFolder(string folder)
    {
        if (!IsInsidePath(folder)) { Refuse(folder); return new List<string>(); }
        folder = Normalize(folder).TrimEnd('/') + "/";
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var key in templates.Keys.Concat(assets.Keys))
        {
            if (!key.StartsWith(folder, StringComparison.Ordinal)) continue;
            var rest = key[folder.Length..];
            if (rest.Length > 0 && !rest.Contains('/')) names.Add(rest);
        }
        var dir = Path.Combine(Root, folder.TrimEnd('/'));
        if (Directory.Exists(dir))
            foreach (var f in Directory.EnumerateFiles(dir))
                names.Add(Path.GetFileNameWithoutExtension(f));
        return names.ToList();
    }

    /// <summary>Full path of a file resource with one of the given extensions, or null.</summary>
    public string? FindFile(string path, params string[] extensions)
    {
        var basePath = FilePathOf(path);
        if (basePath is null) return null;
        if (extensions.Length == 0) return File.Exists(basePath) ? basePath : null;
        foreach (var ext in extensions)
        {
            var p = basePath + ext;
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The largest text resource read.</summary>
    public const long MaxTextBytes = 16L * 1024 * 1024;

    public string? ReadText(string path, string extension = ".json")
    {
        var f = FindFile(path, extension);
        // A shipped text resource is small; a device or a FIFO put in its place must not stall the game.
        return f is null ? null : RegularFile.ReadAllText(f, MaxTextBytes);
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>A relative path of plain segments: no root, no drive, no "." or "..".</summary>
    private static bool IsInsidePath(string path)
    {
        if (string.IsNullOrEmpty(path)) return true;
        if (Path.IsPathRooted(path) || path.Contains(':') || path.Contains('\0')) return false;
        foreach (var part in path.Replace('\\', '/').Split('/'))
            if (part == ".." || part == ".") return false;
        return true;
    }

    /// <summary>The full path of a file resource inside the resource folder, or null (logged) when the path would leave it.</summary>
    private string? FilePathOf(string path)
    {
        if (!IsInsidePath(path)) { Refuse(path); return null; }
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, Normalize(path)));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (full != root && !full.StartsWith(prefix, StringComparison.Ordinal)) { Refuse(path); return null; }
        return full;
    }

    private static void Refuse(string path) => Log.Error($"[Resources] Refused a path outside the resources folder: \"{path}\"");
}
