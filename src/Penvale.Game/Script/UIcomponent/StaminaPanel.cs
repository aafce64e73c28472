using Ads;
using Analytics;
using Penvale.Engine;
using Penvale.Engine.UI;
using Scenes;
using Services;
using TessorGames.Storage;

namespace Economy;

/// <summary>
/// The stamina panel, opened whenever stamina is short: rewarded adverts pay stamina and coins in four tiers
/// a day (the budget renews at the device's local midnight), and the coin purchase sits beside them.
/// Long-lived and normally hidden; a newer panel replaces the older.
/// </summary>
public sealed class StaminaPanel : Component, IModal
{
    public const string DAILY_AD_COUNT_KEY = "StaminaAdDailyCount";
    public const string LAST_AD_DATE_KEY = "StaminaAdLastDate";
    private static readonly DateTime DayZero = new(2025, 1, 1);

    public UiText? title;
    public Slider? staminaSlider;
    public Toggle?[] ToggleNodes = Array.Empty<Toggle?>();
    public UiText? rewardText;
    public Button? buyButton;
    public UiText? buyButtonText;

    private readonly StaminaAdReward[] _adRewards =
    {
        new(5, 40, "5体力+40金币"),
        new(10, 60, "10体力+60金币"),
        new(20, 88, "20体力+88金币"),
        new(999, 0, "当日无限体力"),
    };

    public static StaminaPanel? Instance => Singleton.Get(ServiceTable.StaminaPanel);

    /// <summary>The advert tiers, in the order of the day's adverts.</summary>
    public IReadOnlyList<StaminaAdReward> adRewards => _adRewards;
    public bool IsOpen => Owner.ActiveSelf;

    protected override void OnCreate()
    {
        Singleton.Take(this, ServiceTable.StaminaPanel);
        if (buyButton is not null)
        {
            buyButton.OnClick.RemoveAllListeners();
            buyButton.OnClick.AddListener(OnPurchaseButtonClick);
        }
        Owner.SetActive(false);
        CheckAndResetDailyAdCount();
    }

    protected override void OnDestroy()
    {
        Singleton.Release(this, ServiceTable.StaminaPanel);
    }

    public void Open() => Owner.SetActive(true);
    // The entry the panel was opened for ends with it: a later purchase must not go into it.
    public void Close() { PurchaseConfirmOK.ClearPostAction(); Owner.SetActive(false); }

    // Open means active: the purchase buttons and the HUD switch the panel directly, and it follows them.
    protected override void OnEnable() => ModalStack.Current.Push(this);
    protected override void OnDisable() => ModalStack.Current.Pop(this);
    public bool IsModalOpen => Owner.ActiveInHierarchy;
    public void CloseModal() => Close();

    /// <summary>Whole days from 2025-01-01 to the device's local now (never the network clock).</summary>
    public static int GetToday() => (int)Math.Floor((GameClock.DeviceLocalNow() - DayZero).TotalDays);

    public int GetTodayAdCount()
    {
        var store = KeyValueDataManagerBase.Instance;
        if (store is null) return 0;
        int today = GetToday();
        if (store.GetInt(LAST_AD_DATE_KEY, -1) != today)
        {
            store.SetInt(DAILY_AD_COUNT_KEY, 0);
            store.SetInt(LAST_AD_DATE_KEY, today);
            store.Save();
            return 0;
        }
        return store.GetInt(DAILY_AD_COUNT_KEY, 0);
    }

    public void CheckAndResetDailyAdCount() => GetTodayAdCount();

    private void IncrementTodayAdCount()
    {
        int count = GetTodayAdCount();
        var store = KeyValueDataManagerBase.Instance;
        if (store is null) return;
        store.SetInt(DAILY_AD_COUNT_KEY, count + 1);
        store.Save();
    }

    public StaminaAdReward GetCurrentAdReward() => _adRewards[Math.Clamp(GetTodayAdCount(), 0, _adRewards.Length - 1)];

    protected override void OnUpdate() => RefreshTexts();

    /// <summary>Writes the day's count, the next tier and the progress marks.</summary>
    public void RefreshTexts()
    {
        int n = _adRewards.Length;
        int count = GetTodayAdCount();
        var current = _adRewards[Math.Clamp(count, 0, n - 1)];
        if (rewardText is not null)
            rewardText.Text = (count < n ? EconomyTexts.Format("今日第{0}次 ({1}/{2})", count + 1, count, n) : EconomyTexts.Format("今日已完成 ({0}/{0})", n)) + "\n" + EconomyTexts.Get(current.Description);
        if (title is not null) title.Text = EconomyTexts.Get(count < n ? "获取体力" : "无限体力");
        int node = 0;
        foreach (var t in ToggleNodes)
        {
            if (t is null) continue;
            t.SetIsOnWithoutNotify(node < count);
            node++;
        }
        if (staminaSlider is not null)
            staminaSlider.SetValueWithoutNotify(n < 2 ? 0f : Math.Clamp((count - 1) / (float)(n - 1), 0f, 1f));
        if (buyButtonText is not null) buyButtonText.Text = $"({count}/{n})";
    }

    /// <summary>The advert button: watch the day's next advert.</summary>
    public void OnPurchaseButtonClick()
    {
        if (GetTodayAdCount() >= _adRewards.Length)
        {
            Log.Info("[StaminaPanel] 今日广告观看次数已达上限");
            return;
        }
        if (AdManager.Instance is null)
        {
            Log.Warning("[StaminaPanel] AdManager未实例化");
            return;
        }
        if (buyButton is not null) buyButton.Interactable = false;
        // The tier's stamina and coins are paid through their services whenever the answer comes.
        RewardedVideo.Watch(nameof(StaminaPanel), OnAdCompleted);
    }

    private void OnAdCompleted(bool success)
    {
        if (this.IsAlive && buyButton is not null) buyButton.Interactable = true;
        if (!success)
        {
            Log.Info("[StaminaPanel] 用户未完整观看广告");
            return;
        }
        var reward = GetCurrentAdReward();
        IncrementTodayAdCount();
        if (reward.StaminaAmount > 0)
        {
            StaminaManager.Instance?.Add(reward.StaminaAmount, AnalyticsValues.STAMINA_RECOVER_AD_REWARD);
            Log.Info($"[StaminaPanel] 观看广告成功，获得{reward.StaminaAmount}体力");
        }
        if (reward.CoinAmount > 0)
        {
            CoinManager.Instance?.AddCoins(reward.CoinAmount);
            AnalyticsManager.Instance.TrackGoldEarned(reward.CoinAmount, AnalyticsValues.GOLD_EARN_AD_REWARD);
            Log.Info($"[StaminaPanel] 观看广告成功，获得{reward.CoinAmount}金币");
        }
        Log.Info($"[StaminaPanel] 广告观看完成 - 今日第{GetTodayAdCount()}次");
    }
}
