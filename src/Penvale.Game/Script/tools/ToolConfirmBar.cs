using Penvale.Engine;
using Penvale.Engine.UI;

namespace Tools;

/// <summary>The bar shown while a tool waits for confirmation: confirm and cancel, and the price that confirm will charge.</summary>
public sealed class ToolConfirmBar : Component
{
    public Button? confirmBtn;
    public Button? cancelBtn;
    /// <summary>Optional label of the price that confirm charges ("免费" when nothing).</summary>
    public UiText? priceText;

    private Action? _onConfirm;
    private Action? _onCancel;

    public void Show(Action? onConfirm, Action? onCancel)
    {
        _onConfirm = onConfirm;
        _onCancel = onCancel;
        Bind(confirmBtn, () => _onConfirm?.Invoke());
        Bind(cancelBtn, () => _onCancel?.Invoke());
        Owner.SetActive(true);
        Transform.SetAsLastSibling();
    }

    public void SetPrice(int price)
    {
        if (priceText.IsAlive) priceText.Text = price > 0 ? price.ToString() : ToolBuyAndUseButton.FreeText;
    }

    public void Hide()
    {
        _onConfirm = null;
        _onCancel = null;
        Owner.SetActive(false);
    }

    private static void Bind(Button? b, Action call)
    {
        if (!b.IsAlive) return;
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(call);
    }
}
