using Ads;
using Penvale.Engine;
using Penvale.Engine.UI;
using Services;

namespace Session;

/// <summary>The bomb level's counter and its "add" button: an advert for one more bomb.</summary>
public sealed class BombSlotUI : Component
{
    public const int AdBombRewardAmount = 1;

    public UiText? countText;
    public Button? addBombButton;

    protected override void OnStart()
    {
        if (addBombButton is null) return;
        addBombButton.OnClick.RemoveAllListeners();
        addBombButton.OnClick.AddListener(OnAddClicked);
    }

    public void UpdateCount(int count)
    {
        if (countText is not null) countText.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>With an advert service the bomb advert panel opens (or an advert plays); without one the bomb is granted at once.</summary>
    private void OnAddClicked()
    {
        var ads = AdManager.Instance;
        if (ads is null)
        {
            Log.Warning("AdManager not found");
            BombLevelController.Instance?.AddBombs(AdBombRewardAmount);
            return;
        }
        if (BombAdPanel.Instance is { } panel) { panel.Open(); return; }
        var popups = PopupManager.Instance;
        popups?.ShowLoading(AdTexts.Get("正在加载广告..."));
        // A bomb belongs to this level's entry: an answer after the player left the level pays nothing.
        RewardedVideo.Watch(nameof(BombSlotUI), ok =>
        {
            popups?.HideLoading();
            if (ok)
            {
                BombLevelController.Instance?.AddBombs(AdBombRewardAmount);
                popups?.ShowToast(AdTexts.Format("获得炸弹 x{0}", AdBombRewardAmount), 2f);
            }
            else popups?.ShowToast(AdTexts.Get("广告观看未完成"), 2f);
        }, entryBound: true, onDropped: () => popups?.HideLoading());
    }
}
