using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Menus;

/// <summary>The tip window's look: a dark backdrop and a white window with the message and an OK button, either of which hides it.</summary>
public static class TipPopupUi
{
    public static TipPopup Build(SceneObject overlay)
    {
        var root = UiBuild.Stretched("TipPopup", overlay).Owner;
        var group = root.AddComponent<CanvasGroup>(g => { g.Alpha = 0f; g.Interactable = false; g.BlocksRaycasts = false; });
        var popup = root.AddComponent<TipPopup>(p => p.cg = group);
        var backdrop = UiBuild.Stretched("Backdrop", root);
        backdrop.Owner.AddComponent<UiImage>(i => i.Color = new Color(0f, 0f, 0f, 0.35f));
        backdrop.Owner.AddComponent<Button>(b => b.Transition = Transition.None).OnClick.AddListener(popup.Hide);
        var window = UiBuild.Image("Window", root, new Vector2(520, 260), Vector2.Zero, new Color(1f, 1f, 1f, 0.98f));
        var textBox = new SceneObject("Text", window.Owner).AddComponent<RectBox>(b => { b.AnchorMin = new Vector2(0.08f, 0.4f); b.AnchorMax = new Vector2(0.92f, 0.9f); });
        popup.msg = textBox.Owner.AddComponent<UiText>(t => { t.Text = TipPopup.DefaultText; t.FontSize = 34; t.Alignment = TextAnchor.MiddleCenter; t.Color = Palette.Ink; });
        var okBox = new SceneObject("OK", window.Owner).AddComponent<RectBox>(b => { b.AnchorMin = new Vector2(0.35f, 0.1f); b.AnchorMax = new Vector2(0.65f, 0.3f); });
        okBox.Owner.AddComponent<UiImage>(i => i.Color = new Color(0.2f, 0.7f, 1f, 1f));
        okBox.Owner.AddComponent<Button>().OnClick.AddListener(popup.Hide);
        var label = Session.SessionLabel.Keep(UiBuild.Label(okBox.Owner, MenuTexts.Get("确定"), 30, Color.White), "确定", MenuTexts.Get);
        label.Owner.Name = "Label";
        return popup;
    }
}
