/*
 * Checks how CustomLevelManager keeps levels, both in memory and after a restart of the test
 * engine. Most tests save levels built by Level and then read the store back; others look at the
 * backup and publish files under the engine's data folder, or change the saved text before a
 * restart. The manager keeps the object it is given, so a test that wants a separate version has
 * to copy it first. After a restart the tests fetch CustomLevelManager.Instance again instead of
 * using the earlier reference.
 */
using CustomLevel;
using Penvale.Engine;
using Services;
using TessorGames.Storage;

namespace Penvale.Game.Tests.CustomLevel;

/// <summary>The local store of the player's levels: names, replacing, backups, publish files, safety of file names and of the player's data.</summary>
public sealed class LevelStoreTests
{
    /// <summary>
    /// Gives each level one car element, so there is content whose change the store can notice;
    /// colorIndex is the value changed later.
    /// </summary>
    private static CustomLevelData Level(string name)
    {
        var l = new CustomLevelData { levelName = name };
        l.elements.Add(new CustomLevelData.LevelElementData { elementType = "Car", prefabName = "Car", properties = new() { ["colorIndex"] = "1", ["carIndex"] = "0" } });
        return l;
    }

    private static string Folder(GameTestEngine g, string sub) => Path.Combine(g.DataFolder, "CustomLevels", sub);

    [Fact]
    public void New_names_are_made_unique_and_a_stored_level_is_replaced_in_place_after_a_backup()
    {
        using var g = new GameTestEngine();
        var store = CustomLevelManager.Instance;
        store.SaveCustomLevel(Level("A"));
        store.SaveCustomLevel(Level("A"));
        store.SaveCustomLevel(Level("A"));
        // A name that already ends in a number is treated as a whole: "A (1)" is taken, so it
        // becomes "A (1) (1)" and not "A (3)".
        var same = Level("A (1)");
        store.SaveCustomLevel(same);
        Assert.Equal(new[] { "A", "A (1)", "A (2)", "A (1) (1)" }, store.GetCustomLevels().Select(l => l.levelName));
        // A new level replaces nothing, so no backup is written yet.
        Assert.Empty(Directory.GetFiles(Folder(g, "Backup")));

        var first = store.GetCustomLevels()[0];
        // The copy keeps the uniqueId, which makes the save a replacement. Changing the stored
        // object itself would leave no old version to compare with.
        var changed = first.DeepCopy();
        changed.levelName = "A (2)"; // a replaced level keeps the name it comes with
        changed.carCount = 3;
        Assert.True(store.SaveCustomLevel(changed));
        Assert.Same(changed, store.GetCustomLevels()[0]);
        Assert.Equal(4, store.GetCustomLevels().Count);
        var backup = Assert.Single(Directory.GetFiles(Folder(g, "Backup")));
        // The backup holds the version before the change: carCount 1, not 3.
        Assert.Equal(1, CustomLevelData.FromJson(File.ReadAllText(backup))!.carCount);

        // And it all comes back after a restart.
        g.Restart();
        Assert.Equal(new[] { "A (2)", "A (1)", "A (2)", "A (1) (1)" }, CustomLevelManager.Instance.GetCustomLevels().Select(l => l.levelName));
    }

    [Fact]
    public void Only_the_ten_newest_backups_stay_and_file_names_never_leave_their_folder()
    {
        using var g = new GameTestEngine();
        var store = CustomLevelManager.Instance;
        var dir = Folder(g, "Backup");
        for (int i = 0; i < 12; i++)
        {
            var l = Level("L" + i);
            store.CreateBackup(l);
            // Spreads the write times from 100 to 89 minutes ago, so age doesn't depend on how
            // fast the loop runs. The underscore in the pattern keeps L1 from also matching L10
            // and L11, which would make Single throw.
            File.SetLastWriteTimeUtc(Directory.GetFiles(dir, "L" + i + "_*").Single(), DateTime.UtcNow.AddMinutes(i - 100));
        }
        // Thirteen backups have now been made. Ten stay, so the three oldest, L0 to L2, must be
        // gone.
        store.CreateBackup(Level("last"));
        var left = Directory.GetFiles(dir).Select(Path.GetFileName).ToList();
        Assert.Equal(10, left.Count);
        Assert.DoesNotContain(left, f => f!.StartsWith("L0_") || f.StartsWith("L1_") || f.StartsWith("L2_"));

        // Covers parent paths, both separators, names of only dots or blanks, a null character and
        // a name of 300 characters.
        foreach (var name in new[] { "../../evil", "a/b\\c", "..", ".", "  ", "x\0y", new string('长', 300) })
        {
            string? path = store.SaveLevelForPublishing(Level(name));
            Assert.NotNull(path);
            // Compares the direct parent folder, so a name that created a subfolder would fail as
            // well as one that climbed out.
            Assert.Equal(Folder(g, "Published"), Path.GetDirectoryName(path));
            Assert.True(Path.GetFileName(path)!.Length <= CustomLevelManager.MaxFileNameChars + 21);
        }
        Assert.Equal("_", CustomLevelManager.SafeFileName(".."));
        // Read character by character: the leading dot and the slash each become an underscore,
        // while the second dot stays.
        Assert.Equal("_._evil", CustomLevelManager.SafeFileName("../evil"));
    }

    [Fact]
    public void A_publish_file_holds_the_document_then_time_and_version()
    {
        using var g = new GameTestEngine();
        var level = CustomLevelJsonTests.Sample();
        string? path = CustomLevelManager.Instance.SaveLevelForPublishing(level);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path!));
        // EnumerateObject follows document order, so this checks the order of the properties as
        // well as their names.
        Assert.Equal(new[] { "levelData", "publishTime", "version" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("1.0", doc.RootElement.GetProperty("version").GetString());
        Assert.True(CustomLevelJson.TryRead(doc.RootElement.GetProperty("levelData"), out var back, out _));
        // Comparing the JSON texts covers everything that is serialized, without listing fields
        // here.
        Assert.Equal(level.ToJson(), back!.ToJson());
    }

    [Fact]
    public void The_last_modified_time_moves_only_when_the_content_changes()
    {
        using var g = new GameTestEngine();
        var store = CustomLevelManager.Instance;
        var level = Level("T");
        store.SaveCustomLevel(level);
        // Both stamps get the same old time after the first save, so a new stamp is easy to see
        // and the test doesn't count as older than the content.
        level.lastModifiedTime = level.lastTestPassedTime = "2020-01-01 00:00:00";
        level.hasPassedTest = true;
        // A play: the statistics, the preview and the test stamps change, the level does not.
        level.UpdatePlayStatistics(10f, 3f, true);
        level.thumbnailData = "AAAA";
        // The level passed in is the object the store already holds, so a change can't be found by
        // comparing those two; the store needs its own record of the earlier content.
        store.SaveCustomLevel(level);
        Assert.Equal("2020-01-01 00:00:00", level.lastModifiedTime);
        Assert.True(level.CanBePublished());

        level.elements[0].properties["colorIndex"] = "2";
        store.SaveCustomLevel(level);
        Assert.NotEqual("2020-01-01 00:00:00", level.lastModifiedTime);
        // Changed content also takes away the right to publish that the earlier test had given.
        Assert.False(level.CanBePublished());
    }

    [Fact]
    public void A_downloaded_level_never_takes_the_place_of_the_players_own()
    {
        using var g = new GameTestEngine();
        var store = CustomLevelManager.Instance;
        var mine = Level("Mine");
        store.SaveCustomLevel(mine);
        var download = Level("Theirs");
        download.uniqueId = mine.uniqueId; // another player's document claiming the same id
        download.status = LevelStatus.ServerDownloaded;
        download.serverLevelId = "s-9";
        store.SaveCustomLevel(download);
        Assert.Equal(2, store.GetCustomLevels().Count);
        Assert.Same(mine, store.GetCustomLevelById(mine.uniqueId));
        // The download gives way: it receives a new id, written into the object passed in, and the
        // player's level keeps its own.
        Assert.NotEqual(mine.uniqueId, download.uniqueId);
        Assert.Equal(new[] { "Mine" }, store.GetOwnLevels().Select(l => l.levelName));

        // The same server level downloaded again replaces only its downloaded copy.
        var again = Level("Theirs v2");
        again.status = LevelStatus.ServerDownloaded;
        again.serverLevelId = "s-9";
        // This copy shares only the server id and the downloaded status with the earlier one, and
        // that is enough to replace it in the same position.
        store.SaveCustomLevel(again);
        Assert.Equal(2, store.GetCustomLevels().Count);
        Assert.Equal("Theirs v2", store.GetCustomLevels()[1].levelName);
        Assert.True(CustomLevelManager.IsDownloaded(store.GetCustomLevels()[1]));
    }

    [Fact]
    public void A_level_that_cannot_be_read_is_kept_as_it_was_and_the_others_still_load_and_save()
    {
        using var g = new GameTestEngine();
        CustomLevelManager.Instance.SaveCustomLevel(Level("Keep me"));
        CustomLevelManager.Instance.SaveCustomLevel(Level("Fine"));
        g.Restart();
        string text = g.Store.GetString(SaveManager.PrefKey, "");
        // Finds the first occurrence, which belongs to "Keep me" because it was stored first. The
        // spacing must match the saved text exactly; if nothing is found, the slice below throws.
        int at = text.IndexOf("\"cameraScalePercent\": 100", StringComparison.Ordinal);
        // Puts a string where a number belongs. The text remains valid JSON, so only this level
        // becomes unreadable and not the whole save.
        g.Store.SetString(SaveManager.PrefKey, text[..at] + "\"cameraScalePercent\": \"NaN\"" + text[(at + "\"cameraScalePercent\": 100".Length)..]);
        g.Store.Save();
        g.Restart();

        var store = CustomLevelManager.Instance;
        Assert.Equal(new[] { "Fine" }, store.GetCustomLevels().Select(l => l.levelName));
        Assert.Equal(1, store.UnreadableCount);
        // Saving writes the store again, which is the moment an unreadable level could be lost;
        // the checks after the restart look for its text, including the bad value.
        Assert.True(store.SaveCustomLevel(Level("New")));
        g.Restart();
        string after = g.Store.GetString(SaveManager.PrefKey, "");
        Assert.Contains("Keep me", after);
        Assert.Contains("\"NaN\"", after);
        Assert.Equal(new[] { "Fine", "New" }, CustomLevelManager.Instance.GetCustomLevels().Select(l => l.levelName));
    }
}
