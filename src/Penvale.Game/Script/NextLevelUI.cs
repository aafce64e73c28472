/*
 * Drives the result panel after a cleared level, from the first text to the player's choice.
 * PlaySequence or PlayCustomLevelSequence writes the record and starts the Reveal routine, which
 * invokes the caller's coin phase and ends by enabling the buttons. The click handlers ignore
 * input until inputEnabled is set, and hasProceeded blocks a second choice. ClosePanel switches
 * the owner off, and OnDisable then clears the flags, the routine and coinsPaid for the next
 * clear. For a player-made level the next button publishes instead: a popup confirms, Publish
 * saves and uploads, and the success callback spends the coins.
 */
using System.Collections;
using CustomLevel;
using Economy;
using Penvale.Engine;
using Penvale.Engine.UI;
using Services;
using Session;

namespace Menus;

/// <summary>
/// The level-complete panel: it reveals the ink left and the best record one after the other, runs the
/// caller's coin phase (the coins fly into the HUD) and then offers next, restart and back. The reveal runs
/// on real time, so it plays the same while the game is paused.
/// </summary>
public sealed class NextLevelUI : Component, IModal
{
    /// <summary>
    /// Seconds of real time for one fade; at 0 the fade loop is skipped and the group appears at
    /// once.
    /// </summary>
    public float fade = 0.18f;
    public float gap = 0.06f;
    /// <summary>
    /// When true the buttons work as soon as the coin phase has begun; when false they wait until
    /// coinWait has passed.
    /// </summary>
    public bool allowClickDuringCoins = true;
    /// <summary>
    /// Values below 1 are charged as 1.
    /// </summary>
    public int staminaCostPerLevel = 1;

    public UiText? remainText, bestText;
    public CanvasGroup? remainGroup, bestGroup;
    /// <summary>The line that tells what the clear paid, shown with the coin phase when it paid anything.</summary>
    public UiText? coinsText;
    public CanvasGroup? coinsGroup;
    /// <summary>The coins this clear paid; the session sets it before the sequence (0: the line stays hidden).</summary>
    public int coinsPaid;
    public SceneObject? buttonsGroup;
    public Button? nextButton, restartButton, backButton;
    public CanvasGroup? panelCg;
    public SceneObject? newRecordImg;
    /// <summary>The success banner: it pops in when the panel shows.</summary>
    public SceneObject? banner;

    private Button? nextBtn, restartBtn, backBtn;
    private Routine? seq;
    private bool inputEnabled;
    /// <summary>
    /// Set once a choice is carried out, so that a second click cannot load or restart twice;
    /// opening a popup does not set it.
    /// </summary>
    private bool hasProceeded;

    public bool InputEnabled => inputEnabled;
    public bool SequenceRunning => seq is { IsRunning: true };

    protected override void OnCreate()
    {
        panelCg ??= GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        // Buttons assigned beforehand win; the others are looked up by child name below "Button".
        // A renamed child is not found, and the null checks then leave that button without a
        // listener and without an error.
        buttonsGroup ??= Owner.Find("Button");
        nextBtn = nextButton ?? buttonsGroup?.Find("NEXT")?.GetComponent<Button>();
        restartBtn = restartButton ?? buttonsGroup?.Find("Restart")?.GetComponent<Button>();
        backBtn = backButton ?? buttonsGroup?.Find("Back")?.GetComponent<Button>();
        nextBtn?.OnClick.AddListener(OnClickNext);
        restartBtn?.OnClick.AddListener(OnClickRestart);
        backBtn?.OnClick.AddListener(OnClickBack);
        newRecordImg?.SetActive(false);
        // On a language change the last record is written again from its stored numbers, and the
        // coin line only if this clear paid something.
        Services.LocaleRefresh.Follow(Owner, () => { rewriteRecord?.Invoke(); if (coinsPaid > 0) WriteCoinsPaid(); });
    }

    private void WriteCoinsPaid()
    {
        if (coinsText is not null) coinsText.Text = SessionTexts.Format("获得金币 +{0}", coinsPaid);
    }

    private static bool Endless => LevelManager.Instance?.IsEndlessMode ?? false;

    // Shown means active (the level session switches the panel on); closing it is its back button.
    public bool IsModalOpen => Owner.ActiveInHierarchy;
    /// <summary>
    /// Takes the same guards as the back button, so a request to close does nothing while the
    /// reveal still holds input off.
    /// </summary>
    public void CloseModal() => OnClickBack();

    protected override void OnEnable()
    {
        ModalStack.Current.Push(this);
        SessionEconomy.ApplyHud(true, false);
        restartBtn?.Owner.SetActive(!Endless);
        // In a player-made level OnClickNext publishes, so the caption has to say so; inactive
        // children are searched too.
        if (IsPlayerMade && nextBtn?.Owner.GetComponentInChildren<UiText>(includeInactive: true) is { } label)
        {
            label.Text = CustomLevelTexts.Get("发布");
            // The caption follows the language by its key: the key changes with it.
            if (label.GetComponent<SessionLabel>() is { } follow) follow.key = "发布";
        }
        if (banner is not null) StartRoutine(PopBanner(banner));
    }

    /// <summary>
    /// Undoes OnEnable and resets the state of one showing. Because coinsPaid returns to 0 here, it
    /// has to be set anew for each clear, or the coin line stays hidden.
    /// </summary>
    protected override void OnDisable()
    {
        ModalStack.Current.Pop(this);
        StopRoutine(seq);
        seq = null;
        inputEnabled = false;
        hasProceeded = false;
        coinsPaid = 0;
        SessionEconomy.ApplyHud(false, false);
    }

    /// <summary>
    /// Starts the reveal over if one is running. Ordinary levels show percentages with one decimal,
    /// bomb levels a whole count of bombs; a negative coinWait counts as 0.
    /// </summary>
    public void PlaySequence(float remainPercent, float bestPercent, bool isNewBest, Action? onCoinPhase, float coinWait, bool isBombLevel)
    {
        newRecordImg?.SetActive(isNewBest);
        if (isBombLevel) SetBombRecord(remainPercent, bestPercent); else SetRecord(remainPercent, bestPercent);
        StopRoutine(seq);
        seq = StartRoutine(Reveal(onCoinPhase, MathF.Max(coinWait, 0f)));
    }

    /// <summary>The result of a player-made level: the ink used and the best, which is green when it is new.</summary>
    public void PlayCustomLevelSequence(float inkUsed, float bestInkUsage, bool isNewBest, Action? onCoinPhase, float coinWait)
    {
        SetCustomLevelRecord(inkUsed, bestInkUsage, isNewBest);
        newRecordImg?.SetActive(isNewBest);
        StopRoutine(seq);
        seq = StartRoutine(Reveal(onCoinPhase, MathF.Max(coinWait, 0f)));
    }

    // The last record shown, written again when the language changes while the panel shows.
    private Action? rewriteRecord;

    public void SetCustomLevelRecord(float inkUsed, float bestInkUsage, bool isNewBest)
    {
        // Captures the numbers, not the finished text, so the line can be formatted again in
        // another language. Running it calls this method again, which merely stores an equal
        // closure, so nothing recurses.
        rewriteRecord = () => SetCustomLevelRecord(inkUsed, bestInkUsage, isNewBest);
        if (remainText is not null) remainText.Text = SessionTexts.Format("使用墨水量：{0:F1}", inkUsed);
        if (bestText is null) return;
        bestText.Text = SessionTexts.Format(isNewBest ? "记录刷新！{0:F1}" : "历史最佳：{0:F1}", bestInkUsage);
        bestText.Color = isNewBest ? new Color(0f, 1f, 0f, 1f) : Color.White;
    }

    private static bool IsPlayerMade => LevelManager.CurrentRuntime is not null;

    public void SetRecord(float remain, float best)
    {
        rewriteRecord = () => SetRecord(remain, best);
        if (remainText is not null) remainText.Text = SessionTexts.Format("剩余墨水：{0:F1}%", remain);
        if (bestText is not null) bestText.Text = SessionTexts.Format("历史最佳：{0:F1}%", best);
    }

    public void SetBombRecord(float remain, float best)
    {
        rewriteRecord = () => SetBombRecord(remain, best);
        if (remainText is not null) remainText.Text = SessionTexts.Format("剩余炸弹：{0:F0}", remain);
        if (bestText is not null) bestText.Text = SessionTexts.Format("历史最佳：{0:F0}", best);
    }

    /// <summary>
    /// Runs in steps on real time: ink left, gap, best, gap, coin phase, buttons. With the default
    /// 0.18 fade and 0.06 gap the coin phase comes after about 0.48 seconds. A missing group takes
    /// no fade time, but its gap still passes.
    /// </summary>
    private IEnumerator Reveal(Action? onCoinPhase, float coinWait)
    {
        buttonsGroup?.SetActive(false);
        foreach (var b in new[] { nextBtn, restartBtn, backBtn }) if (b is not null) b.Interactable = false;
        if (panelCg is not null) { panelCg.BlocksRaycasts = true; panelCg.Interactable = false; }
        foreach (var g in new[] { remainGroup, bestGroup }) if (g is not null) { g.Owner.SetActive(true); g.Alpha = 0f; }
        coinsGroup?.Owner.SetActive(false);
        yield return FadeIn(remainGroup);
        yield return new WaitRealSeconds(gap);
        yield return FadeIn(bestGroup);
        yield return new WaitRealSeconds(gap);
        onCoinPhase?.Invoke();
        // Read after the callback, so an amount set during the coin phase still counts.
        if (coinsPaid > 0 && coinsGroup is not null)
        {
            WriteCoinsPaid();
            coinsGroup.Alpha = 0f;
            coinsGroup.Owner.SetActive(true);
            // Started as a routine of its own and not waited for, so the fade of the coin line
            // does not delay the buttons.
            StartRoutine(FadeIn(coinsGroup));
        }
        if (allowClickDuringCoins) EnableButtons();
        if (coinWait > 0f) yield return new WaitRealSeconds(coinWait);
        if (!allowClickDuringCoins) EnableButtons();
        seq = null;
    }

    private IEnumerator FadeIn(CanvasGroup? g)
    {
        if (g is null) yield break;
        g.Owner.SetActive(true);
        float t = 0f;
        // The division by fade is reached only when fade is above 0. At 60 frames a second, 0.18
        // takes 11 steps: ten give 0.167, the eleventh 0.183, which is clamped to full alpha.
        while (t < fade)
        {
            t += Time.UnscaledDeltaTime;
            g.Alpha = Math.Clamp(t / fade, 0f, 1f);
            yield return null;
        }
        g.Alpha = 1f;
    }

    private static IEnumerator PopBanner(SceneObject b)
    {
        float t = 0f;
        while (t < 0.3f)
        {
            float k = t / 0.3f;
            // Overshoots a little, then settles, like a stamp pressed on paper.
            float s = 0.6f + 0.55f * MathF.Sin(k * MathF.PI * 0.75f) / MathF.Sin(MathF.PI * 0.75f) * (k < 1 ? 1 : 0);
            // The curve starts at 0.6, reaches 1.15 at k = 1/3 and stays above it up to k = 1. The
            // cap therefore holds the banner at 1.15 from 0.1 to 0.3 seconds, and the line after
            // the loop sets it to its normal size.
            b.Transform.LocalScale = new System.Numerics.Vector2(MathF.Max(0.6f, MathF.Min(s, 1.15f)));
            t += Time.UnscaledDeltaTime;
            yield return null;
        }
        b.Transform.LocalScale = System.Numerics.Vector2.One;
    }

    private void EnableButtons()
    {
        buttonsGroup?.SetActive(true);
        foreach (var b in new[] { nextBtn, restartBtn, backBtn }) if (b is not null) b.Interactable = true;
        // Endless mode offers no restart, so the button stays hidden although its group was just
        // shown.
        restartBtn?.Owner.SetActive(!Endless);
        if (panelCg is not null) { panelCg.BlocksRaycasts = true; panelCg.Interactable = true; }
        inputEnabled = true;
        Log.Info("[NextLevelUI] 按钮已可用");
    }

    /// <summary>
    /// Cuts the reveal short. If the coin phase has not been reached yet, the stopped routine no
    /// longer invokes its callback.
    /// </summary>
    public void SkipAndEnableButtons()
    {
        StopRoutine(seq);
        seq = null;
        EnableButtons();
    }

    private void ClosePanel()
    {
        StopRoutine(seq);
        seq = null;
        if (panelCg is not null) panelCg.Interactable = true;
        Owner.SetActive(false);
    }

    private static void ButtonSound()
    {
        var a = AudioManager.Instance;
        a.PlaySfx(a.button);
    }

    /// <summary>
    /// Decides whether the next level exists, whether it is free and whether to charge stamina, and
    /// only then closes the panel and moves on.
    /// </summary>
    public void OnClickNext()
    {
        if (!inputEnabled || hasProceeded) return;
        var lm = LevelManager.Instance;
        if (lm is null) Log.Warning("[NextLevelUI.OnClickNext] LevelManager.Instance 为 null，无法获取当前关卡索引");
        if (IsPlayerMade) { PublishPlayerMadeLevel(); return; }
        var loader = SceneLoader.Instance;
        int idx = lm?.levelIdx ?? 0;
        bool free;
        bool ticket = false;
        if (loader.IsTutorialMode && !Endless)
        {
            int next = lm is null ? 0 : idx + 1;
            // Either list may end first: with 5 tutorial levels, index 4 gives next = 5 and the
            // completion popup.
            if (next >= loader.tutorialLevelsSize || (lm is not null && next >= lm.tutorialLevels.Count))
            {
                ShowCompletionPopup("恭喜您通过所有道具教程关卡。", () => loader.EnterTutorial());
                return;
            }
            // NaN stands for no record, so a level that already holds one is free to enter again.
            free = !float.IsNaN(loader.GetTutorialRecord(next));
            ticket = true;
        }
        else
        {
            int campaignCount = lm?.levels.Count ?? loader.levelsSize;
            // With 30 campaign levels, index 29 is the last and ends here. Negative indexes and
            // endless runs pass on to the cost check.
            if (!Endless && idx >= 0 && idx >= campaignCount - 1)
            {
                ShowCompletionPopup("恭喜您通过所有主线关卡，您已解锁无尽模式。", () => loader.BackToLevelSelect());
                return;
            }
            // The last level of a side list leads back to the menu: nothing to pay for.
            if (lm is not null && !Endless && LevelKinds.IsSideMode(idx) && !lm.HasNextSideLevel()) free = true;
            else free = !Endless && idx >= 0 && !float.IsNaN(loader.GetLevelRecord(idx + 1));
            // An endless run is never free and marks no ticket; neither does a negative index,
            // which costs stamina unless it is the last of a side list.
            ticket = !Endless && idx >= 0;
        }
        if (!free)
        {
            int cost = Math.Max(staminaCostPerLevel, 1);
            // An unknown stamina value (null) skips this early check and leaves the decision to
            // the charge below.
            if (SessionEconomy.CurrentStamina is int s && s < cost)
            {
                // After a purchase the panels close and the player presses next again.
                PurchaseConfirmOK.GoNextAfterPurchase();
                if (!SessionEconomy.OpenStaminaPanel()) Log.Error("[NextLevelUI.ShowStaminaPanel] 未找到 StaminaPanel 组件！");
                return;
            }
            if (!SessionEconomy.TryChargeStamina(cost))
            {
                SessionEconomy.OpenStaminaPanel();
                return;
            }
            // Reached only after stamina was really taken, so a free entry marks no ticket.
            if (ticket) SessionEconomy.MarkTicket();
        }
        // Set after every early return, so a refused charge leaves the buttons usable for another
        // try.
        hasProceeded = true;
        var a = AudioManager.Instance;
        a.PlaySfx(a.start);
        ClosePanel();
        lm?.GoToNextLevel();
    }

    /// <summary>
    /// Takes the message as a text key and looks it up here. The panel stays open behind the popup
    /// until the player confirms; then it closes before the navigation runs.
    /// </summary>
    private void ShowCompletionPopup(string message, Action onConfirm)
    {
        var popups = PopupManager.Instance;
        if (popups is null) { Log.Warning("[NextLevelUI] PopupManager.Instance 为 null，无法显示通关弹窗"); return; }
        popups.ShowPopup(SessionTexts.Get("恭喜通关"), SessionTexts.Get(message), SessionTexts.Get("确定"), "", () => { ClosePanel(); onConfirm(); }, null);
    }

    public void OnClickRestart()
    {
        if (!inputEnabled || hasProceeded) return;
        hasProceeded = true;
        ButtonSound();
        var lm = LevelManager.Instance;
        var loader = SceneLoader.Instance;
        if (lm is not null && !loader.IsTutorialMode && lm.levelIdx >= 0)
        {
            // Clearing level 4 with unlock index 2 raises it to 5, while a higher index is kept.
            // On the last of 30 levels, 30 is clamped to 29. The inner Max keeps the upper bound
            // at 0 for an empty list, since Math.Clamp throws when the minimum exceeds the
            // maximum.
            loader.unlockLevelIndex = Math.Clamp(Math.Max(loader.unlockLevelIndex, lm.levelIdx + 1), 0, Math.Max(0, loader.levelsSize - 1));
            loader.SaveUnlockedLevel();
            Log.Info($"[NextLevelUI.OnClickRestart] 更新解锁索引 - 当前关卡: {lm.levelIdx}, 解锁索引: {lm.levelIdx + 1}");
        }
        ClosePanel();
        lm?.Restart();
    }

    public void OnClickBack()
    {
        if (!inputEnabled || hasProceeded) return;
        hasProceeded = true;
        ButtonSound();
        ClosePanel();
        if (IsPlayerMade) { PlayerMadeRoutes.BackFromLevel(LevelManager.Instance?.EntrySource ?? CustomLevelToPlay.Source); return; }
        var loader = SceneLoader.Instance;
        if (loader.IsTutorialMode) loader.EnterTutorial();
        else loader.BackToLevelSelect();
    }

    // ---- publishing a player-made level -----------------------------------------------------

    public const int PublishCost = 200;
    /// <summary>
    /// True while an upload is unanswered, which stops a second one from being offered. Closing the
    /// panel does not reset it; both callbacks do.
    /// </summary>
    private bool publishing;

    private void PublishPlayerMadeLevel()
    {
        ButtonSound();
        var runtime = LevelManager.CurrentRuntime;
        if (runtime is null) { Log.Error("[NextLevelUI] 无法找到CustomLevelRuntime"); return; }
        var level = runtime.currentLevelData;
        if (level is null) { Log.Error("[NextLevelUI] 无法获取当前自制关卡数据"); return; }
        var popups = PopupManager.Instance;
        if (popups is null || publishing) return;
        // Nothing is uploaded from here directly: each upload waits for the player's confirmation,
        // and any other status opens no popup.
        switch (level.status)
        {
            case LevelStatus.Published:
                if (level.HasBeenModifiedSinceLastTest())
                    popups.ShowPopup(SessionTexts.Get("需要重新测试"), SessionTexts.Get("关卡在最后测试通过后已被修改。要更新已发布版本，请重新游玩并完成测试。"), SessionTexts.Get("确定"), SessionTexts.Get("取消"), null, null);
                else
                    popups.ShowPopup(SessionTexts.Get("更新已发布关卡"), SessionTexts.Get("此关卡已发布。确定要更新已发布版本吗？（消耗：0 金币）"), SessionTexts.Get("更新"), SessionTexts.Get("取消"), () => Publish(level, update: true), null);
                break;
            case LevelStatus.Unpublished:
                // An unknown balance counts as too little; 199 is refused, 200 is enough. The
                // texts below spell out 200 themselves, so a change of PublishCost must change
                // them as well.
                if (SessionEconomy.Coins is not int coins || coins < PublishCost)
                    popups.ShowPopup(SessionTexts.Get("金币不足"), SessionTexts.Get("发布关卡需要200金币，您的金币不足。"), SessionTexts.Get("确定"), SessionTexts.Get("取消"), null, null);
                else
                    popups.ShowPopup(SessionTexts.Get("发布关卡"), SessionTexts.Get("发布关卡需要消耗200金币，确定要发布吗？"), SessionTexts.Get("发布"), SessionTexts.Get("取消"), () => Publish(level, update: false), null);
                break;
        }
    }

    /// <summary>
    /// Saves the level first, then the copy to upload. If that copy has no path, it stops before
    /// the publishing flag is set, so the player can try again.
    /// </summary>
    private void Publish(CustomLevelData level, bool update)
    {
        level.UpdateLastModifiedTime();
        var store = CustomLevelManager.Instance;
        store.SaveCustomLevel(level);
        var path = store.SaveLevelForPublishing(level);
        var popups = PopupManager.Instance;
        if (path is null)
        {
            Log.Warning("[NextLevelUI] 保存发布版本失败");
            popups?.ShowPopup(SessionTexts.Get("发布失败"), SessionTexts.Get("保存关卡文件失败，请重试。"), SessionTexts.Get("确定"), SessionTexts.Get("取消"), null, null);
            return;
        }
        // Set before the call, so an answer arriving during the call is not overwritten
        // afterwards.
        publishing = true;
        // Coins go only once the server has answered with the level's id.
        OnlineLevelCalls.UploadCustomLevel(level, path, id =>
        {
            publishing = false;
            // The server has the level: its id and status are kept before the coins go, so nothing that
            // fails after this can make a retry upload (and charge) a second time.
            level.serverLevelId = id;
            if (!update) level.status = LevelStatus.Published;
            level.UpdateLastModifiedTime();
            store.SaveCustomLevel(level);
            int cost = update ? 0 : PublishCost;
            // A missing coin manager counts as a failed payment; the level stays published and
            // only a warning is logged.
            if (cost > 0 && !(CoinManager.Instance?.TrySpend(cost) ?? false)) Log.Warning("[NextLevelUI] 发布成功但消费金币失败");
            else if (cost > 0) Analytics.AnalyticsManager.Instance.TrackGoldSpent(cost, "props", null);
            // The player may have left the panel during the upload; the success popup appears
            // either way.
            if (Owner.ActiveInHierarchy) ClosePanel();
            PopupManager.Instance?.ShowPopup(SessionTexts.Get("发布成功"), SessionTexts.Get("关卡已成功发布到服务器！"), SessionTexts.Get("确定"), "", () => PlayerMadeRoutes.OpenEditor(), null);
        }, failure =>
        {
            // Status and coins are untouched on failure and the panel is left as it is, so
            // publishing can be confirmed again.
            publishing = false;
            Log.Error("[NextLevelUI] 关卡发布失败: " + failure.Message);
            PopupManager.Instance?.ShowPopup(SessionTexts.Get("发布失败"), SessionTexts.Get("关卡发布失败：") + (string.IsNullOrEmpty(failure.Message) ? SessionTexts.Get("未知错误") : failure.Message), SessionTexts.Get("确定"), SessionTexts.Get("取消"), null, null);
        });
    }
}
