using Penvale.Engine;
using Penvale.Engine.UI;

/// <summary>
/// A modal tip window, built (<see cref="TipPopupUi"/>) on the shared top overlay the first time it is shown and
/// reused after that: a dark backdrop and a white window with the message and an OK button; either hides it.
/// </summary>
public sealed class TipPopup : Component
{
    public const string DefaultText = "请先完成道具教学";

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
        canvas.SortingOrder = SortingOrders.TipOverlay;
        _overlay = canvas;
        return canvas;
    }

    private static TipPopup Ensure()
    {
        if (Current is { } live) return live;
        var popup = TipPopupUi.Build(Overlay().Owner);
        _inst = popup;
        popup.Hide();
        return popup;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_inst, this)) _inst = null;
    }
}
