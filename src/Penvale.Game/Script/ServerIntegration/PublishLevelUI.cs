/*
 * Runs the result panel shown after a player-made level is completed, from the reveal of its texts
 * to publish, restart or back. PlayCustomLevelSequence fills in the texts and starts the reveal,
 * which enables the buttons. A publish goes from OnPublish, which picks a popup by the level's
 * status, through the popup's confirm to StartPublish and PublishNow, where LevelPublisher does
 * the work. Restart and back share Proceed, which hides the panel before either goes on. Hiding
 * resets the input flags, so each showing must enable the buttons again.
 */
using System.Collections;
using CustomLevel;
using Economy;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;
using Services;
using Session;
using TessorGames.Storage;

namespace ServerIntegration;

/// <summary>
/// A result panel for a completed player-made level with a publish button: 200 coins for a new level, free
/// for an update of a published one, charged only after the server has returned the level's id. One publish
/// at a time; the loading overlay holds the pointer while it runs.
/// </summary>
public sealed class PublishLevelUI : Component, IModal
{
    public UiText? remainText, bestText;
    public CanvasGroup? remainGroup, bestGroup, panelCg;
    public SceneObject? buttonsGroup;
    public Button? publishBtn, restartBtn, backBtn;
    /// <summary>The level being played (the level builder's current level).</summary>
    public Func<CustomLevelData?>? currentLevel;
    /// <summary>The local level store.</summary>
    public LevelPublisher.IStore? store;

    /// <summary>
    /// The running reveal, or null when there is none.
    /// </summary>
    private Routine? seq;
    /// <summary>
    /// inputEnabled opens the button handlers, hasProceeded lets a showing be left only once, and
    /// publishing blocks a second publish until the first has ended. updateMode is set only when
    /// the player confirms an update.
    /// </summary>
    private bool inputEnabled, hasProceeded, updateMode, publishing;

    /// <summary>The last publish (tests wait on it).</summary>
    public Task Publishing { get; private set; } = Task.CompletedTask;
    public bool UpdateMode => updateMode;
    public bool IsModalOpen => Owner.ActiveInHierarchy;
    public void CloseModal() => OnBack();

    protected override void OnCreate()
    {
        // References assigned beforehand are kept; the others are looked up by child name, so
        // renaming those children breaks the wiring. The publish button may be called PUBLISH or
        // NEXT, tried in that order.
        panelCg ??= GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        buttonsGroup ??= Owner.Find("Button");
        publishBtn ??= (buttonsGroup?.Find("PUBLISH") ?? buttonsGroup?.Find("NEXT"))?.GetComponent<Button>();
        restartBtn ??= buttonsGroup?.Find("Restart")?.GetComponent<Button>();
        backBtn ??= buttonsGroup?.Find("Back")?.GetComponent<Button>();
        publishBtn?.OnClick.AddListener(OnPublish);
        restartBtn?.OnClick.AddListener(OnRestart);
        backBtn?.OnClick.AddListener(OnBack);
    }

    protected override void OnEnable() => ModalStack.Current.Push(this);

    protected override void OnDisable()
    {
        // Undoes the push made in OnEnable, so the modal stack holds the panel only while it is
        // enabled.
        ModalStack.Current.Pop(this);
        StopRoutine(seq);
        seq = null;
        inputEnabled = hasProceeded = false;
    }

    public void PlayCustomLevelSequence(float inkUsed, float bestInkUsage, bool isNewBest, Action? onCoinPhase, float coinWait)
    {
        SetCustomLevelRecord(inkUsed, bestInkUsage, isNewBest);
        StopRoutine(seq);
        // The old reveal is stopped first so that two never run together, and a negative wait
        // counts as zero.
        seq = StartRoutine(Reveal(onCoinPhase, MathF.Max(coinWait, 0f)));
    }

    public void SetCustomLevelRecord(float inkUsed, float bestInkUsage, bool isNewBest)
    {
        // Texts are handed over as functions and not as finished strings, so they can be produced
        // again later. One decimal is shown: 12.34 appears as 12.3.
        LocaleRefresh.On(Owner).Write(remainText, () => ServerTexts.Format("使用墨水量 {0:F1}", inkUsed));
        if (bestText is null) return;
        LocaleRefresh.On(Owner).Write(bestText, () => ServerTexts.Format(isNewBest ? "记录刷新! {0:F1}" : "历史最佳 {0:F1}", bestInkUsage));
        // Ink on the panel's paper: a new best in the game's green, an older one in ink.
        bestText.Color = isNewBest ? Palette.Go : Palette.SepiaInk;
    }

    public void SkipAndEnableButtons()
    {
        StopRoutine(seq);
        seq = null;
        EnableButtons();
    }

    private IEnumerator Reveal(Action? onCoinPhase, float coinWait)
    {
        Log.Info($"[PublishLevelUI.Sequence] 开始直接显示UI元素，coinWait: {coinWait}");
        foreach (var g in new[] { remainGroup, bestGroup }) if (g is not null) { g.Owner.SetActive(true); g.Alpha = 1f; }
        // Buttons come on before the coin phase and its wait, so the player can leave at once. The
        // wait only delays the end of the routine.
        EnableButtons();
        onCoinPhase?.Invoke();
        if (coinWait > 0f) yield return new WaitRealSeconds(coinWait);
        Log.Info("[PublishLevelUI.Sequence] UI元素直接显示完成");
        seq = null;
    }

    private void EnableButtons()
    {
        buttonsGroup?.SetActive(true);
        foreach (var b in new[] { publishBtn, restartBtn, backBtn }) if (b is not null) b.Interactable = true;
        if (panelCg is not null) { panelCg.BlocksRaycasts = true; panelCg.Interactable = true; }
        inputEnabled = true;
    }

    private void OnPublish()
    {
        if (!inputEnabled || publishing) return;
        Ui.UiKit.Click();
        var level = currentLevel?.Invoke();
        if (currentLevel is null) { Log.Error("[PublishLevelUI] Unable to find CustomLevelRuntime"); return; }
        if (level is null) { Log.Error("[PublishLevelUI] Unable to get current level data"); return; }
        // Cleared on each press, so an earlier confirmed update does not mark a new publish as
        // one.
        updateMode = false;
        var popups = PopupManager.Instance;
        switch (level.status)
        {
            // Without a popup manager a published level matches no case and nothing happens, since
            // an update needs the player's confirmation. A level changed since its last test gets
            // a notice with no action attached.
            case LevelStatus.Published when popups is not null:
                if (level.HasBeenModifiedSinceLastTest())
                    popups.ShowPopup(ServerTexts.Get("需要重新测试"), ServerTexts.Get("关卡在最后测试通过后已被修改。要更新已发布版本，请重新游玩并完成测试。"),
                        ServerTexts.Get("确定"), ServerTexts.Get("取消"));
                else
                    popups.ShowPopup(ServerTexts.Get("更新已发布关卡"), ServerTexts.Get("此关卡已发布。确定要更新已发布版本吗？（消耗：0 金币）"),
                        ServerTexts.Get("更新"), ServerTexts.Get("取消"), () => { updateMode = true; StartPublish(); });
                break;
            case LevelStatus.Unpublished:
                var coins = CoinManager.Instance;
                // A balance equal to the price is enough. This only checks; no coins are taken
                // here.
                if (coins is null || coins.Coins < LevelPublisher.Price)
                    popups?.ShowPopup(ServerTexts.Get("金币不足"), ServerTexts.Get("发布关卡需要200金币，您的金币不足。"), ServerTexts.Get("确定"), ServerTexts.Get("取消"));
                else if (popups is not null)
                    popups.ShowPopup(ServerTexts.Get("发布关卡"), ServerTexts.Get("发布关卡需要消耗200金币，确定要发布吗？"),
                        ServerTexts.Get("发布"), ServerTexts.Get("取消"), StartPublish, () => hasProceeded = false);
                break;
        }
    }

    /// <summary>Publishes the level being played (the popups' confirm).</summary>
    public void StartPublish()
    {
        // A confirm that arrives while a publish is running is dropped, even if its popup was
        // opened earlier.
        if (publishing) return;
        publishing = true;
        Publishing = PublishNow();
    }

    private async Task PublishNow()
    {
        try
        {
            // The level is fetched again at confirm time, not carried over from the button press.
            var level = currentLevel?.Invoke();
            if (currentLevel is null || store is null) Log.Error("[PublishLevelUI] 无法找到CustomLevelRuntime");
            else if (level is null) Log.Error("[PublishLevelUI] 无法获取当前自制关卡数据");
            else
            {
                var outcome = await LevelPublisher.Publish(level, store);
                if (outcome.Success)
                {
                    // The panel may have been closed during the await, in which case no popup is
                    // raised. On success the panel hides itself; on failure it stays open so the
                    // player can try again.
                    if (Owner.ActiveInHierarchy)
                    {
                        PopupManager.Instance?.ShowPopup(ServerTexts.Get("发布成功"), ServerTexts.Get("您的关卡已成功发布到服务器！"), ServerTexts.Get("确定"), ServerTexts.Get("取消"));
                        Owner.SetActive(false);
                    }
                    return;
                }
            }
            if (Owner.ActiveInHierarchy) ShowFailure();
        }
        finally { publishing = false; }
    }

    private static void ShowFailure() =>
        PopupManager.Instance?.ShowPopup(ServerTexts.Get("发布失败"), ServerTexts.Get("关卡发布失败，请重试。"), ServerTexts.Get("确定"), ServerTexts.Get("取消"));

    private bool Proceed()
    {
        // Refuses until the buttons are enabled and after the first use. The flag is set before
        // the panel is hidden, because hiding runs OnDisable, which resets it.
        if (!inputEnabled || hasProceeded) return false;
        hasProceeded = true;
        Ui.UiKit.Click();
        StopRoutine(seq);
        seq = null;
        Owner.SetActive(false);
        return true;
    }

    private void OnRestart()
    {
        if (Proceed()) LevelManager.Instance?.Restart();
    }

    private void OnBack()
    {
        // CloseModal also ends here, so closing the modal does nothing while input is still
        // disabled.
        if (!Proceed()) return;
        var kv = KeyValueDataManagerBase.Instance;
        // Stored and saved before the scene change starts, so the value is in place when the next
        // scene loads.
        kv?.SetString(LevelReviewUI.ReturnToPanelKey, "Custom");
        kv?.Save();
        Engine.Current.Scenes.LoadAsync(SceneLoader.CustomLevelSelectScene);
    }
}
