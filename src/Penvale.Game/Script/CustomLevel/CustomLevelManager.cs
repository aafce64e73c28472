using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Penvale.Engine;
using Services;
using TessorGames.Storage;

namespace CustomLevel;

/// <summary>
/// The player's own levels: the working list (kept inside the save document), their backups and publish
/// files under "CustomLevels". The level objects it hands out are the ones it holds. Downloaded levels are
/// kept apart from the player's own (keyed by their server id), so a document from elsewhere never takes the
/// place of a level the player made.
/// </summary>
public sealed class CustomLevelManager
{
    public const string THUMBNAILS_DIR = "Thumbnails";
    public const string BACKUP_DIR = "Backup";
    public const string PUBLISHED_DIR = "Published";
    public const string RootFolder = "CustomLevels";
    public const int BackupsKept = 10;
    /// <summary>Longest level-name part of a file name.</summary>
    public const int MaxFileNameChars = 60;

    private readonly List<CustomLevelData> _customLevels = new();
    // Levels of the save document that could not be read: kept, and written back as they were.
    private readonly List<CustomLevelData> _unreadable = new();
    // The last stored content of each level (without preview, statistics, test stamps and status), by id.
    private readonly Dictionary<string, string> _storedContent = new(StringComparer.Ordinal);
    private bool _loadFailed;

    public readonly string _customLevelsPath, _thumbnailsPath, _backupPath, _publishedLevelsPath;

    /// <summary>What a publish file holds.</summary>
    public sealed class PublishedLevelData
    {
        public CustomLevelData levelData = new();
        public string publishTime = "";
        public string version = "1.0";
    }

    private sealed class Holder { public CustomLevelManager? manager; }

    /// <summary>The one manager of the running engine, created on first use.</summary>
    public static CustomLevelManager Instance
    {
        get
        {
            var h = Engine.Current.Services.State<Holder>();
            return h.manager ??= new CustomLevelManager();
        }
    }

    /// <summary>True when the stored list could not be read: nothing is persisted, so the unread levels are not overwritten.</summary>
    public bool LoadFailed => _loadFailed;

    /// <summary>How many stored levels could not be read (kept in the save document unchanged).</summary>
    public int UnreadableCount => _unreadable.Count;

    private static DataFiles Files => Engine.Current.Files;

    private CustomLevelManager()
    {
        _customLevelsPath = Path.Combine(Engine.Current.DataFolder, RootFolder);
        _thumbnailsPath = Path.Combine(_customLevelsPath, THUMBNAILS_DIR);
        _backupPath = Path.Combine(_customLevelsPath, BACKUP_DIR);
        _publishedLevelsPath = Path.Combine(_customLevelsPath, PUBLISHED_DIR);
        foreach (var d in new[] { _thumbnailsPath, _backupPath, _publishedLevelsPath })
            try { Directory.CreateDirectory(d); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning("[CustomLevelManager] 无法创建文件夹: " + d + " - " + ex.Message); }
        LoadLevels();
    }

    private void LoadLevels()
    {
        try
        {
            var save = SaveManager.Instance;
            _customLevels.Clear();
            foreach (var level in save.LoadCustomLevels())
            {
                if (level is null) continue;
                if (level.IsUnreadable) { _unreadable.Add(level); Log.Warning("[CustomLevelManager] 无法读取的自制关卡已原样保留: " + level.UnreadableReason); continue; }
                if (string.IsNullOrEmpty(level.uniqueId)) level.uniqueId = NewId();
                level.ValidateAndFixData();
                _customLevels.Add(level);
                _storedContent[level.uniqueId] = ContentOf(level);
            }
            if (_unreadable.Count > 0)
                PopupManager.Instance?.ShowToast(CustomLevelTexts.Format("{0} 个自制关卡无法读取，已原样保留在存档中", _unreadable.Count), 4f);
        }
        catch (Exception ex)
        {
            _customLevels.Clear();
            _loadFailed = true;
            Log.Error("[CustomLevelManager] 加载自定义关卡失败: " + ex.Message);
            string where = KeepStoredTextAside();
            PopupManager.Instance?.ShowToast(CustomLevelTexts.Format("自制关卡列表无法读取，已原样保存为 {0}；为保护你的关卡，暂不保存新的修改", where), 4f);
        }
    }

    // The save document as the store holds it, copied next to the levels before anything can write over it.
    private static string KeepStoredTextAside()
    {
        string text = KeyValueDataManagerBase.Instance?.GetString(SaveManager.PrefKey, "") ?? "";
        string name = "unreadable_" + DateTime.Now.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture) + ".json";
        return Files.WriteText(RootFolder, name, text) ? Path.Combine(RootFolder, name) : SaveManager.PrefKey;
    }

    public static string NewId() => Guid.NewGuid().ToString("D");

    private static string Now(string format) => DateTime.Now.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>A downloaded level (another player's, or one's own fetched back) rather than one made here.</summary>
    public static bool IsDownloaded(CustomLevelData level) => level.status == LevelStatus.ServerDownloaded;

    // ---- lookups -----------------------------------------------------------------------

    public List<CustomLevelData> GetCustomLevels() => new(_customLevels);

    /// <summary>The levels the player made (what the local list shows), in store order.</summary>
    public List<CustomLevelData> GetOwnLevels() => _customLevels.Where(l => !IsDownloaded(l)).ToList();

    public CustomLevelData? GetCustomLevel(string levelName) =>
        _customLevels.FirstOrDefault(l => string.Equals(l.levelName, levelName, StringComparison.Ordinal));

    public CustomLevelData? GetCustomLevelById(string uniqueId) =>
        _customLevels.FirstOrDefault(l => string.Equals(l.uniqueId, uniqueId, StringComparison.Ordinal));

    // ---- storing -----------------------------------------------------------------------

    /// <summary>
    /// Stores a level: stamps it (the last-modified time only when its content changed since it was last
    /// stored), renumbers its car and goal ids, appends it with a unique name or replaces its stored copy
    /// after a backup, and persists the list. False when the list could not be persisted.
    /// </summary>
    public bool SaveCustomLevel(CustomLevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        levelData.FillMissing();
        if (string.IsNullOrEmpty(levelData.createTime)) levelData.createTime = Now(CustomLevelData.TimeFormat);
        if (string.IsNullOrEmpty(levelData.uniqueId)) levelData.uniqueId = NewId();
        levelData.GenerateElementId();

        int i = IndexFor(levelData);
        string content = ContentOf(levelData);
        if (!_storedContent.TryGetValue(levelData.uniqueId, out var before) || before != content || string.IsNullOrEmpty(levelData.lastModifiedTime))
            levelData.UpdateLastModifiedTime();

        if (i < 0)
        {
            string original = levelData.levelName ?? "";
            levelData.levelName = original;
            for (int k = 1; _customLevels.Any(l => string.Equals(l.levelName, levelData.levelName, StringComparison.Ordinal)); k++)
                levelData.levelName = string.Format(CultureInfo.InvariantCulture, "{0} ({1})", original, k);
            _customLevels.Add(levelData);
        }
        else
        {
            CreateBackup(_customLevels[i]);
            _customLevels[i] = levelData;
        }
        _storedContent[levelData.uniqueId] = content;
        return Persist();
    }

    // Where a level goes in the list: a downloaded level replaces only the downloaded copy of the same server
    // level; if its id is one of the player's own levels it takes a new id, so it never overwrites that level.
    private int IndexFor(CustomLevelData level)
    {
        if (IsDownloaded(level))
        {
            int same = _customLevels.FindIndex(l => ReferenceEquals(l, level)
                || (IsDownloaded(l) && !string.IsNullOrEmpty(level.serverLevelId) && l.serverLevelId == level.serverLevelId));
            if (same >= 0) { level.uniqueId = _customLevels[same].uniqueId; return same; }
            if (_customLevels.Any(l => l.uniqueId == level.uniqueId)) level.uniqueId = NewId();
            return -1;
        }
        int own = _customLevels.FindIndex(l => l.uniqueId == level.uniqueId);
        if (own >= 0 && IsDownloaded(_customLevels[own]) && !ReferenceEquals(_customLevels[own], level))
        {
            // A level of the player's never replaces a downloaded one either: it is its own entry.
            level.uniqueId = NewId();
            return -1;
        }
        return own;
    }

    /// <summary>The content of a level as it counts for "modified": without the preview, the statistics, the stamps and the status.</summary>
    public static string ContentOf(CustomLevelData level)
    {
        var copy = level.DeepCopy();
        copy.thumbnailData = "";
        copy.statistics = new CustomLevelData.LevelStatistics();
        copy.playCount = 0;
        copy.bestInkUsage = float.MaxValue;
        copy.hasPassedTest = false;
        copy.lastTestPassedTime = "";
        copy.lastModifiedTime = "";
        copy.createTime = "";
        copy.status = LevelStatus.Unpublished;
        copy.serverLevelId = "";
        copy.friendlyId = 0;
        copy.PrepareForSerialization();
        return copy.ToJson(indented: false);
    }

    private bool Persist()
    {
        if (_loadFailed)
        {
            Log.Error("[CustomLevelManager] 保存自定义关卡失败: 关卡列表加载失败，为保护未读取的关卡不写入");
            return false;
        }
        try
        {
            SaveManager.Instance.SaveCustomLevels(_customLevels.Concat(_unreadable).ToList());
            return SaveManager.Instance.IsInitialized;
        }
        catch (Exception ex)
        {
            Log.Error("[CustomLevelManager] 保存自定义关卡失败: " + ex.Message);
            return false;
        }
    }

    /// <summary>Removes every level with that id and persists the list.</summary>
    public bool DeleteCustomLevelById(string uniqueId)
    {
        _customLevels.RemoveAll(l => string.Equals(l.uniqueId, uniqueId, StringComparison.Ordinal));
        _storedContent.Remove(uniqueId ?? "");
        Log.Info("[CustomLevelManager] 已删除关卡: " + uniqueId);
        return Persist();
    }

    // ---- files -------------------------------------------------------------------------

    /// <summary>
    /// A level name made into a file-name part: path separators and characters no file name may hold become
    /// "_", runs of dots are broken up, blanks at the ends go, and it is cut to <see cref="MaxFileNameChars"/>.
    /// </summary>
    public static string SafeFileName(string? name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var sb = new StringBuilder();
        foreach (char c in name ?? "")
            sb.Append(c == '/' || c == '\\' || char.IsControl(c) || Array.IndexOf(invalid, c) >= 0 ? '_' : c);
        string s = sb.ToString().Trim();
        if (s.Length == 0 || s.All(c => c == '.')) return "_";
        while (s.Contains("..", StringComparison.Ordinal)) s = s.Replace("..", "_.", StringComparison.Ordinal);
        s = s.Trim();
        if (s.Length > MaxFileNameChars) s = s[..MaxFileNameChars].TrimEnd();
        if (s.Length == 0 || s.All(c => c == '.')) s = "_";
        return s;
    }

    private static string FileNameFor(CustomLevelData level) =>
        SafeFileName(level.levelName) + "_" + Now("yyyyMMdd_HHmmss") + ".json";

    /// <summary>Writes a backup of the level as it is now, then keeps only the newest backups.</summary>
    public void CreateBackup(CustomLevelData levelData)
    {
        try
        {
            string folder = RootFolder + "/" + BACKUP_DIR;
            if (!Files.WriteText(folder, FileNameFor(levelData), levelData.ToJson())) return;
            string? dir = Files.FolderPath(folder);
            if (dir is null) return;
            var old = new DirectoryInfo(dir).GetFiles("*.json").OrderByDescending(f => f.LastWriteTimeUtc).Skip(BackupsKept).ToList();
            foreach (var f in old) f.Delete();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Exception(ex);
        }
    }

    /// <summary>Writes the publish file the upload reads; its full path, or null (logged) on failure.</summary>
    public string? SaveLevelForPublishing(CustomLevelData levelData)
    {
        try
        {
            string folder = RootFolder + "/" + PUBLISHED_DIR;
            string name = FileNameFor(levelData);
            if (!Files.WriteText(folder, name, PublishFileText(levelData, Now(CustomLevelData.TimeFormat))))
                throw new IOException("the file could not be written");
            return Files.FilePath(folder, name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("[CustomLevelManager] 保存发布关卡失败: " + ex.Message);
            return null;
        }
    }

    /// <summary>A publish file's text: the level in its document form under "levelData", then the time and version.</summary>
    public static string PublishFileText(CustomLevelData level, string publishTime)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WritePropertyName("levelData");
            CustomLevelJson.WriteTo(w, level);
            w.WriteString("publishTime", publishTime);
            w.WriteString("version", "1.0");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
