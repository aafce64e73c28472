using System.Collections;
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Personalization;

/// <summary>
/// The lottery chest: one draw for 100 coins, ten for 900, the rules and the way back to the skins screen. A
/// press first makes sure the result panel is there, then the skin service pays for and makes every draw of
/// the batch in one save, the chest opens and the result panel reveals what was drawn. Presses are ignored
/// from then until the result panel closes, so a second press can never pay for draws nobody sees.
/// </summary>
public sealed class LotteryUI : Component, IModal
{
    public const int SingleDrawCost = 100, TenDrawCost = 900;

    public Button? singleDrawButton, tenDrawButton, helpButton, backButton;
    public LotteryResultUI? lotteryResultUIInScene;
    public LotteryHelpUI? lotteryHelpUI;
    public UiText? singleDrawCostText, tenDrawCostText;
    public UiImage? chestImage;
    public Sprite? chestClosed, chestOpen;
    public float openSeconds = 0.6f;
    public List<SceneObject> hideWhenOpen = new();
    public bool hideGlobalHUD = true;

    private readonly List<(SceneObject obj, bool wasActive)> _touched = new();
    private bool _hidGlobalHud;
    private CoinManager? _wallet;
    private bool wired;

    /// <summary>A paid batch is being opened or revealed; draw presses wait until its panel closes.</summary>
    public bool IsDrawing { get; private set; }

    public bool IsModalOpen => Owner.ActiveInHierarchy;
    public void CloseModal() => OnBackButtonClick();

    protected override void OnStart() => Wire();

    private void Wire()
    {
        if (wired) return;
        wired = true;
        singleDrawButton?.OnClick.AddListener(() => { if (CanAfford(SingleDrawCost)) StartDraw(1, SingleDrawCost); });
        tenDrawButton?.OnClick.AddListener(() => { if (CanAfford(TenDrawCost)) StartDraw(10, TenDrawCost); });
        helpButton?.OnClick.AddListener(() => lotteryHelpUI?.Show());
        backButton?.OnClick.AddListener(OnBackButtonClick);
        WritePrices();
    }

    protected override void OnEnable()
    {
        ModalStack.Current.Push(this);
        _wallet = CoinManager.Instance;
        if (_wallet is not null) _wallet.OnCoinsChanged += OnCoins;
        lotteryHelpUI?.UpdateHelpContent();
        if (chestImage is not null && chestClosed is not null && !IsDrawing) chestImage.Sprite = chestClosed;
        UpdateButtonStates();
    }

    protected override void OnDisable()
    {
        ModalStack.Current.Pop(this);
        if (_wallet is not null) _wallet.OnCoinsChanged -= OnCoins;
        _wallet = null;
        RestoreOthers();
    }

    private void OnCoins(int _) => UpdateButtonStates();

    private void WritePrices()
    {
        if (singleDrawCostText is not null) singleDrawCostText.Text = "100";
        if (tenDrawCostText is not null) tenDrawCostText.Text = "900";
    }

    public void Show()
    {
        Owner.SetActive(true);
        Owner.Transform.SetAsLastSibling();
        Wire();
        WritePrices();
        UpdateButtonStates();
        _touched.Clear();
        foreach (var o in hideWhenOpen)
        {
            if (!o.IsAlive) continue;
            _touched.Add((o, o.ActiveSelf));
            o.SetActive(false);
        }
        if (hideGlobalHUD && GlobalHUD.Instance is { } hud) { hud.Apply(false, false); _hidGlobalHud = true; }
    }

    public void Hide()
    {
        RestoreOthers();
        Owner.SetActive(false);
    }

    private void RestoreOthers()
    {
        foreach (var (o, was) in _touched) if (o.IsAlive) o.SetActive(was);
        _touched.Clear();
        if (_hidGlobalHud && GlobalHUD.Instance is { } hud) hud.Apply(true, true);
        _hidGlobalHud = false;
        if (Owner.Parent is { ActiveSelf: false } parent) parent.SetActive(true);
    }

    public void OnBackButtonClick()
    {
        if (IsDrawing) return;
        Owner.SetActive(false);
        for (var p = Owner.Parent; p is not null; p = p.Parent) if (!p.ActiveSelf) p.SetActive(true);
        var skins = SceneObject.FindObjectOfType<PersonalizationUI>(includeInactive: true);
        if (skins is not null)
        {
            skins.Show();
            skins.Owner.Find("Custom")?.SetActive(true);
        }
        GlobalHUD.Instance?.Apply(true, false);
        UiKit.Click();
    }

    public void UpdateButtonStates()
    {
        var wallet = CoinManager.Instance;
        if (wallet is null) Log.Warning("[LotteryUI] CoinManager.Instance 为 null，无法更新按钮状态");
        SetButton(singleDrawButton, singleDrawCostText, wallet is not null && wallet.Coins >= SingleDrawCost);
        SetButton(tenDrawButton, tenDrawCostText, wallet is not null && wallet.Coins >= TenDrawCost);
    }

    private void SetButton(Button? b, UiText? price, bool on)
    {
        if (b is not null)
        {
            // An unaffordable draw keeps its normal look; its red price says why it does nothing.
            if (!on) { var c = b.Colors; c.Disabled = c.Normal; b.Colors = c; }
            b.Interactable = on && !IsDrawing;
        }
        if (price is not null) price.Color = on ? new Color(0f, 0f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);
    }

    private static bool CanAfford(int cost) => CoinManager.Instance is { } w && w.Coins >= cost;

    public void PerformSingleDraw()
    {
        if (!CanAfford(SingleDrawCost)) { Log.Warning("[LotteryUI] 金币不足，无法执行单抽"); return; }
        StartDraw(1, SingleDrawCost);
    }

    public void PerformTenDraw()
    {
        if (!CanAfford(TenDrawCost)) { Log.Warning("[LotteryUI] 金币不足，无法执行十抽"); return; }
        StartDraw(10, TenDrawCost);
    }

    private void StartDraw(int count, int cost)
    {
        if (IsDrawing) { Log.Info("[LotteryUI] 正在抽奖，忽略这次按下"); return; }
        // Without a panel to show them the draws would be paid for and never seen: check before charging.
        var panel = lotteryResultUIInScene;
        if (panel is null) { Log.Error("[LotteryUI] 没有可用 LotteryResultUI。"); return; }
        var pm = PersonalizationManager.Instance;
        if (pm is null) { Log.Error("[LotteryUI] PersonalizationManager 未找到，无法抽奖"); return; }
        var results = pm.DrawBatch(count, cost);
        if (results is null) { Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "金币不足，无法进行{0}连抽", count)); return; }
        IsDrawing = true;
        UpdateButtonStates();
        StartRoutine(OpenThenReveal(panel, results));
    }

    private IEnumerator OpenThenReveal(LotteryResultUI panel, List<LotteryResult> results)
    {
        if (chestImage is not null && chestOpen is not null) chestImage.Sprite = chestOpen;
        yield return new WaitSeconds(openSeconds);
        panel.onClosed = OnResultClosed;
        panel.StartLotteryAnimation(results);
        UiKit.Click();
    }

    private void OnResultClosed()
    {
        IsDrawing = false;
        if (chestImage is not null && chestClosed is not null) chestImage.Sprite = chestClosed;
        UpdateButtonStates();
    }
}
