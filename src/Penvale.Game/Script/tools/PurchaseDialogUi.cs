using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Economy;

/// <summary>
/// The purchase confirmation dialog's look: a small paper window with the question, OK and Cancel. It is
/// raised onto the top overlay canvas whenever it shows.
/// </summary>
public static class PurchaseDialogUi
{
    /// <summary>
    /// A dialog on a canvas of its own kept across scene loads. With <paramref name="purchaseOk"/> (the game's own
    /// dialog) its OK button also goes on into an entry that failed for want of stamina when the purchase is made
    /// from the stamina panel; without it OK only runs the shown action.
    /// </summary>
    public static ConfirmPurchaseDialog Build(bool purchaseOk = false)
    {
        var canvas = UiKit.Canvas("PurchaseDialogCanvas", SortingOrders.PurchaseDialog);
        SceneObject.KeepAcrossLoads(canvas.Owner);
        return Build(canvas.Owner, purchaseOk);
    }

    public static ConfirmPurchaseDialog Build(SceneObject parent, bool purchaseOk)
    {
        var root = UiBuild.Stretched("ConfirmPurchaseDialog", parent).Owner;
        var size = new Vector2(760, 420);
        var window = UiKit.Sliced("Window", root, EconomyArt.Panel, size, Vector2.Zero, Color.White).Owner;
        UiKit.EconomyText("Title", window, "购买体力", UiKit.Large, new Vector2(600, 64), new Vector2(0, 140));
        UiKit.Icon("Bolt", window, EconomyArt.Bolt, 70, new Vector2(-250, 30));
        var message = UiKit.EconomyText("Message", window, "", UiKit.Body, new Vector2(520, 150), new Vector2(40, 30));
        var ok = UiKit.PillButton("OkButton", window, "确定", new Vector2(250, 86), new Vector2(-150, -130), Palette.LightGreen);
        var cancel = UiKit.PillButton("CancelButton", window, "取消", new Vector2(250, 86), new Vector2(150, -130), Palette.Muted);
        var dialog = root.AddComponent<ConfirmPurchaseDialog>(d =>
        {
            d.okButton = ok;
            d.cancelButton = cancel;
            d.messageText = message;
        });
        if (purchaseOk) ok.Owner.AddComponent<PurchaseConfirmOK>(o => o.confirmDialog = dialog);
        return dialog;
    }
}
