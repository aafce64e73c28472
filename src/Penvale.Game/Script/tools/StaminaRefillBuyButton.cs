/*
 * Sells stamina from one button, with the confirmation dialog in between when one can be had. A
 * click closes the stamina panel, picks or instantiates a dialog and hands it OnConfirmPurchase,
 * which leaves the checks and payment to StaminaCoinPurchase.TryBuy. Only a dialog instantiated
 * here gets the cancel listener that reopens the panel.
 */
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Economy;

/// <summary>
/// A stand-alone button that buys stamina for coins behind the confirmation dialog, normally on the stamina
/// panel: pressing it closes the panel; a dialog it made itself brings the panel back on Cancel.
/// </summary>
public sealed class StaminaRefillBuyButton : Component
{
    public const int Price = 60;

    public Button? buyButton;
    public ConfirmPurchaseDialog? sceneDialog;
    public TemplateBuilder? dialogPrefab;
    public Transform? dialogParent;
    public string messageFormat = "花费 {0} 金币购买 1 点体力？";
    public StaminaPanel? staminaPanel;
    public int costPerPoint = Price;
    public int addStamina = 1;
    public int hardMaxStamina = 10;
    public UiEvent onPurchaseConfirmed { get; } = new();

    private ConfirmPurchaseDialog? _spawned;
    private bool _cancelHooked;

    protected override void OnCreate()
    {
        // Replaces any cost set before creation; a different cost has to be assigned after this
        // has run.
        costPerPoint = Price;
        buyButton ??= GetComponent<Button>();
        if (buyButton is not null)
        {
            buyButton.OnClick.RemoveAllListeners();
            buyButton.OnClick.AddListener(OnBuyClicked);
        }
    }

    private void OnBuyClicked()
    {
        if (staminaPanel.IsAlive) staminaPanel.Close();
        // The scene's dialog wins; otherwise the one instantiated by an earlier click is reused
        // while it lives.
        var dialog = sceneDialog.OrNone() ?? _spawned.OrNone();
        if (dialog is null && dialogPrefab is not null)
        {
            var parent = dialogParent?.Owner ?? GetComponentInParent<Canvas>(includeInactive: true)?.Owner ?? Owner;
            _spawned = ResourceStore.Instantiate(dialogPrefab, parent).GetComponentInChildren<ConfirmPurchaseDialog>(includeInactive: true);
            // A new instance has no cancel listener from here yet, so the flag starts over with
            // it.
            _cancelHooked = false;
            dialog = _spawned;
            if (_spawned?.cancelButton is not null && !_cancelHooked)
            {
                _spawned.cancelButton.OnClick.AddListener(OnCancelFromDialog);
                _cancelHooked = true;
            }
        }
        // With no dialog to ask, the click itself counts as the confirmation.
        if (dialog is null) { OnConfirmPurchase(); return; }
        dialog.Show(EconomyTexts.Format(messageFormat, Math.Max(costPerPoint, 0)), OnConfirmPurchase);
    }

    public void OnCancelFromDialog()
    {
        if (staminaPanel.IsAlive) staminaPanel.Open();
    }

    private void OnConfirmPurchase()
    {
        // At least one point is requested, and TryBuy trims it to the cap: 3 points at stamina 9
        // with a cap of 10 add 1 and still raise the event. Other outcomes end silently.
        if (StaminaCoinPurchase.TryBuy(Math.Max(addStamina, 1), costPerPoint, hardMaxStamina) == StaminaPurchaseResult.Bought)
            onPurchaseConfirmed.Invoke();
    }
}
