using System.Numerics;
using Ads;
using Menus;
using Penvale.Engine;
using PlayWorld;
using Services;
using Tools;

namespace Session;

/// <summary>
/// The end of a level: the record, the reports, the first clear and what it unlocks, the coins and the
/// result panel; and "next", moving on to the following level of the same kind.
/// </summary>
public sealed partial class LevelManager
{
    private static readonly int[] MilestoneIndexes = { 9, 19, 29, 39, 49, 59, 69, 79, 89, 99 };

    /// <summary>Called by a goal line when a car of its colour reaches it; the level ends once every goal is reached.</summary>
    public void CompleteCurrentLevel()
    {
        goalsReached++;
        Log.Info($"[LevelManager] goal reached ({goalsReached}/{goalCount})");
        if (finalLines is null || finalLines.Length == 0 || levelCompleted) return;
        foreach (var f in finalLines) if (f.IsAlive && !f.hasTriggered) return;
        levelCompleted = true;

        if (Pen is { } pen) pen.canDraw = false;
        if (Kind.IsPlayerMade)
        {
            SessionAnalytics.LevelComplete(_levelIdx, _levelIdx + 1, Now - _levelStartTime, null);
            HandleCustomLevelCompletion(Pen?.totalLength ?? 0f);
            return;
        }
        var loader = SceneLoader.Instance;
        bool tutorial = loader.IsTutorialMode;
        var kind = Kind;
        string name = LevelKind.TemplateName(currentLevel?.Name);
        float previous = StoredRecord(kind, name);
        float cur = SaveRecord();

        float duration = Now - _levelStartTime;
        var bomb = BombLevelController.Instance;
        Dictionary<string, object>? props = kind.Record == RecordSource.BombsLeft && bomb is not null
            ? new Dictionary<string, object> { ["bombs_used"] = bomb.placedPositions.Count } : null;
        SessionAnalytics.LevelComplete(_levelIdx, _levelIdx + 1, duration, props);
        if (Array.IndexOf(MilestoneIndexes, _levelIdx) >= 0) SessionAnalytics.Milestone(_levelIdx + 1, duration);
        Log.Info($"[LevelManager] level complete: {currentLevel?.Name}");

        // A kind that keeps no record (endless) pays every clear and has no first clear to mark.
        if (kind.Better == RecordDirection.None)
        {
            PlayPass();
            // Coins are credited now; the panel's coin phase only shows them flying.
            int award = kind.CoinsFor(cur, firstClear: true);
            CreditCoins(award);
            OnLevelCompleted?.Invoke();
            ShowResult(cur, cur, false, award, kind.CoinWaitFor(cur, award), false);
            return;
        }

        var list = tutorial && tutorialLevels.Count > 0 ? tutorialLevels : levels;
        PlayPass();
        bool isLast = _levelIdx >= 0 && _levelIdx >= list.Count - 1;
        var store = Store;
        if (kind.UnlocksNext && isLast && store is not null && store.GetInt(EndlessUnlockedKey, 0) == 0)
        {
            store.SetInt(EndlessUnlockedKey, 1);
            store.Save();
        }
        if (nextLevelUI is null) { OnLevelCompleted?.Invoke(); return; }

        bool isNewBest = kind.IsNewBest(cur, previous);
        float best = StoredRecord(kind, name);
        // Player-made levels are finished by their own runtime, which keeps their clears.
        bool first = !kind.IsPlayerMade && MarkFirstClear(kind, name, cur);
        if (first && kind.UnlocksNext && !isLast) UnlockAfter(_levelIdx);
        if (kind.FirstLevelUnlocks is ToolId.Bomb) UnlockBombToolIfFirst(name);
        int coins = kind.IsPlayerMade ? 0 : kind.CoinsFor(cur, first);
        CreditCoins(coins);
        OnLevelCompleted?.Invoke();
        ShowResult(cur, float.IsNaN(best) ? cur : best, isNewBest, coins, kind.CoinWaitFor(cur, coins), kind.Record == RecordSource.BombsLeft);
    }

    /// <summary>Marks the first clear of the current level; true when this clear is the first.</summary>
    private bool MarkFirstClear(LevelKind kind, string name, float cur)
    {
        var loader = SceneLoader.Instance;
        if (kind.Indexed)
        {
            if (kind != LevelKind.Tutorial) return loader.MarkFirstClearAndGet(_levelIdx);
            bool firstTutorial = loader.MarkTutorialFirstClearAndGet(_levelIdx);
            Log.Info($"[LevelManager.CompleteCurrentLevel][Tutorial] finishedIdx={_levelIdx}, isFirst={firstTutorial}, curRecord={cur}");
            LogFirstClearCoins(kind, firstTutorial, cur);
            return firstTutorial;
        }
        bool first = IsFirstClear(kind, name);
        LogFirstClearCoins(kind, first, cur);
        // The clear is marked together with the coins, so quitting during the reveal loses neither.
        if (first) MarkCleared(kind, name);
        return first;
    }

    private static void LogFirstClearCoins(LevelKind kind, bool first, float cur)
    {
        if (kind.LogTag.Length == 0 || kind.Coins != CoinRule.FirstClear) return;
        if (first) Log.Info($"[LevelManager.CompleteCurrentLevel]{kind.LogTag} 首通发放金币，remainPercent={cur}");
        else Log.Info($"[LevelManager.CompleteCurrentLevel]{kind.LogTag} 非首通，不发放金币");
    }

    /// <summary>Whether a level known by name has not been cleared yet; without a name every clear is a first one.</summary>
    public static bool IsFirstClear(LevelKind kind, string name) =>
        kind.Keys.FirstClear is { } key && (string.IsNullOrEmpty(name) || (Store?.GetInt(key + name, 0) ?? 0) == 0);

    public static void MarkCleared(LevelKind kind, string name)
    {
        if (kind.Keys.FirstClear is not { } key) return;
        MarkFlag(key, name, kind.Label.Length > 0 && kind.Coins == CoinRule.FirstClear ? $"[LevelManager] 标记{kind.Label}关卡 {name} 为已完成" : null);
    }

    public static bool IsTransportLevelFirstClear(string transportLevelName) => IsFirstClear(LevelKind.Portal, transportLevelName);
    public static bool IsDazzleLevelFirstClear(string dazzleLevelName) => IsFirstClear(LevelKind.Dazzle, dazzleLevelName);
    public static void MarkTransportLevelCompleted(string transportLevelName) => MarkCleared(LevelKind.Portal, transportLevelName);
    public static void MarkDazzleLevelCompleted(string dazzleLevelName) => MarkCleared(LevelKind.Dazzle, dazzleLevelName);

    /// <summary>The first clear of campaign level <paramref name="index"/> opens the next one, or passes its advert unlock on.</summary>
    private static void UnlockAfter(int index)
    {
        if (IsLevelAdUnlocked(index))
        {
            MarkLevelAdUnlocked(index + 1);
            Log.Info($"[LevelManager.CompleteCurrentLevel] 广告解锁的关卡 {index} 首通，标记下一关 {index + 1} 为广告解锁");
        }
        else
        {
            SceneLoader.Instance.IncLevelIndex(index + 1);
            Log.Info($"[LevelManager.CompleteCurrentLevel] 正常关卡 {index} 首通，立即解锁下一关: {index + 1}");
        }
    }

    /// <summary>The stored record of the current level (NaN for none): by index through the scene loader, else by name.</summary>
    private float StoredRecord(LevelKind kind, string name)
    {
        if (kind.Keys.Record is null) return float.NaN;
        if (kind.Indexed)
        {
            var loader = SceneLoader.Instance;
            return kind == LevelKind.Tutorial ? loader.GetTutorialRecord(_levelIdx) : loader.GetLevelRecord(_levelIdx);
        }
        return StoredFloat(kind.Keys.Record + name);
    }

    private static float StoredFloat(string key)
    {
        var store = Store;
        return store is not null && store.HasKey(key) ? store.GetFloat(key, 0f) : float.NaN;
    }

    private void ShowResult(float remain, float best, bool isNewBest, int coins, float coinWait, bool isBombLevel)
    {
        HideCoinHUDIfShown();
        if (nextLevelUI is null) return;
        nextLevelUI.SetActive(true);
        var panel = nextLevelUI.GetComponent<NextLevelUI>();
        if (panel is null) return;
        panel.coinsPaid = coins;
        panel.PlaySequence(remain, best, isNewBest, FlightOf(coins), coinWait, isBombLevel);
    }

    private static void PlayPass()
    {
        var a = AudioManager.Instance;
        a.PlaySfx(a.pass);
    }

    /// <summary>The record of the current level: ink left in percent (bombs left in a bomb level), stored when better.</summary>
    public float SaveRecord()
    {
        var kind = Kind;
        string name = LevelKind.TemplateName(currentLevel?.Name);
        if (kind.Record == RecordSource.BombsLeft)
        {
            var bomb = BombLevelController.Instance;
            float result = bomb?.currentBombs ?? 0;
            bomb?.SaveRecordForRetry();
            var store = Store;
            var key = kind.Keys.Record + name;
            if (store is not null && kind.Beats(result, store.HasKey(key) ? store.GetFloat(key, -1f) : float.NaN))
            {
                store.SetFloat(key, result);
                store.Save();
            }
            return result;
        }
        if (kind.Record == RecordSource.InkUsed) return Pen?.totalLength ?? 0f;
        bool dazzle = kind == LevelKind.Dazzle;
        if (currentLevel is null)
        {
            Log.Error(dazzle ? "[LevelManager.SaveRecord] 眼花缭乱 currentLevel为null，无法获取InkBar" : "[LevelManager.SaveRecord] currentLevel为null，无法获取InkBar");
            return 0f;
        }
        var bar = currentLevel.GetComponentInChildren<InkBar>();
        if (bar is null)
        {
            Log.Error(dazzle ? "[LevelManager.SaveRecord] 眼花缭乱关卡找不到InkBar组件" : "[LevelManager.SaveRecord] 找不到InkBar组件");
            return 0f;
        }
        float used = Pen?.totalLength ?? 0f;
        float record = bar.baseMaxInk > 0 ? Math.Clamp((bar.baseMaxInk - used) / bar.baseMaxInk * 100f, 0f, 100f) : 0f;
        var loader = SceneLoader.Instance;
        if (kind.Keys.Record is null) { }
        else if (!kind.Indexed) SaveSideRecord(kind, name, record);
        else if (kind == LevelKind.Tutorial) loader.SaveTutorialRecord(_levelIdx, record);
        else loader.SaveLevelRecord(_levelIdx, record);
        return record;
    }

    /// <summary>A record kept by template name, stored when nothing is stored yet or it beats the stored one.</summary>
    public static void SaveSideRecord(LevelKind kind, string prefabName, float record)
    {
        var store = Store;
        if (store is null || kind.Keys.Record is null) return;
        var key = kind.Keys.Record + prefabName;
        float old = store.HasKey(key) ? store.GetFloat(key, 0f) : float.NaN;
        if (!kind.Beats(record, old)) return;
        store.SetFloat(key, record);
        store.Save();
        if (kind.Keys.RecordSavedLog is { } log)
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, log, prefabName, record));
    }

    public static int CalculateCoinReward(float remainPercent) => Math.Clamp(Mathx.FloorToInt(remainPercent), 0, 100) + 20;

    /// <summary>Seconds the result panel keeps its buttons locked while the coins fly.</summary>
    public static float GetCoinWait(float remainPercent)
    {
        int a = Mathx.FloorToInt(remainPercent);
        if (a < 0) return 0f;
        if (a > 100) a = 100;
        else if (a < 1) return 0f;
        int n = Math.Clamp(Mathx.RoundToInt(MathF.Min(a / 100f, 1f) * 19f + 6f), 6, 25);
        return (n - 1) * 0.08f + 1.2f + 0.15f;
    }

    /// <summary>How many coins fly for an award.</summary>
    public static int CoinFlightCount(int award) => Math.Clamp(Mathx.RoundToInt(MathF.Min(award / 120f, 1f) * 19f + 6f), 6, 25);

    /// <summary>Credits an award at once (so quitting during the reveal keeps it).</summary>
    private void CreditCoins(int award)
    {
        if (award <= 0) return;
        SessionEconomy.AddCoins(award);
        Log.Info($"[LevelManager] 发放金币 {award}，余额 {SessionEconomy.Coins}");
        SessionAnalytics.GoldEarned(award, _endlessMode ? "level_complete_endless" : "level_complete");
    }

    /// <summary>The panel's coin phase: the coins of an award already credited fly from the centre to the HUD.</summary>
    private static Action? FlightOf(int award)
    {
        if (award <= 0) return null;
        return () =>
        {
            var target = SessionEconomy.CoinBoxScreenPosition;
            if (target is null) return;
            var (w, h) = (Engine.Current.Screen.Width, Engine.Current.Screen.Height);
            SessionEconomy.PlayCoinFlight(new Vector2(w / 2, h / 2), target.Value - new Vector2(125f, 0f), CoinFlightCount(award), 1.2f, 0.08f);
        };
    }

    /// <summary>Flies and credits an award (for callers outside the level's end).</summary>
    public void AwardCoinsWithAnimation(int award)
    {
        if (award <= 0) return;
        FlightOf(award)?.Invoke();
        CreditCoins(award);
    }

    public void AwardCoinsEveryTime(float remainPercent) => AwardCoinsWithAnimation(CalculateCoinReward(remainPercent));
    public void AwardFirstClearCoins(int idx, float remainPercent) => AwardCoinsWithAnimation(CalculateCoinReward(remainPercent));

    public static bool IsLevelAdUnlocked(int levelIndex) => Store?.GetInt(LevelKind.Campaign.Keys.AdUnlock + levelIndex, 0) == 1;

    public static void MarkLevelAdUnlocked(int levelIndex)
    {
        var store = Store;
        if (store is null) return;
        store.SetInt(LevelKind.Campaign.Keys.AdUnlock + levelIndex, 1);
        store.Save();
        Log.Info($"[LevelManager] 标记关卡 {levelIndex} 为广告解锁");
    }

    private static void MarkFlag(string prefix, string name, string? log)
    {
        var store = Store;
        if (string.IsNullOrEmpty(name) || store is null) return;
        store.SetInt(prefix + name, 1);
        store.Save();
        if (log is not null) Log.Info(log);
    }

    private void UnlockBombToolIfFirst(string name)
    {
        var store = Store;
        var sorted = GetSortedLevels(LevelKind.Bomb);
        if (store is null || sorted.Length == 0 || TemplateNameOf(sorted[0]) != name || store.GetInt(ToolUnlockManager.BombToolUnlockedKey, 0) != 0) return;
        store.SetInt(ToolUnlockManager.BombToolUnlockedKey, 1);
        store.Save();
        PopupManager.Instance?.ShowPopup(SessionTexts.Get("新道具解锁"), SessionTexts.Get("恭喜！你已解锁【炸弹】道具！\n可在主线关卡中使用它。"), SessionTexts.Get("确定"), "", () => { }, null);
    }

    public void HideCoinHUDIfShown() => SessionEconomy.ApplyHud(false, false);

    // ---- next -------------------------------------------------------------------------------------

    /// <summary>The result panel's "next": the following level of the same kind.</summary>
    public void GoToNextLevel()
    {
        firstTime = true;
        LevelAdOnce.ResetForNewEntry();
        nextLevelUI?.SetActive(false);
        SessionEconomy.ApplyHud(false, false);
        if (Pen is { } pen) { pen.ResetAll(); pen.DestroyFadeLines(); }
        var side = LevelKind.SideOf(_levelIdx);
        if (_endlessMode || side is not null) SessionEconomy.UseTicket();
        if (_endlessMode) { LoadRandomEndless(false); return; }
        if (side is not null) { GoToNextSide(side); return; }
        int next = _levelIdx + 1;
        LoadLevel(next, true, false);
    }

    /// <summary>Whether a side list has a level after the current one (the panel asks before it charges).</summary>
    public bool HasNextSideLevel()
    {
        if (LevelKind.SideOf(_levelIdx) is not { } kind) return true;
        int index = Store?.GetInt(kind.Keys.ListPlace!, 0) ?? 0;
        return index + 1 < GetSortedLevels(kind).Length;
    }

    public void GoToNextTransportLevel() => GoToNextSide(LevelKind.Portal);
    public void GoToNextDazzleLevel() => GoToNextSide(LevelKind.Dazzle);
    public void GoToNextBombLevel() => GoToNextSide(LevelKind.Bomb);

    private void GoToNextSide(LevelKind kind)
    {
        var texts = kind.Texts!;
        int index = Store?.GetInt(kind.Keys.ListPlace!, 0) ?? 0;
        var list = GetSortedLevels(kind);
        if (list.Length == 0)
        {
            if (texts.ListEmpty is { } empty) Log.Error(empty);
            LeaveSideMode(kind);
            return;
        }
        if (index + 1 < list.Length)
        {
            if (texts.NextEntered is { } next) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, next, index + 1, TemplateNameOf(list[index + 1])));
            // A new entry of the kind: the pen was reset by "next" and the panel has charged.
            LoadSideLevel(kind, list[index + 1], false);
            return;
        }
        Log.Info(texts.ListDone);
        LeaveSideMode(kind);
    }

    private static void LeaveSideMode(LevelKind kind)
    {
        var loader = SceneLoader.Instance;
        if (kind.ListEndsInGrid && kind.GridMode is int mode)
        {
            var store = Store;
            store?.SetInt(SceneLoader.LevelSelectModeKey, mode);
            store?.Save();
            loader.LoadLevelSelect();
        }
        else loader.LoadModeSelect();
    }
}
