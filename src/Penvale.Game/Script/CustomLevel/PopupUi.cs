using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Services;

/// <summary>The look of the popup, the loading overlay and the toast: built in code and placed in a scene.</summary>
public static class PopupUi
{

    /// <summary>The popup service's object: its canvas, the hidden popup and loading panels, and the toast template.</summary>
    public static PopupManager Build()
    {
        var canvas = UiKit.Canvas("PopupManager", SortingOrders.Popup);
        var root = canvas.Owner;

        var panel = UiBuild.Stretched("PopupPanel", root).Owner;
        panel.AddComponent<UiImage>(i => i.Color = new Color(0f, 0f, 0f, 0.45f)); // blocks what lies under it
        // The card of every window (paper, ink edge, round close) so a question looks like the rest of the game.
        var size = new Vector2(820, 470);
        var window = UiKit.Card("Window", panel, size);
        window.Color = Palette.CreamPaper;
        var title = UiBuild.Text("Title", window.Owner, "", 46, new Vector2(640, 70), new Vector2(0, 170), TextAnchor.MiddleCenter, Palette.SepiaInk);
        var message = UiBuild.Text("Message", window.Owner, "", 34, new Vector2(700, 190), new Vector2(0, 30), TextAnchor.MiddleCenter, Palette.SepiaInk);
        // The row centres whichever of the two buttons are shown.
        var row = UiBuild.Box("Buttons", window.Owner, new Vector2(700, 86), new Vector2(0, -146)).Owner;
        row.AddComponent<HorizontalLayout>(l => { l.Spacing = 40; l.ChildAlignment = TextAnchor.MiddleCenter; });
        var confirm = RowButton("ConfirmButton", row, "确认", Palette.Go, Color.White);
        var cancel = RowButton("CancelButton", row, "取消", Palette.Paper, Palette.Ink);
        var close = UiKit.CardCloseButton(window);

        var loading = UiBuild.Stretched("LoadingPanel", root).Owner;
        loading.AddComponent<UiImage>(i => i.Color = new Color(0f, 0f, 0f, 0.55f));
        var loadingText = UiBuild.Text("LoadingText", loading, "加载中", 44, new Vector2(600, 80), Vector2.Zero, TextAnchor.MiddleLeft, Color.White);

        return root.AddComponent<PopupManager>(m =>
        {
            m.popupPanel = panel;
            m.titleText = title;
            m.messageText = message;
            m.confirmButton = confirm;
            m.cancelButton = cancel;
            m.closeButton = close;
            m.confirmButtonText = confirm.GetComponentInChildren<UiText>(true);
            m.cancelButtonText = cancel.GetComponentInChildren<UiText>(true);
            m.loadingPanel = loading;
            m.loadingText = loadingText;
            m.toastMessage = BuildToast;
        });
    }

    private static Button RowButton(string name, SceneObject row, string caption, Color fill, Color ink)
    {
        var b = UiKit.PaperButton(name, row, "", new Vector2(260, 86), Vector2.Zero, fill);
        UiBuild.Label(b.Owner, caption, 34, ink).RaycastTarget = false;
        return b;
    }

    /// <summary>One toast: its own canvas above the popup, a dark strip with white text low on the screen.</summary>
    public static SceneObject BuildToast(SceneObject? parent)
    {
        var canvas = UiKit.Canvas("Toast", SortingOrders.Toast);
        if (parent is not null) canvas.Owner.Transform.SetParent(parent.Transform, false);
        var strip = UiBuild.Box("Strip", canvas.Owner, new Vector2(900, 96), new Vector2(0, 160), new Vector2(0.5f, 0f));
        strip.Owner.AddComponent<UiImage>(i => { i.Color = new Color(0.1f, 0.1f, 0.1f, 0.82f); i.RaycastTarget = false; });
        var label = UiBuild.Label(strip.Owner, "", 36, Color.White);
        strip.Owner.AddComponent<TextSetter>(t => t.textMesh = label);
        return canvas.Owner;
    }
}
