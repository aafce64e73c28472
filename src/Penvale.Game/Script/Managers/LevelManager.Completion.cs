using System.Numerics;
using Penvale.Engine;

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
        var loader = SceneLoader.Instance;
        bool tutorial = loader.IsTutorialMode;
        string name = LevelKinds.TemplateName(currentLevel?.Name);
        float previous = PreviousRecord(loader, tutorial, name);
        float cur = SaveRecord();

        float duration = Now - _levelStartTime;
        var bomb = BombLevelController.Instance;
        Dictionary<string, object>? props = _levelIdx == LevelKinds.Bomb && bomb is not null
            ? new Dictionary<string, object> { ["bombs_used"] = bomb.placedPositions.Count } : null;
        SessionAnalytics.LevelComplete(_levelIdx, _levelIdx + 1, duration, props);
        if (Array.IndexOf(MilestoneIndexes, _levelIdx) >= 0) SessionAnalytics.Milestone(_levelIdx + 1, duration);
        Log.Info($"[LevelManager] level complete: {currentLevel?.Name}");

        if (_endlessMode)
        {
            PlayPass();
            // Coins are credited now; the panel's coin phase only shows them flying.
            int award = Mathx.FloorToInt(cur) >= 1 ? CalculateCoinReward(cur) : 0;
            CreditCoins(award);
            OnLevelCompleted?.Invoke();
            ShowResult(cur, cur, false, FlightOf(award), GetCoinWait(cur), false);
            return;
        }

        var list = tutorial && tutorialLevels.Count > 0 ? tutorialLevels : levels;
        PlayPass();
        bool isLast = _levelIdx >= 0 && _levelIdx >= list.Count - 1;
        var store = Store;
        if (_levelIdx >= 0 && isLast && !tutorial && store is not null && store.GetInt(EndlessUnlockedKey, 0) == 0)
        {
            store.SetInt(EndlessUnlockedKey, 1);
            store.Save();
        }
        if (nextLevelUI is null) { OnLevelCompleted?.Invoke(); return; }

        bool isNewBest = float.IsNaN(previous) || cur > previous + 0.0001f;
        float best = cur;
        int coins = 0;
        float wait = 0f;
        bool isBombLevel = false;
        switch (_levelIdx)
        {
            case >= 0 when tutorial:
            {
                best = loader.GetTutorialRecord(_levelIdx);
                bool first = loader.MarkTutorialFirstClearAndGet(_levelIdx);
                Log.Info($"[LevelManager.CompleteCurrentLevel][Tutorial] finishedIdx={_levelIdx}, isFirst={first}, curRecord={cur}");
                if (first) { Log.Info($"[LevelManager.CompleteCurrentLevel][Tutorial] 首通发放金币，remainPercent={cur}"); coins = CalculateCoinReward(cur); wait = GetCoinWait(cur); }
                else Log.Info("[LevelManager.CompleteCurrentLevel][Tutorial] 非首通，不发放金币");
                break;
            }
            case >= 0:
            {
                best = loader.GetLevelRecord(_levelIdx);
                if (loader.MarkFirstClearAndGet(_levelIdx))
                {
                    if (!isLast)
                    {
                        if (IsLevelAdUnlocked(_levelIdx))
                        {
                            MarkLevelAdUnlocked(_levelIdx + 1);
                            Log.Info($"[LevelManager.CompleteCurrentLevel] 广告解锁的关卡 {_levelIdx} 首通，标记下一关 {_levelIdx + 1} 为广告解锁");
                        }
                        else
                        {
                            loader.IncLevelIndex(_levelIdx + 1);
                            Log.Info($"[LevelManager.CompleteCurrentLevel] 正常关卡 {_levelIdx} 首通，立即解锁下一关: {_levelIdx + 1}");
                        }
                    }
                    coins = CalculateCoinReward(cur);
                    wait = GetCoinWait(cur);
                }
                break;
            }
            case LevelKinds.Portal:
            case LevelKinds.Dazzle:
            {
                bool portal = _levelIdx == LevelKinds.Portal;
                best = StoredFloat((portal ? TransportRecordPrefix : DazzleRecordPrefix) + name);
                bool first = portal ? IsTransportLevelFirstClear(name) : IsDazzleLevelFirstClear(name);
                string tag = portal ? "[Transport]" : "[Dazzle]";
                if (first)
                {
                    Log.Info($"[LevelManager.CompleteCurrentLevel]{tag} 首通发放金币，remainPercent={cur}");
                    coins = CalculateCoinReward(cur);
                    wait = GetCoinWait(cur);
                    // The clear is marked together with the coins, so quitting during the reveal loses neither.
                    if (portal) MarkTransportLevelCompleted(name); else MarkDazzleLevelCompleted(name);
                }
                else Log.Info($"[LevelManager.CompleteCurrentLevel]{tag} 非首通，不发放金币");
                break;
            }
            case LevelKinds.Bomb:
            {
                isBombLevel = true;
                best = StoredFloat(BombRecordPrefix + name);
                if (store is not null && store.GetInt(BombFirstClearPrefix + name, 0) == 0)
                {
                    store.SetInt(BombFirstClearPrefix + name, 1);
                    store.Save();
                }
                UnlockBombToolIfFirst(name);
                coins = Mathx.FloorToInt(cur) * 30 + 20;
                wait = GetCoinWait(100f);
                break;
            }
        }
        CreditCoins(coins);
        OnLevelCompleted?.Invoke();
        ShowResult(cur, float.IsNaN(best) ? cur : best, isNewBest, FlightOf(coins), coins > 0 ? wait : 0f, isBombLevel);
    }

    public const string TransportRecordPrefix = "TransportLevelRecord_";
    public const string DazzleRecordPrefix = "DazzleLevelRecord_";
    public const string BombRecordPrefix = "BombLevelRecord_";
    public const string TransportFirstClearPrefix = "TransportLevelFirstClear_";
    public const string DazzleFirstClearPrefix = "DazzleLevelFirstClear_";
    public const string BombFirstClearPrefix = "BombLevelFirstClear_";
    public const string LevelUnlockAdPrefix = "LevelUnlockAd_";
    public const string BombToolUnlockedKey = "BombToolUnlocked";

    private float PreviousRecord(SceneLoader loader, bool tutorial, string name)
    {
        if (_endlessMode) return float.NaN;
        if (_levelIdx >= 0) return tutorial ? loader.GetTutorialRecord(_levelIdx) : loader.GetLevelRecord(_levelIdx);
        string? key = _levelIdx switch
        {
            LevelKinds.Portal => TransportRecordPrefix + name,
            LevelKinds.Dazzle => DazzleRecordPrefix + name,
            LevelKinds.Bomb => BombRecordPrefix + name,
            _ => null,
        };
        return key is null ? float.NaN : StoredFloat(key);
    }

    private static float StoredFloat(string key)
    {
        var store = Store;
        return store is not null && store.HasKey(key) ? store.GetFloat(key, 0f) : float.NaN;
    }

    private void ShowResult(float remain, float best, bool isNewBest, Action? onCoinPhase, float coinWait, bool isBombLevel)
    {
        HideCoinHUDIfShown();
        if (nextLevelUI is null) return;
        nextLevelUI.SetActive(true);
        var panel = nextLevelUI.GetComponent<NextLevelUI>();
        panel?.PlaySequence(remain, best, isNewBest, onCoinPhase, coinWait, isBombLevel);
    }

    private static void PlayPass()
    {
        var a = AudioManager.Instance;
        a.PlaySfx(a.pass);
    }

    /// <summary>The record of the current level: ink left in percent (bombs left in a bomb level), stored when better.</summary>
    public float SaveRecord()
    {
        string name = LevelKinds.TemplateName(currentLevel?.Name);
        if (_levelIdx == LevelKinds.Bomb)
        {
            var bomb = BombLevelController.Instance;
            float result = bomb?.currentBombs ?? 0;
            bomb?.SaveRecordForRetry();
            var store = Store;
            if (store is not null && result > (store.HasKey(BombRecordPrefix + name) ? store.GetFloat(BombRecordPrefix + name, -1f) : -1f))
            {
                store.SetFloat(BombRecordPrefix + name, result);
                store.Save();
            }
            return result;
        }
        if (_levelIdx == LevelKinds.Custom) return Pen?.totalLength ?? 0f;
        bool dazzle = _levelIdx == LevelKinds.Dazzle;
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
        if (_levelIdx == LevelKinds.Portal) SaveSideRecord(TransportRecordPrefix, name, record, "[LevelSelect] 保存传送门关卡记录: {0} = {1:F1}%");
        else if (dazzle) SaveSideRecord(DazzleRecordPrefix, name, record, "[LevelSelect] 保存眼花缭乱关卡记录: {0} = {1:F1}%");
        else if (_endlessMode) { }
        else if (loader.IsTutorialMode) loader.SaveTutorialRecord(_levelIdx, record);
        else loader.SaveLevelRecord(_levelIdx, record);
        return record;
    }

    /// <summary>A portal or dazzle record, kept when nothing is stored yet or the stored one is lower.</summary>
    public static void SaveSideRecord(string prefix, string prefabName, float record, string logFormat)
    {
        var store = Store;
        if (store is null) return;
        var key = prefix + prefabName;
        float old = store.HasKey(key) ? store.GetFloat(key, 0f) : float.NaN;
        if (!float.IsNaN(old) && old >= record) return;
        store.SetFloat(key, record);
        store.Save();
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, logFormat, prefabName, record));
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

    public static bool IsLevelAdUnlocked(int levelIndex) => Store?.GetInt(LevelUnlockAdPrefix + levelIndex, 0) == 1;

    public static void MarkLevelAdUnlocked(int levelIndex)
    {
        var store = Store;
        if (store is null) return;
        store.SetInt(LevelUnlockAdPrefix + levelIndex, 1);
        store.Save();
        Log.Info($"[LevelManager] 标记关卡 {levelIndex} 为广告解锁");
    }

    public static bool IsTransportLevelFirstClear(string transportLevelName) =>
        string.IsNullOrEmpty(transportLevelName) || (Store?.GetInt(TransportFirstClearPrefix + transportLevelName, 0) ?? 0) == 0;

    public static bool IsDazzleLevelFirstClear(string dazzleLevelName) =>
        string.IsNullOrEmpty(dazzleLevelName) || (Store?.GetInt(DazzleFirstClearPrefix + dazzleLevelName, 0) ?? 0) == 0;

    public static void MarkTransportLevelCompleted(string transportLevelName) =>
        MarkFlag(TransportFirstClearPrefix, transportLevelName, "[LevelManager] 标记传送门关卡 " + transportLevelName + " 为已完成");

    public static void MarkDazzleLevelCompleted(string dazzleLevelName) =>
        MarkFlag(DazzleFirstClearPrefix, dazzleLevelName, "[LevelManager] 标记眼花缭乱关卡 " + dazzleLevelName + " 为已完成");

    private static void MarkFlag(string prefix, string name, string log)
    {
        var store = Store;
        if (string.IsNullOrEmpty(name) || store is null) return;
        store.SetInt(prefix + name, 1);
        store.Save();
        Log.Info(log);
    }

    private void UnlockBombToolIfFirst(string name)
    {
        var store = Store;
        var sorted = GetSortedBombLevels();
        if (store is null || sorted.Length == 0 || TemplateNameOf(sorted[0]) != name || store.GetInt(BombToolUnlockedKey, 0) != 0) return;
        store.SetInt(BombToolUnlockedKey, 1);
        store.Save();
        PopupManager.Instance?.ShowPopup("新道具解锁", "恭喜！你已解锁【炸弹】道具！\n可在主线关卡中使用它。", "确定", "", null, null);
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
        if (_endlessMode || LevelKinds.IsSideMode(_levelIdx)) SessionEconomy.UseTicket();
        if (_endlessMode) { LoadRandomEndless(false); return; }
        switch (_levelIdx)
        {
            case LevelKinds.Dazzle: GoToNextDazzleLevel(); return;
            case LevelKinds.Bomb: GoToNextBombLevel(); return;
            case LevelKinds.Portal: GoToNextTransportLevel(); return;
        }
        int next = _levelIdx + 1;
        LoadLevel(next, true, false);
    }

    /// <summary>Whether a side list has a level after the current one (the panel asks before it charges).</summary>
    public bool HasNextSideLevel()
    {
        if (!LevelKinds.IsSideMode(_levelIdx)) return true;
        int index = Store?.GetInt(IndexKey(_levelIdx), 0) ?? 0;
        return index + 1 < GetSortedLevels(_levelIdx).Length;
    }

    public void GoToNextTransportLevel() => GoToNextSide(LevelKinds.Portal);
    public void GoToNextDazzleLevel() => GoToNextSide(LevelKinds.Dazzle);
    public void GoToNextBombLevel() => GoToNextSide(LevelKinds.Bomb);

    private void GoToNextSide(int kind)
    {
        int index = Store?.GetInt(IndexKey(kind), 0) ?? 0;
        var list = GetSortedLevels(kind);
        if (list.Length == 0)
        {
            if (kind == LevelKinds.Portal) Log.Error("[LevelManager] 无法加载传送门关卡预制体，返回关卡选择界面");
            else if (kind == LevelKinds.Dazzle) Log.Error("[LevelManager] 无法加载眼花缭乱关卡预制体，返回关卡选择界面");
            LeaveSideMode(kind);
            return;
        }
        if (index + 1 < list.Length)
        {
            if (kind == LevelKinds.Portal) Log.Info($"[LevelManager] 进入下一个传送门关卡: 索引={index + 1}, 名称={TemplateNameOf(list[index + 1])}");
            else if (kind == LevelKinds.Dazzle) Log.Info($"[LevelManager] 进入下一个眼花缭乱关卡: 索引={index + 1}, 名称={TemplateNameOf(list[index + 1])}");
            // A new entry of the kind: the pen was reset by "next" and the panel has charged.
            LoadSideLevel(kind, list[index + 1], false);
            return;
        }
        Log.Info(kind switch
        {
            LevelKinds.Portal => "[LevelManager] 已完成所有传送门关卡，返回关卡选择界面",
            LevelKinds.Dazzle => "[LevelManager] 已完成所有眼花缭乱关卡，返回关卡选择界面",
            _ => "[LevelManager] 所有炸弹关卡已通关",
        });
        LeaveSideMode(kind);
    }

    private static void LeaveSideMode(int kind)
    {
        var loader = SceneLoader.Instance;
        if (kind == LevelKinds.Dazzle)
        {
            var store = Store;
            store?.SetInt(SceneLoader.LevelSelectModeKey, 4);
            store?.Save();
            loader.LoadLevelSelect();
        }
        else loader.LoadModeSelect();
    }
}
