using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Menus;

/// <summary>The tip window's look: a dark backdrop and a paper card with the message and an OK button, either of which hides it.</summary>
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
        // The card of every window: paper with an ink edge, the message, and OK in the game's green.
        var window = UiKit.Card("Window", root, new Vector2(640, 300));
        var textBox = UiBuild.Box("Text", window.Owner, new Vector2(580, 150), new Vector2(0, 50));
        popup.msg = textBox.Owner.AddComponent<UiText>(t => { t.Text = TipPopup.DefaultText; t.FontSize = 34; t.Alignment = TextAnchor.MiddleCenter; t.Color = Palette.Ink; });
        var ok = UiKit.PaperButton("OK", window.Owner, "", new Vector2(220, 84), new Vector2(0, -82), Palette.Go);
        ok.OnClick.AddListener(popup.Hide);
        var label = Session.SessionLabel.Keep(UiBuild.Label(ok.Owner, MenuTexts.Get("确定"), 32, Color.White), "确定", MenuTexts.Get);
        label.Owner.Name = "Label";
        label.RaycastTarget = false;
        return popup;
    }
}
