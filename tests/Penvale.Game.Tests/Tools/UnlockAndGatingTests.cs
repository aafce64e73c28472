/*
 * Checks which tools a player may use, from the stored records through to the look of the shelf
 * buttons. Each test builds its own ToolWorld, changes the store, wallet, route or tutorial tag,
 * lets frames run, and then reads each button's usable flag, its opacity and its Cost and Lock
 * children. The order matters: the world comes before any use of the store, and the shelf is read
 * only after a frame has passed. Outside the tutorial the records and the coins decide; on the
 * tutorial route the level's tag decides and the price is waived.
 */
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Session;
using TessorGames.Storage;
using Tools;
using Kind = Tools.ToolBuyAndUseButton.ToolKind;

namespace Penvale.Game.Tests.Tools;

/// <summary>Which tools a player may use: unlock state from the records, the tutorial's tool, and the shelf's look of it.</summary>
public sealed class UnlockAndGatingTests
{
    /// <summary>
    /// Looks up the current instance on each access instead of caching it, so a test must construct
    /// its ToolWorld before touching the store.
    /// </summary>
    private static KeyValueDataManagerBase Store => KeyValueDataManagerBase.Instance!;

    /// <summary>
    /// A record counts from zero upward: "2:40" unlocks the eraser and "0:0" the rocket, while
    /// "2:-1" unlocks nothing. Index 3 is the exception, since "3:80" leaves the bomb locked and
    /// only the bomb level's own key opens it.
    /// </summary>
    [Theory]
    // stored tutorial records (index:value), bomb level cleared, tools expected unlocked
    [InlineData("", false, "")]
    [InlineData("2:40", false, "Eraser")]
    [InlineData("2:-1", false, "")]
    [InlineData("0:0,1:100,4:3", false, "Rocket,Engine,AutoPen")]
    [InlineData("3:80", false, "")]
    [InlineData("", true, "Bomb")]
    public void Tools_unlock_by_their_tutorial_record_and_the_bomb_by_the_first_bomb_level(string records, bool bombCleared, string expected)
    {
        using var t = new ToolWorld();
        foreach (var r in records.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // "4:3" splits into index 4 and value 3 and is stored as the float 3 under
            // "TutorialRecord_4".
            var p = r.Split(':');
            Store.SetFloat("TutorialRecord_" + p[0], float.Parse(p[1]));
        }
        if (bombCleared) Store.SetInt(ToolUnlockManager.BombToolUnlockedKey, 1);
        // Enum.GetValues returns the ids in numeric order, so the expected string has to name the
        // tools in that order, as in "Rocket,Engine,AutoPen".
        var unlocked = Enum.GetValues<ToolId>().Where(ToolUnlockManager.IsUnlocked).Select(i => i.ToString());
        Assert.Equal(expected, string.Join(",", unlocked));
        // Any integer can be cast to the enum, so 5 and -1 must come back as locked, without an
        // exception.
        Assert.False(ToolUnlockManager.IsUnlocked((ToolId)5));
        Assert.False(ToolUnlockManager.IsUnlocked((ToolId)(-1)));
    }

    [Fact]
    public void Completing_a_tutorial_level_marks_its_tool_learned_and_its_record_unlocks_the_tool()
    {
        // The last tutorial level teaches the automatic pen and its hint alone reaches the goal.
        using var t = new ToolWorld(levelIndex: 4, tutorial: true);
        Assert.True(SceneLoader.Instance.IsTutorialMode);
        Assert.Equal(ToolId.AutoPen, t.W.Level!.GetComponentInChildren<TutorialUnlockTag>()!.toolForThisTutorial);
        // Locked before the solve, so the unlock asserted further down can only come from
        // completing the level.
        Assert.False(ToolUnlockManager.IsUnlocked(ToolId.AutoPen));
        Assert.True(t.W.SolveLevel());
        // The learned mark has a key of its own, apart from the tutorial record. The mark alone
        // does not unlock a tool, as the bomb test below shows.
        Assert.Equal(1, Store.GetInt("TOOL_UNLOCK_AutoPen", 0));
        Assert.True(ToolUnlockManager.IsUnlocked(ToolId.AutoPen));
        Assert.False(ToolUnlockManager.IsUnlocked(ToolId.Engine));
    }

    /// <summary>
    /// The second MarkLearned must change nothing: the flag stays 1 and only one log line is
    /// written. The bomb stays locked because its unlock reads a different key.
    /// </summary>
    [Fact]
    public void Learning_the_bomb_tutorial_marks_it_once_but_does_not_unlock_the_bomb()
    {
        using var t = new ToolWorld();
        ToolUnlockManager.MarkLearned(ToolId.Bomb);
        ToolUnlockManager.MarkLearned(ToolId.Bomb);
        Assert.Equal(1, Store.GetInt("TOOL_UNLOCK_Bomb", 0));
        Assert.Single(t.W.Logs.Lines, l => l.Contains("[ToolUnlock] MarkLearned: Bomb"));
        Assert.False(ToolUnlockManager.IsUnlocked(ToolId.Bomb));
        // An id without a tutorial level gives -1, not an exception. AutoPen gives 4, the same
        // index the completion test starts its world with.
        Assert.Equal(-1, ToolUnlockManager.GetTutorialLevelIndex((ToolId)5));
        Assert.Equal(4, ToolUnlockManager.GetTutorialLevelIndex(ToolId.AutoPen));
    }

    /// <summary>
    /// Reads the opacity from the button image's colour. The last test in this class reads a
    /// CanvasGroup instead, which dims to another value.
    /// </summary>
    private static float Alpha(SceneObject b) => b.GetComponent<UiImage>()!.Color.A;
    /// <summary>
    /// Reads the child's own active flag. A button without a "Cost" child fails the test with a
    /// null reference and does not pass as hidden.
    /// </summary>
    private static bool CostShown(SceneObject b) => b.Find("Cost")!.ActiveSelf;
    private static bool LockShown(SceneObject b) => b.Find("Lock")!.ActiveSelf;
    private static bool Usable(SceneObject b) => b.GetComponent<Button>()!.Interactable;

    [Fact]
    public void Outside_the_tutorial_the_shelf_shows_the_unlock_state_and_what_the_player_can_afford()
    {
        using var t = new ToolWorld(coins: 150);
        Store.SetFloat("TutorialRecord_2", 40f);
        t.Frames(1);
        t.Gate.NotifyLevelReady();
        // None of these four has a record, so 150 coins do not help: a locked tool hides its price
        // and shows its lock.
        foreach (var k in new[] { Kind.Rocket, Kind.Engine, Kind.Bomb, Kind.AutoPen })
        {
            var b = t.ShelfButton(k);
            Assert.False(Usable(b), k.ToString());
            Assert.Equal(0.6f, Alpha(b), 3);
            Assert.False(CostShown(b));
            Assert.True(LockShown(b));
        }
        var eraser = t.ShelfButton(Kind.Eraser);
        Assert.True(Usable(eraser));
        Assert.Equal(1f, Alpha(eraser));
        Assert.True(CostShown(eraser));
        Assert.False(LockShown(eraser));
        // The price equals the 150 coins held, so having exactly enough counts as affordable.
        Assert.Equal("150", eraser.Find("Cost/Price")!.GetComponent<UiText>()!.Text);

        // One coin short: dimmed and not usable, price still shown, no lock.
        t.Wallet.TrySpend(1);
        t.Frames(1);
        t.Gate.NotifyLevelReady();
        Assert.False(Usable(eraser));
        Assert.Equal(0.6f, Alpha(eraser), 3);
        Assert.True(CostShown(eraser));
        Assert.False(LockShown(eraser));
    }

    [Fact]
    public void On_the_tutorial_route_only_the_tool_the_level_teaches_is_usable_and_it_is_free()
    {
        // With no coins at all, a usable button can only mean that the tool is free.
        using var t = new ToolWorld(coins: 0);
        t.Tutorial(true);
        var tag = Engine.Engine.Current.Resources.Instantiate(ToolTemplates.TutorialTagPath, t.W.Level)!.GetComponent<TutorialUnlockTag>()!;
        tag.toolForThisTutorial = ToolId.Eraser;
        t.Frames(1);
        t.Gate.NotifyLevelReady();
        Assert.Equal(ToolId.Eraser, t.Gate.TutorialTool);
        foreach (var k in Enum.GetValues<Kind>())
        {
            var b = t.ShelfButton(k);
            // Exactly one kind passes: the button is usable, and its lock hidden, only where k is
            // the eraser.
            Assert.Equal(k == Kind.Eraser, Usable(b));
            Assert.Equal(k == Kind.Eraser, !LockShown(b));
        }
        var eraser = t.ShelfButton(Kind.Eraser);
        Assert.Equal("免费", eraser.Find("Cost/Price")!.GetComponent<UiText>()!.Text);

        // The shelf is opened and given a frame first, because the next step goes through a click
        // on the button and not through a direct call.
        t.Shelf.Show(true);
        t.Frames(1);
        t.Click(eraser.GetComponent<Button>()!);
        Assert.True(t.Eraser.Active);
        Assert.Equal(0, t.Controller.PendingPrice);
        t.Click(t.Bar.confirmBtn!);
        Assert.False(t.Eraser.Active);
        // Read after both the click and the confirmation, so a charge at either step would show
        // here.
        Assert.Equal(0, t.Wallet.Coins);
    }

    [Fact]
    public void The_gate_finds_a_tutorial_tag_that_appears_late_and_gives_up_when_none_comes()
    {
        using var t = new ToolWorld();
        t.Tutorial(true);
        // No tag exists yet, so the gate starts probing. A tag added after one second must be
        // found within the next 0.3 seconds, which also ends the probing.
        t.Gate.Refresh();
        Assert.True(t.Gate.Probing);
        t.W.Host.RunSeconds(1f);
        var tag = Engine.Engine.Current.Resources.Instantiate(ToolTemplates.TutorialTagPath, t.W.Level)!.GetComponent<TutorialUnlockTag>()!;
        tag.toolForThisTutorial = ToolId.Engine;
        t.W.Host.RunSeconds(0.3f);
        Assert.Equal(ToolId.Engine, t.Gate.TutorialTool);
        Assert.False(t.Gate.Probing);

        // The tag has to be gone before Refresh, or the gate would find it again at once. Without
        // one, the probing must have ended 3.3 seconds later with no tutorial tool.
        SceneObject.DestroyImmediate(tag.Owner);
        t.Gate.Refresh();
        Assert.True(t.Gate.Probing);
        t.W.Host.RunSeconds(3.3f);
        Assert.False(t.Gate.Probing);
        Assert.Null(t.Gate.TutorialTool);
        Assert.All(Enum.GetValues<Kind>(), k => Assert.False(Usable(t.ShelfButton(k))));
    }

    /// <summary>
    /// A negative stock counts as empty before the purchase: -3 becomes 0 and then 1, while 2
    /// simply becomes 3.
    /// </summary>
    [Theory]
    [InlineData(-3, 1)]
    [InlineData(2, 3)]
    public void A_bomb_button_click_buys_one_bomb_for_the_use(int stockBefore, int stockAfter)
    {
        using var t = new ToolWorld();
        t.UnlockAll();
        t.BombPlacer.stock = stockBefore;
        t.BombPlacer.unlimitedInTutorial = false;
        // Calls the component's handler directly, so the Button's usable flag plays no part in
        // this case.
        t.ToolButton(Kind.Bomb).OnClick();
        Assert.Equal(stockAfter, t.BombPlacer.stock);
        Assert.True(t.BombPlacer.Active);
        t.Controller.Cancel();
    }

    [Fact]
    public void The_rocket_button_enters_its_placer_free_in_its_tutorial_level_and_hides_the_card_when_the_session_ends()
    {
        using var t = new ToolWorld(coins: 0);
        t.Tutorial(true);
        var tag = Engine.Engine.Current.Resources.Instantiate(ToolTemplates.TutorialTagPath, t.W.Level)!.GetComponent<TutorialUnlockTag>()!;
        tag.toolForThisTutorial = ToolId.Rocket;
        t.Frames(1);
        var rocket = t.ShelfButton(Kind.Rocket);
        Assert.True(Usable(rocket));
        Assert.False(LockShown(rocket));
        Assert.Equal("免费", rocket.Find("Cost/Price")!.GetComponent<UiText>()!.Text);
        rocket.GetComponent<RocketToolButton>()!.OnClick();
        Assert.True(t.RocketPlacer.InToolMode);
        Assert.Equal(0, t.Controller.PendingPrice);
        // The search includes inactive objects because the card may be hidden at this point.
        // Single also fails the test if there is no "RocketHint" card or more than one.
        var card = SceneObject.FindObjectsOfType<TutorialHintUI>(includeInactive: true).Single(c => c.Owner.Name == "RocketHint");
        t.Frames(1);
        Assert.True(card.Owner.ActiveInHierarchy);
        t.Controller.Cancel();
        t.Frames(2);
        Assert.False(card.Owner.ActiveInHierarchy);

        // Another tutorial level's tool locks it: dimmed with its lock shown.
        tag.toolForThisTutorial = ToolId.Eraser;
        // Nothing notifies the gate here; a frame alone must be enough for the changed tag to
        // reach the button.
        t.Frames(1);
        Assert.False(Usable(rocket));
        Assert.True(LockShown(rocket));
        Assert.Equal(0.6f, Alpha(rocket), 3);
    }

    // Changes the game's state from inside a frame's update, as the game's own components do.
    private sealed class MidFrame : Component
    {
        public Action? once;
        /// <summary>
        /// The field is cleared before the call, so an action runs once, and an action that sets
        /// the field again has its successor kept for the next frame.
        /// </summary>
        protected override void OnUpdate() { var a = once; once = null; a?.Invoke(); }
    }

    [Fact]
    public void A_change_of_coins_unlocks_route_or_price_shows_on_the_shelf_in_the_frame_it_was_made()
    {
        using var t = new ToolWorld(coins: 150);
        t.Frames(1);
        var mid = t.W.Level!.AddComponent<MidFrame>();
        var eraser = t.ShelfButton(Kind.Eraser);
        var rocket = t.ShelfButton(Kind.Rocket);
        // Advances exactly one frame per change, so the shelf has to take up a change made in the
        // middle of that frame before the frame ends.
        void InFrame(Action a) { mid.once = a; t.Frames(1); }

        Assert.False(Usable(eraser));
        InFrame(() => Store.SetFloat("TutorialRecord_2", 40f));
        Assert.True(Usable(eraser));
        Assert.False(LockShown(eraser));

        InFrame(() => t.Wallet.TrySpend(1));
        Assert.False(Usable(eraser));
        Assert.Equal(0.6f, Alpha(eraser), 3);
        InFrame(() => t.Wallet.AddCoins(1));
        Assert.True(Usable(eraser));
        Assert.Equal(1f, Alpha(eraser));

        var button = t.ToolButton(Kind.Eraser);
        // 151 against 150 coins: the new price must appear and the button must become unusable in
        // the same frame.
        InFrame(() => button.price = 151);
        Assert.Equal("151", eraser.Find("Cost/Price")!.GetComponent<UiText>()!.Text);
        Assert.False(Usable(eraser));
        InFrame(() => button.price = 150);

        // The rocket's own button: unlocked by its record, free and usable on the tutorial route's rocket level.
        InFrame(() => Store.SetFloat("TutorialRecord_0", 40f));
        Assert.True(Usable(rocket));
        Assert.Equal("150", rocket.Find("Cost/Price")!.GetComponent<UiText>()!.Text);
        // 2000 is far beyond the 150 coins, so the rocket is unaffordable until the tutorial route
        // makes it free.
        InFrame(() => rocket.GetComponent<RocketToolButton>()!.price = 2000);
        Assert.False(Usable(rocket));
        InFrame(() => t.Tutorial(true));
        Assert.Equal("免费", rocket.Find("Cost/Price")!.GetComponent<UiText>()!.Text);
        Assert.Equal("免费", eraser.Find("Cost/Price")!.GetComponent<UiText>()!.Text);
        // Being free is not enough: until a tag names the eraser, it stays unusable on the
        // tutorial route.
        Assert.False(Usable(eraser));
        // The tag is created outside the frame; only the assignment of its tool happens inside
        // one.
        var tag = Engine.Engine.Current.Resources.Instantiate(ToolTemplates.TutorialTagPath, t.W.Level)!.GetComponent<TutorialUnlockTag>()!;
        InFrame(() => tag.toolForThisTutorial = ToolId.Eraser);
        Assert.True(Usable(eraser));
        Assert.False(Usable(rocket));
    }

    [Theory]
    // tutorial level index, the one kind left usable (none: -1)
    [InlineData(3, (int)TutorialToolShelfGate.ToolKind.Bomb)]
    [InlineData(0, (int)TutorialToolShelfGate.ToolKind.Rocket)]
    [InlineData(7, -1)]
    public void The_tutorial_shelf_gate_leaves_only_the_current_tutorial_levels_button(int levelIdx, int allowed)
    {
        using var t = new ToolWorld();
        t.Tutorial(true);
        t.Session.levelIdx = levelIdx;
        var shelf = t.Shelf.Owner;
        var gate = shelf.AddComponent<TutorialToolShelfGate>();
        t.Frames(1);
        // The order must follow the numbers of TutorialToolShelfGate.ToolKind, because the index k
        // is compared with the allowed kind. Level index 3 allows the bomb, for example, and
        // "BombButton" stands at index 3.
        var names = new[] { "RocketButton", "EngineButton", "EraserButton", "BombButton", "AutoPenButton" };
        // Switches the gate off and on again, so the asserts read the state it leaves after being
        // re-enabled.
        gate.Enabled = false;
        gate.Enabled = true;
        for (int k = 0; k < names.Length; k++)
        {
            var b = shelf.Find("Buttons/" + names[k])!;
            // An allowed value of -1 matches no index, so level index 7 expects all five buttons
            // unusable and dimmed.
            Assert.Equal(k == allowed, b.GetComponent<Button>()!.Interactable);
            Assert.Equal(k == allowed ? 1f : 0.65f, b.GetComponent<CanvasGroup>()!.Alpha, 3);
        }
    }
}
