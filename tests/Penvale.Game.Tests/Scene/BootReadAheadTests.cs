using Economy;
using Penvale.Engine;
using Personalization;
using Scenes;

namespace Penvale.Game.Tests.Scene;

/// <summary>The boot's tables read on a worker while the window opens, handed to the store they were read for.</summary>
public sealed class BootReadAheadTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "penvale-readahead-" + Guid.NewGuid().ToString("N"));

    public BootReadAheadTests() => Write(gold: 10, skin: "body_first");

    public void Dispose()
    {
        // A table left behind would go to the next store over this folder: none is, it is deleted.
        try { Directory.Delete(dir, true); } catch { }
    }

    private void Write(int gold, string skin)
    {
        Directory.CreateDirectory(Path.Combine(dir, "SignIn"));
        Directory.CreateDirectory(Path.Combine(dir, "PersonalizationItems", "body"));
        File.WriteAllText(Path.Combine(dir, "SignIn", "rewards.json"),
            $"{{ \"days\": [ {{ \"day\": 1, \"type\": \"Gold\", \"amount\": {gold} }}, {{ \"day\": 2, \"type\": \"Item\", \"skin\": \"{skin}\", \"fallbackGold\": 5 }} ] }}");
        foreach (var f in Directory.GetFiles(Path.Combine(dir, "PersonalizationItems", "body"))) File.Delete(f);
        File.WriteAllText(Path.Combine(dir, "PersonalizationItems", "body", skin + ".json"),
            $"{{ \"id\": \"{skin}\", \"Name\": \"车\", \"category\": \"Body\", \"grade\": \"B\", \"unlockType\": \"Normal\" }}");
    }

    private static string Rows(List<SignInRewardConfig> rows) =>
        string.Join("|", rows.Select(r => $"{r.day} {r.type} {r.amount} {r.fallbackGold} {r.itemSO?.id ?? "-"}"));

    private static string Ids(List<PersonalizationItemSO> items) => string.Join("|", items.Select(i => $"{i.id} {i.category}"));

    [Fact]
    public void The_tables_read_ahead_go_once_to_a_store_over_their_folder_and_later_reads_see_the_files_as_they_are()
    {
        BootReadAhead.Start(dir);
        var store = new ResourceStore(dir + "/");
        // The first table waits for the worker: the files changed after it are not in what it read.
        Assert.Equal("1 Gold 10 0 -|2 Item 0 5 body_first", Rows(BootReadAhead.SignInRewards(store)));
        Write(gold: 25, skin: "body_second");
        Assert.Equal("body_first Body", Ids(BootReadAhead.SkinAssets(store, SkinCatalogue.Root)));

        // Both handed over: what comes next is read from the files.
        Assert.Equal("1 Gold 25 0 -|2 Item 0 5 body_second", Rows(BootReadAhead.SignInRewards(store)));
        Assert.Equal("body_second Body", Ids(BootReadAhead.SkinAssets(store, SkinCatalogue.Root)));
    }

    [Fact]
    public void A_store_over_another_folder_or_another_catalogue_reads_its_own_and_leaves_the_tables_for_their_store()
    {
        string other = Path.Combine(dir, "other");
        Directory.CreateDirectory(Path.Combine(other, "SignIn"));
        File.WriteAllText(Path.Combine(other, "SignIn", "rewards.json"), "{ \"days\": [ { \"day\": 1, \"type\": \"Stamina\", \"amount\": 3 } ] }");
        Directory.CreateDirectory(Path.Combine(dir, "Fixture", "body"));
        File.WriteAllText(Path.Combine(dir, "Fixture", "body", "body_fixture.json"), "{ \"id\": \"body_fixture\", \"category\": \"Body\" }");

        BootReadAhead.Start(dir);
        Assert.Equal("1 Stamina 3 0 -", Rows(BootReadAhead.SignInRewards(new ResourceStore(other))));
        Assert.Empty(BootReadAhead.SkinAssets(new ResourceStore(other), SkinCatalogue.Root));
        var store = new ResourceStore(dir);
        Assert.Equal("body_fixture Body", Ids(BootReadAhead.SkinAssets(store, "Fixture/")));

        // The tables read ahead are still there for their own store (the files changed once they were read).
        Assert.Equal("1 Gold 10 0 -|2 Item 0 5 body_first", Rows(BootReadAhead.SignInRewards(store)));
        Write(gold: 99, skin: "body_late");
        Assert.Equal("body_first Body", Ids(BootReadAhead.SkinAssets(store, SkinCatalogue.Root)));
    }
}
