using Penvale.Engine;
using Penvale.Engine.UI;
using Scenes;

namespace Ads;

/// <summary>The long-lived coin advert panel (the newest copy replaces the older); hidden until the HUD's coin box opens it.</summary>
public sealed class CoinAdPanel : Component, IModal
{
    public static CoinAdPanel? Instance => Singleton.Get(ServiceTable.CoinAdPanel);

    /// <summary>The panel's shown part (the component's own object stays active so it can be found).</summary>
    public SceneObject? panel;

    protected override void OnCreate()
    {
        if (!Singleton.Take(this, ServiceTable.CoinAdPanel)) return;
        Owner.Name = nameof(CoinAdPanel);
        Close();
    }

    protected override void OnDestroy()
    {
        ModalStack.Current.Pop(this);
        Singleton.Release(this, ServiceTable.CoinAdPanel);
    }

    public bool IsOpen => panel is not null && panel.ActiveSelf;

    public void Open()
    {
        panel?.SetActive(true);
        ModalStack.Current.Push(this);
        CoinAdReward.Instance?.ResetIfNewDay();
    }

    public void Close()
    {
        panel?.SetActive(false);
        ModalStack.Current.Pop(this);
    }

    public bool IsModalOpen => IsOpen && Owner.ActiveInHierarchy;
    public void CloseModal() => Close();
}
