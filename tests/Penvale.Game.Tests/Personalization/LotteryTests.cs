/*
 * Exercises the skin lottery on a running game host: how draws follow the odds, which skins can
 * come up, when the wheel guarantee fires and resets, what a batch charges and stores, and what
 * the developer keys may change. xUnit builds a new instance of the class for each test, so a test
 * starts with its own EconomyHost and Dispose ends it, while Skins reads the manager from a
 * static. The odds and guarantee tests call Fixture first to swap in a large generated catalogue;
 * the other draws use the one the host booted with. Draws that are counted run on a seeded Random,
 * so a failure repeats.
 */
using Economy;
using Penvale.Engine;
using Penvale.Game.Tests.Economy;
using Personalization;
using Services;

namespace Penvale.Game.Tests.Personalization;

/// <summary>The lottery's draws, odds, pool and guarantee on the running skin service; the chest's presses and payment.</summary>
public sealed class LotteryTests : IDisposable
{
    private static readonly DateTime Monday = new(2026, 5, 4, 12, 0, 0);
    private readonly EconomyHost host = new(Monday);

    public void Dispose() => host.Dispose();

    private static PersonalizationManager Skins => PersonalizationManager.Instance!;

    /// <summary>A catalogue of <paramref name="perCell"/> skins in every category and grade, so no pool ever runs dry.</summary>
    private void Fixture(int perCell, string root = "Odds/")
    {
        var store = host.Engine.Resources;
        // The position in this array is cast to PersonalizationCategory below, so the order must
        // follow the enum. Coin, index 4, has no folder because a coin prize is not a skin.
        string[] folders = { "body", "wheel", "line", "background" };
        for (int c = 0; c < 4; c++)
            for (int g = 0; g < 3; g++)
                for (int k = 0; k < perCell; k++)
                {
                    // With perCell 2 the three loops make 4 * 3 * 2 = 24 skins, with 30 they make
                    // 360. Category, grade name and a three-digit number keep the ids distinct,
                    // which matters because the loader drops a repeated id.
                    var id = $"{folders[c]}_{(ItemGrade)g}_{k:D3}";
                    store.RegisterAsset(root + folders[c] + "/" + id, new PersonalizationItemSO { id = id, Name = id, category = (PersonalizationCategory)c, grade = (ItemGrade)g, art = new SkinArtRecipe { shape = "default" } });
                }
        // The order matters: the root decides what the load reads, and the selections are resolved
        // against the items just loaded.
        Skins.catalogueRoot = root;
        Skins.LoadItemsFromResources();
        Skins.LoadCurrentSelections();
    }

    [Fact]
    public void Seeded_draws_follow_the_category_and_grade_odds()
    {
        Fixture(perCell: 2);
        Skins.random = new Random(1234);
        const int n = 40000;
        // Five slots because coins are a category of their own at index 4; the grades have three.
        var cats = new int[5];
        var grades = new int[3];
        int skins = 0;
        for (int i = 0; i < n; i++)
        {
            var r = Skins.DrawLotteryItem(); // never unlocked, so every pool stays full
            cats[(int)r.category]++;
            // A coin prize carries no skin, so it counts toward its category but leaves the grade
            // tally. The grades are therefore measured against the skins won, about half of the
            // 40000 draws.
            if (r.isCoin) { Assert.Null(r.item); Assert.InRange(r.coinAmount, 1, 200); continue; }
            Assert.Equal(r.grade, r.item!.grade);
            grades[(int)r.grade]++;
            skins++;
        }
        float[] catOdds = { 0.05f, 0.15f, 0.15f, 0.15f, 0.5f };
        for (int c = 0; c < 5; c++) AssertNear(cats[c], n, catOdds[c]);
        float[] gradeOdds = { 0.05f, 0.35f, 0.6f };
        for (int g = 0; g < 3; g++) AssertNear(grades[g], skins, gradeOdds[g]);
    }

    // Within five standard deviations of the binomial count.
    private static void AssertNear(int count, int trials, double p)
    {
        // For coins, p = 0.5 and n = 40000 give sd = 100, so 19500 to 20500 passes. For bodies, p
        // = 0.05 gives sd of about 43.6, so roughly 1782 to 2218 passes.
        double sd = Math.Sqrt(trials * p * (1 - p));
        Assert.InRange(count, trials * p - 5 * sd, trials * p + 5 * sd);
    }

    [Fact]
    public void The_walk_gives_a_boundary_to_the_earlier_category_and_the_coin_prize_stays_between_one_and_two_hundred()
    {
        // The running sums of the category odds are 0.05, 0.20, 0.35, 0.50 and 1.00. A roll of
        // 0.05 sits on the end of index 0 and a roll of 0.5 on the end of index 3, and neither may
        // slip into the next category.
        Assert.Equal(0, PersonalizationManager.Walk(PersonalizationManager.CategoryOdds, 0.05f, 0));
        Assert.Equal(3, PersonalizationManager.Walk(PersonalizationManager.CategoryOdds, 0.5f, 0));
        Assert.Equal(4, PersonalizationManager.Walk(PersonalizationManager.CategoryOdds, 1f, 0));
        Assert.Equal(2, PersonalizationManager.Walk(PersonalizationManager.GradeOdds, 1f, 2));
        Skins.random = new Random(7);
        var prizes = Enumerable.Range(0, 20000).Select(_ => Skins.GenerateGeometric(PersonalizationManager.CoinPrizeP, 200, 0)).ToList();
        Assert.All(prizes, p => Assert.InRange(p, 1, 200));
        // The range check alone would accept a constant prize; the average over 20000 prizes also
        // pins the shape of the distribution.
        Assert.InRange(prizes.Average(), 17.5, 20.5);
    }

    [Fact]
    public void Owned_and_excluded_skins_are_never_drawn_and_an_empty_category_pays_coins()
    {
        var pool = Skins.allItems.Where(i => i.category == PersonalizationCategory.Wheel || i.category == PersonalizationCategory.Line).ToList();
        Skins.random = new Random(99);
        for (int i = 0; i < 3000; i++)
        {
            var r = Skins.DrawLotteryItem();
            if (r.item is null) continue;
            // DrawLotteryItem does not unlock what it draws, so the owned skins at this point are
            // the ones owned by default.
            Assert.False(r.item.isUnlocked);
            Assert.False(r.item.excludeFromLottery);
        }
        // Everything owned but the excluded skins: every draw pays coins, and the excluded ones stay unowned.
        foreach (var i in Skins.allItems.Where(i => !i.excludeFromLottery)) Skins.UnlockItem(i);
        // About half of these draws still land on a skin category. With nothing left to win there,
        // they must turn into coins instead of failing or returning an excluded skin.
        for (int i = 0; i < 500; i++) Assert.True(Skins.DrawLotteryItem().isCoin);
        Assert.All(Skins.allItems.Where(i => i.excludeFromLottery), i => Assert.False(i.isUnlocked));
        // The log line says that the Wheel category is fully unlocked. Wheels come up in 15% of
        // draws, so 500 draws are ample to produce it.
        Assert.Contains(host.Logs.Lines, l => l == "[PersonalizationManager] Wheel类别的所有物品都已解锁");
    }

    [Fact]
    public void The_guarantee_fires_only_on_its_category_and_its_reset_and_raise_share_the_batch_save()
    {
        Fixture(perCell: 30, root: "Guarantee/");
        var save = SaveManager.Instance;
        Assert.Equal(0, Skins.wheelGuaranteeCount); // owning by default never counts
        // Ten is the count at which the next wheel draw is guaranteed grade S.
        Skins.wheelGuaranteeCount = 10;
        Skins.random = new Random(5);
        LotteryResult r;
        int otherDraws = 0;
        while (true)
        {
            r = Skins.DrawLotteryItem();
            if (r.category == PersonalizationCategory.Wheel) break;
            // A draw from another category must neither use up the guarantee nor raise the
            // counter.
            Assert.Equal(10, Skins.wheelGuaranteeCount);
            otherDraws++;
        }
        // If the seed gave a wheel at once, the check inside the loop would never have run, so at
        // least one other draw is required.
        Assert.True(otherDraws > 0);
        Assert.Equal(ItemGrade.S, r.grade);
        Assert.Equal(ItemGrade.S, r.item!.grade);
        // The draw resets the counter and nothing raises it again, since a plain draw unlocks
        // nothing.
        Assert.Equal(0, Skins.wheelGuaranteeCount);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, save.LoadInt(PersonalizationManager.WheelCountKey, -1));

        // The batch: a guarantee that fires with no S wheel left resets, wins another grade, and the win raises it to 1.
        foreach (var w in Skins.allItems.Where(i => i.category == PersonalizationCategory.Wheel && i.grade == ItemGrade.S)) w.isUnlocked = true;
        Skins.wheelGuaranteeCount = 10;
        host.Wallet.AddCoins(100000);
        // A wheel comes up in 15% of draws, so 200 tries are more than enough, and at 100 coins
        // each they use at most 20000 of the 100000 added.
        for (int tries = 0; tries < 200 && Skins.wheelGuaranteeCount != 1; tries++)
        {
            Skins.wheelGuaranteeCount = 10;
            var batch = Skins.DrawBatch(1, 100)!;
            // Another category leaves the counter at 10, so the loop goes on.
            if (batch[0].category != PersonalizationCategory.Wheel) continue;
            // The result keeps the guaranteed grade S while the item shows the grade really won,
            // because no S wheel is left to give.
            Assert.Equal(ItemGrade.S, batch[0].grade);
            Assert.NotEqual(ItemGrade.S, batch[0].item!.grade);
        }
        // Reset first, then raise: 10 becomes 0 and the unlocked wheel makes it 1. The reverse
        // order would end at 0.
        Assert.Equal(1, Skins.wheelGuaranteeCount);
        Assert.Equal(1, save.LoadInt(PersonalizationManager.WheelCountKey));
    }

    [Fact]
    public void A_batch_is_paid_drawn_and_stored_in_one_write_and_never_gives_a_skin_twice()
    {
        var wallet = host.Wallet;
        // Emptying the wallet first makes the later sums exact: 900 is added, 900 is paid, and
        // what remains must be the prizes.
        Assert.True(wallet.TrySpend(wallet.Coins));
        Assert.Null(Skins.DrawBatch(10, 900)); // too poor: nothing drawn, nothing charged
        wallet.AddCoins(900);
        Skins.random = new Random(3);
        var results = Skins.DrawBatch(10, 900)!;
        Assert.Equal(10, results.Count);
        var won = results.Where(r => r.item is not null).Select(r => r.item!.id).ToList();
        // Each win has to be unlocked before the next draw, or the same skin could come up twice
        // within the ten.
        Assert.Equal(won.Count, won.Distinct().Count());
        int prizes = results.Where(r => r.isCoin).Sum(r => r.coinAmount);
        Assert.Equal(prizes, wallet.Coins);
        // What a program started now would read: the price, the prizes and every skin together.
        host.Engine.Prefs.WaitForWrites();
        // A second Preferences on the same folder reads the files and not the host's memory, which
        // is why the pending writes are awaited first.
        var disk = new Preferences(host.DataDir);
        Assert.Equal(prizes, disk.GetInt(CoinManager.KEY, -1));
        var doc = disk.GetString(SaveManager.PrefKey, "");
        // The quotes around the key stop a longer id that begins with the same text from matching.
        foreach (var id in won) Assert.Contains("\"Unlocked_" + id + "\"", doc);
    }

    [Fact]
    public void Developer_keys_act_only_with_the_developer_option()
    {
        Assert.False(DeveloperKeys.Decide(option: null));
        Assert.False(DeveloperKeys.Decide(option: "yes"));
        Assert.True(DeveloperKeys.Decide(option: "1"));

        // Without the option (a player's run, debug build or not) the title screen places no keys at all.
        Assert.Empty(SceneObject.FindObjectsOfType<CoinTestController>(includeInactive: true));
        host.Frames(1);
        SaveManager.Instance.SaveString("Test_Key", "kept");
        var keys = new SceneObject("CoinTestController").AddComponent<CoinTestController>(c => c.allowed = false);
        int coins = host.Wallet.Coins;
        host.Host.Input.KeyDown(Key.M);
        host.Host.Input.KeyDown(Key.Alpha1);
        host.Frames(2);
        Assert.Equal("kept", SaveManager.Instance.LoadString("Test_Key"));
        Assert.Equal(coins, host.Wallet.Coins);

        // Switched on, key 3 resets the counters and leaves every skin owned as it was; key 7 unlocks without counting.
        keys.allowed = true;
        // The keys are released and a frame is run before the next press, so M and 1 are not still
        // held once the keys are allowed.
        host.Host.Input.KeyUp(Key.M);
        host.Host.Input.KeyUp(Key.Alpha1);
        host.Frames(1);
        // This unlock raises the wheel counter to 1, which gives key 3 something to reset.
        Skins.UnlockItem(Skins.FindItem("wheel_star")!);
        host.Host.Input.KeyDown(Key.Alpha3);
        host.Frames(1);
        host.Host.Input.KeyUp(Key.Alpha3);
        Assert.Equal(0, Skins.wheelGuaranteeCount);
        Assert.True(Skins.FindItem("wheel_star")!.isUnlocked);
        // Picked before the press, because afterwards the same query would skip the skin that key
        // 7 unlocked.
        var first = Skins.allItems.First(i => !i.isUnlocked);
        host.Host.Input.KeyDown(Key.Alpha7);
        host.Frames(1);
        Assert.True(first.isUnlocked);
        Assert.True(SaveManager.Instance.LoadBool("Unlocked_" + first.id));
        // No body was unlocked through UnlockItem in this test, so a count above 0 could only come
        // from key 7.
        Assert.Equal(0, Skins.bodyGuaranteeCount);
    }
}
