/*
 * Runs one bomb advert at a time, from the button press to the reward. OnClick sets IsShowingAd
 * and starts the video; OnAnswer or EndShowing clears it again, and RefreshUI mirrors that flag on
 * the button. Bombs are added only on a true answer.
 */
using Penvale.Engine;
using Penvale.Engine.UI;
using Scenes;
using Services;
using Session;

namespace Ads;

/// <summary>The watch button of the bomb advert panel: one bomb (<see cref="bombsPerWatch"/>) per video watched to the end.</summary>
public sealed class BombAdReward : Component
{
    public Button? watchAdButton;
    public UiText? tipText;
    public int bombsPerWatch = 1;

    public static BombAdReward? Instance => Singleton.Get(ServiceTable.BombAdReward);

    public bool IsShowingAd { get; private set; }

    protected override void OnCreate()
    {
        // A copy that does not get the slot stops here and never listens to the button.
        if (!Singleton.Take(this, ServiceTable.BombAdReward)) return;
        watchAdButton?.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => Singleton.Release(this, ServiceTable.BombAdReward);

    protected override void OnEnable() => RefreshUI();

    public void RefreshUI()
    {
        if (watchAdButton is not null) watchAdButton.Interactable = !IsShowingAd;
        if (tipText is not null) tipText.Text = AdTexts.Format("观看广告可获得 {0} 个炸弹", bombsPerWatch);
    }

    public void OnClick()
    {
        if (IsShowingAd) return;
        if (AdManager.Instance is null) { Log.Warning("[BombAdReward] AdManager 未实例化"); return; }
        // Set before RefreshUI, which reads it to disable the button.
        IsShowingAd = true;
        RefreshUI();
        PopupManager.Instance?.ShowLoading(AdTexts.Get("正在加载广告..."));
        // EndShowing alone handles a dropped request: loading popup and flag are cleared, with no
        // bombs and no toast.
        RewardedVideo.Watch(nameof(BombAdReward), OnAnswer, entryBound: true, onDropped: EndShowing);
    }

    private void EndShowing()
    {
        PopupManager.Instance?.HideLoading();
        IsShowingAd = false;
        // The answer can outlive this component, so its widgets are touched only while it is
        // alive.
        if (this.IsAlive) RefreshUI();
    }

    private void OnAnswer(bool success)
    {
        EndShowing();
        var popups = PopupManager.Instance;
        if (!success) { popups?.ShowToast(AdTexts.Get("广告观看未完成"), 2f); return; }
        BombLevelController.Instance?.AddBombs(bombsPerWatch);
        popups?.ShowToast(AdTexts.Format("获得炸弹 x{0}", bombsPerWatch), 2f);
        if (this.IsAlive) BombAdPanel.Instance?.Close();
    }
}
