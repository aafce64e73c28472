/*
 * Holds one pending action between a question and its answer. Show stores it, moves the dialog to
 * the overlay canvas and activates it; OK runs the action, Cancel drops it, and both finish in
 * Hide, which returns the dialog to its remembered place in the hierarchy. Activating and
 * deactivating the object also drives the modal stack, whose CloseModal counts as a Cancel.
 */
using Penvale.Engine;
using Penvale.Engine.UI;
using Scenes;
using Services;
using Ui;

namespace Economy;

/// <summary>
/// The confirmation dialog of a purchase: a message, OK and Cancel, raised above every other screen on the
/// shared top overlay canvas with a dimmed backdrop. OK runs the action given to <see cref="Show"/>.
/// </summary>
public sealed class ConfirmPurchaseDialog : Component, IModal
{
    public CanvasGroup? cg;
    public Button? okButton;
    public Button? cancelButton;
    public UiText? messageText;
    public bool forceOverlayTopMost = true;
    public int overlaySortingOrder = SortingOrders.ConfirmPurchaseOverlay;
    public Color backdropColor = new(0f, 0f, 0f, 0.6f);
    public bool closeOnBackdrop;

    private UiImage? _backdrop;
    /// <summary>
    /// The saved parent and index are meaningful only while _movedToOverlay is true.
    /// </summary>
    private Transform? _savedParent;
    private int _savedSiblingIndex;
    private bool _movedToOverlay;
    private Action? _onConfirm;

    public static ConfirmPurchaseDialog? Instance => Singleton.Get(ServiceTable.PurchaseDialog);

    public bool IsShown => Owner.ActiveSelf;
    public string Message => messageText?.Text ?? "";

    /// <summary>Whether the question now shown carries an action of its own for OK to run.</summary>
    public bool HasAction => _onConfirm is not null;

    protected override void OnCreate()
    {
        // When the singleton slot is refused, setup stops here, so this instance neither wires its
        // buttons nor hides itself.
        if (!Singleton.Take(this, ServiceTable.PurchaseDialog)) return;
        cg ??= GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        if (okButton is not null) { okButton.OnClick.RemoveAllListeners(); okButton.OnClick.AddListener(OK); }
        if (cancelButton is not null) { cancelButton.OnClick.RemoveAllListeners(); cancelButton.OnClick.AddListener(Cancel); }
        SetVisible(false);
        Owner.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Singleton.Release(this, ServiceTable.PurchaseDialog);
    }

    // Shown means active: whoever shows or hides the dialog, it is on the modal stack exactly while it shows.
    protected override void OnEnable() => ModalStack.Current.Push(this);
    protected override void OnDisable() => ModalStack.Current.Pop(this);
    public bool IsModalOpen => Owner.ActiveInHierarchy;
    public void CloseModal() => Cancel();

    public void Show(string? message, Action? onConfirm)
    {
        // A second Show before an answer replaces the earlier action, which then never runs.
        _onConfirm = onConfirm;
        if (messageText is not null) messageText.Text = message ?? "";
        if (forceOverlayTopMost)
        {
            var overlay = TopOverlayCanvas.Find();
            // Only the first Show since the last Hide records the home position; recording again
            // while on the overlay would save the overlay itself as the parent to return to.
            if (!_movedToOverlay)
            {
                _savedParent = Transform.Parent;
                _savedSiblingIndex = Transform.SiblingIndex;
                TopOverlayCanvas.CopyScaler(_savedParent?.Owner.GetComponentInParent<Canvas>(true), overlay);
                Transform.SetParent(overlay.Transform, keepWorld: false);
                _movedToOverlay = true;
            }
            overlay.OverrideSorting = true;
            overlay.SortingOrder = overlaySortingOrder;
            Transform.SetAsLastSibling();
        }
        var box = GetComponent<RectBox>() ?? Owner.AddComponent<RectBox>();
        box.Stretch();
        box.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        box.OffsetMin = box.OffsetMax = System.Numerics.Vector2.Zero;
        // The backdrop is built once and reused. Its click handler reads closeOnBackdrop at click
        // time, so changing that field later still takes effect, and the colour is reassigned on
        // each Show for the same reason.
        _backdrop ??= TopOverlayCanvas.MakeBackdrop(Owner, backdropColor, () => { if (closeOnBackdrop) Cancel(); });
        _backdrop.Color = backdropColor;
        _backdrop.Owner.SetActive(true);
        Owner.SetActive(true);
        SetVisible(true);
    }

    /// <summary>Runs the action; the dialog hides even when the action fails.</summary>
    public void OK()
    {
        var action = _onConfirm;
        // The action runs while the dialog is still shown and HasAction still true; an exception
        // is logged, not passed to the caller.
        try { action?.Invoke(); }
        catch (Exception ex) { Log.Error("[ConfirmPurchaseDialog] 确认操作失败: " + ex.Message); }
        finally
        {
            _onConfirm = null;
            Hide();
        }
    }

    public void Cancel()
    {
        _onConfirm = null;
        Hide();
    }

    public void Hide()
    {
        _backdrop?.Owner.SetActive(false);
        SetVisible(false);
        Owner.SetActive(false);
        // The index is restored after the parent because it counts among that parent's children.
        // With no living saved parent the dialog stays where it is, and a repeated Hide skips this
        // step because the flag is already cleared.
        if (_movedToOverlay && _savedParent is not null && _savedParent.Owner.IsAlive)
        {
            Transform.SetParent(_savedParent, keepWorld: false);
            Transform.SiblingIndex = _savedSiblingIndex;
        }
        _movedToOverlay = false;
    }

    /// <summary>
    /// Alpha alone would leave an invisible group able to take clicks, so input is switched along
    /// with it.
    /// </summary>
    private void SetVisible(bool visible)
    {
        if (cg is null) return;
        cg.Alpha = visible ? 1f : 0f;
        cg.Interactable = visible;
        cg.BlocksRaycasts = visible;
    }
}
