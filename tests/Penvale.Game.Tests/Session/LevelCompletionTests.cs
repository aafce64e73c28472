/*
 * Plays levels to their end by solving them with their own hint, then checks the stored record,
 * the coins, the unlocks and where the result panel's NEXT button leads. Clearing a level writes
 * the record and the coins at once, while the panel reveals them over later frames and takes no
 * input until it is done. The tests therefore read the wallet straight after the solve but wait
 * for InputEnabled before they click. Stamina is read after the solve, so that the entry into the
 * level itself does not count.
 */
using System.Numerics;
using Economy;
using Menus;
using Penvale.Engine;
using PlayWorld;
using Session;

namespace Penvale.Game.Tests.Session;

/// <summary>The end of a level: records that only rise, first-clear coins paid once and kept, unlocks, and "next".</summary>
public sealed class LevelCompletionTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test kills the host and puts a second one in its place; Dispose
    /// then releases whichever is current.
    /// </summary>
    private SessionHost w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Works out the remaining ink independently of the stored record: with a base of 40 and 10
    /// drawn it gives 75. Drawing beyond the base gives 0, not a negative share.
    /// </summary>
    private float InkLeftPercent()
    {
        var bar = w.Level!.GetComponentInChildren<InkBar>()!;
        return Math.Clamp((bar.baseMaxInk - w.Pen.totalLength) / bar.baseMaxInk * 100f, 0f, 100f);
    }

    [Fact]
    public void A_first_clear_pays_its_coins_at_once_and_a_worse_replay_changes_neither_record_nor_coins()
    {
        w.Route(l => l.LoadGameLevel(0));
        int coins = w.Wallet.Coins;
        Assert.True(w.SolveLevel(), "the hint solves the first level");
        float record = InkLeftPercent();
        // The award comes from the ink left at the clear, so the expected amount follows the
        // hint's length and is not fixed here.
        int award = LevelManager.CalculateCoinReward(record);
        // Credited with the clear, before the panel's coin phase: quitting during the reveal keeps them.
        Assert.Equal(coins + award, w.Wallet.Coins);
        Assert.Equal(record, w.Loader.GetLevelRecord(0), 3);
        Assert.Equal(1, w.Store.GetInt("LevelCleared_0"));
        Assert.True(w.Loader.GetLevelIndex() >= 1, "the next level is unlocked");
        Assert.True(w.Session.nextLevelUI!.ActiveSelf);
        // The panel tells what the clear paid once the coins start to fly.
        var panel = w.Session.nextLevelUI.GetComponent<NextLevelUI>()!;
        Assert.True(w.RunUntil(() => panel.coinsGroup!.Owner.ActiveSelf, 120), "the coins line shows with the coin phase");
        Assert.True(award > 0);
        Assert.Equal("获得金币 +" + award, panel.coinsText!.Text);

        // Killed during the reveal: the next run has the coins and the record.
        var dir = w.DataDir;
        // The first host goes before the second opens the same directory, so the second can know
        // nothing but what had reached the disk.
        w.Kill();
        w = new SessionHost(dataDir: dir);
        Assert.Equal(coins + award, w.Wallet.Coins);
        Assert.Equal(record, w.Loader.GetLevelRecord(0), 3);

        // Played again with a longer stroke first: less ink left, the record and the coins stay.
        w.Route(l => l.LoadGameLevel(0));
        w.Frames(2);
        w.DrawStroke(new[] { new Vector2(-4, 4), new Vector2(-1, 4), new Vector2(-1, 5) });
        Assert.True(w.SolveLevel());
        // Makes sure the replay really was worse; otherwise an unchanged record would prove
        // nothing.
        Assert.True(InkLeftPercent() < record);
        Assert.Equal(record, w.Loader.GetLevelRecord(0), 3);
        Assert.Equal(coins + award, w.Wallet.Coins);
        var replayPanel = w.Session.nextLevelUI!.GetComponent<NextLevelUI>()!;
        Assert.False(replayPanel.newRecordImg!.ActiveSelf, "no new-record badge");
        // The reveal must be over first, or the missing coins line might just not have appeared
        // yet.
        Assert.True(w.RunUntil(() => replayPanel.InputEnabled, 120));
        Assert.False(replayPanel.coinsGroup!.Owner.ActiveSelf, "a replay pays nothing and says nothing of coins");
        // The clean-up may fail on a file still in use, and that must not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Next_loads_the_following_level_in_place_and_charges_its_first_entry()
    {
        w.Route(l => l.LoadGameLevel(0));
        var session = w.Session;
        Assert.True(w.SolveLevel());
        int stamina = w.Stamina.Current;
        var panel = session.nextLevelUI!.GetComponent<NextLevelUI>()!;
        Assert.False(panel.InputEnabled, "the buttons wait for the reveal");
        Assert.True(w.RunUntil(() => panel.InputEnabled, 120), "the reveal ends");
        Assert.True(GlobalHUD.Instance!.coin!.ActiveSelf, "the coin box shows over the result");
        w.Click(w.ButtonNamed("NEXT"));
        w.Frames(2);
        // The level is exchanged within the running session; a reload of the scene would have made
        // a new one.
        Assert.Same(session, w.Session);
        Assert.Equal("Level_1", w.Level!.Name);
        Assert.False(session.nextLevelUI.ActiveSelf);
        Assert.Equal(stamina - 1, w.Stamina.Current);
        // A ticket left behind would make some later entry free.
        Assert.False(EntryTicket.UseIfPaid());
        Assert.Equal(0, w.Loader.GetNumberOfAttempts(1)); // entered, not started: no run yet
    }

    [Fact]
    public void Next_without_stamina_opens_the_stamina_panel_and_keeps_the_result_panel()
    {
        w.Route(l => l.LoadGameLevel(0));
        Assert.True(w.SolveLevel());
        var panel = w.Session.nextLevelUI!.GetComponent<NextLevelUI>()!;
        Assert.True(w.RunUntil(() => panel.InputEnabled, 120));
        // Emptied after the solve, since entering the level needs stamina of its own.
        w.Stamina.TryConsume(w.Stamina.Current);
        w.Click(w.ButtonNamed("NEXT"));
        w.Frames(2);
        Assert.True(StaminaPanel.Instance!.IsOpen);
        Assert.True(panel.Owner.ActiveSelf, "the result panel stays for another try");
        Assert.Equal("Level_0", w.Level!.Name);
        Assert.False(EntryTicket.UseIfPaid());
    }

    [Fact]
    public void Clearing_the_last_campaign_level_opens_endless_play_instead_of_an_unlock()
    {
        int last = -1;
        w.Route(l => l.LoadGameLevel(0));
        // The number of levels is known from a loaded session, so level 0 is opened first to read
        // it.
        last = w.Session.levels.Count - 1;
        w.Route(l => l.LoadGameLevel(last));
        int unlocked = w.Loader.GetLevelIndex();
        Assert.True(w.SolveLevel());
        Assert.Equal(1, w.Store.GetInt(LevelManager.EndlessUnlockedKey));
        // There is no level after the last, so the unlock index must not run past the list.
        Assert.Equal(unlocked, w.Loader.GetLevelIndex());
    }

    [Fact]
    public void Next_after_the_last_portal_level_returns_to_the_mode_hub_without_a_charge()
    {
        // Taken from the end of the sorted list, so the test still fits when portal levels are
        // added.
        var last = LevelManager.TemplateNameOf(LevelManager.GetSortedLevels(LevelKinds.Portal)[^1]);
        w.Route(l => l.EnterSideLevel(LevelKinds.Portal, last));
        Assert.True(w.SolveLevel(), last + " is solved by its hint");
        int stamina = w.Stamina.Current;
        var panel = w.Session.nextLevelUI!.GetComponent<NextLevelUI>()!;
        Assert.True(w.RunUntil(() => panel.InputEnabled, 120));
        w.Click(w.ButtonNamed("NEXT"));
        w.Frames(3);
        Assert.Equal("ModeSelect", w.SceneName);
        Assert.Equal(stamina, w.Stamina.Current);
    }

    /// <summary>
    /// The reward is 20 plus the whole percent, with the fraction dropped: 62.7 gives 20 + 62 = 82,
    /// and 0.4 gives 20. The wait is 0 below one whole percent and then grows more slowly than the
    /// ink: 2.55 at 50 but 3.27 at 100.
    /// </summary>
    [Theory]
    [InlineData(62.7f, 82, 2.71f)]
    [InlineData(0.4f, 20, 0f)]
    [InlineData(100f, 120, 3.27f)]
    [InlineData(50f, 70, 2.55f)]
    [InlineData(1f, 21, 1.75f)]
    public void Coins_and_the_panel_s_wait_follow_the_ink_left(float percent, int coins, float wait)
    {
        Assert.Equal(coins, LevelManager.CalculateCoinReward(percent));
        Assert.Equal(wait, LevelManager.GetCoinWait(percent), 3);
    }
}
