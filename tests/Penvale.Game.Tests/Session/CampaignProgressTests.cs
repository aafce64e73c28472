/*
 * Checks how SceneLoader reads campaign progress from the key-value store and writes it back.
 * Loader fills the store before it touches SceneLoader.Instance, because the router takes up the
 * stored figures when it is created; records a test needs go in through the callback. Results are
 * read from the router and, where saving matters, from the prefs on disk or after a restart.
 */
using Session;
using TessorGames.Storage;

namespace Penvale.Game.Tests.Session;

/// <summary>The router's stored campaign progress: the level count, the unlock index, records, attempts and first clears.</summary>
public sealed class CampaignProgressTests : IDisposable
{
    private readonly GameTestEngine e = new();
    public void Dispose() => e.Dispose();

    /// <summary>A router as the next run creates it, over what the store holds now.</summary>
    private SceneLoader Loader(int levels, int unlocked = 0, Action<KeyValueDataManagerBase>? store = null)
    {
        e.Store.SetInt(SceneLoader.CACHED_LEVELS_SIZE_KEY, levels);
        e.Store.SetInt(SceneLoader.UNLOCKED_LEVEL_KEY, unlocked);
        store?.Invoke(e.Store);
        e.Store.Save();
        return SceneLoader.Instance;
    }

    /// <summary>
    /// Near -1 is enough: -0.9999995 is 0.0000005 away and reads as no record, while -0.99 is 0.01
    /// away and stays one.
    /// </summary>
    [Theory]
    [InlineData(-1f, float.NaN)]
    [InlineData(-0.9999995f, float.NaN)]
    [InlineData(-0.99f, -0.99f)]
    [InlineData(40f, 40f)]
    public void A_stored_record_of_about_minus_one_means_none(float stored, float read)
    {
        var l = Loader(10, store: s => s.SetFloat("LevelRecord_3", stored));
        Assert.Equal(read, l.GetLevelRecord(3));
    }

    [Fact]
    public void Records_only_rise_and_every_campaign_result_raises_the_main_progress()
    {
        var l = Loader(10);
        l.SaveLevelRecord(2, 40f);
        l.SaveLevelRecord(2, 35f);
        Assert.Equal(40f, l.GetLevelRecord(2));
        Assert.Equal(40f, e.ReadPrefsFromDisk().GetFloat("LevelRecord_2"));
        // Index 2 is the third level, so the main progress is 3.
        Assert.Equal(3, ProgressManager.GetMainClearedMax());

        // Ten levels have the indexes 0 to 9, so 10 is the first one past the end: nothing is
        // stored and the progress stays.
        l.SaveLevelRecord(10, 99f);
        Assert.False(e.Store.HasKey("LevelRecord_10"));
        Assert.Equal(3, ProgressManager.GetMainClearedMax());
        Assert.True(float.IsNaN(l.GetLevelRecord(10)));
    }

    /// <summary>
    /// With 30 levels, 5 lies below 8 and changes nothing, 12 raises the index, and 50 is held to
    /// 29, the last one.
    /// </summary>
    [Theory]
    [InlineData(8, 5, 8)]
    [InlineData(8, 12, 12)]
    [InlineData(3, 50, 29)]
    public void The_unlock_index_never_falls_and_stops_at_the_last_level(int unlocked, int raiseTo, int result)
    {
        var l = Loader(30, unlocked);
        l.IncLevelIndex(raiseTo);
        Assert.Equal(result, l.GetLevelIndex());
        Assert.Equal(result, e.ReadPrefsFromDisk().GetInt(SceneLoader.UNLOCKED_LEVEL_KEY));
    }

    [Theory]
    [InlineData(7, 7)]     // level 7 has no record: the campaign button enters it
    [InlineData(-1, 10)]   // every level up to the unlocked one is cleared: the unlocked one
    public void The_campaign_pick_searches_down_from_the_unlocked_level(int uncleared, int pick)
    {
        // Writes records for 0 to 10 but the uncleared one; -1 matches no index, so then all
        // eleven are there. With 7 left out, the search passes 10, 9 and 8 first.
        var l = Loader(60, 10, s => { for (int i = 0; i <= 10; i++) if (i != uncleared) s.SetFloat("LevelRecord_" + i, 50f); });
        Assert.Equal(pick, l.GetLastUnlockedNotClearedCampaignLevel());
        // The 20 latest levels are open whatever the unlock index.
        Assert.Equal(40, l.GetLastUnlockedNotClearedInLatestLevels(20));
    }

    /// <summary>
    /// The count is held to 1 to 100, and the unlock index to 0 up to that count less one: 60
    /// levels with a hugely negative index give 0.
    /// </summary>
    [Theory]
    [InlineData(100, int.MaxValue, 100, 99)]
    [InlineData(20_000_000, 5, 100, 5)]
    [InlineData(int.MaxValue, int.MaxValue, 100, 99)]
    [InlineData(60, int.MinValue, 60, 0)]
    [InlineData(int.MinValue, -7, 1, 0)]
    public void Stored_counts_beyond_the_campaign_list_are_held_to_it(int cachedSize, int unlocked, int levels, int index)
    {
        // Has to be open before the router is created, as the warning comes from reading the
        // stored figures. Each row has at least one figure out of range.
        using var log = new Penvale.Engine.Log.Capture();
        var l = Loader(cachedSize, unlocked);
        Assert.Equal(levels, l.GetLevelsSize());
        Assert.Equal(index, l.GetLevelIndex());
        // The lists follow the held count, so a stored 20,000,000 makes 100 entries and not
        // millions.
        Assert.Equal(levels, l.levelRecords.Count);
        Assert.Equal(levels, l.numberOfAttempts.Count);
        Assert.Contains(log.Entries, x => x.Level == Penvale.Engine.LogLevel.Warning && x.Message.Contains("超出范围"));
    }

    [Fact]
    public void A_first_clear_is_reported_once_across_runs()
    {
        Assert.True(Loader(5).MarkFirstClearAndGet(0));
        Assert.False(SceneLoader.Instance.MarkFirstClearAndGet(0));
        e.Restart();
        // Still false after the restart, so the mark must have reached the store. Tutorial clears
        // are kept apart, which is why index 0 is new again there.
        Assert.False(SceneLoader.Instance.MarkFirstClearAndGet(0));
        Assert.True(SceneLoader.Instance.MarkTutorialFirstClearAndGet(0));
        Assert.False(SceneLoader.Instance.MarkTutorialFirstClearAndGet(0));
    }

    [Fact]
    public void On_a_first_run_the_level_count_is_one_until_the_play_scene_has_been_counted()
    {
        // Taken without Loader, so no count has been stored. With one level, index 3 is out of
        // range and its attempt is dropped without an error.
        var l = SceneLoader.Instance;
        Assert.Equal(1, l.levelsSize);
        l.IncNumberOfAttempts(3);
        Assert.Equal(0, l.GetNumberOfAttempts(3));
    }
}
