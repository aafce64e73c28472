using System.Collections;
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
    public float fade = 0.18f;
    public float gap = 0.06f;
    public bool allowClickDuringCoins = true;
    public int staminaCostPerLevel = 1;

    public UiText? remainText, bestText;
    public CanvasGroup? remainGroup, bestGroup;
    public SceneObject? buttonsGroup;
    public Button? nextButton, restartButton, backButton;
    public CanvasGroup? panelCg;
    public SceneObject? newRecordImg;
    /// <summary>The success banner: it pops in when the panel shows.</summary>
    public SceneObject? banner;

    private Button? nextBtn, restartBtn, backBtn;
    private Routine? seq;
    private bool inputEnabled;
    private bool hasProceeded;

    public bool InputEnabled => inputEnabled;
    public bool SequenceRunning => seq is { IsRunning: true };

    protected override void OnCreate()
    {
        panelCg ??= GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        buttonsGroup ??= Owner.Find("Button");
        nextBtn = nextButton ?? buttonsGroup?.Find("NEXT")?.GetComponent<Button>();
        restartBtn = restartButton ?? buttonsGroup?.Find("Restart")?.GetComponent<Button>();
        backBtn = backButton ?? buttonsGroup?.Find("Back")?.GetComponent<Button>();
        nextBtn?.OnClick.AddListener(OnClickNext);
        restartBtn?.OnClick.AddListener(OnClickRestart);
        backBtn?.OnClick.AddListener(OnClickBack);
        newRecordImg?.SetActive(false);
    }

    private static bool Endless => LevelManager.Instance?.IsEndlessMode ?? false;

    // Shown means active (the level session switches the panel on); closing it is its back button.
    public bool IsModalOpen => Owner.ActiveInHierarchy;
    public void CloseModal() => OnClickBack();

    protected override void OnEnable()
    {
        ModalStack.Current.Push(this);
        SessionEconomy.ApplyHud(true, false);
        restartBtn?.Owner.SetActive(!Endless);
        if (banner is not null) StartRoutine(PopBanner(banner));
    }

    protected override void OnDisable()
    {
        ModalStack.Current.Pop(this);
        StopRoutine(seq);
        seq = null;
        inputEnabled = false;
        hasProceeded = false;
        SessionEconomy.ApplyHud(false, false);
    }

    public void PlaySequence(float remainPercent, float bestPercent, bool isNewBest, Action? onCoinPhase, float coinWait, bool isBombLevel)
    {
        newRecordImg?.SetActive(isNewBest);
        if (isBombLevel) SetBombRecord(remainPercent, bestPercent); else SetRecord(remainPercent, bestPercent);
        StopRoutine(seq);
        seq = StartRoutine(Reveal(onCoinPhase, MathF.Max(coinWait, 0f)));
    }

    public void SetRecord(float remain, float best)
    {
        if (remainText is not null) remainText.Text = SessionTexts.Format("剩余墨水：{0:F1}%", remain);
        if (bestText is not null) bestText.Text = SessionTexts.Format("历史最佳：{0:F1}%", best);
    }

    public void SetBombRecord(float remain, float best)
    {
        if (remainText is not null) remainText.Text = SessionTexts.Format("剩余炸弹：{0:F0}", remain);
        if (bestText is not null) bestText.Text = SessionTexts.Format("历史最佳：{0:F0}", best);
    }

    private IEnumerator Reveal(Action? onCoinPhase, float coinWait)
    {
        buttonsGroup?.SetActive(false);
        foreach (var b in new[] { nextBtn, restartBtn, backBtn }) if (b is not null) b.Interactable = false;
        if (panelCg is not null) { panelCg.BlocksRaycasts = true; panelCg.Interactable = false; }
        foreach (var g in new[] { remainGroup, bestGroup }) if (g is not null) { g.Owner.SetActive(true); g.Alpha = 0f; }
        yield return FadeIn(remainGroup);
        yield return new WaitRealSeconds(gap);
        yield return FadeIn(bestGroup);
        yield return new WaitRealSeconds(gap);
        onCoinPhase?.Invoke();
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
        restartBtn?.Owner.SetActive(!Endless);
        if (panelCg is not null) { panelCg.BlocksRaycasts = true; panelCg.Interactable = true; }
        inputEnabled = true;
        Log.Info("[NextLevelUI] 按钮已可用");
    }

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

    public void OnClickNext()
    {
        if (!inputEnabled || hasProceeded) return;
        var lm = LevelManager.Instance;
        if (lm is null) Log.Warning("[NextLevelUI.OnClickNext] LevelManager.Instance 为 null，无法获取当前关卡索引");
        var loader = SceneLoader.Instance;
        int idx = lm?.levelIdx ?? 0;
        bool free;
        bool ticket = false;
        if (loader.IsTutorialMode && !Endless)
        {
            int next = lm is null ? 0 : idx + 1;
            if (next >= loader.tutorialLevelsSize || (lm is not null && next >= lm.tutorialLevels.Count))
            {
                ShowCompletionPopup("恭喜您通过所有道具教程关卡。", () => loader.EnterTutorial());
                return;
            }
            free = !float.IsNaN(loader.GetTutorialRecord(next));
            ticket = true;
        }
        else
        {
            int campaignCount = lm?.levels.Count ?? loader.levelsSize;
            if (!Endless && idx >= 0 && idx >= campaignCount - 1)
            {
                ShowCompletionPopup("恭喜您通过所有主线关卡，您已解锁无尽模式。", () => loader.BackToLevelSelect());
                return;
            }
            // The last level of a side list leads back to the menu: nothing to pay for.
            if (lm is not null && !Endless && LevelKinds.IsSideMode(idx) && !lm.HasNextSideLevel()) free = true;
            else free = !Endless && idx >= 0 && !float.IsNaN(loader.GetLevelRecord(idx + 1));
            ticket = !Endless && idx >= 0;
        }
        if (!free)
        {
            int cost = Math.Max(staminaCostPerLevel, 1);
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
            if (ticket) SessionEconomy.MarkTicket();
        }
        hasProceeded = true;
        var a = AudioManager.Instance;
        a.PlaySfx(a.start);
        ClosePanel();
        lm?.GoToNextLevel();
    }

    private void ShowCompletionPopup(string message, Action onConfirm)
    {
        var popups = PopupManager.Instance;
        if (popups is null) { Log.Warning("[NextLevelUI] PopupManager.Instance 为 null，无法显示通关弹窗"); return; }
        popups.ShowPopup("恭喜通关", message, "确定", "", () => { ClosePanel(); onConfirm(); }, null);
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
        var loader = SceneLoader.Instance;
        if (loader.IsTutorialMode) loader.EnterTutorial();
        else loader.BackToLevelSelect();
    }
}
