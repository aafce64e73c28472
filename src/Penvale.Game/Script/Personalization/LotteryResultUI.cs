/*
 * Reveals a finished batch and reports when the panel closes. The chest sets onClosed and calls
 * StartLotteryAnimation, which clears the old tiles and starts the AnimateLottery routine. The
 * buttons steer that routine only through isAnimating and animationSkipped. Closing goes through
 * Hide, and OnDisable then removes the tiles and tells the chest.
 */
using System.Collections;
using System.Numerics;
using Economy;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Personalization;

/// <summary>
/// The lottery's result panel. The batch it is given is already paid, drawn, unlocked and saved; the panel only
/// reveals it, one tile growing after another (confirm skips to the end), then offers to close or, when the
/// wallet allows, to draw again with the same count.
/// </summary>
public sealed class LotteryResultUI : Component, IModal
{
    public SceneObject? resultContainer;
    public UiText? resultTitleText;
    public Func<SceneObject, LotteryResultItem>? tileTemplate;
    public Button? confirmButton, repeatButton;
    public float itemRevealDelay = 0.5f;
    public float drawAnimationDuration = 2f;
    public readonly List<LotteryResultItem> resultItems = new();
    public bool isAnimating, animationSkipped;
    /// <summary>Told once when the panel closes (the chest takes presses again).</summary>
    public Action? onClosed;
    // One tile sits a little low in the card, under the title; two rows of five fill it.
    public const float SingleRowY = -51.5f, TwoRowsY = 48.5f;
    /// <summary>
    /// Not reset by ClearResults, so the price check and the repeat button can still use it after
    /// the reveal.
    /// </summary>
    private int _lastDrawCount;
    private Routine? _reveal;
    private bool wired;

    public bool IsModalOpen => Owner.ActiveInHierarchy;
    /// <summary>
    /// Closing during the reveal only skips it, so the whole batch is shown before the panel can go
    /// away.
    /// </summary>
    public void CloseModal() { if (isAnimating) animationSkipped = true; else Hide(); }

    protected override void OnStart() => Wire();

    /// <summary>
    /// Called from both OnStart and StartLotteryAnimation, whichever comes first; the flag keeps a
    /// press from being handled twice.
    /// </summary>
    private void Wire()
    {
        if (wired) return;
        wired = true;
        confirmButton?.OnClick.AddListener(OnConfirm);
        repeatButton?.OnClick.AddListener(OnRepeat);
    }

    protected override void OnEnable() => ModalStack.Current.Push(this);

    protected override void OnDisable()
    {
        ModalStack.Current.Pop(this);
        ClearResults();
        // Taken and cleared before the call, so it runs once per batch and a callback that sets a
        // new onClosed does not have it wiped.
        var closed = onClosed;
        onClosed = null;
        closed?.Invoke();
    }

    protected override void OnDestroy() => StopRoutine(_reveal);

    private void ClearResults()
    {
        foreach (var t in resultItems) if (t.IsAlive) SceneObject.Destroy(t.Owner);
        resultItems.Clear();
        if (resultTitleText is not null) resultTitleText.Text = "";
        repeatButton?.Owner.SetActive(false);
    }

    /// <summary>Reveals a batch that is already paid and stored.</summary>
    public void StartLotteryAnimation(List<LotteryResult> results)
    {
        Owner.SetActive(true);
        Owner.Transform.SetAsLastSibling();
        Wire();
        // The old routine must stop before the tiles are cleared, or it could add tiles of the
        // previous batch to the new one.
        StopRoutine(_reveal);
        ClearResults();
        _lastDrawCount = results.Count;
        if (resultContainer?.GetComponent<RectBox>() is { } box)
            box.AnchoredPosition = new Vector2(box.AnchoredPosition.X, results.Count == 1 ? SingleRowY : TwoRowsY);
        repeatButton?.Owner.SetActive(false);
        _reveal = StartRoutine(AnimateLottery(results));
    }

    private void Title(string zh, params object[] args)
    {
        if (resultTitleText is not null) resultTitleText.Text = PersonalizationTexts.Format(zh, args);
    }

    /// <summary>
    /// Each tile grows for drawAnimationDuration, with itemRevealDelay between tiles. At the
    /// default values ten tiles take about 10 × 2 + 9 × 0.5 = 24.5 seconds, and a single one 2.
    /// </summary>
    private IEnumerator AnimateLottery(List<LotteryResult> results)
    {
        isAnimating = true;
        animationSkipped = false;
        Title("抽奖中...");
        int i = 0;
        while (i < results.Count && !animationSkipped)
        {
            Title("获得 {0}/{1} 个物品", i + 1, results.Count);
            var tile = MakeTile(results[i], i, results.Count);
            float elapsed = 0f;
            while (tile is not null && elapsed < drawAnimationDuration && !animationSkipped)
            {
                tile.Transform.LocalScale = Vector2.One * Mathx.Clamp01(elapsed / drawAnimationDuration);
                yield return null;
                elapsed += Time.DeltaTime;
            }
            if (tile is not null) tile.Transform.LocalScale = Vector2.One;
            // A skip does not cut this pause short; the loop ends after it.
            if (i < results.Count - 1) yield return new WaitSeconds(itemRevealDelay);
            i++;
        }
        // Goes on from the index the loop reached, so a skip neither repeats nor loses a result.
        // After a full reveal it does nothing.
        for (; i < results.Count; i++) MakeTile(results[i], i, results.Count);
        isAnimating = false;
        Title("获得 {0} 个物品", results.Count);
        repeatButton?.Owner.SetActive(CheckCanAffordNextDraw());
        _reveal = null;
    }

    /// <summary>
    /// Returns null without a template or a container; the reveal then goes on without a tile to
    /// grow.
    /// </summary>
    private LotteryResultItem? MakeTile(LotteryResult r, int index, int total)
    {
        if (tileTemplate is null || resultContainer is null) return null;
        var tile = tileTemplate(resultContainer);
        tile.Owner.Name = "Result" + index;
        SkinsScreenUi.PlaceResultTile(tile.Owner, index, total);
        tile.SetLotteryResult(r);
        resultItems.Add(tile);
        return tile;
    }

    /// <summary>
    /// A batch of one is priced as a single draw, any other size as ten. This only decides whether
    /// the button shows, as the chest checks the coins again.
    /// </summary>
    private bool CheckCanAffordNextDraw() => CoinManager.Instance is { } w && w.Coins >= (_lastDrawCount == 1 ? LotteryUI.SingleDrawCost : LotteryUI.TenDrawCost);

    private void OnConfirm()
    {
        if (isAnimating) animationSkipped = true;
        else Hide();
        UiKit.Click();
    }

    private void OnRepeat()
    {
        if (isAnimating) return;
        int count = _lastDrawCount;
        // Hiding comes before the new draw because closing runs onClosed, which clears the chest's
        // IsDrawing; until then the chest ignores draws.
        Hide();
        UiKit.Click();
        var chest = SceneObject.FindObjectOfType<LotteryUI>(includeInactive: true);
        if (chest is null) { Log.Error("[LotteryResultUI] 未找到 LotteryUI 实例，无法执行再抽一次"); return; }
        if (count == 10) chest.PerformTenDraw();
        else if (count == 1) chest.PerformSingleDraw();
        else Log.Warning($"[LotteryResultUI] 未知的抽奖数量: {count}");
    }

    /// <summary>
    /// The flags are reset here because a stopped routine never reaches the lines at its end that
    /// would do it.
    /// </summary>
    public void Hide()
    {
        StopRoutine(_reveal);
        _reveal = null;
        isAnimating = false;
        animationSkipped = false;
        Owner.SetActive(false);
    }
}
