using System.Collections;
using Ads;
using Levels;
using Penvale.Engine;
using PlayWorld;

namespace Session;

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
        var kind = tutorial ? LevelKind.Tutorial : LevelKind.Campaign;
        var root = Build(list[levelIdx], kind.Prefix + levelIdx);
        _levelStartTime = Now;
        if (fromOutside) _currentAttemptCount = 1;
        SessionAnalytics.LevelStart(levelIdx, levelIdx + 1, kind.Code, "");
        if (root is not null) LevelSetUp();
        // Every entry and restart of a campaign or tutorial level renews the time-stop budget.
        TimeStopAd.ResetInScene();
    }

    /// <summary>The entry charge: the ticket, else one stamina when the level has neither a record nor an attempt.</summary>
    private bool PayForEntry(int levelIdx, bool forceConsume)
    {
        if (forceConsume) return Charge();
        if (SessionEconomy.UseTicket()) return true;
        var loader = SceneLoader.Instance;
        float record = loader.IsTutorialMode ? loader.GetTutorialRecord(levelIdx) : loader.GetLevelRecord(levelIdx);
        int runs = loader.IsTutorialMode ? loader.GetTutorialAttempts(levelIdx) : loader.GetNumberOfAttempts(levelIdx);
        bool firstEntry = float.IsNaN(record) && runs <= 0;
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
        var root = Build(levels[index], LevelKind.Endless.Prefix + index);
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

    public void LoadTransportLevel(string? transportLevelPrefab, bool fromOutside) => LoadSideLevel(LevelKind.Portal, transportLevelPrefab, fromOutside);
    public void LoadDazzleLevel(string? dazzleLevelPrefab, bool fromOutside) => LoadSideLevel(LevelKind.Dazzle, dazzleLevelPrefab, fromOutside);
    public void LoadBombLevel(string? bombLevelPrefab, bool fromOutside) => LoadSideLevel(LevelKind.Bomb, bombLevelPrefab, fromOutside);

    /// <summary>A portal, dazzle or bomb level from its template (resource path). These loads never charge stamina.</summary>
    private void LoadSideLevel(LevelKind kind, string? templatePath, bool fromOutside)
    {
        var texts = kind.Texts!;
        if (string.IsNullOrEmpty(templatePath))
        {
            Log.Error(texts.EmptyTemplate);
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
        _levelIdx = kind.LevelIdx!.Value;
        ResetFailState();
        var root = Build(templatePath, kind.Prefix + name);
        _currentSideTemplates[kind] = name;
        if (root is null) return;

        int index = IndexIn(GetSortedLevels(kind), name);
        bool listed = index >= 0;
        if (!listed)
        {
            if (texts.IndexUnknown is { } unknown) Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, unknown, name));
            index = 0;
        }
        var store = Store;
        // A level outside the mode's list (opened by path) has no place in it: the player's place stays.
        if (store is not null && listed) { store.SetInt(kind.Keys.ListPlace!, index); store.Save(); }

        InitializeLevelComponents();
        if (kind.BombPlacing)
        {
            if (Pen is { } pen) pen.canDraw = false;
            StartRoutine(ForceDisablePenvaleNextFrame());
            if (BombLevelController.Instance is not null)
                root.GetComponentInChildren<InkBar>(includeInactive: true)?.Owner.SetActive(false);
        }
        FrameLevel(warnWhenMissing: !kind.BombPlacing);
        if (hideTutorialButtonsOutsideTutorial) HideAllTutorialToolButtons();
        RefreshEngineOffUI(root);
        if (!kind.BombPlacing)
        {
            if (fromOutside && kind.Keys.EntryAttempts is { } entries) IncNamed(entries, name);
            hint = GetHint();
            if (!hintOn) HideHint();
        }
        _levelStartTime = Now;
        SessionAnalytics.LevelStart(index, index + 1, kind.Code, name);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.Loaded, name, index));
        if (kind.BombPlacing) BombLevelController.Instance?.InitForLevel();
    }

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
    public static string[] GetSortedLevels(int kind) => LevelKind.SideOf(kind) is { } k ? GetSortedLevels(k) : Array.Empty<string>();

    public static string[] GetSortedLevels(LevelKind kind)
    {
        var folder = kind.Folder;
        if (folder.Length == 0 || !Engine.HasCurrent) return Array.Empty<string>();
        var store = Engine.Current.Resources;
        return store.ListFolder(folder)
            .Select(n => folder + "/" + n)
            .Where(p => store.FindFile(p, ".json") is not null)
            .OrderBy(TemplateNameOf, StringComparer.Ordinal)
            .ToArray();
    }

    public int GetSideLevelIndex(LevelKind kind, string? template) => IndexIn(GetSortedLevels(kind), TemplateNameOf(template));

    public string[] GetSortedTransportLevels() => GetSortedLevels(LevelKind.Portal);
    public string[] GetSortedDazzleLevels() => GetSortedLevels(LevelKind.Dazzle);
    public string[] GetSortedBombLevels() => GetSortedLevels(LevelKind.Bomb);
    public int GetTransportLevelIndex(string? template) => GetSideLevelIndex(LevelKind.Portal, template);
    public int GetDazzleLevelIndex(string? template) => GetSideLevelIndex(LevelKind.Dazzle, template);
    public int GetBombLevelIndex(string? template) => GetSideLevelIndex(LevelKind.Bomb, template);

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
    public static string? FindSideTemplate(int kind, string? name) =>
        LevelKind.SideOf(kind) is { } k ? FindSideTemplate(k, name) : null;

    public static string? FindSideTemplate(LevelKind kind, string? name)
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

    public int GetCurrentTransportLevelAttempts() => NamedAttempts(LevelKind.Portal.Keys.EntryAttempts!, CurrentTemplateName(LevelKind.Portal));
    public int GetCurrentDazzleLevelAttempts() => NamedAttempts(LevelKind.Dazzle.Keys.EntryAttempts!, CurrentTemplateName(LevelKind.Dazzle));
    public void IncCurrentTransportLevelAttempts() => IncNamed(LevelKind.Portal.Keys.EntryAttempts!, CurrentTemplateName(LevelKind.Portal));
    public void IncCurrentDazzleLevelAttempts() => IncNamed(LevelKind.Dazzle.Keys.EntryAttempts!, CurrentTemplateName(LevelKind.Dazzle));

    private static int NamedAttempts(string prefix, string name) => name.Length == 0 ? 0 : Store?.GetInt(prefix + name, 0) ?? 0;

    private static void IncNamed(string prefix, string name)
    {
        var store = Store;
        if (name.Length == 0 || store is null) return;
        store.SetInt(prefix + name, store.GetInt(prefix + name, 0) + 1);
        store.Save();
    }
}
