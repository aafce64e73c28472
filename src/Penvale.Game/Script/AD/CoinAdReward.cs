using System.Text.Json;
using Analytics;
using Economy;
using Menus;
using Services;
using Penvale.Engine;
using Penvale.Engine.UI;
using Scenes;
using TessorGames.Storage;

namespace Ads;

/// <summary>
/// The coin advert button: 50 coins per video watched to the end, at most 10 a day (the device's local day).
/// A video counts against the day only once its coins are paid, and the day is checked again on every press
/// and every answer, so a panel left open over midnight starts the new day's count.
/// </summary>
public sealed class CoinAdReward : Component
{
    private static readonly DateTime DayZero = new(2025, 1, 1);

    public Button? coinAdButton;
    public SceneObject? adBadge;
    public UiText? perWatchTipText;
    public UiText? leftTimesText;
    public int coinsPerWatch = 50;
    public int dailyMax = 10;
    public string persistenceKey = "CoinAdReward";

    public CoinAdRewardData Data { get; private set; } = new();
    public bool IsShowingAd { get; private set; }

    public static CoinAdReward? Instance => Singleton.Get(ServiceTable.CoinAdReward);

    /// <summary>Whole days from 2025-01-01 to the device's local now.</summary>
    public static int Today() => (int)(GameClock.DeviceLocalNow() - DayZero).TotalDays;

    protected override void OnCreate()
    {
        if (!Singleton.Take(this, ServiceTable.CoinAdReward)) return;
        Data = Load();
        coinAdButton?.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => Singleton.Release(this, ServiceTable.CoinAdReward);

    protected override void OnStart()
    {
        if (perWatchTipText is not null) perWatchTipText.Text = coinsPerWatch.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnEnable() => Refresh();

    private CoinAdRewardData Load()
    {
        string text = KeyValueDataManagerBase.Instance?.GetString(persistenceKey, "") ?? "";
        if (text.Length == 0) return new CoinAdRewardData();
        try { return JsonSerializer.Deserialize<CoinAdRewardData>(text) ?? new CoinAdRewardData(); }
        catch (JsonException ex)
        {
            Log.Error("[CoinAdReward]反序列化失败：" + ex.Message);
            return new CoinAdRewardData();
        }
    }

    private void Save()
    {
        var store = KeyValueDataManagerBase.Instance;
        if (store is null) return;
        store.SetString(persistenceKey, JsonSerializer.Serialize(Data));
        store.Save();
    }

    public int Left => dailyMax - Data.WatchedCount;

    public void Refresh()
    {
        bool can = Left > 0 && !IsShowingAd;
        if (coinAdButton is not null) coinAdButton.Interactable = can;
        adBadge?.SetActive(can);
        if (leftTimesText is not null) leftTimesText.Text = AdTexts.Format("今日剩余{0}次", Math.Max(Left, 0));
    }

    public void ResetIfNewDay()
    {
        if (Data.LastGet >= Today()) return;
        // Only a day that saw videos needs a reset: a fresh record is already at zero.
        if (Data.LastGet == 0 && Data.WatchedCount == 0) { Refresh(); return; }
        Log.Info("[CoinAdReward] 新一天，重置观看次数");
        Data.LastGet = 0;
        Data.WatchedCount = 0;
        Save();
        Refresh();
    }

    public void DebugResetToday()
    {
        Data.LastGet = 0;
        Data.WatchedCount = 0;
        Save();
        Refresh();
        Log.Info("[CoinAdReward/Debug] Today's watch count has been reset.");
    }

    public void OnClick()
    {
        if (IsShowingAd) return;
        ResetIfNewDay();
        if (Data.WatchedCount >= dailyMax) { Log.Info("[CoinAdReward] 今日次数已用完。"); Refresh(); return; }
        if (AdManager.Instance is null) { Log.Warning("[CoinAdReward] AdManager未实例化"); return; }
        IsShowingAd = true;
        Refresh();
        AnalyticsManager.Instance.TrackAdRewardClick(AnalyticsValues.CLICK_TYPE_AD_GOLD, -1, -1);
        RewardedVideo.Watch(nameof(CoinAdReward), OnAnswer);
    }

    private void OnAnswer(bool success)
    {
        IsShowingAd = false;
        if (!success) { Log.Info("[CoinAdReward] 用户提前退出"); Refresh(); return; }
        ResetIfNewDay();
        if (!GrantCoins(coinsPerWatch)) { Refresh(); return; }
        Data.WatchedCount += 1;
        Data.LastGet = Today();
        Save();
        Refresh();
        Log.Info($"[CoinAdReward] 完整观看 +{coinsPerWatch} 金币；今日 {Data.WatchedCount}/{dailyMax}");
    }

    /// <summary>Pays at once and sends the coins flying from the button to the HUD; false when nothing could be paid.</summary>
    private bool GrantCoins(int amount)
    {
        if (amount < 1) return false;
        var wallet = CoinManager.Instance;
        if (wallet is null) { Log.Error("[CoinAdReward] 未找到金币控制器实例"); return false; }
        var hud = GlobalHUD.Instance;
        if (hud is not null && CoinFlySystem.Instance is not null)
        {
            int count = Math.Clamp((int)Math.Round(6 + 19 * Math.Min(amount / 120.0, 1.0), MidpointRounding.ToEven), 6, 25);
            var screen = Engine.Current.Screen;
            var start = this.IsAlive && coinAdButton.IsAlive && coinAdButton!.Owner.ActiveInHierarchy && coinAdButton.Owner.GetComponent<RectBox>() is { } box
                ? box.ScreenRect.Center
                : new System.Numerics.Vector2(screen.Width / 2, screen.Height / 2);
            CoinFlySystem.PlayInScreen(start, hud.CoinBoxScreenPosition - new System.Numerics.Vector2(125, 0), count, 1.2f, 0.08f);
        }
        wallet.AddCoins(amount);
        AnalyticsManager.Instance.TrackGoldEarned(amount, AnalyticsValues.GOLD_EARN_AD_REWARD);
        return true;
    }
}
