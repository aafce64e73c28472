using System.Globalization;
using Penvale.Engine;
using Personalization;
using Scenes;
using Services;
using TessorGames.Storage;

namespace Economy;

/// <summary>
/// The seven-day sign-in: each day a free claim advances the cycle and pays that day's reward, and a second
/// claim paid by a rewarded advert pays it again. Missing days does not break the cycle. The day is the
/// calendar date of the network clock in the device's zone (the device clock until it synchronises).
/// State lives in the save document.
/// </summary>
public sealed class SignInManager : Component
{
    public const string KEY_PROGRESS = "SIGN_IN_PROGRESS";
    public const string KEY_LAST_DATE = "SIGN_IN_LAST_DATE";
    public const string KEY_DAILY_COUNT = "SIGN_IN_DAILY_COUNT";
    public const string KEY_FIRST_CYCLE_DONE = "SIGN_IN_FIRST_CYCLE_DONE";
    public const int CycleDays = 7;
    private const string DateFormat = "yyyy-MM-dd";

    /// <summary>The reward table; the built-in one when left empty.</summary>
    public List<SignInRewardConfig> rewards = new();
    /// <summary>Development mode: unlimited free claims.</summary>
    public bool testMode;

    /// <summary>Raised after every claim that paid and after <see cref="ResetProgress"/>.</summary>
    public event Action? OnSignInStateChanged;

    public static SignInManager? Instance => Singleton.Get(ServiceTable.SignIn);

    private static SaveManager Save => SaveManager.Instance;

    protected override void OnCreate()
    {
        if (!Singleton.Take(this, ServiceTable.SignIn)) return;
        if (rewards is null || rewards.Count == 0) rewards = DefaultRewards();
    }

    protected override void OnDestroy()
    {
        Singleton.Release(this, ServiceTable.SignIn);
    }

    public static List<SignInRewardConfig> DefaultRewards() => new()
    {
        new(1, RewardType.Gold, 200),
        new(2, RewardType.Stamina, 5),
        new(3, RewardType.Stamina, 10),
        new(4, RewardType.Item, 0, fallbackGold: 300),
        new(5, RewardType.Gold, 400),
        new(6, RewardType.Stamina, 20),
        new(7, RewardType.Item, 0, fallbackGold: 500),
    };

    // The trusted clock: a device clock moved while the game runs opens no new day.
    private static string Today() => GameClock.TrustedLocalNow().ToString(DateFormat, CultureInfo.InvariantCulture);

    private static bool TryParseDate(string text, out DateTime date) =>
        DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>
    /// Opens a new day's claims on the first query of a later date. A clock set back by a day (another time
    /// zone, a clock a little fast before) opens nothing: the stored day's claims stay used until the clock
    /// passes it. A stored day further ahead was written by a clock moved forward; waiting for it would lock the
    /// sign-in for as long, so today takes its place with its claims used, and tomorrow opens as usual.
    /// </summary>
    private void CheckDailyReset()
    {
        string last = Save.LoadString(KEY_LAST_DATE, "");
        string today = Today();
        if (last == today) return;
        if (TryParseDate(last, out var lastDate) && TryParseDate(today, out var todayDate) && todayDate < lastDate)
        {
            if (lastDate > todayDate.AddDays(1))
            {
                Log.Warning($"[SignIn] 签到日期 {last} 远在今天 {today} 之后，改记为今天");
                Save.SaveString(KEY_LAST_DATE, today);
            }
            return;
        }
        if (GetProgress() > 6) Save.SaveInt(KEY_PROGRESS, 0);
        Save.SaveInt(KEY_DAILY_COUNT, 0);
        Save.SaveString(KEY_LAST_DATE, today);
    }

    public int GetProgress() => Save.LoadInt(KEY_PROGRESS, 0);
    public bool IsFirstCycleDone() => Save.LoadInt(KEY_FIRST_CYCLE_DONE, 0) == 1;
    private int DailyCount() => Save.LoadInt(KEY_DAILY_COUNT, 0);

    public SignInState GetSignInState()
    {
        CheckDailyReset();
        int c = DailyCount(), p = GetProgress();
        if (testMode && p <= 6) return SignInState.CanSignFree;
        if (c == 1) return SignInState.CanSignAd;
        if (c == 0) return p >= CycleDays ? SignInState.CompletedAll : SignInState.CanSignFree;
        return p >= CycleDays ? SignInState.CompletedAll : SignInState.CompletedToday;
    }

    /// <summary>The free claim; does something only while it is open.</summary>
    public void SignIn()
    {
        if (GetSignInState() == SignInState.CanSignFree) ProcessSignIn();
    }

    /// <summary>The second claim, after the caller has shown the advert; does something only while it is open.</summary>
    public void SignInAd()
    {
        if (GetSignInState() == SignInState.CanSignAd) ProcessSignIn();
    }

    private void ProcessSignIn()
    {
        CheckDailyReset();
        int c = DailyCount(), p = GetProgress();
        if (testMode)
        {
            if (c >= 2 || (c == 1 && p <= 6)) Save.SaveInt(KEY_DAILY_COUNT, 0);
            if (p >= CycleDays) return;
            c = 0;
        }
        else if (c >= 2)
        {
            return;
        }

        int day;
        var writes = new List<(string key, int value)>();
        if (c == 0)
        {
            if (p >= CycleDays) return;
            day = p + 1;
            bool cycleDone = day >= CycleDays;
            writes.Add((KEY_PROGRESS, testMode && cycleDone ? 0 : day));
            if (cycleDone) writes.Add((KEY_FIRST_CYCLE_DONE, 1));
            writes.Add((KEY_DAILY_COUNT, testMode && cycleDone ? 0 : 1));
        }
        else
        {
            day = p;
            writes.Add((KEY_DAILY_COUNT, 2));
        }
        // The reward of a day is read before the claim marks the first cycle done.
        var reward = GetEffectiveRewardForDay(day);
        string today = Today();
        string last = Save.LoadString(KEY_LAST_DATE, "");
        string stamp = TryParseDate(last, out var lastDate) && TryParseDate(today, out var todayDate) && lastDate > todayDate ? last : today;

        // The claim goes into the document first and the reward's own store save makes both durable at once:
        // a crash can lose the two together, never pay without the claim being kept.
        Save.WithoutFlush(() =>
        {
            foreach (var (key, value) in writes) Save.SaveInt(key, value);
            Save.SaveString(KEY_LAST_DATE, stamp);
        });
        if (reward is not null) GiveReward(reward);
        KeyValueDataManagerBase.Instance?.Save();
        OnSignInStateChanged?.Invoke();
    }

    /// <summary>What the day pays now: from the second cycle on, days 4 and 7 pay coins.</summary>
    public SignInRewardConfig? GetEffectiveRewardForDay(int day)
    {
        if (IsFirstCycleDone())
        {
            if (day == 7) return new SignInRewardConfig(7, RewardType.Gold, 500);
            if (day == 4) return new SignInRewardConfig(4, RewardType.Gold, 300);
        }
        return rewards.FirstOrDefault(r => r is not null && r.day == day);
    }

    /// <summary>0 upcoming, 1 claimed, 2 today's day with a claim still open. Reads the counts as stored.</summary>
    public int GetDayStatus(int day)
    {
        int c = DailyCount(), p = GetProgress();
        int current = c <= 0 || (testMode && p < CycleDays) ? p + 1 : p;
        if (day < current) return 1;
        if (day == current) return c < 2 ? 2 : 1;
        return 0;
    }

    public void GiveReward(SignInRewardConfig reward)
    {
        var wallet = CoinManager.Instance;
        switch (reward.type)
        {
            case RewardType.Gold:
                wallet?.AddCoins(reward.amount);
                Log.Info($"[SignIn] Gave {reward.amount} Gold");
                break;
            case RewardType.Stamina:
                StaminaManager.Instance?.Add(reward.amount);
                Log.Info($"[SignIn] Gave {reward.amount} Stamina");
                break;
            case RewardType.Item:
                GiveItem(reward, wallet);
                break;
        }
    }

    private static void GiveItem(SignInRewardConfig reward, CoinManager? wallet)
    {
        if (reward.itemSO is null)
        {
            wallet?.AddCoins(reward.fallbackGold);
            Log.Warning($"[SignIn] ItemSO missing for Day {reward.day}. Gave Fallback Gold.");
            return;
        }
        string id = reward.itemSO.id;
        var skins = PersonalizationManager.Instance;
        var item = skins?.allItems.FirstOrDefault(i => i is not null && i.id == id);
        if (item is null)
        {
            wallet?.AddCoins(reward.fallbackGold);
            Log.Error("[SignIn] Item " + id + " not found in Manager. Gave Fallback Gold.");
            return;
        }
        if (!item.isUnlocked)
        {
            skins!.UnlockItem(item);
            Log.Info("[SignIn] Unlocked Item " + item.name);
            return;
        }
        wallet?.AddCoins(reward.fallbackGold);
        Log.Info($"[SignIn] Item {item.name} owned. Converted to {reward.fallbackGold} Gold");
    }

    /// <summary>Starts the cycle over (development use).</summary>
    public void ResetProgress()
    {
        Save.SaveInt(KEY_PROGRESS, 0);
        Save.SaveInt(KEY_DAILY_COUNT, 0);
        Save.SaveString(KEY_LAST_DATE, "");
        Save.SaveInt(KEY_FIRST_CYCLE_DONE, 0);
        Log.Info("Sign In Progress Reset");
        OnSignInStateChanged?.Invoke();
    }
}
