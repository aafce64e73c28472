/*
 * Wires two buttons to the purchase of one stamina point. Both routes end in TryBuyOne, called
 * directly or as the dialog's confirm callback, and StaminaCoinPurchase.TryBuy does the checks and
 * the payment. EnsureDialog finds or instantiates the dialog and caches it with its canvas and
 * canvas group, so it has to run before BringToTop and SetDialogVisible can have an effect.
 * OnCreate also starts WarmUp, which shares that cached dialog with real purchases.
 */
using System.Collections;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Economy;

/// <summary>
/// Buys one point of stamina for coins from the HUD's plus button or the stamina panel's buy button, behind
/// the confirmation dialog where the screen asks for it. Never buys above the maximum.
/// </summary>
public sealed class StaminaPurchaseWithCoins : Component
{
    public Button? buyButtonOnPanel;
    public Button? hudPlusButton;
    public bool confirmOnHud = true;
    public bool confirmOnPanel;
    public ConfirmPurchaseDialog? sceneDialog;
    public TemplateBuilder? dialogPrefab;
    public Transform? dialogParent;
    public string messageFormat = "花费 <color=#B07A12>{0} 金币</color>\n购买 1 点体力？";
    public int costPerPoint = 60;
    public int hardMaxStamina = 10;
    public StaminaPanel? panelToCloseWhenFull;

    /// <summary>
    /// EnsureDialog sets this together with the canvas and group below; they all belong to the same
    /// dialog.
    /// </summary>
    private ConfirmPurchaseDialog? _dlg;
    private Canvas? _dlgCanvas;
    private CanvasGroup? _dlgCg;

    public ConfirmPurchaseDialog? Dialog => _dlg;

    protected override void OnCreate()
    {
        if (hudPlusButton is not null) { hudPlusButton.OnClick.RemoveAllListeners(); hudPlusButton.OnClick.AddListener(BuyFromHud); }
        if (buyButtonOnPanel is not null) { buyButtonOnPanel.OnClick.RemoveAllListeners(); buyButtonOnPanel.OnClick.AddListener(BuyFromPanel); }
        StartRoutine(WarmUp());
    }

    // Lays the dialog out once so its first real showing is complete; it stays invisible meanwhile.
    private IEnumerator WarmUp()
    {
        EnsureDialog();
        if (_dlg is null || _dlg.IsShown) yield break; // never over a question that is being asked
        BringToTop();
        // The empty message marks this as the warm-up showing; the check after the yield relies on
        // it.
        _dlg.Show("", null);
        SetDialogVisible(false);
        yield return null;
        // && binds tighter than ||: the routine stops if the dialog was destroyed, or if it is
        // shown with a non-empty message. A real question asked during that frame is therefore not
        // hidden.
        if (!_dlg.IsAlive || _dlg.IsShown && _dlg.Message.Length > 0) yield break; // someone opened it meanwhile
        SetDialogVisible(false);
        _dlg.Hide();
    }

    public void BuyFromHud() { if (confirmOnHud) ConfirmThenBuy(); else TryBuyOne(); }
    public void BuyFromPanel() { if (confirmOnPanel) ConfirmThenBuy(); else TryBuyOne(); }

    private void ConfirmThenBuy()
    {
        EnsureDialog();
        if (_dlg is null)
        {
            // Without any dialog the purchase goes ahead unconfirmed, even when confirmation is
            // switched on.
            Log.Warning("[StaminaPurchaseWithCoins] 没有购买确认框，直接购买");
            TryBuyOne();
            return;
        }
        UiEvents.Current.SetSelected(null);
        BringToTop();
        // Needed because WarmUp sets the alpha to 0 and turns input off; without this the question
        // could be open but invisible.
        SetDialogVisible(true);
        // A negative cost is shown as 0, the same price TryBuy charges for it.
        _dlg.Show(EconomyTexts.Format(messageFormat, Math.Max(costPerPoint, 0)), TryBuyOne);
    }

    private void TryBuyOne()
    {
        var stamina = StaminaManager.Instance;
        // Cap and stamina are read before TryBuy, which changes the current value that the closing
        // test below compares.
        int cap = stamina is null ? 0 : StaminaCoinPurchase.Cap(stamina, hardMaxStamina);
        int before = stamina?.Current ?? 0;
        switch (StaminaCoinPurchase.TryBuy(1, costPerPoint, hardMaxStamina))
        {
            case StaminaPurchaseResult.ServicesMissing:
                Log.Error("[StaminaPurchaseWithCoins] 未找到 CoinManager 或 StaminaManager");
                return;
            case StaminaPurchaseResult.StaminaFull:
                Log.Info("[StaminaPurchaseWithCoins] 体力已满，无需购买");
                if (panelToCloseWhenFull.IsAlive) panelToCloseWhenFull.Close();
                return;
            case StaminaPurchaseResult.CoinsShort:
                Log.Info($"[StaminaPurchaseWithCoins] 金币不足，购买 1 点体力需要 {costPerPoint} 金币");
                return;
            case StaminaPurchaseResult.Refused:
                Log.Warning("[StaminaPurchaseWithCoins] 扣除金币失败，未购买体力");
                return;
        }
        // Reached only after a successful purchase. With a cap of 10, buying at 9 closes the
        // panel, while buying at 8 leaves it open for another.
        if (before + 1 >= cap && panelToCloseWhenFull.IsAlive) panelToCloseWhenFull.Close();
    }

    private void EnsureDialog()
    {
        // Tests for a living dialog, not just a set field, so a destroyed one is looked up or
        // instantiated again.
        if (_dlg.IsAlive) return;
        _dlg = sceneDialog.OrNone();
        if (_dlg is null && dialogPrefab is not null)
        {
            // Parent order: the assigned one, then the nearest canvas above, then this object.
            var parent = dialogParent?.Owner ?? GetComponentInParent<Canvas>(includeInactive: true)?.Owner ?? Owner;
            _dlg = ResourceStore.Instantiate(dialogPrefab, parent).GetComponentInChildren<ConfirmPurchaseDialog>(includeInactive: true);
        }
        if (_dlg is null) return;
        _dlgCanvas = _dlg.GetComponentInParent<Canvas>(includeInactive: true);
        _dlgCg = _dlg.GetComponent<CanvasGroup>();
    }

    private void BringToTop()
    {
        if (_dlg is null) return;
        _dlg.Transform.SetAsLastSibling();
        // The shared top overlay keeps its own sorting. On another canvas the order is only ever
        // raised, so a value already above PurchaseDialog stays.
        if (_dlgCanvas is not null && !ReferenceEquals(_dlgCanvas, Canvas.TopOverlay))
        {
            _dlgCanvas.OverrideSorting = true;
            _dlgCanvas.SortingOrder = Math.Max(_dlgCanvas.SortingOrder, SortingOrders.PurchaseDialog);
        }
    }

    private void SetDialogVisible(bool visible)
    {
        if (_dlgCg is null) return;
        _dlgCg.Alpha = visible ? 1f : 0f;
        _dlgCg.Interactable = visible;
        _dlgCg.BlocksRaycasts = visible;
    }
}
