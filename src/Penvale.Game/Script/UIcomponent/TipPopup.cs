using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Menus;

/// <summary>
/// A modal tip window, built (<see cref="TipPopupUi"/>) on the shared top overlay the first time it is shown and
/// reused after that: a dark backdrop and a white window with the message and an OK button; either hides it.
/// </summary>
public sealed class TipPopup : Component, IModal
{
    public const string DefaultText = "请先完成道具教学";

    // The one popup and its overlay belong to the running engine.
    private sealed class Shared
    {
        public TipPopup? popup;
        public Canvas? overlay;
    }

    private static Shared S => Engine.Current.Services.State<Shared>();

    public CanvasGroup? cg;
    public UiText? msg;

    public static TipPopup? Current => S.popup.OrNone();

    public bool IsShown => Owner.ActiveSelf && cg is not null && cg.Alpha > 0f;
    public bool IsModalOpen => IsShown && Owner.ActiveInHierarchy;
    public void CloseModal() => Hide();

    /// <summary>Shows the popup with the text, or with the default tip when the text is empty.</summary>
    public static void Show(string? text)
    {
        var popup = Ensure();
        if (popup.msg is not null) popup.msg.Text = string.IsNullOrEmpty(text) ? MenuTexts.Get(DefaultText) : text;
        popup.Owner.SetActive(true);
        if (popup.cg is not null) { popup.cg.Alpha = 1f; popup.cg.Interactable = true; popup.cg.BlocksRaycasts = true; }
        popup.Transform.SetAsLastSibling();
        ModalStack.Current.Push(popup);
    }

    public void Hide()
    {
        if (cg is not null) { cg.Alpha = 0f; cg.Interactable = false; cg.BlocksRaycasts = false; }
        Owner.SetActive(false);
        ModalStack.Current.Pop(this);
    }

    private static Canvas Overlay()
    {
        if (S.overlay.IsAlive) return S.overlay;
        var canvas = Canvas.TopOverlay;
        canvas.RenderMode = CanvasRenderMode.ScreenOverlay;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrders.TipOverlay;
        S.overlay = canvas;
        return canvas;
    }

    private static TipPopup Ensure()
    {
        if (Current is { } live) return live;
        var popup = TipPopupUi.Build(Overlay().Owner);
        S.popup = popup;
        popup.Hide();
        return popup;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(S.popup, this)) S.popup = null;
    }
}
