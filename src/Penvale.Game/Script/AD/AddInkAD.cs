using Analytics;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;

namespace Ads;

/// <summary>
/// The ink button: every video watched to the end adds 10 ink for the rest of the level entry, restarts
/// included. The ink is recorded in the entry's state first and the level's ink bar is looked up when the
/// answer arrives, so a bar rebuilt meanwhile (a restart) still gets it.
/// </summary>
public sealed class AddInkAD : Component
{
    public const float INK_REWARD_AMOUNT = 10f;

    public Button? inkAdButton;
    public UiText? inkRewardText;

    protected override void OnEnable()
    {
        inkAdButton ??= GetComponent<Button>();
        if (inkAdButton is null) return;
        inkAdButton.OnClick.RemoveAllListeners();
        inkAdButton.OnClick.AddListener(OnClick);
    }

    protected override void OnStart()
    {
        if (inkRewardText is not null) inkRewardText.Text = "+" + INK_REWARD_AMOUNT.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnDisable() => inkAdButton?.OnClick.RemoveListener(OnClick);

    public void OnClick()
    {
        if (inkAdButton is not null) inkAdButton.Interactable = false;
        if (AdManager.Instance is null)
        {
            Log.Warning("[DoubleInkAD] AdManager实例不存在，无法播放广告");
            if (inkAdButton is not null) inkAdButton.Interactable = true;
            return;
        }
        AnalyticsManager.Instance.TrackAdRewardClick(AnalyticsValues.CLICK_TYPE_AD_INK, -1, -1);
        RewardedVideo.Watch(nameof(AddInkAD), OnAnswer, entryBound: true);
    }

    private void OnAnswer(bool success)
    {
        if (this.IsAlive && inkAdButton is not null) inkAdButton.Interactable = true;
        if (!success) { Log.Info("[AddInkAD] 用户未完整观看广告"); return; }
        Grant(INK_REWARD_AMOUNT);
    }

    /// <summary>Records the ink in the entry and gives the entry's whole total to the bar in play now.</summary>
    public static void Grant(float amount)
    {
        LevelAdOnce.AddInk(amount);
        var bar = SceneObject.FindObjectsOfType<InkBar>().FirstOrDefault(b => b.Drawer.IsAlive);
        if (bar is null)
        {
            Log.Warning($"[AddInkAD] 未找到墨水条，{amount}墨水已记入本关，下次显示墨水条时生效");
            return;
        }
        bar.ApplyAdvertInk();
        bar.UpdateInkBar();
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[AddInkAD] 增加{0}墨水，当前墨水: {1}/{2}, 累计增加: {3}",
            amount, bar.InkLeft, bar.GetMaxInk(), LevelAdOnce.TotalInkAdded));
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[AddInkAD] 观看广告成功，获得{0}墨水", amount));
    }
}
