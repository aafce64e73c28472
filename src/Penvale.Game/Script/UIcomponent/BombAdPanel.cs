using Penvale.Engine;
using Scenes;

namespace Session;

/// <summary>The long-lived panel that offers an advert for an extra bomb; the newest copy replaces the older.</summary>
public sealed class BombAdPanel : Component
{
    public static BombAdPanel? Instance => Singleton.Get(ServiceTable.BombAdPanel);

    /// <summary>The panel's shown part (the component's own object stays active so it can be found).</summary>
    public SceneObject? panel;

    protected override void OnCreate()
    {
        Singleton.Take(this, ServiceTable.BombAdPanel);
        Owner.Name = nameof(BombAdPanel);
        Close();
    }

    protected override void OnDestroy()
    {
        Singleton.Release(this, ServiceTable.BombAdPanel);
    }

    public bool IsOpen => panel is not null && panel.ActiveSelf;

    public void Open()
    {
        panel?.SetActive(true);
        Ads.BombAdReward.Instance?.RefreshUI();
    }

    public void Close() => panel?.SetActive(false);
}
