/*
 * Checks the skin service below the screens: what the catalogue loader accepts, how ownership and
 * selections are kept in the save document, and how coins, adverts and ids unlock skins. A test
 * talks to the PersonalizationManager of the current EconomyHost. Restart imitates closing and
 * reopening the game by copying the data folder and booting a second host on the copy. After a
 * restart the manager, the wallet and the skin objects are new ones, so they must be fetched
 * again.
 */
using Ads;
using Economy;
using Penvale.Engine;
using Penvale.Game.Tests.Economy;
using Personalization;
using Services;

namespace Penvale.Game.Tests.Personalization;

/// <summary>The skin service on the shipped catalogue, booted as the program boots it, and across restarts.</summary>
public sealed class SkinServiceTests : IDisposable
{
    private static readonly DateTime Monday = new(2026, 5, 4, 12, 0, 0);
    /// <summary>
    /// Not readonly, because Restart replaces it.
    /// </summary>
    private EconomyHost host = new(Monday);
    /// <summary>
    /// Copies made by Restart, deleted once the last host is gone.
    /// </summary>
    private readonly List<string> dirs = new();

    public void Dispose()
    {
        host.Dispose();
        // A folder that cannot be deleted is left behind and does not fail the test.
        foreach (var d in dirs) try { Directory.Delete(d, true); } catch { }
    }

    /// <summary>
    /// Read from the static on each use, so that after Restart it gives the new manager and not the
    /// disposed one.
    /// </summary>
    private static PersonalizationManager Skins => PersonalizationManager.Instance!;

    /// <summary>
    /// The sequence matters: frames run and writes finish first, so the copy is complete, and the
    /// old host is disposed before the new one boots, because the services are reached through
    /// statics. The new host starts at the same time of day, so nothing depends on time having
    /// passed.
    /// </summary>
    private void Restart()
    {
        var dir = host.DataDir;
        host.Frames(2);
        host.Engine.Prefs.WaitForWrites();
        // The first host owned the folder; keep it until the test ends.
        var copy = dir + ".kept";
        CopyDir(dir, copy);
        dirs.Add(copy);
        host.Dispose();
        host = new EconomyHost(Monday, copy);
    }

    /// <summary>
    /// Copies the whole tree and keeps the relative paths. The target must be new, since File.Copy
    /// throws when a file is already there.
    /// </summary>
    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            // File.Copy does not create folders, so the parent of a nested file is made first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    [Fact]
    public void The_catalogue_holds_forty_distinct_skins_with_their_pictures()
    {
        var all = Skins.allItems;
        Assert.Equal(40, all.Count);
        Assert.Equal(40, all.Select(i => i.id).Distinct().Count());
        Assert.Contains("[PersonalizationManager] 从Resources加载了 40 个个性化物品（预期40个），跳过了 0 个ID为空的物品，来自 4 个分类文件夹", host.Logs.Lines);
        var counts = all.GroupBy(i => i.category).ToDictionary(g => g.Key, g => g.Count());
        // 8 + 12 + 12 + 8 = 40, the number the loader expects in its log line.
        Assert.Equal(new Dictionary<PersonalizationCategory, int> { [PersonalizationCategory.Body] = 8, [PersonalizationCategory.Wheel] = 12, [PersonalizationCategory.Line] = 12, [PersonalizationCategory.Background] = 8 }, counts);
        foreach (var c in counts.Keys)
        {
            // Exactly one default per category: it is what a category wears when nothing valid is
            // saved, so none or two would leave the fallback unclear.
            Assert.Single(all, i => i.category == c && i.isUnlockedByDefault);
            // Each of the 12 pairs of category and grade needs a skin that can be won, or a fresh
            // player's draw for that pair would find nothing of its grade.
            foreach (var g in Enum.GetValues<ItemGrade>()) Assert.Contains(all, i => i.category == c && i.grade == g && !i.isUnlockedByDefault && !i.excludeFromLottery);
        }
        // Every picture is its own: no two skins look alike on a tile.
        var looks = all.Select(i => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(i.previewImage!.Texture.Pixels))).ToList();
        Assert.Equal(40, looks.Distinct().Count());
        foreach (var i in all.Where(i => !i.isUnlockedByDefault))
        {
            // A line is drawn with a material and a width, while the other categories need a
            // sprite. Default skins are left out of this check.
            if (i.category == PersonalizationCategory.Line) { Assert.NotNull(i.lineMaterial); Assert.True(i.lineWidth > 0); }
            else Assert.NotNull(i.icon);
            // Bodies need a second picture besides icon.
            if (i.category == PersonalizationCategory.Body) Assert.NotNull(i.carIconB);
        }
        // English names come with the catalogue.
        host.Engine.Localization.Select("en");
        // DisplayName follows the selected language, so it is read after the switch to English.
        Assert.Equal("Rocket car", Skins.FindItem("body_rocket")!.DisplayName);
    }

    [Fact]
    public void The_loader_skips_empty_and_repeated_ids_and_counts_them()
    {
        var store = host.Engine.Resources;
        // The name is built from the id, so the item with an empty id is called n_, which is how
        // the expected log line identifies it.
        PersonalizationItemSO So(string id, PersonalizationCategory c) => new() { id = id, Name = "n_" + id, category = c, art = new SkinArtRecipe { shape = "default" } };
        store.RegisterAsset("Fixture/body/a", So("one", PersonalizationCategory.Body));
        store.RegisterAsset("Fixture/body/b", So("", PersonalizationCategory.Body));
        // Repeats the id of the first body in another category. Ids must be unique across the
        // whole catalogue, not just within a folder.
        store.RegisterAsset("Fixture/wheel/c", So("one", PersonalizationCategory.Wheel));
        store.RegisterAsset("Fixture/line/d", So("two", PersonalizationCategory.Line));
        Skins.catalogueRoot = "Fixture/";
        Skins.LoadItemsFromResources();
        Assert.Equal(new[] { "one", "two" }, Skins.allItems.Select(i => i.id));
        // The first item loaded keeps the id; body is read before wheel, so the wheel is the one
        // dropped.
        Assert.Equal(PersonalizationCategory.Body, Skins.FindItem("one")!.category);
        Assert.Contains("[PersonalizationManager] 物品ID为空: Body.n_，跳过此物品", host.Logs.Lines);
        Assert.Contains(host.Logs.Lines, l => l.StartsWith("[PersonalizationManager] 物品ID重复: one", StringComparison.Ordinal));
        // Four assets give 2 loaded and 1 skipped for an empty id. The repeated id has its own
        // warning and is not part of that 1.
        Assert.Contains("[PersonalizationManager] 从Resources加载了 2 个个性化物品（预期40个），跳过了 1 个ID为空的物品，来自 4 个分类文件夹", host.Logs.Lines);
        // Coin is a real category name but not one a skin may have, so the parser returns null, as
        // it does for broken text.
        Assert.Null(SkinCatalogue.Parse("{ \"id\": \"x\", \"category\": \"Coin\" }", "bad.json"));
        Assert.Null(SkinCatalogue.Parse("not json", "bad.json"));
        // Enums by name only; comments and a trailing comma are allowed.
        Assert.Null(SkinCatalogue.Parse("{ \"id\": \"x\", \"category\": 1 }", "bad.json"));
        var read = SkinCatalogue.Parse("{ // a wheel\n \"id\": \" w \", \"category\": \"Wheel\", \"grade\": \"S\", \"unlockType\": \"Normal\", \"goldPrice\": -5, \"art\": { \"shape\": \"gear\", \"width\": 0.5 }, }", "ok.json");
        // The id is trimmed from " w " to "w" and the negative price is raised to 0; the other
        // values come through unchanged.
        Assert.Equal(("w", PersonalizationCategory.Wheel, ItemGrade.S, 0, "gear", 0.5f), (read!.id, read.category, read.grade, read.goldPrice, read.art.shape, read.art.width));
    }

    [Fact]
    public void Owning_and_equipping_live_in_the_save_document_and_unknown_ids_fall_back_to_the_default()
    {
        // Belongs to the first host. After a restart the test goes through SaveManager.Instance
        // again.
        var save = SaveManager.Instance;
        // First start: the defaults are owned and written, each category wears its default, no selection is written.
        foreach (var i in Skins.allItems) Assert.Equal(i.isUnlockedByDefault, i.isUnlocked);
        Assert.True(save.LoadBool("Unlocked_body_classic"));
        Assert.Equal("body_classic", Skins.currentBody!.id);
        // Wearing a default writes no selection; a key appears once the player chooses.
        Assert.False(save.HasKey(PersonalizationManager.BodyKey));
        // Skins owned by default do not count toward a guarantee.
        Assert.Equal(0, Skins.wheelGuaranteeCount);

        var racer = Skins.FindItem("body_racer")!;
        Skins.SelectItem(racer); // not owned: nothing
        Assert.Equal("body_classic", Skins.currentBody!.id);
        Skins.UnlockItem(racer);
        Skins.SelectItem(racer);
        var star = Skins.FindItem("wheel_star")!;
        Skins.UnlockItem(star);
        Skins.SelectItem(star);
        int lineEvents = 0;
        Skins.onLineChanged += () => lineEvents++;
        Skins.SelectItem(Skins.currentLine!);
        // Selecting the line already worn still raises the event, once.
        Assert.Equal(1, lineEvents);
        Restart();
        Assert.Equal("body_racer", Skins.currentBody!.id);
        Assert.Equal("wheel_star", Skins.currentWheel!.id);
        // Unlocking the racer counted 1, and that count has to survive the restart.
        Assert.Equal(1, Skins.bodyGuaranteeCount);

        // A removed skin or an edited file: kept in the save, ignored, the default shown, a warning.
        SaveManager.Instance.SaveString(PersonalizationManager.BodyKey, "body_gone");
        SaveManager.Instance.SaveBool("Unlocked_body_gone", true);
        SaveManager.Instance.SaveString(PersonalizationManager.WheelKey, "wheel_sun"); // not owned
        // A count cannot be negative; the edited value loads as 0 further down.
        SaveManager.Instance.SaveInt(PersonalizationManager.LineCountKey, -5);
        Restart();
        Assert.Equal("body_classic", Skins.currentBody!.id);
        Assert.Equal("wheel_classic", Skins.currentWheel!.id);
        Assert.Equal(0, Skins.lineGuaranteeCount);
        // Falling back must not overwrite the save, so the choice and its ownership are still
        // there if the skin comes back.
        Assert.Equal("body_gone", SaveManager.Instance.LoadString(PersonalizationManager.BodyKey));
        Assert.True(SaveManager.Instance.LoadBool("Unlocked_body_gone"));
        Assert.Contains(host.Logs.Lines, l => l.Contains("Personalization_Body = body_gone"));
        Assert.Contains(host.Logs.Lines, l => l.Contains("Unlocked_body_gone"));
        // Coins are a lottery category with nothing to wear, so the answer is null and not an
        // exception.
        Assert.Null(Skins.GetCurrentItem(PersonalizationCategory.Coin));
    }

    /// <summary>
    /// Stands in for the advert service: showing an advert only counts it, and the test decides
    /// through Finish when it ends and whether the reward was earned.
    /// </summary>
    private sealed class FakeAds : AdManager
    {
        public int Shown;
        public override void ShowRewardedVideoAd() => Shown++;
        public void Finish(bool ok) => RaiseRewardVideoCompleted(ok);
    }

    [Fact]
    public void Coins_adverts_and_ids_unlock_once_each_and_every_new_skin_counts_toward_its_guarantee()
    {
        var wallet = host.Wallet;
        var jeep = Skins.FindItem("body_jeep")!; // 600 coins
        Assert.True(wallet.TrySpend(wallet.Coins));
        wallet.AddCoins(500);
        Assert.False(Skins.TryBuyWithCoins(jeep));
        Assert.False(jeep.isUnlocked);
        // Brings the wallet to exactly 600, the price, so this also checks that an exact balance
        // is enough.
        wallet.AddCoins(100);
        Assert.True(Skins.TryBuyWithCoins(jeep));
        Assert.Equal(0, wallet.Coins);
        Assert.Equal(1, Skins.bodyGuaranteeCount);
        Assert.False(Skins.TryBuyWithCoins(Skins.FindItem("body_bus")!)); // not for sale

        var ads = new SceneObject("Ads").AddComponent<FakeAds>();
        var pickup = Skins.FindItem("body_pickup")!;
        Assert.True(Skins.WatchAdvertFor(pickup));
        ads.Finish(false);
        // An advert that was not completed unlocks nothing, and it must not block the second
        // attempt below.
        Assert.False(pickup.isUnlocked);
        Assert.True(Skins.WatchAdvertFor(pickup));
        ads.Finish(true); // the screen may be long gone: the service unlocks
        Assert.True(pickup.isUnlocked);
        // The jeep bought with coins and the pickup from the advert make 2; the failed advert
        // added nothing.
        Assert.Equal(2, Skins.bodyGuaranteeCount);

        Assert.True(Skins.UnlockSkinById("wheel_gear"));
        // Asking for an owned skin still reports success, but the count below stays at 1, so a
        // repeated reward cannot bring the guarantee closer.
        Assert.True(Skins.UnlockSkinById("wheel_gear"));
        Assert.Equal(1, Skins.wheelGuaranteeCount);
        Assert.False(Skins.UnlockSkinById("no_such_skin"));

        // The coin purchase is on disk with its price: a program started now sees both.
        Restart();
        Assert.Equal(0, host.Wallet.Coins);
        Assert.True(Skins.FindItem("body_jeep")!.isUnlocked);
        Assert.True(Skins.FindItem("body_pickup")!.isUnlocked);
        Assert.Equal(2, Skins.bodyGuaranteeCount);
    }
}
