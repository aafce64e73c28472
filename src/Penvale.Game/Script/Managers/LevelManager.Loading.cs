using System.Collections;
using Penvale.Engine;
using Penvale.Game.Levels;

/// <summary>Every way a level is loaded into the play scene and unloaded again.</summary>
public sealed partial class LevelManager
{
    public void LoadLevel(int levelIdx) => LoadLevel(levelIdx, true, false);
    public void LoadLevel(int levelIdx, bool fromOutside) => LoadLevel(levelIdx, fromOutside, false);

    /// <summary>
    /// A campaign or tutorial level. <paramref name="fromOutside"/> marks a new entry (a menu, "next"), false a
    /// restart. The index is checked and a new entry is paid for before the current level is touched, so a
    /// refused charge leaves the level being played as it was.
    /// </summary>
    public void LoadLevel(int levelIdx, bool fromOutside, bool forceConsume)
    {
        _endlessMode = false;
        SceneLoader.Instance.EnsureLevelCount(levels.Count);
        var list = ActiveLevels;
        if (levelIdx < 0 || levelIdx >= list.Count)
        {
            Log.Warning("[LevelManager] Level Index OUT of boundary");
            return;
        }
        if (fromOutside && !PayForEntry(levelIdx, forceConsume))
        {
            if (!SessionEconomy.OpenStaminaPanel()) Log.Error("[LevelManager] 体力不足，但未找到 StaminaPanel 实例！");
            return;
        }
        bool tutorial = SceneLoader.Instance.IsTutorialMode;
        ClearAdListeners();
        if (fromOutside)
        {
            Pen?.ResetAll();
            // The entry starts before the new level's ink bar reads the bought ink.
            LevelAdOnce.ResetForNewEntry();
        }
        UnloadCurrentLevel();
        _levelIdx = levelIdx;
        ResetFailState();
        var root = Build(list[levelIdx], (tutorial ? LevelKinds.TutorialPrefix : LevelKinds.CampaignPrefix) + levelIdx);
        _levelStartTime = Now;
        if (fromOutside) _currentAttemptCount = 1;
        SessionAnalytics.LevelStart(levelIdx, levelIdx + 1, tutorial ? "tutorial" : "normal", "");
        if (fromOutside) SceneLoader.Instance.IncNumberOfAttempts(levelIdx);
        if (root is not null) LevelSetUp();
    }

    /// <summary>The entry charge: the ticket, else one stamina when the level has neither a record nor an attempt.</summary>
    private bool PayForEntry(int levelIdx, bool forceConsume)
    {
        if (forceConsume) return Charge();
        if (SessionEconomy.UseTicket()) return true;
        var loader = SceneLoader.Instance;
        float record = loader.IsTutorialMode ? loader.GetTutorialRecord(levelIdx) : loader.GetLevelRecord(levelIdx);
        bool firstEntry = float.IsNaN(record) && loader.GetNumberOfAttempts(levelIdx) <= 0;
        return !firstEntry || Charge();
    }

    private static bool Charge() => SessionEconomy.TryChargeStamina(1);

    private static void ClearAdListeners() => AdManager.Instance?.ClearAllEventListeners();

    public void StartEndlessMode()
    {
        Log.Info("[LevelManager.StartEndlessMode] 开始启动无尽模式");
        _endlessMode = true;
        Log.Info($"[LevelManager.StartEndlessMode] 无尽模式标记已设置: {true}");
        LoadRandomEndless(true);
    }

    public void StopEndlessMode() => _endlessMode = false;

    public int RandomPlayableIndex() => levels.Count == 0 ? 0 : Random.Shared.Next(levels.Count);

    public void LoadRandomEndless(bool fromOutside)
    {
        _endlessMode = true;
        ClearAdListeners();
        if (levels.Count == 0) { Log.Warning("[LevelManager.LoadRandomEndless] levels list is EMPTY."); return; }
        if (fromOutside)
        {
            if (!SessionEconomy.UseTicket() && !Charge())
            {
                if (!SessionEconomy.OpenStaminaPanel()) Log.Warning("[LevelManager.LoadRandomEndless] 体力不足，但未找到 StaminaPanel 实例");
                return;
            }
            Pen?.ResetAll();
        }
        // Every endless level is an entry of its own.
        LevelAdOnce.ResetForNewEntry();
        int index = RandomPlayableIndex();
        UnloadCurrentLevel();
        _levelIdx = _endlessLevelIdx = index;
        ResetFailState();
        _levelStartTime = Now;
        var root = Build(levels[index], LevelKinds.EndlessPrefix + index);
        if (root is null) { Log.Error($"[LevelManager.LoadRandomEndless] 关卡实例化失败 - 索引: {index}"); return; }
        LevelSetUp();
        if (autoResetOnEnterEndless) StartRoutine(AutoResetEndlessOnce());
    }

    private IEnumerator AutoResetEndlessOnce()
    {
        yield return null;
        RestartInPlaceKeepMode();
    }

    // ---- side modes ------------------------------------------------------------------------

    public void LoadTransportLevel(string? transportLevelPrefab, bool fromOutside) => LoadSideLevel(LevelKinds.Portal, transportLevelPrefab, fromOutside);
    public void LoadDazzleLevel(string? dazzleLevelPrefab, bool fromOutside) => LoadSideLevel(LevelKinds.Dazzle, dazzleLevelPrefab, fromOutside);
    public void LoadBombLevel(string? bombLevelPrefab, bool fromOutside) => LoadSideLevel(LevelKinds.Bomb, bombLevelPrefab, fromOutside);

    /// <summary>A portal, dazzle or bomb level from its template (resource path). These loads never charge stamina.</summary>
    private void LoadSideLevel(int kind, string? templatePath, bool fromOutside)
    {
        if (string.IsNullOrEmpty(templatePath))
        {
            Log.Error(kind switch
            {
                LevelKinds.Portal => "[LevelManager] 传送门关卡预制体为空，无法加载",
                LevelKinds.Dazzle => "[LevelManager] 眼花缭乱关卡预制体为空，无法加载",
                _ => "[LevelManager] 炸弹关卡预制体为空",
            });
            return;
        }
        _endlessMode = false;
        _serverLevelMode = false;
        ClearAdListeners();
        if (fromOutside)
        {
            Pen?.ResetAll();
            SessionEconomy.UseTicket();
            LevelAdOnce.ResetForNewEntry();
        }
        string name = TemplateNameOf(templatePath);
        UnloadCurrentLevel();
        _levelIdx = kind;
        ResetFailState();
        var root = Build(templatePath, LevelKinds.Prefix(kind) + name);
        switch (kind)
        {
            case LevelKinds.Portal: _currentTransportLevelPrefabName = name; break;
            case LevelKinds.Dazzle: _currentDazzleLevelPrefabName = name; break;
            default: _currentBombLevelPrefabName = name; break;
        }
        if (root is null) return;

        int index = IndexIn(GetSortedLevels(kind), name);
        bool listed = index >= 0;
        if (!listed)
        {
            if (kind == LevelKinds.Portal) Log.Warning("[LevelManager] 无法确定传送门关卡索引: " + name + "，使用索引0");
            else if (kind == LevelKinds.Dazzle) Log.Warning("[LevelManager] 无法确定眼花缭乱关卡索引: " + name + "，使用索引0");
            index = 0;
        }
        var store = Store;
        // A level outside the mode's list (opened by path) has no place in it: the player's place stays.
        if (store is not null && listed) { store.SetInt(IndexKey(kind), index); store.Save(); }

        InitializeLevelComponents();
        if (kind == LevelKinds.Bomb)
        {
            if (Pen is { } pen) pen.canDraw = false;
            StartRoutine(ForceDisablePenvaleNextFrame());
            if (BombLevelController.Instance is not null)
                root.GetComponentInChildren<InkBar>(includeInactive: true)?.Owner.SetActive(false);
        }
        FrameLevel(warnWhenMissing: kind != LevelKinds.Bomb);
        if (hideTutorialButtonsOutsideTutorial) HideAllTutorialToolButtons();
        RefreshEngineOffUI(root);
        if (kind != LevelKinds.Bomb)
        {
            if (fromOutside)
            {
                var key = (kind == LevelKinds.Portal ? "TransportLevelAttempts_" : "DazzleLevelAttempts_") + name;
                if (store is not null) { store.SetInt(key, store.GetInt(key, 0) + 1); store.Save(); }
            }
            hint = GetHint();
            if (!hintOn) HideHint();
        }
        _levelStartTime = Now;
        SessionAnalytics.LevelStart(index, index + 1, kind switch { LevelKinds.Portal => "portal", LevelKinds.Dazzle => "dazzle", _ => "bomb" }, name);
        if (kind == LevelKinds.Portal) Log.Info($"[LevelManager] 成功加载传送门关卡: {name} (索引: {index})");
        else if (kind == LevelKinds.Dazzle) Log.Info($"[LevelManager] 成功加载眼花缭乱关卡: {name} (索引: {index})");
        else
        {
            Log.Info("[LevelManager] 加载炸弹关卡: " + name);
            BombLevelController.Instance?.InitForLevel();
        }
    }

    private static string IndexKey(int kind) => kind switch
    {
        LevelKinds.Portal => "CurrentTransportLevelIndex",
        LevelKinds.Dazzle => "CurrentDazzleLevelIndex",
        _ => "CurrentBombLevelIndex",
    };

    /// <summary>The goal lines, the pen's line root, hidden hints, a fresh in-level UI and the tutorial buttons of a side-mode level.</summary>
    public void InitializeLevelComponents()
    {
        SessionEconomy.ApplyHud(false, false);
        finalLines = currentLevel?.GetComponentsInChildren<FinalLine>(includeInactive: true).ToArray() ?? Array.Empty<FinalLine>();
        Pen?.SetLineRoot(currentLevel?.Transform);
        ForceHideAllHintsInCurrentLevel();
        UIManager.Instance.ReloadUI();
        RefreshTutorialToolButtons();
    }

    /// <summary>The set-up shared by campaign, tutorial and endless loads and by the in-place restart.</summary>
    private void LevelSetUp()
    {
        // The HUD shows only on the result panels; during play it would sit over the level.
        SessionEconomy.ApplyHud(false, false);
        UIManager.Instance.ReloadUI();
        RefreshEngineOffUI(currentLevel);
        Pen?.SetLineRoot(currentLevel?.Transform);
        ForceHideAllHintsInCurrentLevel();
        hintOn = false;
        hint = GetHint();
        HideHint();
        finalLines = currentLevel?.GetComponentsInChildren<FinalLine>().ToArray() ?? Array.Empty<FinalLine>();
        FrameLevel(warnWhenMissing: false);
        RefreshTutorialToolButtons();
    }

    /// <summary>Builds a level template under the manager and makes it the current level; null (logged) on a bad file.</summary>
    private SceneObject? Build(string templatePath, string rootName)
    {
        _currentTemplatePath = templatePath;
        var root = LevelLoader.TryInstantiate(templatePath, Owner, out _);
        if (root is null) return null;
        root.Name = rootName;
        currentLevel = root;
        Log.Info("[LevelManager] 关卡已加载: " + rootName);
        return root;
    }

    public void UnloadCurrentLevel()
    {
        // Ink given back or bought survives only a restart inside the level.
        if (Pen is { } pen && !LevelAdOnce.ConsumeInnerRestartFlag()) pen.ResetInkBonus();
        if (currentLevel is not null) SceneObject.DestroyImmediate(currentLevel);
        currentLevel = null;
        finalLines = null;
        hint = null;
        goalsReached = 0;
        levelCompleted = false;
    }

    // ---- side-mode lists --------------------------------------------------------------------

    /// <summary>Every level template of a side-mode folder (resource paths), ordered by name (ordinal).</summary>
    public static string[] GetSortedLevels(int kind)
    {
        var folder = LevelKinds.Folder(kind);
        if (folder.Length == 0 || !Engine.HasCurrent) return Array.Empty<string>();
        var store = Engine.Current.Resources;
        return store.ListFolder(folder)
            .Select(n => folder + "/" + n)
            .Where(p => store.FindFile(p, ".json") is not null)
            .OrderBy(TemplateNameOf, StringComparer.Ordinal)
            .ToArray();
    }

    public string[] GetSortedTransportLevels() => GetSortedLevels(LevelKinds.Portal);
    public string[] GetSortedDazzleLevels() => GetSortedLevels(LevelKinds.Dazzle);
    public string[] GetSortedBombLevels() => GetSortedLevels(LevelKinds.Bomb);

    public int GetTransportLevelIndex(string? template) => IndexIn(GetSortedTransportLevels(), TemplateNameOf(template));
    public int GetDazzleLevelIndex(string? template) => IndexIn(GetSortedDazzleLevels(), TemplateNameOf(template));
    public int GetBombLevelIndex(string? template) => IndexIn(GetSortedBombLevels(), TemplateNameOf(template));

    private static int IndexIn(string[] sorted, string name)
    {
        if (name.Length == 0) return -1;
        for (int i = 0; i < sorted.Length; i++) if (TemplateNameOf(sorted[i]) == name) return i;
        return -1;
    }

    /// <summary>
    /// The template of a side-mode level named <paramref name="name"/>, found only among that kind's own
    /// templates: a stored name is never turned into a path of its own.
    /// </summary>
    public static string? FindSideTemplate(int kind, string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return GetSortedLevels(kind).FirstOrDefault(p => TemplateNameOf(p) == name);
    }

    /// <summary>A template's name: the last part of its resource path.</summary>
    public static string TemplateNameOf(string? templatePath)
    {
        if (string.IsNullOrEmpty(templatePath)) return "";
        int slash = templatePath.LastIndexOf('/');
        return slash < 0 ? templatePath : templatePath[(slash + 1)..];
    }

    public int GetCurrentTransportLevelAttempts() => NamedAttempts("TransportLevelAttempts_", _currentTransportLevelPrefabName);
    public int GetCurrentDazzleLevelAttempts() => NamedAttempts("DazzleLevelAttempts_", _currentDazzleLevelPrefabName);
    public void IncCurrentTransportLevelAttempts() => IncNamed("TransportLevelAttempts_", _currentTransportLevelPrefabName);
    public void IncCurrentDazzleLevelAttempts() => IncNamed("DazzleLevelAttempts_", _currentDazzleLevelPrefabName);

    private static int NamedAttempts(string prefix, string name) => name.Length == 0 ? 0 : Store?.GetInt(prefix + name, 0) ?? 0;

    private static void IncNamed(string prefix, string name)
    {
        var store = Store;
        if (name.Length == 0 || store is null) return;
        store.SetInt(prefix + name, store.GetInt(prefix + name, 0) + 1);
        store.Save();
    }
}
