/*
 * Pins down what a tool session promises: it charges at most once, runs one of its two callbacks
 * when it is confirmed or cancelled, and puts the screen back as it was. BeginSession takes a
 * price with a confirm and a cancel callback, mutes the other controls and shows the bar; Confirm,
 * Cancel or EndSession closes it. Tests compare callback counts, wallet balance and gold_spent
 * events. Drawing needs both an open screen and ink, so the later tests follow the pen's canDraw
 * through sessions and the interaction lock.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Session;
using Tools;

namespace Penvale.Game.Tests.Tools;

/// <summary>The tool session protocol through the play scene's own controller and confirm bar.</summary>
public sealed class ToolSessionTests
{
    /// <summary>
    /// Counts the callbacks, so that one comparison such as (1, 0) shows both that confirm ran once
    /// and that cancel never did.
    /// </summary>
    private sealed class Calls
    {
        public int Confirms, Cancels;
        public void Confirm() => Confirms++;
        public void Cancel() => Cancels++;
    }

    /// <summary>
    /// A charge needs a positive price, a level index of 0 or more and a route other than the
    /// tutorial. The tutorial row uses index 1 to show that the route alone makes it free, and the
    /// negative indices are the side levels.
    /// </summary>
    [Theory]
    // route, level index, price offered, coins charged on confirm
    [InlineData(false, 0, 150, 150)]
    [InlineData(false, 0, 40, 40)]
    [InlineData(true, 1, 150, 0)]
    [InlineData(false, -1, 150, 0)]
    [InlineData(false, -2, 150, 0)]
    [InlineData(false, -3, 150, 0)]
    [InlineData(false, -4, 150, 0)]
    [InlineData(false, 0, 0, 0)]
    [InlineData(false, 0, -5, 0)]
    public void Confirm_charges_the_price_once_only_where_the_level_charges(bool tutorial, int levelIdx, int price, int charged)
    {
        using var t = new ToolWorld(coins: 1000, levelIndex: levelIdx, tutorial: tutorial);
        // Makes sure the world really reached this row's level and route; otherwise a free result
        // could come from the wrong setup.
        Assert.Equal(levelIdx, t.Session.levelIdx);
        Assert.Equal(tutorial, SceneLoader.Instance.IsTutorialMode);
        var calls = new Calls();
        Assert.True(t.Controller.BeginSession(price, calls.Confirm, calls.Cancel));
        Assert.True(t.Bar.Owner.ActiveInHierarchy);
        t.Click(t.Bar.confirmBtn!);
        Assert.Equal(1000 - charged, t.Wallet.Coins);
        Assert.Equal((1, 0), (calls.Confirms, calls.Cancels));
        // A free confirm must report no spending at all, not an event with an amount of zero.
        Assert.Equal(charged > 0 ? 1 : 0, t.GoldSpentEvents);
        if (charged > 0)
        {
            var e = t.Analytics.Calls.Single(c => c.Name == "gold_spent").Json;
            Assert.Equal(charged, e.GetProperty("gold_amount").GetInt32());
            Assert.Equal("props", e.GetProperty("spend_category").GetString());
            // The balance the player held, not a tally that started at zero with the run.
            Assert.Equal(1000, e.GetProperty("gold_before").GetInt32());
            Assert.Equal(1000 - charged, e.GetProperty("gold_after").GetInt32());
        }
        Assert.False(t.Controller.InSession);
        Assert.False(t.Bar.Owner.ActiveInHierarchy);
        // A second press of the (now hidden) bar does nothing more.
        t.Controller.Confirm();
        Assert.Equal(1000 - charged, t.Wallet.Coins);
        Assert.Equal(1, calls.Confirms);
    }

    [Fact]
    public void Cancel_charges_nothing_and_ends_through_the_cancel_callback_only()
    {
        using var t = new ToolWorld(coins: 500);
        var calls = new Calls();
        t.Controller.BeginSession(150, calls.Confirm, calls.Cancel);
        // The price of 150 is affordable here, so the untouched 500 comes from the cancel and not
        // from a refusal.
        t.Click(t.Bar.cancelBtn!);
        Assert.Equal((0, 1), (calls.Confirms, calls.Cancels));
        Assert.Equal(500, t.Wallet.Coins);
        Assert.Equal(0, t.GoldSpentEvents);
        Assert.False(t.Controller.InSession);
    }

    [Fact]
    public void A_charge_the_wallet_refuses_ends_through_cancel_and_leaves_the_balance()
    {
        using var t = new ToolWorld(coins: 100);
        var calls = new Calls();
        t.Controller.BeginSession(150, calls.Confirm, calls.Cancel);
        t.Click(t.Bar.confirmBtn!);
        // 100 coins cannot pay 150, so the tool's commit must not run; cancel runs in its place
        // and lets the tool take its work back.
        Assert.Equal((0, 1), (calls.Confirms, calls.Cancels));
        Assert.Equal(100, t.Wallet.Coins);
        Assert.Equal(0, t.GoldSpentEvents);
        // The Chinese text in the log line means that there are not enough coins.
        Assert.Contains(t.W.Logs.Lines, l => l.Contains("[ToolSession]") && l.Contains("金币不足"));
        Assert.False(t.Controller.InSession);
    }

    [Fact]
    public void A_commit_that_fails_gives_the_coins_back_ends_the_session_and_reports_the_failure()
    {
        using var t = new ToolWorld(coins: 300);
        int cancels = 0;
        t.Controller.BeginSession(150, () => throw new InvalidOperationException("commit broke"), () => cancels++);
        // Called directly so that the exception reaches the assertion. The session has to close
        // even though the callback threw, or the screen would stay muted.
        Assert.Throws<InvalidOperationException>(() => t.Controller.Confirm());
        Assert.Equal(300, t.Wallet.Coins);
        // A failed commit is not turned into a cancel: the caller gets the exception and the
        // cancel callback stays unused.
        Assert.Equal(0, cancels);
        Assert.False(t.Controller.InSession);
        Assert.False(t.Bar.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void A_second_begin_during_a_session_is_refused_and_the_first_callbacks_stay_bound()
    {
        using var t = new ToolWorld();
        var first = new Calls();
        var second = new Calls();
        Assert.True(t.Controller.BeginSession(150, first.Confirm, first.Cancel));
        Assert.False(t.Controller.BeginSession(10, second.Confirm, second.Cancel));
        // The refused call must not overwrite the price either; with 10 in its place the wallet
        // would end at 990 instead of 850.
        Assert.Equal(150, t.Controller.PendingPrice);
        t.Click(t.Bar.confirmBtn!);
        Assert.Equal((1, 0), (first.Confirms, first.Cancels));
        Assert.Equal((0, 0), (second.Confirms, second.Cancels));
        Assert.Equal(850, t.Wallet.Coins);
    }

    [Fact]
    public void Without_a_confirm_bar_no_session_starts()
    {
        using var t = new ToolWorld();
        var bar = t.Controller.confirmBar;
        // ToolWorld.Bar reads this same field, so the bar is kept in a local and put back at the
        // end.
        t.Controller.confirmBar = null;
        var calls = new Calls();
        Assert.False(t.Controller.BeginSession(150, calls.Confirm, calls.Cancel));
        Assert.False(t.Controller.InSession);
        Assert.Contains(t.W.Logs.Lines, l => l.Contains("[ToolSession]"));
        t.Controller.confirmBar = bar;
    }

    [Fact]
    public void Buttons_and_groups_are_muted_during_a_session_and_restored_exactly_after()
    {
        using var t = new ToolWorld();
        var canvas = UiBuild.Canvas("TestCanvas", 5);
        // A button with its own group in a state of its own, one without a group, an inactive close button,
        // and a root that is both faded by the scene and the shelf (its group must be recorded once).
        var withGroup = UiBuild.Button("Plain", canvas.Owner, "a", new Vector2(100, 50));
        // This group starts half off, so an ending that simply switched everything on would be
        // caught by the checks after EndSession.
        var g = withGroup.Owner.AddComponent<CanvasGroup>(c => { c.Alpha = 0.7f; c.Interactable = false; c.BlocksRaycasts = true; });
        var bare = UiBuild.Button("Bare", canvas.Owner, "b", new Vector2(100, 50), new Vector2(0, 100));
        var close = UiBuild.Button("CloseBox", canvas.Owner, "×", new Vector2(50, 50), new Vector2(0, -100));
        close.Owner.SetActive(false);
        var shelf = t.Controller.shelfRoot!;
        var shelfGroup = shelf.GetComponent<CanvasGroup>() ?? shelf.AddComponent<CanvasGroup>();
        shelfGroup.Alpha = 0.9f;
        // The shelf now sits in two places the session fades. Recording it twice would save the
        // already faded alpha of 0 and restore that instead of 0.9.
        t.Controller.uiRootsToHide.Add(shelf);
        t.Frames(1);

        // Both callbacks may be null, which suits a session where only the muting matters.
        t.Controller.BeginSession(150, null, null);
        Assert.False(g.Interactable);
        Assert.False(g.BlocksRaycasts);
        // Plain buttons stop reacting but keep their look; only the faded roots go to alpha 0.
        Assert.Equal(0.7f, g.Alpha);
        // This button had no group, so the session must have added one in order to mute it.
        var bareGroup = bare.Owner.GetComponent<CanvasGroup>()!;
        Assert.False(bareGroup.Interactable || bareGroup.BlocksRaycasts);
        Assert.Equal(1f, bareGroup.Alpha);
        // The inactive close button goes the other way: the session switches it on and leaves it
        // usable.
        Assert.True(close.Owner.ActiveSelf);
        Assert.True(close.IsInteractable());
        Assert.Equal(0f, shelfGroup.Alpha);
        Assert.True(t.Bar.confirmBtn!.IsInteractable());
        Assert.False(t.W.Pen.canDraw);

        // Closes the session without confirm or cancel, so the restore is checked on its own.
        t.Controller.EndSession();
        Assert.Equal((0.7f, false, true), (g.Alpha, g.Interactable, g.BlocksRaycasts));
        // The added group ends fully on, which equals having no group.
        Assert.Equal((1f, true, true), (bareGroup.Alpha, bareGroup.Interactable, bareGroup.BlocksRaycasts));
        Assert.False(close.Owner.ActiveSelf);
        Assert.Equal((0.9f, true, true), (shelfGroup.Alpha, shelfGroup.Interactable, shelfGroup.BlocksRaycasts));
        Assert.True(t.W.Pen.canDraw);
    }

    [Fact]
    public void Drawing_comes_back_after_a_session_only_with_ink_left()
    {
        using var t = new ToolWorld();
        var pen = t.W.Pen;
        var bar = t.W.Level!.GetComponentInChildren<InkBar>(includeInactive: true)!;

        t.Controller.BeginSession(0, null, null);
        // The ink bar's own refresh during a session keeps drawing off.
        pen.RaiseInkBarChanged();
        Assert.False(pen.canDraw);
        t.Controller.EndSession();
        Assert.True(pen.canDraw);

        // One unit more than the ink allows, so the refresh on the next line turns drawing off for
        // lack of ink.
        pen.totalLength = bar.CurrentMaxInk + 1f;
        pen.RaiseInkBarChanged();
        Assert.False(pen.canDraw);
        t.Controller.BeginSession(0, null, null);
        t.Controller.EndSession();
        // The session's end must ask about the ink; setting canDraw back to true would give a
        // player with no ink left a working pen.
        Assert.False(pen.canDraw);
    }

    [Fact]
    public void The_exit_tool_button_cancels_the_running_tool_through_the_session()
    {
        using var t = new ToolWorld(coins: 500);
        var exit = SceneObject.FindObjectOfType<ExitToolButtonBinder>(includeInactive: true)!;
        Assert.False(exit.Owner.ActiveSelf);
        var calls = new Calls();
        t.Controller.BeginSession(150, calls.Confirm, calls.Cancel);
        // The exit button goes through the session's cancel, so the tool's own cancel callback
        // runs and nothing is charged.
        exit.OnClick();
        Assert.Equal((0, 1), (calls.Confirms, calls.Cancels));
        Assert.False(t.Controller.InSession);
        Assert.Equal(500, t.Wallet.Coins);
    }

    [Fact]
    public void The_interaction_lock_counts_and_only_the_last_unlock_gives_input_back()
    {
        using var t = new ToolWorld();
        var pen = t.W.Pen;
        var lk = new SceneObject("Lock").AddComponent<GameplayInteractionLock>();
        // Takes the raycasters that are on before the lock. The list is fixed here, so the later
        // checks look at the same ones after they have been switched off.
        var raycasters = SceneObject.FindObjectsOfType<UiRaycaster>(includeInactive: true).Where(r => r.Enabled).ToList();
        Assert.NotEmpty(raycasters);

        lk.Lock();
        lk.Lock();
        Assert.False(pen.canDraw);
        Assert.All(raycasters, r => Assert.False(r.Enabled));
        // An ink refresh would normally allow drawing again, but it must not get past the lock.
        pen.RaiseInkBarChanged();
        Assert.False(pen.canDraw);
        // Two locks are held, so the first unlock leaves a depth of 1 and everything stays off.
        lk.Unlock();
        Assert.False(pen.canDraw);
        Assert.All(raycasters, r => Assert.False(r.Enabled));
        lk.Unlock();
        Assert.True(pen.canDraw);
        Assert.All(raycasters, r => Assert.True(r.Enabled));
        // One unlock too many keeps the depth at 0; at -1 the next Lock would only bring it back
        // to 0 and block nothing.
        lk.Unlock();
        Assert.Equal(0, lk.LockDepth);
        Assert.True(pen.canDraw);
    }
}
