/*
 * Checks the click counter, which keeps totals for a user id in the stored preferences and session
 * counts in memory, and the time tracker, which measures named spans on a clock passed to it. The
 * counter tests build new counters on the same preferences, or restart the game, to see what was
 * really stored. The tracker test needs no waiting, since it moves its own clock variable.
 */
using Analytics;

namespace Penvale.Game.Tests.Analytics;

public sealed class ClickCounterAndTimeTrackerTests : IDisposable
{
    private readonly GameTestEngine game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Click_totals_survive_a_new_counter_and_a_restart_while_session_counts_start_empty()
    {
        var a = new ClickCounter("u1");
        a.RecordClick("skin_draw");
        a.RecordClick("skin_draw");
        a.RecordClick("return_main_menu");
        Assert.Equal(2, a.GetSessionCount("skin_draw"));

        var b = new ClickCounter("u1"); // a second counter on the same preferences
        Assert.Equal(2, b.GetTotalCount("skin_draw"));
        Assert.Equal(0, b.GetSessionCount("skin_draw"));
        b.RecordClick("skin_draw");
        Assert.Equal(3, b.GetTotalCount("skin_draw"));
        Assert.Equal(1, b.GetSessionCount("skin_draw"));

        // Each click is flushed at once: what a program started now reads from disk.
        Assert.Equal("""{"counts":{"skin_draw":3,"return_main_menu":1}}""", game.ReadPrefsFromDisk().GetString("click_counts_u1"));
        // After the restart the counter can only know what had reached the disk.
        game.Restart();
        var c = new ClickCounter("u1");
        Assert.Equal(3, c.GetTotalCount("skin_draw"));
        Assert.Equal(1, c.GetTotalCount("return_main_menu"));
        c.RecordClick("level_restart");
        // Ending the session clears the click just recorded from the session count, while the
        // total keeps it.
        c.ResetSession();
        Assert.Equal(0, c.GetSessionCount("level_restart"));
        Assert.Equal(1, c.GetTotalCount("level_restart"));
    }

    [Fact]
    public void Each_user_id_keeps_its_own_totals()
    {
        new ClickCounter("alice").RecordClick("skin_draw");
        var bob = new ClickCounter("bob");
        bob.RecordClick("skin_draw");
        bob.RecordClick("skin_draw");
        Assert.Equal(1, new ClickCounter("alice").GetTotalCount("skin_draw"));
        Assert.Equal(2, new ClickCounter("bob").GetTotalCount("skin_draw"));
        Assert.Equal(0, new ClickCounter("carol").GetTotalCount("skin_draw"));
    }

    /// <summary>
    /// The rows are text that is not JSON, a count that is not a number, and an array in place of
    /// the object.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"counts":{"a":"many"}}""")]
    [InlineData("[]")]
    public void Unreadable_stored_totals_start_from_zero_without_failing(string stored)
    {
        game.Store.SetString("click_counts_u", stored);
        var c = new ClickCounter("u");
        Assert.Equal(0, c.GetTotalCount("a"));
        c.RecordClick("a");
        // The next click must replace the unreadable text with a valid one, which a fresh counter
        // then reads as 1.
        Assert.Equal(1, new ClickCounter("u").GetTotalCount("a"));
    }

    [Fact]
    public void Time_tracker_measures_whole_seconds_on_its_clock()
    {
        long now = 1000;
        // The lambda captures the variable itself, so each change to now is seen by the tracker at
        // once.
        var t = new TimeTracker(() => now);
        Assert.Equal(0f, t.GetDuration("menu")); // never started

        t.StartTracking("menu");
        t.StartLevelTracking(3);
        now += 7;
        Assert.Equal(7f, t.GetDuration("menu"));
        Assert.Equal(7f, t.GetLevelDuration(3));
        Assert.Equal(0f, t.GetLevelDuration(4));

        t.StartTracking("menu"); // a restart measures from now
        now += 2;
        Assert.Equal(2f, t.GetDuration("menu"));
        // 7 + 2 = 9: restarting the menu span does not restart the total, nor does clearing the
        // spans later.
        Assert.Equal(9f, t.GetTotalGameTime());

        t.ClearTracking("menu");
        // Clearing a name that was not started must do nothing.
        t.ClearTracking("never");
        Assert.Equal(0f, t.GetDuration("menu"));
        Assert.Equal(9f, t.GetLevelDuration(3));
        t.ClearAllTracking();
        Assert.Equal(0f, t.GetLevelDuration(3));
        Assert.Equal(9f, t.GetTotalGameTime());
        Assert.Equal(0f, t.GetMilestoneTime(10));
    }
}
