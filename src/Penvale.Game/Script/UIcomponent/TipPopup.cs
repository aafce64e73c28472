using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;

/// <summary>
/// A modal tip window that builds itself on the shared top overlay the first time it is shown and is reused
/// after that: a dark backdrop and a white window with the message and an OK button; either hides it.
/// </summary>
public sealed class TipPopup : Component
{
    public const string DefaultText = "请先完成道具教学";
    public const int OverlaySortingOrder = SortingOrders.TipOverlay;

    private static TipPopup? _inst;
    private static Canvas? _overlay;

    public CanvasGroup? cg;
    public UiText? msg;

    public static TipPopup? Current => _inst is not null && _inst.IsAlive ? _inst : null;

    public bool IsShown => Owner.ActiveSelf && cg is not null && cg.Alpha > 0f;

    /// <summary>Shows the popup with the text, or with the default tip when the text is empty.</summary>
    public static void Show(string? text)
    {
        var popup = Ensure();
        if (popup.msg is not null) popup.msg.Text = string.IsNullOrEmpty(text) ? DefaultText : text;
        popup.Owner.SetActive(true);
        if (popup.cg is not null) { popup.cg.Alpha = 1f; popup.cg.Interactable = true; popup.cg.BlocksRaycasts = true; }
        popup.Transform.SetAsLastSibling();
    }

    public void Hide()
    {
        if (cg is not null) { cg.Alpha = 0f; cg.Interactable = false; cg.BlocksRaycasts = false; }
        Owner.SetActive(false);
    }

    private static Canvas Overlay()
    {
        if (_overlay is not null && _overlay.IsAlive) return _overlay;
        var canvas = Canvas.TopOverlay;
        canvas.RenderMode = CanvasRenderMode.ScreenOverlay;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = OverlaySortingOrder;
        _overlay = canvas;
        return canvas;
    }

    private static TipPopup Ensure()
    {
        if (Current is { } live) return live;
        var overlay = Overlay();
        var root = UiBuild.Stretched("TipPopup", overlay.Owner).Owner;
        var group = root.AddComponent<CanvasGroup>(g => { g.Alpha = 0f; g.Interactable = false; g.BlocksRaycasts = false; });
        var popup = root.AddComponent<TipPopup>(p => p.cg = group);
        var backdrop = UiBuild.Stretched("Backdrop", root);
        backdrop.Owner.AddComponent<UiImage>(i => i.Color = new Color(0f, 0f, 0f, 0.35f));
        backdrop.Owner.AddComponent<Button>(b => b.Transition = Transition.None).OnClick.AddListener(popup.Hide);
        var window = UiBuild.Image("Window", root, new Vector2(520, 260), Vector2.Zero, new Color(1f, 1f, 1f, 0.98f));
        var textBox = new SceneObject("Text", window.Owner).AddComponent<RectBox>(b => { b.AnchorMin = new Vector2(0.08f, 0.4f); b.AnchorMax = new Vector2(0.92f, 0.9f); });
        popup.msg = textBox.Owner.AddComponent<UiText>(t => { t.Text = DefaultText; t.FontSize = 34; t.Alignment = TextAnchor.MiddleCenter; t.Color = Palette.Ink; });
        var okBox = new SceneObject("OK", window.Owner).AddComponent<RectBox>(b => { b.AnchorMin = new Vector2(0.35f, 0.1f); b.AnchorMax = new Vector2(0.65f, 0.3f); });
        okBox.Owner.AddComponent<UiImage>(i => i.Color = new Color(0.2f, 0.7f, 1f, 1f));
        okBox.Owner.AddComponent<Button>().OnClick.AddListener(popup.Hide);
        var label = UiBuild.Label(okBox.Owner, "确定", 30, Color.White);
        label.Owner.Name = "Label";
        _inst = popup;
        popup.Hide();
        return popup;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_inst, this)) _inst = null;
    }
}
