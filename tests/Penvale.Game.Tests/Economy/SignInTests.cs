using Economy;
using Penvale.Engine;
using Personalization;
using Services;

namespace Penvale.Game.Tests.Economy;

public sealed class SignInTests : IDisposable
{
    private static readonly DateTime Monday = new(2026, 5, 4, 12, 0, 0);
    private EconomyHost? host;

    public void Dispose() => host?.Dispose();

    private (int coins, int stamina) Balances() => (host!.Wallet.Coins, host.Stamina.Current);

    private void NextDay(int days = 1) => host!.Wait(TimeSpan.FromDays(days));

    // What each claim of the shipped table pays (coins, stamina). Days 4 and 7 of the first cycle are skins: the
    // free claim unlocks the skin, the advert claim finds it owned and pays the fallback coins.
    private static readonly (int coins, int stamina)[] FirstCycle = { (200, 0), (0, 5), (0, 10), (300, 0), (400, 0), (0, 20), (500, 0) };

    private static (int coins, int stamina) Pay(int cycle, int day, bool advertClaim) =>
        cycle == 0 && day is 4 or 7 && !advertClaim ? (0, 0) : FirstCycle[day - 1];

    [Fact]
    public void Seven_days_pay_the_table_twice_a_day_and_the_second_cycle_pays_coins_on_days_four_and_seven()
    {
        host = new EconomyHost(Monday);
        var s = host.SignIn;
        for (int cycle = 0; cycle < 2; cycle++)
            for (int day = 1; day <= 7; day++)
            {
                if (cycle + day > 1) NextDay();
                Assert.Equal(SignInState.CanSignFree, s.GetSignInState());
                var reward = s.GetEffectiveRewardForDay(day)!;
                if (cycle == 1 && day is 4 or 7) Assert.Equal((RewardType.Gold, day == 4 ? 300 : 500), (reward.type, reward.amount));
                var (coins, stamina) = Balances();
                s.SignIn();
                Assert.Equal(day, s.GetProgress());
                Assert.Equal(SignInState.CanSignAd, s.GetSignInState());
                var free = Pay(cycle, day, false);
                var ad = Pay(cycle, day, true);
                Assert.Equal((coins + free.coins, stamina + free.stamina), Balances());
                s.SignInAd();
                var both = (coins + free.coins + ad.coins, stamina + free.stamina + ad.stamina);
                Assert.Equal(both, Balances());
                Assert.Equal(day == 7 ? SignInState.CompletedAll : SignInState.CompletedToday, s.GetSignInState());
                s.SignIn();
                s.SignInAd();
                Assert.Equal(both, Balances());
            }
        Assert.True(s.IsFirstCycleDone());
        // The table's skins are catalogue skins: day 4 gives the plane, its advert claim finds it owned; day 7 gives
        // the gold ink, and its advert claim already counts as coins.
        Assert.Equal(1, host.Logs.Lines.Count(l => l == "[SignIn] Unlocked Item 纸飞机车身"));
        Assert.Equal(1, host.Logs.Lines.Count(l => l == "[SignIn] Item 纸飞机车身 owned. Converted to 300 Gold"));
        Assert.Equal(1, host.Logs.Lines.Count(l => l == "[SignIn] Unlocked Item 金墨笔迹"));
        Assert.DoesNotContain(host.Logs.Lines, l => l.Contains("not found in Manager"));
        Assert.True(PersonalizationManager.Instance!.FindItem("body_paper_plane")!.isUnlocked);
        NextDay();
        Assert.Equal(SignInState.CanSignFree, s.GetSignInState());
        Assert.Equal(0, s.GetProgress());
    }

    [Fact]
    public void Missed_days_do_not_break_the_cycle_and_the_state_survives_a_restart()
    {
        host = new EconomyHost(Monday);
        host.SignIn.SignIn();
        NextDay(3); // Thursday
        host.Restart();
        Assert.Equal(SignInState.CanSignFree, host.SignIn.GetSignInState());
        host.SignIn.SignIn();
        Assert.Equal(2, host.SignIn.GetProgress());
        Assert.Equal(15, host.Stamina.Current); // day 2 pays stamina
    }

    [Fact]
    public void Moving_the_device_date_while_the_game_runs_opens_no_claim()
    {
        host = new EconomyHost(Monday);
        var s = host.SignIn;
        s.SignIn();
        s.SignInAd();
        // A day forward six times: still Monday's claims, both used.
        for (int i = 0; i < 6; i++)
        {
            host.Jump(TimeSpan.FromDays(1));
            s.SignIn();
            s.SignInAd();
        }
        Assert.Equal(SignInState.CompletedToday, s.GetSignInState());
        Assert.Equal(400, host.Wallet.Coins);
        Assert.Equal(1, s.GetProgress());
        host.Jump(TimeSpan.FromDays(-30));
        Assert.Equal(SignInState.CompletedToday, s.GetSignInState());
        NextDay();
        Assert.Equal(SignInState.CanSignFree, s.GetSignInState());
    }

    [Theory]
    // the stored claim day relative to today, the state today, the state tomorrow
    [InlineData(1, SignInState.CompletedToday, SignInState.CompletedToday)]
    [InlineData(2, SignInState.CompletedToday, SignInState.CanSignFree)]
    [InlineData(30, SignInState.CompletedToday, SignInState.CanSignFree)]
    [InlineData(3000, SignInState.CompletedToday, SignInState.CanSignFree)]
    public void A_claim_day_stored_far_ahead_locks_the_sign_in_for_a_day_at_most(int daysAhead, SignInState today, SignInState tomorrow)
    {
        // As a run with the clock moved forward left it: both claims of that later day used.
        host = new EconomyHost(Monday);
        SaveManager.Instance.SaveInt(SignInManager.KEY_PROGRESS, 2);
        SaveManager.Instance.SaveInt(SignInManager.KEY_DAILY_COUNT, 2);
        SaveManager.Instance.SaveString(SignInManager.KEY_LAST_DATE, Monday.AddDays(daysAhead).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(today, host.SignIn.GetSignInState());
        NextDay();
        Assert.Equal(tomorrow, host.SignIn.GetSignInState());
        if (daysAhead == 1)
        {
            NextDay(); // the stored day itself is passed: the next claim opens
            Assert.Equal(SignInState.CanSignFree, host.SignIn.GetSignInState());
        }
    }

    [Theory]
    [InlineData(3, 0, new[] { 1, 1, 1, 2, 0, 0, 0 })]
    [InlineData(2, 1, new[] { 1, 2, 0, 0, 0, 0, 0 })]
    [InlineData(3, 2, new[] { 1, 1, 1, 0, 0, 0, 0 })]
    [InlineData(0, 0, new[] { 2, 0, 0, 0, 0, 0, 0 })]
    [InlineData(7, 2, new[] { 1, 1, 1, 1, 1, 1, 1 })]
    public void Day_statuses_follow_the_stored_progress_and_count(int progress, int count, int[] statuses)
    {
        host = new EconomyHost(Monday);
        SaveManager.Instance.SaveInt(SignInManager.KEY_PROGRESS, progress);
        SaveManager.Instance.SaveInt(SignInManager.KEY_DAILY_COUNT, count);
        Assert.Equal(statuses, Enumerable.Range(1, 7).Select(host.SignIn.GetDayStatus));
    }

    private static PersonalizationItem Skin(string id, bool owned)
    {
        var item = PersonalizationManager.Instance!.FindItem(id)!;
        if (owned) PersonalizationManager.Instance.UnlockItem(item);
        return item;
    }

    [Fact]
    public void Every_skin_the_reward_table_names_is_in_the_catalogue()
    {
        host = new EconomyHost(Monday);
        var ids = host.SignIn.rewards.Where(r => r.type == RewardType.Item).Select(r => r.itemSO?.id).ToList();
        Assert.Equal(2, ids.Count);
        foreach (var id in ids) Assert.NotNull(PersonalizationManager.Instance!.FindItem(id));
        // The sign-in window shows the skin's own picture, not a gift box.
        Assert.All(host.SignIn.rewards.Where(r => r.itemSO is not null), r => Assert.NotSame(EconomyArt.Gift, r.itemSO!.previewImage));
    }

    [Fact]
    public void A_skin_day_unlocks_the_skin_once_and_an_owned_skin_pays_its_coins()
    {
        host = new EconomyHost(Monday);
        var gold = Skin("line_gold_ink", owned: false);
        Skin("body_paper_plane", owned: true);
        SaveManager.Instance.SaveInt(SignInManager.KEY_PROGRESS, 3);
        SaveManager.Instance.SaveString(SignInManager.KEY_LAST_DATE, "2026-05-03");

        host.SignIn.SignIn(); // day 4: already owned
        host.SignIn.SignInAd();
        Assert.Equal(600, host.Wallet.Coins);
        Assert.Contains("[SignIn] Item 纸飞机车身 owned. Converted to 300 Gold", host.Logs.Lines);

        SaveManager.Instance.SaveInt(SignInManager.KEY_PROGRESS, 6);
        NextDay();
        host.SignIn.SignIn(); // day 7: the skin
        Assert.True(gold.isUnlocked);
        Assert.True(SaveManager.Instance.LoadBool("Unlocked_line_gold_ink"));
        Assert.Contains("[SignIn] Unlocked Item 金墨笔迹", host.Logs.Lines);
        Assert.Equal(600, host.Wallet.Coins);
        Assert.True(host.SignIn.IsFirstCycleDone());
        host.SignIn.SignInAd(); // day 7 now counts as 500 coins
        Assert.Equal(1100, host.Wallet.Coins);
        Assert.Equal(SignInState.CompletedAll, host.SignIn.GetSignInState());
    }

    /// <summary>
    /// Makes every later flush of the store fail, as a program killed at that moment would leave the disk: the
    /// data folder is moved aside and a plain file takes its place, so nothing below it can be written.
    /// </summary>
    private void KillFlushes()
    {
        if (File.Exists(host!.DataDir)) return;
        Directory.Move(host.DataDir, host.DataDir + ".held");
        File.WriteAllText(host.DataDir, "");
    }

    private void ReviveDisk()
    {
        File.Delete(host!.DataDir);
        Directory.Move(host.DataDir + ".held", host.DataDir);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crash_during_a_claim_never_pays_the_day_twice(bool killedBeforeThePayment)
    {
        host = new EconomyHost(Monday);
        host.Wallet.AddCoins(1);
        if (killedBeforeThePayment) KillFlushes();
        else host.Wallet.OnCoinsChanged += _ => KillFlushes(); // right after the payment's own save

        host.SignIn.SignIn();
        ReviveDisk();
        host.Restart(crash: true);

        // Either both the claim and its coins were kept, or neither: the free claim pays 200 once in all.
        var state = host.SignIn.GetSignInState();
        if (state == SignInState.CanSignFree) host.SignIn.SignIn();
        Assert.Equal(201, host.Wallet.Coins);
        Assert.Equal(SignInState.CanSignAd, host.SignIn.GetSignInState());
        Assert.Equal(killedBeforeThePayment ? SignInState.CanSignFree : SignInState.CanSignAd, state);
    }

    [Theory]
    [InlineData("{ // the week\n \"days\": [ {\"day\":1,\"type\":\"Gold\",\"amount\":50}, {\"day\":2,\"type\":\"item\",\"skin\":\"body_bus\",\"name\":\"校车\",\"fallbackGold\":30,\"extra\":[1]}, null, {\"day\":0,\"type\":\"Gold\"}, {\"day\":3,\"type\":\"Nope\"}, ], \"other\": {} }", "1 Gold 50 0 -|2 Item 0 30 body_bus", false)]
    [InlineData("{\"days\":[{\"day\":\"1\",\"type\":\"Gold\"}]}", "", true)]
    [InlineData("{\"days\":[{\"Day\":1,\"type\":\"Gold\"}]}", "", false)]
    [InlineData("{\"days\":{\"day\":1}}", "", true)]
    [InlineData("[1]", "", true)]
    [InlineData("{\"days\":[", "", true)]
    [InlineData("null", "", false)]
    [InlineData("{\"days\":null}", "", false)]
    public void The_reward_table_reads_its_rows_and_an_unreadable_file_gives_an_empty_table(string json, string rows, bool unreadable)
    {
        using var log = new Log.Capture();
        var table = SignInRewardTable.Parse(json);
        Assert.Equal(rows.Split('|', StringSplitOptions.RemoveEmptyEntries),
            table.Select(r => $"{r.day} {r.type} {r.amount} {r.fallbackGold} {r.itemSO?.id ?? "-"}"));
        Assert.Equal(unreadable, log.Lines.Any(l => l.StartsWith("[SignIn] 签到奖励表无法读取", StringComparison.Ordinal)));
    }
}
