/*
 * Runs a player-made level from entry to result. TakeCustomLevelHandOver consumes the level left
 * in CustomLevelToPlay, and each way of loading ends in LoadCustomLevelInternal, which settles the
 * entry cost, clears the previous build, creates a CustomLevelRuntime and points the shared state
 * (level index, goal lines, pen, hint) at it. That runtime object then holds the current level:
 * completion and restart read the document back from it. CompleteCurrentLevel calls
 * HandleCustomLevelCompletion once the goals are reached, and there _serverLevelMode picks the
 * rewards and the panel.
 */
using System.Collections;
using CustomLevel;
using Menus;
using Penvale.Engine;
using PlayWorld;
using Tools;

namespace Session;

/// <summary>
/// The player-made road through the play scene: the hand-over from the list, the editor or the server
/// browser, building the level through its runtime, its completion (first clear, statistics, best ink),
/// its restart, its camera and the tool shelf it hides.
/// </summary>
public sealed partial class LevelManager
{
    /// <summary>
    /// Written when a hand-over is taken; RestartCustomLevel leaves it alone, so the source holds
    /// through retries.
    /// </summary>
    private CustomLevelToPlay.EntrySource _entrySource;

    /// <summary>Where the player-made level being played was opened from.</summary>
    public CustomLevelToPlay.EntrySource EntrySource => _entrySource;

    /// <summary>The runtime of the player-made level being played, or none.</summary>
    public static CustomLevelRuntime? CurrentRuntime => SceneObject.FindObjectOfType<CustomLevelRuntime>();

    /// <summary>Plays the level handed over to the play scene, if one was; false when none waits.</summary>
    private bool TakeCustomLevelHandOver()
    {
        if (!CustomLevelToPlay.HasLevel) return false;
        var data = CustomLevelToPlay.LevelData;
        string id = CustomLevelToPlay.LevelUniqueId;
        _entrySource = CustomLevelToPlay.Source;
        // Both fields are emptied before the id is looked up, so a failed lookup leaves neither
        // data nor id behind. The locals above keep what this entry needs.
        CustomLevelToPlay.LevelData = null;
        CustomLevelToPlay.LevelUniqueId = "";
        if (data is null)
        {
            Log.Info("[LevelManager.Start] 通过ID加载自制关卡: ID=" + id);
            data = CustomLevelManager.Instance.GetCustomLevelById(id);
            // True means that a level was waiting, not that it was built, so a failed lookup still
            // counts as taken.
            if (data is null) { Log.Error("找不到关卡数据: ID=" + id); return true; }
        }
        // LoadCustomLevelInternal makes the same test itself to decide the cost; this flag is kept
        // for the completion, which chooses the first-clear key and the result panel by it.
        _serverLevelMode = !string.IsNullOrEmpty(data.serverLevelId);
        LoadCustomLevelFromData(data, false);
        SessionAnalytics.CustomLevelPlay(data.uniqueId);
        // The range compares enum values and includes both ends, so the order of EntrySource's
        // members decides which entries hide the shelf.
        if (_entrySource is >= CustomLevelToPlay.EntrySource.CustomLevelSelect and <= CustomLevelToPlay.EntrySource.CustomLevelEditor)
            StartRoutine(HideToolShelfWhenReady());
        return true;
    }

    public void LoadCustomLevelFromData(CustomLevelData? levelData, bool isRestart)
    {
        if (levelData is null) { Log.Error("无法加载关卡：关卡数据为空"); return; }
        LoadCustomLevelInternal(levelData, isRestart);
    }

    public void LoadCustomLevel(string levelName, bool isRestart)
    {
        var level = CustomLevelManager.Instance.GetCustomLevel(levelName);
        if (level is null) { Log.Error("找不到自制关卡: " + levelName); return; }
        LoadCustomLevelInternal(level, isRestart);
    }

    public void LoadCustomLevelById(string levelUniqueId, bool isRestart)
    {
        var level = CustomLevelManager.Instance.GetCustomLevelById(levelUniqueId);
        if (level is null) { Log.Error("找不到自制关卡: ID=" + levelUniqueId); return; }
        LoadCustomLevelInternal(level, isRestart);
    }

    private void LoadCustomLevelInternal(CustomLevelData levelData, bool isRestart)
    {
        ClearAdListeners();
        _endlessMode = false;
        bool server = !string.IsNullOrEmpty(levelData.serverLevelId);
        // Restarts, levels without a server id and server levels already cleared cost nothing. A
        // new entry to a server level whose flag is 0 must pay; without a store the comparison
        // with 1 is false, so it pays too.
        bool free = isRestart || !server || Store?.GetInt(LevelKind.Server.Keys.FirstClear + levelData.serverLevelId, 0) == 1;
        // The conditions run left to right: a ticket is tried first, and Charge is called only
        // when UseTicket returns false. If both refuse, the old runtimes are removed and nothing
        // new is built.
        if (!free && !SessionEconomy.UseTicket() && !Charge())
        {
            DestroyRuntimes();
            if (!SessionEconomy.OpenStaminaPanel()) Log.Warning("[LevelManager.LoadCustomLevelInternal] 体力不足，但未找到 StaminaPanel 实例");
            return;
        }
        Ads.LevelAdOnce.ResetForNewEntry();
        _levelStartTime = Now;
        // A restart skips this reset so that the last attempt's lines survive to be attached to
        // the new root below.
        if (!SceneLoader.Instance.IsTutorialMode && !isRestart) Pen?.ResetAll();
        DestroyRuntimes();
        // ToList takes a snapshot, so destroying children does not disturb the loop. A root left
        // here would add its goal lines to finalLines below, and the level would wait for goals of
        // the old build.
        foreach (var t in Owner.Transform.Children.Reverse().ToList())
            if (t.Owner.Name.StartsWith(CustomLevelRuntime.RootPrefix, StringComparison.Ordinal)) SceneObject.DestroyImmediate(t.Owner);

        var runtime = new SceneObject(CustomLevelRuntime.ObjectName).AddComponent<CustomLevelRuntime>();
        ResetFailState();
        goalsReached = 0;
        levelCompleted = false;
        runtime.LoadAndInstantiateLevel(levelData, Owner);
        _levelIdx = LevelKind.PlayerMade.LevelIdx!.Value;
        AdjustCameraForCustomLevel(levelData, levelData.GetActualStartPoint(), levelData.GetActualEndPoint());
        RefreshTutorialToolButtons();
        ForceHideAllHintsInCurrentLevel();
        UIManager.Instance.ReloadUI();
        SessionEconomy.ApplyHud(false, false);
        runtime.SetupUIComponents();
        var root = runtime.GetLevelRoot();
        RefreshEngineOffUI(root);
        if (Pen is { } pen && root is not null)
        {
            // The previous root is gone, so the pen needs the new one, and completing a level sets
            // canDraw to false, so it is switched on again here.
            pen.SetLineRoot(root.Transform);
            pen.AttachFadedLinesTo(root.Transform);
            pen.canDraw = true;
        }
        // Collected only after the runtime has built the level under Owner. CompleteCurrentLevel
        // waits for each of these lines and never ends a level whose array is empty.
        finalLines = Owner.GetComponentsInChildren<FinalLine>().ToArray();
        hint = GetHintForCustomLevel(root);
        if (!hintOn) HideHint();
    }

    private static void DestroyRuntimes()
    {
        // Removal is immediate so that CurrentRuntime cannot pick up an old runtime once the new
        // one exists. The name search then catches an object that bears the runtime's name but
        // lacks the component.
        foreach (var r in SceneObject.FindObjectsOfType<CustomLevelRuntime>(includeInactive: true)) SceneObject.DestroyImmediate(r.Owner);
        if (SceneObject.FindByName(CustomLevelRuntime.ObjectName) is { } stray) SceneObject.DestroyImmediate(stray);
    }

    /// <summary>The play camera of a player-made level: its scale alone sets the size, centred on the origin.</summary>
    public void AdjustCameraForCustomLevel(CustomLevelData levelData, System.Numerics.Vector2 startPoint, System.Numerics.Vector2 endPoint) =>
        AdjustCameraForCustomLevel(levelData.cameraScalePercent);

    /// <summary>
    /// The end of a player-made level: marks it tested, counts the play, lowers its best ink, stores it and
    /// shows the result (a server level's first clear pays coins; the player's own never do).
    /// </summary>
    public void HandleCustomLevelCompletion(float inkUsed)
    {
        PlayPass();
        var runtime = CurrentRuntime;
        if (runtime is null) { Log.Error("[LevelManager.HandleCustomLevelCompletion] 未找到CustomLevelRuntime对象"); return; }
        var level = runtime.currentLevelData;
        if (level is null) { Log.Error("[LevelManager.HandleCustomLevelCompletion] 未找到关卡数据"); return; }
        float duration = Now - _levelStartTime;
        // Taken before the statistics lower the best, or a new best would never show.
        float previousBest = level.bestInkUsage;
        // Strictly less: with a previous best of 120, using 110 is a new best and using 120 again
        // is not.
        bool isNewBest = inkUsed < previousBest;
        level.MarkTestPassed();
        level.UpdatePlayStatistics(inkUsed, duration, true);
        CustomLevelManager.Instance.SaveCustomLevel(level);
        HideCoinHUDIfShown();
        var store = Store;

        Action? coinPhase = null;
        float coinWait = 0f;
        if (_serverLevelMode)
        {
            // The same key is read by LoadCustomLevelInternal, so the first clear that pays coins
            // also makes later entries free.
            string key = LevelKind.Server.Keys.FirstClear + level.serverLevelId;
            bool cleared = store is not null && store.GetInt(key, 0) != 0;
            if (!cleared && store is not null) { store.SetInt(key, 1); store.Save(); }
            var bar = SceneObject.FindObjectOfType<InkBar>();
            // Percent of ink left, not below 0. With baseMaxInk 200 and 50 used it is 75, which
            // gives 95 coins and a wait of 19 × 0.08 + 1.35 = 2.87 seconds; with all ink used it
            // is 0, giving 20 coins and no wait.
            float remain = bar is not null && bar.baseMaxInk > 0f ? MathF.Max((bar.baseMaxInk - inkUsed) / bar.baseMaxInk * 100f, 0f) : 0f;
            if (cleared) Log.Info("[LevelManager.HandleCustomLevelCompletion] 非首通服务器关卡，不发放金币");
            else
            {
                Log.Info("[LevelManager.HandleCustomLevelCompletion] 首通服务器关卡，发放金币");
                int award = CalculateCoinReward(remain);
                CreditCoins(award);
                coinPhase = FlightOf(award);
                coinWait = GetCoinWait(remain);
            }
        }
        else if (store is not null && store.GetInt(LevelKind.PlayerMade.Keys.FirstClear + level.uniqueId, 0) == 0)
        {
            store.SetInt(LevelKind.PlayerMade.Keys.FirstClear + level.uniqueId, 1);
            store.Save();
        }
        // Raised after the statistics are saved and coins credited but before a panel opens, so
        // listeners run even when the panel turns out to be missing.
        OnLevelCompleted?.Invoke();
        if (_serverLevelMode)
        {
            if (levelReviewUI?.GetComponent<ServerIntegration.LevelReviewUI>() is not { } review)
            {
                Log.Error("[LevelManager.HandleCustomLevelCompletion] LevelReviewUI组件为空，无法播放序列");
                return;
            }
            levelReviewUI.SetActive(true);
            // The upper bound of Next is exclusive, so the third argument lies between 1 and 50.
            review.PlayServerLevelSequence(level, inkUsed, Random.Shared.Next(1, 51), coinPhase, coinWait);
            return;
        }
        var panelObject = customNextLevelUI ?? nextLevelUI;
        if (panelObject is null) return;
        panelObject.SetActive(true);
        var panel = panelObject.GetComponent<NextLevelUI>();
        if (panel is null) { Log.Error("[LevelManager.HandleCustomLevelCompletion] CustomNextLevelUI组件为空，无法播放序列"); return; }
        // bestInkUsage is read after the statistics update, while isNewBest was decided against
        // the value before it.
        panel.PlayCustomLevelSequence(inkUsed, level.bestInkUsage, isNewBest, coinPhase, coinWait);
    }

    /// <summary>Builds the player-made level again from the same document; the last attempt's strokes stay as ghosts.</summary>
    private void RestartCustomLevel()
    {
        var runtimes = SceneObject.FindObjectsOfType<CustomLevelRuntime>(includeInactive: true);
        if (runtimes.Count == 0)
        {
            Log.Warning("[LevelManager] 重置时没有找到CustomLevelRuntime，这可能是第一次重置后的状态");
            Log.Info("[LevelManager] 回退到关卡选择场景");
            SceneLoader.Instance.LoadLevelSelect();
            return;
        }
        // The document must be taken before the loop below unloads and destroys the runtimes that
        // hold it.
        var data = runtimes[0].currentLevelData;
        foreach (var r in runtimes) { r.UnloadLevel(); SceneObject.DestroyImmediate(r.Owner); }
        if (data is null)
        {
            Log.Warning("[LevelManager] 无法获取关卡数据");
            Log.Info("[LevelManager] 回退到关卡选择场景");
            SceneLoader.Instance.LoadLevelSelect();
            return;
        }
        foreach (var b in SceneObject.FindObjectsOfType<StartButton>(includeInactive: true)) SceneObject.DestroyImmediate(b.Owner);
        // Completion finds an InkBar by type, so an old bar left in the scene could be measured
        // instead of the new one.
        if (SceneObject.FindObjectOfType<InkBar>(includeInactive: true) is { } bar) SceneObject.DestroyImmediate(bar.Owner);
        firstTime = true;
        LoadCustomLevelInternal(data, true);
    }

    private IEnumerator HideToolShelfWhenReady()
    {
        // Two yields put the search off until the routine has been resumed twice, instead of
        // running it during the load.
        yield return null;
        yield return null;
        var slider = SceneObject.FindObjectOfType<ToolShelfSlider>(includeInactive: true);
        if (slider is not null) { slider.Hide(true); Log.Info("[LevelManager] 进入自制关卡，已隐藏道具栏"); }
        else Log.Warning("[LevelManager] 未找到 ToolShelfSlider 组件，无法隐藏道具栏");
        var canvas = SceneObject.FindByName("ToolShelfCanvas") ?? SceneObject.FindWithTag("ToolShelfCanvas");
        // The warning branch also covers a canvas that was found but is already inactive.
        if (canvas is not null && canvas.ActiveInHierarchy) { canvas.SetActive(false); Log.Info("[LevelManager] 已隐藏 ToolShelfCanvas 组件"); }
        else Log.Warning("[LevelManager] 未找到 ToolShelfCanvas 对象");
    }
}
