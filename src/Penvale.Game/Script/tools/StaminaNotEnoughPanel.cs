/*
 * Shows a modal panel with the stamina left and sells one point through the confirmation dialog.
 * OnCreate resolves the references, wires the buttons and leaves the panel hidden. Show lifts the
 * panel onto the overlay canvas, subscribes to stamina changes and pushes it on ModalStack; Hide
 * reverses those steps, using the parent, sibling index and subscription that Show saved. The
 * purchase runs in the callback given to the dialog, and the text is refreshed by the stamina
 * event, not by the purchase code.
 */
using Analytics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Services;
using Ui;

namespace Economy;

/// <summary>
/// The "stamina is short" panel: raised onto the top overlay canvas, it shows the stamina left live and offers
/// to buy one point for coins through the confirmation dialog. Its public operations are for scene buttons.
/// </summary>
public sealed class StaminaNotEnoughPanel : Component, IModal
{
    public const int Price = 60;

    public CanvasGroup? cg;
    public SceneObject? panelRoot;
    public bool forceOverlayTopMost = true;
    public int overlaySortingOrder = SortingOrders.StaminaShortOverlay;
    public UiImage? backdrop;
    public Color backdropColor = new(0f, 0f, 0f, 0.6f);
    public bool closeOnBackdrop;
    public bool copyCanvasScalerSettings = true;
    public Button? buyButton;
    public Button? closeButton;
    public string closeButtonName = "Close";
    public UiText? remainStaminaText;
    /// <summary>The confirmation question, filled with the price.</summary>
    public string confirmFormat = "花费 {0} 金币购买 1 点体力？";

    /// <summary>
    /// The place to return to in the scene; meaningful only while _movedToOverlay is true.
    /// </summary>
    private Transform? _savedParent;
    private int _savedSiblingIndex;
    private bool _movedToOverlay;
    /// <summary>
    /// Keeps the very manager that was subscribed to, so the handler is removed from that object
    /// even if StaminaManager.Instance has changed since.
    /// </summary>
    private StaminaManager? _subscribedToStamina;

    public bool IsShown => panelRoot is not null && panelRoot.ActiveSelf;

    protected override void OnCreate()
    {
        // Must come before the lookups below, which search under panelRoot.
        panelRoot ??= Owner;
        cg ??= GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        // StaminaNotEnoughUi builds the holder as "lconHolder" with a small L, so that spelling is
        // tried first; renaming the holder or its text child breaks the lookup and leaves the text
        // unset.
        remainStaminaText ??= (panelRoot.Find("lconHolder/Text (TMP)") ?? panelRoot.Find("IconHolder/Text (TMP)"))?.GetComponent<UiText>();
        SetVisible(false);
        panelRoot.SetActive(false);
        if (buyButton is not null)
        {
            // Clearing first means one click opens one dialog, but it also drops listeners that
            // other code added earlier.
            buyButton.OnClick.RemoveAllListeners();
            buyButton.OnClick.AddListener(OpenConfirmToBuy);
        }
        BindCloseButton();
    }

    protected override void OnDestroy() => UnsubscribeStamina();

    public bool IsModalOpen => IsShown;
    public void CloseModal() => Hide();

    /// <summary>
    /// Picks the assigned button, else an exact name match, else the first name containing one of
    /// the fallback words. It runs again on each Show, so a button assigned or added after creation
    /// still gets bound.
    /// </summary>
    private void BindCloseButton()
    {
        var root = panelRoot ?? Owner;
        var button = closeButton;
        if (button is null)
        {
            var all = root.GetComponentsInChildren<Button>(includeInactive: true);
            if (!string.IsNullOrEmpty(closeButtonName)) button = all.FirstOrDefault(b => b.Name == closeButtonName);
            button ??= all.FirstOrDefault(b => b.Name.ToLowerInvariant().Contains("close", StringComparison.Ordinal) || b.Name.Contains("关闭", StringComparison.Ordinal));
        }
        if (button is null)
        {
            Log.Warning("[StaminaNotEnoughPanel] 未找到关闭按钮！请在Inspector中设置 closeButton，或确保面板中有名为 'Close' 或包含 'close'/'关闭' 的按钮。");
            return;
        }
        closeButton = button;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(Hide);
        Log.Info("[StaminaNotEnoughPanel] 已绑定关闭按钮: " + button.Name);
    }

    public void Show()
    {
        var root = panelRoot ?? Owner;
        if (forceOverlayTopMost)
        {
            var overlay = TopOverlayCanvas.Find();
            // A second Show without a Hide skips this block; otherwise the overlay itself would be
            // saved as the parent to return to.
            if (!_movedToOverlay)
            {
                _savedParent = root.Transform.Parent;
                _savedSiblingIndex = root.Transform.SiblingIndex;
                if (copyCanvasScalerSettings) TopOverlayCanvas.CopyScaler(_savedParent?.Owner.GetComponentInParent<Canvas>(true), overlay);
                root.Transform.SetParent(overlay.Transform, keepWorld: false);
                _movedToOverlay = true;
            }
            overlay.OverrideSorting = true;
            overlay.SortingOrder = overlaySortingOrder;
        }
        else
        {
            root.Transform.SetAsLastSibling();
        }
        // Built on the first Show and reused afterwards. The click handler reads closeOnBackdrop
        // when clicked, so changing the field later still takes effect.
        backdrop ??= TopOverlayCanvas.MakeBackdrop(root, backdropColor, () => { if (closeOnBackdrop) Hide(); });
        backdrop.Color = backdropColor;
        backdrop.Owner.SetActive(true);
        RefreshText();
        var stamina = StaminaManager.Instance;
        // Subscribes once per showing: a repeated Show would otherwise add a second handler, and
        // the single removal in UnsubscribeStamina would leave one behind.
        if (stamina is not null && _subscribedToStamina is null)
        {
            stamina.OnStaminaChanged += OnStaminaChanged;
            _subscribedToStamina = stamina;
        }
        BindCloseButton();
        root.SetActive(true);
        SetVisible(true);
        ModalStack.Current.Push(this);
    }

    public void Hide()
    {
        var root = panelRoot ?? Owner;
        backdrop?.Owner.SetActive(false);
        UnsubscribeStamina();
        SetVisible(false);
        root.SetActive(false);
        ModalStack.Current.Pop(this);
        // With no living parent to go back to, the panel stays under the overlay canvas, inactive.
        if (_movedToOverlay && _savedParent is not null && _savedParent.Owner.IsAlive)
        {
            root.Transform.SetParent(_savedParent, keepWorld: false);
            root.Transform.SiblingIndex = _savedSiblingIndex;
        }
        _movedToOverlay = false;
    }

    public void OpenConfirmToBuy()
    {
        var dialog = ConfirmPurchaseDialog.Instance ?? SceneObject.FindObjectOfType<ConfirmPurchaseDialog>(includeInactive: true);
        if (dialog is null)
        {
            Log.Warning("[StaminaNotEnoughPanel] 未找到购买确认框");
            return;
        }
        dialog.Show(EconomyTexts.Format(confirmFormat, Price), () =>
        {
            var wallet = CoinManager.Instance;
            // Tested when the player confirms, not when the dialog opens, so coins spent in
            // between count. With 59 coins the second test already stops the purchase and TrySpend
            // is not called.
            if (wallet is null || wallet.Coins < Price || !wallet.TrySpend(Price))
            {
                Log.Info($"[StaminaNotEnoughPanel] 金币不足，需要 {Price} 金币");
                return;
            }
            StaminaManager.Instance?.Add(1, AnalyticsValues.STAMINA_RECOVER_PURCHASE);
        });
    }

    /// <summary>
    /// Ignores the event's values, because RefreshText reads the current stamina from the manager
    /// itself.
    /// </summary>
    private void OnStaminaChanged(int current, int max) => RefreshText();

    private void RefreshText()
    {
        if (remainStaminaText is null) return;
        remainStaminaText.Text = EconomyTexts.Format("剩余: {0}", StaminaManager.Instance?.Current ?? 0);
    }

    /// <summary>
    /// Called from both Hide and OnDestroy; clearing the field makes a second call do nothing and
    /// lets the next Show subscribe again.
    /// </summary>
    private void UnsubscribeStamina()
    {
        if (_subscribedToStamina is not null) _subscribedToStamina.OnStaminaChanged -= OnStaminaChanged;
        _subscribedToStamina = null;
    }

    private void SetVisible(bool visible)
    {
        if (cg is null) return;
        cg.Alpha = visible ? 1f : 0f;
        cg.Interactable = visible;
        cg.BlocksRaycasts = visible;
    }
}
