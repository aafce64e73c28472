/*
 * Loads campaign progress from the key-value store into the level count, the unlocked index and
 * two lists, and writes each change back as it happens. LoadProgress settles the count first,
 * because the unlocked index is checked against it and the lists are built to its length. When a
 * scene later reports another count, ResizeLists rebuilds both lists, so a list position stays
 * equal to the zero-based level index. Tutorial and named-level values are read from the store on
 * request instead. Without a store, reads fall back to defaults and changes stay in memory at
 * most. NaN stands for a level without a record.
 */
using System.Collections;
using Levels;
using Penvale.Engine;
using PlayWorld;

namespace Session;

/// <summary>
/// The campaign's stored progress: the level count, the unlocked index, the records of campaign and tutorial
/// levels, attempt counts and first clears. Campaign records and attempts are kept in memory as well, since
/// the level grid reads every level's record each time it draws.
/// </summary>
public sealed partial class SceneLoader
{
    /// <summary>
    /// Holds a zero-based index, unlike ProgressManager's value, which is a 1-based level number.
    /// </summary>
    public const string UNLOCKED_LEVEL_KEY = "UnlockedLevelIndex";
    public const string CACHED_LEVELS_SIZE_KEY = "CachedLevelsSize";
    // The per-level keys are the level kinds' own.
    public static string LEVEL_RECORD_KEY_PREFIX => LevelKind.Campaign.Keys.Record!;
    public static string NUMBER_OF_ATTEMPTS_KEY_PREFIX => LevelKind.Campaign.Keys.Attempts!;
    public static string TUTORIAL_RECORD_KEY_PREFIX => LevelKind.Tutorial.Keys.Record!;
    /// <summary>
    /// Followed by a level name, not an index as with the other prefixes.
    /// </summary>
    public static string NAMED_ATTEMPTS_KEY_PREFIX => LevelKind.Portal.Keys.Attempts!;
    public static string LEVEL_CLEARED_KEY_PREFIX => LevelKind.Campaign.Keys.FirstClear!;
    public static string TUTORIAL_CLEARED_KEY_PREFIX => LevelKind.Tutorial.Keys.FirstClear!;
    /// <summary>
    /// Followed by the level index; a stored 1 means unlocked, and other values count as locked.
    /// </summary>
    public static string LEVEL_UNLOCK_AD_KEY_PREFIX => LevelKind.Campaign.Keys.AdUnlock!;

    /// <summary>
    /// Upper bound for campaign indexes in the checks below. Changing it without rebuilding the
    /// lists leaves them at their old length, which is why the getters also test the list's own
    /// Count.
    /// </summary>
    public int levelsSize;
    private int _unlockLevelIndex;
    /// <summary>Development switch: every campaign level counts as unlocked. Off unless a scene sets it.</summary>
    public bool allUnlock;
    /// <summary>
    /// One entry per campaign level, by index; NaN where no record is stored.
    /// </summary>
    public readonly List<float> levelRecords = new();
    public readonly List<int> numberOfAttempts = new();
    /// <summary>
    /// Bounds the tutorial indexes; those outside it read as no record or zero attempts and are not
    /// written.
    /// </summary>
    public int tutorialLevelsSize = 5;

    public int unlockLevelIndex { get => _unlockLevelIndex; set => _unlockLevelIndex = value; }

    /// <summary>The most campaign levels stored numbers may speak of when the level list cannot be read.</summary>
    public const int MaxCampaignLevels = 10_000;

    /// <summary>
    /// How many campaign levels there can be: the shipped list's length. The stored count and index are only
    /// numbers in a file; each one is a store look-up per level at start, so they are held to this.
    /// </summary>
    private static int CampaignCapacity()
    {
        // An empty list gives no usable bound, so the fixed maximum applies. The result is at
        // least 1, which keeps the range 0 to capacity - 1 valid for Clamped.
        int listed = LevelLoader.ReadList(Engine.Current.Resources, LevelKind.Campaign.List).Count;
        return listed > 0 ? Math.Min(listed, MaxCampaignLevels) : MaxCampaignLevels;
    }

    /// <summary>
    /// Only the returned value is corrected; the number in the store is left as it is. With a range
    /// of 0 to 19, a stored 500 is used as 19 and a stored -3 as 0, each with a warning.
    /// </summary>
    private static int Clamped(string key, int value, int min, int max)
    {
        if (value >= min && value <= max) return value;
        int kept = Math.Clamp(value, min, max);
        Log.Warning($"[SceneLoader] 存档中的 {key} = {value} 超出范围，按 {kept} 处理");
        return kept;
    }

    private void LoadProgress()
    {
        var store = Store;
        // The cached count serves until a level session can be asked, and stays in use when there
        // is none.
        int cached = Clamped(CACHED_LEVELS_SIZE_KEY, store?.GetInt(CACHED_LEVELS_SIZE_KEY, 0) ?? 0, 0, CampaignCapacity());
        if (cached > 0)
        {
            levelsSize = cached;
            Log.Info($"[SceneLoader] 从缓存读取关卡数量: {cached}");
        }
        // A live count wins over the cached one, even when it is smaller. Zero means unknown here,
        // not an empty campaign, so the current size is kept.
        int fresh = GetLevelsSizeFromLevelManager();
        if (fresh <= 0) Log.Warning($"[SceneLoader] 无法自动检测关卡数量，使用当前值: {levelsSize}");
        else
        {
            levelsSize = fresh;
            Log.Info($"[SceneLoader] 自动检测到关卡数量: {fresh}");
            // Written only on a difference, so a start with an unchanged count causes no save.
            if (fresh != cached && store is not null) { store.SetInt(CACHED_LEVELS_SIZE_KEY, fresh); store.Save(); }
        }
        levelRecords.Clear();
        numberOfAttempts.Clear();
        // Runs before the two list loads because it may raise levelsSize, which sets how many
        // entries they read.
        LoadUnlockedLevel();
        LoadAllLevelRecords();
        LoadAllAttempts();
    }

    /// <summary>The number of campaign levels of the play scene's level session, 0 when there is none.</summary>
    public static int GetLevelsSizeFromLevelManager()
    {
        // Failures are turned into 0, which the callers treat as "count unknown" and answer by
        // keeping their present size.
        try
        {
            var lm = LevelManager.Instance;
            return !lm.IsAlive ? 0 : lm.levels.Count;
        }
        catch (Exception ex)
        {
            Log.Warning("[SceneLoader] 获取关卡数量时出错: " + ex.Message);
            return 0;
        }
    }

    /// <summary>
    /// Needs levelsSize to be set already. The stored index is held to the campaign's capacity
    /// first, so a damaged number cannot make the lists grow beyond it.
    /// </summary>
    public void LoadUnlockedLevel()
    {
        _unlockLevelIndex = Clamped(UNLOCKED_LEVEL_KEY, Store?.GetInt(UNLOCKED_LEVEL_KEY, 0) ?? 0, 0, CampaignCapacity() - 1);
        // An unlocked index must point at an existing level, so the count grows to fit: index 7
        // with 5 levels gives 8. A count of 0 becomes 1 the same way, which keeps levelsSize - 1
        // from going negative under allUnlock below.
        if (_unlockLevelIndex >= levelsSize)
        {
            int newSize = _unlockLevelIndex + 1;
            Log.Warning($"[SceneLoader] levelsSize ({levelsSize}) 小于等于解锁索引 ({_unlockLevelIndex})，强制修正为 {newSize}");
            ResizeLists(newSize);
        }
        // Looked up for the log only. Ad unlocks stay separate from the unlocked index and are
        // merged with it in the picks at the end of the class.
        int maxAd = GetMaxAdUnlockedLevelIndex();
        if (maxAd > _unlockLevelIndex)
            Log.Info($"[SceneLoader.LoadUnlockedLevel] 发现广告解锁关卡，最大广告解锁索引: {maxAd}, 但保持解锁索引为: {_unlockLevelIndex}");
        Log.Info($"[SceneLoader.LoadUnlockedLevel] 从KeyValueDataManagerBase.Instance加载解锁索引: {_unlockLevelIndex}, allUnlock={allUnlock}");
        if (allUnlock)
        {
            _unlockLevelIndex = levelsSize - 1;
            Log.Warning($"[SceneLoader.LoadUnlockedLevel] allUnlock=true，强制设置解锁索引为: {_unlockLevelIndex}");
        }
        Log.Info($"[SceneLoader.LoadUnlockedLevel] 最终解锁索引: {_unlockLevelIndex}, 关卡总数: {levelsSize}");
    }

    /// <summary>Sets the level count and rebuilds both lists from the store.</summary>
    private void ResizeLists(int count)
    {
        // Set before the loads, since both loop up to levelsSize.
        levelsSize = count;
        LoadAllLevelRecords();
        LoadAllAttempts();
    }

    private void LoadAllLevelRecords()
    {
        levelRecords.Clear();
        var store = Store;
        for (int i = 0; i < levelsSize; i++)
        {
            var key = LEVEL_RECORD_KEY_PREFIX + i;
            // HasKey separates a missing record from a stored 0, which is a real record;
            // GetFloat's default alone could not tell them apart.
            levelRecords.Add(store is not null && store.HasKey(key) ? ReadRecord(store.GetFloat(key, 0f)) : float.NaN);
        }
    }

    private void LoadAllAttempts()
    {
        numberOfAttempts.Clear();
        var store = Store;
        for (int i = 0; i < levelsSize; i++) numberOfAttempts.Add(store?.GetInt(NUMBER_OF_ATTEMPTS_KEY_PREFIX + i, 0) ?? 0);
    }

    /// <summary>A stored value of about -1 means "no record".</summary>
    public static float ReadRecord(float v)
    {
        // The tolerance is relative for large values but at least 0.000001, so -0.9999995 reads as
        // no record while -1.00001 is returned unchanged. A NaN fails the comparison and comes
        // back as NaN.
        float tol = MathF.Max(0.000001f * MathF.Max(MathF.Abs(v), 1f), 8f * float.Epsilon);
        return MathF.Abs(v - -1f) < tol ? float.NaN : v;
    }

    /// <summary>
    /// Takes the play scene's level count at once when it differs, so an entry made before the scene-loaded
    /// refresh (two frames later) neither loses its attempt nor is charged as if its level did not exist.
    /// </summary>
    public void EnsureLevelCount(int count)
    {
        // A count of 0 or less is ignored, so an unready level session cannot empty the lists.
        if (count <= 0 || count == levelsSize) return;
        Log.Info($"[SceneLoader] 从 PlayScene 更新关卡数量: {levelsSize} -> {count}");
        var store = Store;
        if (store is not null && store.GetInt(CACHED_LEVELS_SIZE_KEY, 0) != count) { store.SetInt(CACHED_LEVELS_SIZE_KEY, count); store.Save(); }
        ResizeLists(count);
    }

    private IEnumerator RefreshLevelCountAfterPlayScene()
    {
        // The count is read only after two yields, when the resumed routine asks the level session
        // again.
        yield return null;
        yield return null;
        int count = GetLevelsSizeFromLevelManager();
        if (count <= 0) { Log.Warning("[SceneLoader] 无法从 PlayScene 获取关卡数量，LevelManager 可能未初始化"); yield break; }
        var store = Store;
        // Checked before the comparison with levelsSize, because the level-select refresh changes
        // the size in memory without updating the cached count.
        if (store is not null && store.GetInt(CACHED_LEVELS_SIZE_KEY, 0) != count) { store.SetInt(CACHED_LEVELS_SIZE_KEY, count); store.Save(); }
        if (count == levelsSize) { Log.Info($"[SceneLoader] 关卡数量已是最新: {count}"); yield break; }
        Log.Info($"[SceneLoader] 从 PlayScene 更新关卡数量: {levelsSize} -> {count}");
        ResizeLists(count);
    }

    private IEnumerator RefreshLevelCountAfterLevelSelect()
    {
        yield return null;
        int count = GetLevelsSizeFromLevelManager();
        if (count <= 0 || count == levelsSize) yield break;
        Log.Info($"[SceneLoader] 从 LevelSelect 场景更新关卡数量: {levelsSize} -> {count}");
        ResizeLists(count);
        // Reloaded after the resize because the index depends on the count: allUnlock maps to the
        // new last level, and a smaller count may have to grow again to include the stored index.
        LoadUnlockedLevel();
    }

    // ---- level count and unlocks -----------------------------------------------------------

    public int GetLevelsSize() => levelsSize;
    public int GetTutorialLevelsSize() => tutorialLevelsSize;

    /// <summary>
    /// Under allUnlock this is the count, one past the last index: with 10 levels it returns 10,
    /// not 9. Code that uses the result as an index must limit it first, as the picks below do.
    /// </summary>
    public int GetLevelIndex()
    {
        if (!allUnlock) return _unlockLevelIndex;
        Log.Warning($"[SceneLoader.unlockedLevelIndex] allUnlock=true，所有关卡已解锁！返回 levelsSize={levelsSize}");
        return levelsSize;
    }

    /// <summary>Raises the unlocked index to <paramref name="levelIdx"/> (never lowers it; at most the last level).</summary>
    public void IncLevelIndex(int levelIdx)
    {
        // With 10 levels and index 3, a call with 2 keeps 3 and a call with 12 gives 9. With no
        // levels the result is 0.
        _unlockLevelIndex = Math.Clamp(Math.Max(levelIdx, _unlockLevelIndex), 0, Math.Max(0, levelsSize - 1));
        SaveUnlockedLevel();
    }

    public void SaveUnlockedLevel()
    {
        var store = Store;
        if (store is null) return;
        store.SetInt(UNLOCKED_LEVEL_KEY, _unlockLevelIndex);
        store.Save();
    }

    /// <summary>
    /// True for the last index and anything beyond it: with 10 levels, from 9 upwards.
    /// </summary>
    public bool AllLevelCompelte(int levelIdx) => levelIdx >= levelsSize - 1;

    /// <summary>
    /// Scans down from the last level, so the first hit is the highest; -1 means no ad unlock or no
    /// store, and loses every Math.Max against a valid index.
    /// </summary>
    public int GetMaxAdUnlockedLevelIndex()
    {
        var store = Store;
        if (store is null) return -1;
        for (int i = levelsSize - 1; i >= 0; i--)
            if (store.GetInt(LEVEL_UNLOCK_AD_KEY_PREFIX + i, 0) == 1) return i;
        return -1;
    }

    // ---- records ------------------------------------------------------------------------------

    public float GetLevelRecord(int levelIndex) =>
        levelIndex >= 0 && levelIndex < levelsSize && levelIndex < levelRecords.Count ? levelRecords[levelIndex] : float.NaN;

    /// <summary>Keeps the better record; on the campaign route the main progress rises whether or not it improved.</summary>
    public void SaveLevelRecord(int levelIndex, float record)
    {
        if (levelIndex < 0 || levelIndex >= levelsSize || levelIndex >= levelRecords.Count) return;
        float old = levelRecords[levelIndex];
        // The old value is NaN when the level has no record yet. The list takes a better record
        // even without a store, so the level grid shows it for this session.
        if (LevelKind.Campaign.Beats(record, old))
        {
            levelRecords[levelIndex] = record;
            var store = Store;
            if (store is not null) { store.SetFloat(LEVEL_RECORD_KEY_PREFIX + levelIndex, record); store.Save(); }
        }
        if (!IsTutorialMode) TryMarkMainProgress(levelIndex);
    }

    public float GetTutorialRecord(int tutorialIndex)
    {
        var store = Store;
        if (tutorialIndex < 0 || tutorialIndex >= tutorialLevelsSize || store is null) return float.NaN;
        var key = TutorialRecordKey(tutorialIndex);
        return store.HasKey(key) ? ReadRecord(store.GetFloat(key, 0f)) : float.NaN;
    }

    // Made once per index: the tool buttons ask whether their tool's tutorial was played every frame.
    private static string[] tutorialRecordKeys = [];

    /// <summary>
    /// The index must not be negative; GetTutorialRecord checks that before calling. Index 4 on an
    /// empty array builds the keys for 0 to 4, and later growth reuses the strings already made.
    /// </summary>
    private static string TutorialRecordKey(int tutorialIndex)
    {
        var keys = tutorialRecordKeys;
        if (tutorialIndex >= keys.Length)
        {
            var grown = new string[tutorialIndex + 1];
            for (int i = 0; i < grown.Length; i++) grown[i] = i < keys.Length ? keys[i] : TUTORIAL_RECORD_KEY_PREFIX + i;
            tutorialRecordKeys = keys = grown;
        }
        return keys[tutorialIndex];
    }

    public void SaveTutorialRecord(int tutorialIndex, float record)
    {
        var store = Store;
        if (tutorialIndex < 0 || tutorialIndex >= tutorialLevelsSize || store is null) return;
        if (!LevelKind.Tutorial.Beats(record, GetTutorialRecord(tutorialIndex))) return;
        store.SetFloat(TUTORIAL_RECORD_KEY_PREFIX + tutorialIndex, record);
        store.Save();
    }

    private static void TryMarkMainProgress(int levelIndexZeroBased)
    {
        // Converts the zero-based index to a level number, so index 0 marks level 1. Subscribers
        // of OnProgressChanged run inside this call; catching here keeps their exceptions from
        // interrupting the record or first-clear call that led to it.
        try { ProgressManager.MarkMainLevelCleared(Math.Max(levelIndexZeroBased + 1, 1)); }
        catch (Exception ex) { Log.Warning("[SceneLoader] 标记主线进度失败: " + ex.Message); }
    }

    // ---- attempts -------------------------------------------------------------------------------

    /// <summary>One attempt of campaign level <paramref name="levelIndex"/>.</summary>
    public void IncNumberOfAttempts(int levelIndex)
    {
        if (levelIndex < 0 || levelIndex >= levelsSize || levelIndex >= numberOfAttempts.Count) return;
        // Counted in memory first, so the number rises even when there is no store to keep it.
        numberOfAttempts[levelIndex]++;
        var store = Store;
        if (store is null) return;
        store.SetInt(NUMBER_OF_ATTEMPTS_KEY_PREFIX + levelIndex, numberOfAttempts[levelIndex]);
        store.Save();
    }

    public int GetNumberOfAttempts(int levelIndex) =>
        levelIndex >= 0 && levelIndex < levelsSize && levelIndex < numberOfAttempts.Count ? numberOfAttempts[levelIndex] : 0;

    /// <summary>One attempt of tutorial level <paramref name="tutorialIndex"/> (kept in the store only, like tutorial records).</summary>
    public void IncTutorialAttempts(int tutorialIndex)
    {
        var store = Store;
        if (tutorialIndex < 0 || tutorialIndex >= tutorialLevelsSize || store is null) return;
        var key = LevelKind.Tutorial.Keys.Attempts + tutorialIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        store.SetInt(key, store.GetInt(key, 0) + 1);
        store.Save();
    }

    public int GetTutorialAttempts(int tutorialIndex) =>
        tutorialIndex < 0 || tutorialIndex >= tutorialLevelsSize ? 0
            : Store?.GetInt(LevelKind.Tutorial.Keys.Attempts + tutorialIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) ?? 0;

    /// <summary>
    /// Names have no list to be checked against; an empty name is ignored, since its key would be
    /// the bare prefix.
    /// </summary>
    public void IncNamedLevelAttempts(string? levelName)
    {
        var store = Store;
        if (string.IsNullOrEmpty(levelName) || store is null) return;
        var key = NAMED_ATTEMPTS_KEY_PREFIX + levelName;
        store.SetInt(key, store.GetInt(key, 0) + 1);
        store.Save();
    }

    public int GetNamedLevelAttempts(string? levelName) =>
        string.IsNullOrEmpty(levelName) ? 0 : Store?.GetInt(NAMED_ATTEMPTS_KEY_PREFIX + levelName, 0) ?? 0;

    // ---- first clears --------------------------------------------------------------------------

    public bool MarkFirstClearAndGet(int levelIndex)
    {
        var store = Store;
        if (store is null || store.GetInt(LEVEL_CLEARED_KEY_PREFIX + levelIndex, 0) != 0) return false;
        store.SetInt(LEVEL_CLEARED_KEY_PREFIX + levelIndex, 1);
        store.Save();
        if (!IsTutorialMode) TryMarkMainProgress(levelIndex);
        return true;
    }

    public bool MarkTutorialFirstClearAndGet(int tutorialIndex)
    {
        var store = Store;
        if (store is null || store.GetInt(TUTORIAL_CLEARED_KEY_PREFIX + tutorialIndex, 0) != 0) return false;
        store.SetInt(TUTORIAL_CLEARED_KEY_PREFIX + tutorialIndex, 1);
        store.Save();
        return true;
    }

    // ---- picks for the mode hub ------------------------------------------------------------------

    public int GetLastUnlockedNotClearedCampaignLevel()
    {
        // GetLevelIndex may return the count itself under allUnlock; the Math.Min below brings it
        // back to the last level.
        int a = Math.Max(GetLevelIndex(), GetMaxAdUnlockedLevelIndex());
        int m = Math.Min(levelsSize - 1, a);
        if (m < 0) return 0;
        // Searches downwards for a level without a record: with index 4 and records on 4 and 3
        // only, it picks 2. When each one has a record, the highest is returned.
        for (int i = m; i >= 0; i--) if (float.IsNaN(GetLevelRecord(i))) return i;
        return m;
    }

    public int GetLastUnlockedNotClearedInLatestLevels(int latestCount)
    {
        int start = Math.Max(levelsSize - latestCount, 0);
        // Reached when there are no levels or latestCount is 0 or less.
        if (start > levelsSize - 1) return 0;
        // Including start makes the first of the latest levels the lowest possible pick: with 20
        // levels, latestCount 5 and index 8, start is 15 and so is the result, whether or not it
        // has a record.
        int a = Math.Max(Math.Max(GetLevelIndex(), GetMaxAdUnlockedLevelIndex()), start);
        int m = Math.Min(levelsSize - 1, a);
        for (int i = m; i >= start; i--) if (float.IsNaN(GetLevelRecord(i))) return i;
        return m;
    }

    /// <summary>
    /// Falls back to the last tutorial once each has a record. Without a store the records read as
    /// NaN, so the answer is 0.
    /// </summary>
    public int GetFirstUnclearedTutorialLevel()
    {
        for (int i = 0; i < tutorialLevelsSize; i++) if (float.IsNaN(GetTutorialRecord(i))) return i;
        return Math.Max(0, tutorialLevelsSize - 1);
    }
}
