/*
 * Forwards a button's click to the purchase dialog's Cancel, finding the dialog at creation and
 * looking again at click time if it is no longer alive.
 */
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Economy;

/// <summary>On a Cancel button: cancels the purchase dialog it belongs to.</summary>
public sealed class PurchaseConfirmCancel : Component
{
    public ConfirmPurchaseDialog? dialog;

    protected override void OnCreate()
    {
        var button = GetComponent<Button>();
        if (button is not null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(OnClick);
        }
        Resolve();
    }

    /// <summary>
    /// Keeps a live reference as it is; otherwise a dialog among the parents wins, then the shared
    /// instance, then a search that includes inactive objects.
    /// </summary>
    private void Resolve()
    {
        if (dialog.IsAlive) return;
        dialog = GetComponentInParent<ConfirmPurchaseDialog>(includeInactive: true)
            ?? ConfirmPurchaseDialog.Instance
            ?? SceneObject.FindObjectOfType<ConfirmPurchaseDialog>(includeInactive: true);
    }

    public void OnClick()
    {
        if (!dialog.IsAlive) { dialog = null; Resolve(); }
        if (dialog is null)
        {
            Log.Warning("[PurchaseConfirmCancel] 找不到 ConfirmPurchaseDialog 实例。");
            return;
        }
        dialog.Cancel();
    }
}
