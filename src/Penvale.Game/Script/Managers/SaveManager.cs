using System.Globalization;
using CustomLevel;
using Penvale.Engine;
using Scenes;
using TessorGames.Storage;

namespace Services;

/// <summary>
/// Typed save data (string, int, float and bool maps plus the player's own levels), kept in memory and
/// written as one JSON document under the store key "SaveManager_Data" after every change. The changes
/// of one frame are written together, at the end of that frame (at once outside a frame), and the
/// store flushes them to disk then, so a killed game never loses a change the player saw. A stored
/// document that cannot be read, or holds more than this shape takes in, is copied aside before anything
/// overwrites it. String values (the player id among them) never reach the log.
/// </summary>
public sealed class SaveManager : Component
{
    public const string PrefKey = "SaveManager_Data";
    /// <summary>Store key that keeps an unreadable document when no backup file could be written.</summary>
    public const string UnreadableBackupKey = "SaveManager_Data_Unreadable";
    /// <summary>Integer key of the player's vote on a server level, followed by the level id.</summary>
    public const string VoteKeyPrefix = "vote_";

    private GameSaveData saveData = new();
    private bool isInitialized;
    private Dictionary<string, string> stringDataDict = new();
    private Dictionary<string, int> intDataDict = new();
    private Dictionary<string, float> floatDataDict = new();
    private Dictionary<string, bool> boolDataDict = new();
    private List<CustomLevelData> customLevels = new();

    private bool creationDone;
    private int flushHolds;
    // Changes not yet in the store; the store asks for them just before it writes.
    private bool documentDirty;
    private KeyValueDataManagerBase? listeningTo;

    /// <summary>The save service: the registered one, else one in the loaded scenes, else a new one. Never null.</summary>
    public static SaveManager Instance
    {
        get
        {
            if (Singleton.Get(ServiceTable.Save) is { } held) return held;
            bool existed = SceneObject.FindObjectOfType<SaveManager>(includeInactive: true) is not null;
            var manager = Singleton.GetOrCreate(ServiceTable.Save);
            manager.EnsureCreated(); // inside a scene build the creation callback would come later
            if (!existed) Log.Info("[SaveManager] 创建了新的SaveManager实例");
            return manager;
        }
    }

    /// <summary>Whether the document has been loaded.</summary>
    public bool IsInitialized => isInitialized;

    protected override void OnCreate() => EnsureCreated();

    private void EnsureCreated()
    {
        if (creationDone) return;
        creationDone = true;
        stringDataDict = new Dictionary<string, string>();
        intDataDict = new Dictionary<string, int>();
        floatDataDict = new Dictionary<string, float>();
        boolDataDict = new Dictionary<string, bool>();
        customLevels = new List<CustomLevelData>();
        if (!Singleton.Take(this, ServiceTable.Save))
        {
            Log.Warning("[SaveManager] 发现重复的SaveManager实例，销毁当前实例");
            return;
        }
        LoadAllData();
        isInitialized = true;
    }

    protected override void OnDestroy()
    {
        Listen(null);
        Singleton.Release(this, ServiceTable.Save);
    }

    private void Listen(KeyValueDataManagerBase? store)
    {
        if (ReferenceEquals(store, listeningTo)) return;
        if (listeningTo is not null) listeningTo.Saving -= WritePendingDocument;
        listeningTo = store;
        if (store is not null) store.Saving += WritePendingDocument;
    }

    /// <summary>Loads the document again and marks the manager initialised.</summary>
    public void Initialize()
    {
        LoadAllData();
        isInitialized = true;
    }

    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private bool Ready(string notInitialized, string emptyKey, string? key)
    {
        if (!isInitialized) { Log.Warning(notInitialized + key); return false; }
        if (string.IsNullOrEmpty(key)) { Log.Error(emptyKey); return false; }
        return true;
    }

    // ---- typed values -----------------------------------------------------------------

    public void SaveString(string key, string value)
    {
        if (!Ready("[SaveManager] 尝试在未初始化时保存字符串: ", "[SaveManager] 保存字符串失败：键为空", key)) return;
        stringDataDict[key] = value ?? "";
        SaveAllData();
    }

    public string LoadString(string key, string defaultValue = "")
    {
        if (!Ready("[SaveManager] 尝试在未初始化时加载字符串: ", "[SaveManager] 加载字符串失败：键为空", key)) return defaultValue;
        return stringDataDict.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SaveInt(string key, int value)
    {
        if (!Ready("[SaveManager] 尝试在未初始化时保存整数: ", "[SaveManager] 保存整数失败：键为空", key)) return;
        intDataDict[key] = value;
        SaveAllData();
        Log.Info(F("[SaveManager] 保存整数: {0} = {1}", key, value));
    }

    public int LoadInt(string key, int defaultValue = 0)
    {
        if (!Ready("[SaveManager] 尝试在未初始化时加载整数: ", "[SaveManager] 加载整数失败：键为空", key)) return defaultValue;
        if (intDataDict.TryGetValue(key, out var v)) return v;
        Log.Info(F("[SaveManager] 整数键不存在，返回默认值: {0} = {1}", key, defaultValue));
        return defaultValue;
    }

    public void SaveFloat(string key, float value)
    {
        if (!Ready("[SaveManager] 尝试在未初始化时保存浮点数: ", "[SaveManager] 保存浮点数失败：键为空", key)) return;
        floatDataDict[key] = value;
        SaveAllData();
        Log.Info(F("[SaveManager] 保存浮点数: {0} = {1}", key, value));
    }

    public float LoadFloat(string key, float defaultValue = 0f)
    {
        if (!Ready("[SaveManager] 尝试在未初始化时加载浮点数: ", "[SaveManager] 加载浮点数失败：键为空", key)) return defaultValue;
        if (floatDataDict.TryGetValue(key, out var v))
        {
            Log.Info(F("[SaveManager] 加载浮点数成功: {0} = {1}", key, v));
            return v;
        }
        Log.Info(F("[SaveManager] 浮点数键不存在，返回默认值: {0} = {1}", key, defaultValue));
        return defaultValue;
    }

    public void SaveBool(string key, bool value)
    {
        if (!Ready("[SaveManager] 尝试在未初始化时保存布尔值: ", "[SaveManager] 保存布尔值失败：键为空", key)) return;
        boolDataDict[key] = value;
        SaveAllData();
        Log.Info(F("[SaveManager] 保存布尔值: {0} = {1}", key, value));
    }

    public bool LoadBool(string key, bool defaultValue = false)
    {
        if (!Ready("[SaveManager] 尝试在未初始化时加载布尔值: ", "[SaveManager] 加载布尔值失败：键为空", key)) return defaultValue;
        return boolDataDict.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>Removes the key from all four maps; rewrites the document only when one held it.</summary>
    public void DeleteKey(string key)
    {
        if (!Ready("[SaveManager] 尝试在未初始化时删除键: ", "[SaveManager] 删除键失败：键为空", key)) return;
        bool any = stringDataDict.Remove(key);
        any |= intDataDict.Remove(key);
        any |= floatDataDict.Remove(key);
        any |= boolDataDict.Remove(key);
        if (any)
        {
            SaveAllData();
            Log.Info("[SaveManager] 删除键成功: " + key);
        }
        else
        {
            Log.Info("[SaveManager] 键不存在，无需删除: " + key);
        }
    }

    public bool HasKey(string key)
    {
        if (!Ready("[SaveManager] 尝试在未初始化时检查键: ", "[SaveManager] 检查键失败：键为空", key)) return false;
        bool has = stringDataDict.ContainsKey(key) || intDataDict.ContainsKey(key) || floatDataDict.ContainsKey(key) || boolDataDict.ContainsKey(key);
        Log.Info(F("[SaveManager] 检查键 {0} 存在: {1}", key, has));
        return has;
    }

    /// <summary>The bool keys that start with the prefix (ordinal), in no particular order.</summary>
    public List<string> BoolKeysStartingWith(string prefix) =>
        isInitialized ? boolDataDict.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList() : new List<string>();

    /// <summary>Empties the four maps; the player's custom levels stay.</summary>
    public void ClearAll()
    {
        if (!isInitialized) { Log.Warning("[SaveManager] 尝试在未初始化时清空所有数据"); return; }
        stringDataDict.Clear();
        intDataDict.Clear();
        floatDataDict.Clear();
        boolDataDict.Clear();
        saveData = new GameSaveData();
        SaveAllData();
        Log.Info("[SaveManager] 所有保存数据已清空");
    }

    public void PrintSaveDataStats()
    {
        // A developer aid that prints nothing once the manager is ready.
        if (!isInitialized) Log.Warning("[SaveManager] 尝试在未初始化时获取统计信息");
    }

    // ---- votes --------------------------------------------------------------------------

    public void SaveLevelVoteStates(string levelId, int voteState) => StoreVote(levelId, voteState);

    /// <summary>As <see cref="SaveLevelVoteStates"/>, and logs the vote.</summary>
    public void SaveLevelVoteState(string levelId, int voteState)
    {
        if (StoreVote(levelId, voteState)) Log.Info(F("[SaveManager] 保存关卡投票状态: {0} = {1}", levelId, voteState));
    }

    private bool StoreVote(string levelId, int voteState)
    {
        if (!Ready("[SaveManager] 尝试在未初始化时保存投票状态: ", "[SaveManager] 保存投票状态失败：关卡ID为空", levelId)) return false;
        intDataDict[VoteKeyPrefix + levelId] = voteState;
        SaveAllData();
        return true;
    }

    public int LoadLevelVoteStates(string levelId)
    {
        if (!Ready("[SaveManager] 尝试在未初始化时加载投票状态: ", "[SaveManager] 加载投票状态失败：关卡ID为空", levelId)) return 0;
        return LoadInt(VoteKeyPrefix + levelId, 0);
    }

    public int LoadLevelVoteState(string levelId) => LoadLevelVoteStates(levelId);

    // ---- custom levels ------------------------------------------------------------------

    public void SaveCustomLevels(List<CustomLevelData> levels)
    {
        if (!isInitialized) { Log.Warning("[SaveManager] SaveManager尚未初始化，无法保存自定义关卡"); return; }
        if (levels is not null) foreach (var l in levels) l?.PrepareForSerialization();
        customLevels = levels is null ? new List<CustomLevelData>() : new List<CustomLevelData>(levels);
        SaveAllData();
    }

    /// <summary>A new list sharing the level objects the manager holds.</summary>
    public List<CustomLevelData> LoadCustomLevels()
    {
        if (!isInitialized) { Log.Warning("[SaveManager] SaveManager尚未初始化，返回空列表"); return new List<CustomLevelData>(); }
        foreach (var l in customLevels) l?.RestoreAfterDeserialization();
        return new List<CustomLevelData>(customLevels);
    }

    public void AddCustomLevel(CustomLevelData levelData)
    {
        if (!isInitialized) { Log.Warning("[SaveManager] SaveManager尚未初始化，无法添加自定义关卡"); return; }
        if (levelData is null) return;
        levelData.PrepareForSerialization();
        int i = customLevels.FindIndex(l => l is not null && string.Equals(l.levelName, levelData.levelName, StringComparison.Ordinal));
        if (i >= 0)
        {
            customLevels[i] = levelData;
            Log.Info("[SaveManager] 更新了自定义关卡: " + levelData.levelName);
        }
        else
        {
            customLevels.Add(levelData);
            Log.Info("[SaveManager] 添加了新的自定义关卡: " + levelData.levelName);
        }
        SaveAllData();
    }

    public bool RemoveCustomLevel(string levelName)
    {
        if (!isInitialized) { Log.Warning("[SaveManager] SaveManager尚未初始化，无法删除自定义关卡"); return false; }
        int i = customLevels.FindIndex(l => l is not null && string.Equals(l.levelName, levelName, StringComparison.Ordinal));
        if (i < 0)
        {
            Log.Warning("[SaveManager] 未找到要删除的自定义关卡: " + levelName);
            return false;
        }
        customLevels.RemoveAt(i);
        SaveAllData();
        Log.Info("[SaveManager] 删除了自定义关卡: " + levelName);
        return true;
    }

    public int GetCustomLevelsCount() => customLevels.Count;

    /// <summary>
    /// Runs a group of writes whose document reaches the store without a flush, so the caller's next save of
    /// the store makes them durable together with what it writes next (a claim and its reward, say).
    /// </summary>
    public void WithoutFlush(Action writes)
    {
        flushHolds++;
        try { writes(); }
        finally { flushHolds--; }
    }

    // ---- the document -------------------------------------------------------------------

    /// <summary>
    /// Marks the document changed and has the store write it: at the end of the current frame, together
    /// with the frame's other changes, or at once outside a frame. False when the document or the store
    /// could not be written (logged); the maps keep the change.
    /// </summary>
    public bool SaveAllData()
    {
        if (!isInitialized) { Log.Warning("[SaveManager] SaveManager尚未初始化，跳过保存"); return false; }
        var store = KeyValueDataManagerBase.Instance;
        if (store is null)
        {
            Log.Error("[SaveManager] 保存数据失败: 键值存储不存在\n堆栈跟踪: " + Environment.StackTrace);
            return false;
        }
        Listen(store);
        documentDirty = true;
        documentFailed = false;
        // Held: the document goes with the caller's next store write instead (see WithoutFlush).
        if (flushHolds > 0) return true;
        bool stored = store.Save();
        return stored && !documentFailed;
    }

    private bool documentFailed;

    private void WritePendingDocument()
    {
        if (!documentDirty || !isInitialized || listeningTo is null) return;
        documentDirty = false;
        try
        {
            customLevels.RemoveAll(l => l is null);
            foreach (var l in customLevels) l.FillMissing();
            saveData.stringData = SerializableDictionary<string, string>.FromDictionary(stringDataDict);
            saveData.intData = SerializableDictionary<string, int>.FromDictionary(intDataDict);
            saveData.floatData = SerializableDictionary<string, float>.FromDictionary(floatDataDict);
            saveData.boolData = SerializableDictionary<string, bool>.FromDictionary(boolDataDict);
            saveData.customLevels = customLevels;
            // Made as UTF-8 and stored as such: the document never becomes a string on its way to the file.
            listeningTo.SetStringUtf8(PrefKey, System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(saveData, GameSaveData.IndentedForm));
        }
        catch (Exception ex)
        {
            documentFailed = true;
            Log.Error("[SaveManager] 保存数据失败: " + ex.Message + "\n堆栈跟踪: " + ex.StackTrace);
        }
    }

    /// <summary>Reads the document from the store into the maps and the custom-level list.</summary>
    public void LoadAllData()
    {
        documentDirty = false;
        saveData = new GameSaveData();
        stringDataDict.Clear();
        intDataDict.Clear();
        floatDataDict.Clear();
        boolDataDict.Clear();
        int count = 0;
        var store = KeyValueDataManagerBase.Instance;
        string text = "";
        try
        {
            if (store is null) throw new InvalidOperationException("键值存储不存在");
            if (!store.HasKey(PrefKey))
            {
                Log.Info("[SaveManager] 保存文件不存在，将创建新的保存数据");
            }
            else
            {
                text = store.GetString(PrefKey, "");
                if (string.IsNullOrEmpty(text) || text.Length <= 2)
                {
                    Log.Info(F("[SaveManager] JSON文件为空或无效，长度: {0}", text.Length));
                }
                else
                {
                    var parsed = System.Text.Json.JsonSerializer.Deserialize(text, GameSaveData.CompactForm);
                    if (parsed is null)
                    {
                        Log.Warning("[SaveManager] 反序列化失败，创建新的保存数据");
                        KeepUnreadableText(store, text, partly: false);
                        saveData = new GameSaveData();
                    }
                    else
                    {
                        count = Apply(parsed, text.Length);
                        if (GameSaveData.DescribeUnreadParts(text) is { } unread)
                        {
                            // Valid JSON of another shape: what was not understood would be lost by the next save.
                            Log.Warning("[SaveManager] 保存数据的格式与预期不同，部分内容未能读取: " + unread);
                            KeepUnreadableText(store, text, partly: true);
                        }
                    }
                }
            }
        }
        catch (Exception ex)
        {
            Log.Error("[SaveManager] 加载保存数据失败: " + ex.Message + "\n堆栈跟踪: " + ex.StackTrace);
            if (store is not null && text.Length > 2) KeepUnreadableText(store, text, partly: false);
            saveData = new GameSaveData();
            count = 0;
        }
        Log.Info(F("[SaveManager] 从文件加载了 {0} 个保存的数据项", count));
    }

    private int Apply(GameSaveData parsed, int length)
    {
        if (parsed.stringData is { keys: not null, values: not null }) stringDataDict = parsed.stringData.ToDictionary();
        if (parsed.intData is { keys: not null, values: not null }) intDataDict = parsed.intData.ToDictionary();
        if (parsed.floatData is { keys: not null, values: not null }) floatDataDict = parsed.floatData.ToDictionary();
        if (parsed.boolData is { keys: not null, values: not null }) boolDataDict = parsed.boolData.ToDictionary();
        if (parsed.customLevels is not null)
        {
            var levels = new List<CustomLevelData>();
            foreach (var l in parsed.customLevels)
            {
                if (l is null) { Log.Warning("[SaveManager] 跳过了一个空的自定义关卡条目"); continue; }
                if (l.elements is null) Log.Warning("[SaveManager] 自定义关卡缺少元素列表，按空关卡处理: " + l.levelName);
                l.RestoreAfterDeserialization();
                levels.Add(l);
            }
            customLevels = levels;
            Log.Info(F("[SaveManager] 加载了 {0} 个自定义关卡", customLevels.Count));
        }
        saveData = parsed;
        int count = stringDataDict.Count + intDataDict.Count + floatDataDict.Count + boolDataDict.Count + customLevels.Count;
        Log.Info(F("[SaveManager] 成功加载JSON数据，长度: {0} 字符，数据项: {1}", length, count));
        return count;
    }

    /// <summary>
    /// Copies a stored document that could not be read to a file in the data folder (or, failing that,
    /// to a store key) before the next change overwrites it, so the player's data can still be recovered,
    /// and tells the player where it went (<paramref name="partly"/>: the rest of the document is in use).
    /// </summary>
    private static void KeepUnreadableText(KeyValueDataManagerBase store, string text, bool partly)
    {
        string where = CopyUnreadableText(store, text);
        store.TellSetAside(partly ? () => StorageTexts.ProgressPartlySetAside(where) : () => StorageTexts.ProgressSetAside(where));
    }

    private static string CopyUnreadableText(KeyValueDataManagerBase store, string text)
    {
        string stamp = "SaveManager_Data.unreadable-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var files = Engine.Current.Files;
        string name = stamp + ".txt";
        // Two copies in one second keep both.
        for (int n = 2; files.Exists("", name); n++) name = stamp + "-" + n + ".txt";
        if (files.WriteText("", name, text))
        {
            Log.Warning("[SaveManager] 无法读取的保存数据已备份到文件: " + Path.Combine(files.Root, name));
            return Path.Combine(files.Root, name);
        }
        store.SetString(UnreadableBackupKey, text);
        store.Save();
        Log.Warning("[SaveManager] 无法读取的保存数据已备份到键: " + UnreadableBackupKey);
        return Path.Combine(files.Root, Preferences.DefaultFileName) + " (" + UnreadableBackupKey + ")";
    }
}
