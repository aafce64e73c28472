/*
 * Checks two pieces of session state: the static advert ink and flags, which a new entry clears,
 * and the stored highest cleared campaign level, which rises but does not fall. The advert test
 * works on static state alone, so it begins with a reset. The progress test seeds the engine's
 * store and reads the result back from disk as well as from memory.
 */
using Ads;
using Session;

namespace Penvale.Game.Tests.Session;

/// <summary>The per-entry advert state and the highest cleared campaign level.</summary>
public sealed class EntryStateTests : IDisposable
{
    private readonly GameTestEngine e = new();
    public void Dispose() => e.Dispose();

    [Fact]
    public void Advert_state_lives_for_one_entry_and_the_inner_restart_flag_answers_once()
    {
        LevelAdOnce.ResetForNewEntry();
        LevelAdOnce.AddInk(10f);
        // Zero and negative amounts leave the total alone: 10, 0 and -5 come to 10, not 5.
        LevelAdOnce.AddInk(0f);
        LevelAdOnce.AddInk(-5f);
        LevelAdOnce.MarkWatched();
        Assert.Equal(10f, LevelAdOnce.GetTotalInkAdded());
        Assert.True(LevelAdOnce.WatchedThisEntry);

        LevelAdOnce.MarkInnerRestart();
        Assert.True(LevelAdOnce.ConsumeInnerRestartFlag());
        Assert.False(LevelAdOnce.ConsumeInnerRestartFlag());

        LevelAdOnce.MarkInnerRestart();
        LevelAdOnce.ResetForNewEntry();
        Assert.False(LevelAdOnce.ConsumeInnerRestartFlag());
        Assert.Equal(0f, LevelAdOnce.GetTotalInkAdded());
        Assert.False(LevelAdOnce.WatchedThisEntry);
    }

    [Theory]
    [InlineData(5, 3, 5, 0)]
    [InlineData(5, 6, 6, 1)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, -2, 0, 0)]
    public void Main_progress_only_grows_and_announces_each_rise(int stored, int cleared, int after, int events)
    {
        // A stored 0 is not written, so those rows start from a missing key.
        if (stored > 0) { e.Store.SetInt(ProgressManager.KEY_MAIN_MAX, stored); e.Store.Save(); }
        int seen = 0;
        void Count() => seen++;
        ProgressManager.OnProgressChanged += Count;
        // The event is static, so a handler left on it would outlive this test.
        try { ProgressManager.MarkMainLevelCleared(cleared); }
        finally { ProgressManager.OnProgressChanged -= Count; }
        Assert.Equal(after, ProgressManager.GetMainClearedMax());
        Assert.Equal(after, e.ReadPrefsFromDisk().GetInt(ProgressManager.KEY_MAIN_MAX));
        Assert.Equal(events, seen);
        Assert.Equal(after >= 1, ProgressManager.HasUnlockedTutorial(0));
    }
}
