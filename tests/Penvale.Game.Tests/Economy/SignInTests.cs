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

    // What each claim of the shipped table pays (coins, stamina); days 4 and 7 are skins, which without a
    // skin catalogue pay their fallback coins.
    private static readonly (int coins, int stamina)[] FirstCycle = { (200, 0), (0, 5), (0, 10), (300, 0), (400, 0), (0, 20), (500, 0) };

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
                var pay = FirstCycle[day - 1];
                Assert.Equal((coins + pay.coins, stamina + pay.stamina), Balances());
                s.SignInAd();
                Assert.Equal((coins + 2 * pay.coins, stamina + 2 * pay.stamina), Balances());
                Assert.Equal(day == 7 ? SignInState.CompletedAll : SignInState.CompletedToday, s.GetSignInState());
                s.SignIn();
                s.SignInAd();
                Assert.Equal((coins + 2 * pay.coins, stamina + 2 * pay.stamina), Balances());
            }
        Assert.True(s.IsFirstCycleDone());
        // Only the first cycle's skin claims looked for a skin: day 7's advert claim already counts as coins.
        Assert.Equal(2, host.Logs.Lines.Count(l => l == "[SignIn] Item body_paper_plane not found in Manager. Gave Fallback Gold."));
        Assert.Equal(1, host.Logs.Lines.Count(l => l == "[SignIn] Item line_gold_ink not found in Manager. Gave Fallback Gold."));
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

    private PersonalizationItem Skin(string id, bool owned)
    {
        var skins = SceneObject.FindObjectOfType<PersonalizationManager>() ?? new SceneObject("PersonalizationManager").AddComponent<PersonalizationManager>();
        var item = new PersonalizationItem { id = id, name = id + " skin", isUnlocked = owned };
        skins.allItems.Add(item);
        return item;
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
        Assert.Contains("[SignIn] Item body_paper_plane skin owned. Converted to 300 Gold", host.Logs.Lines);

        SaveManager.Instance.SaveInt(SignInManager.KEY_PROGRESS, 6);
        NextDay();
        host.SignIn.SignIn(); // day 7: the skin
        Assert.True(gold.isUnlocked);
        Assert.True(SaveManager.Instance.LoadBool("Unlocked_line_gold_ink"));
        Assert.Contains("[SignIn] Unlocked Item line_gold_ink skin", host.Logs.Lines);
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
}
