/*
 * Plays the bomb level through simulated presses, drags and clicks, and checks the stock, the
 * placed bombs, the markers and the final score. A test enters the level first and runs a frame
 * after each change of input, so that the controller gets to see it. The stock is often read
 * twice, from the controller and from the slot's label, and the two have to agree. Remembered
 * positions and advert bombs outlive a restart; ForgetRun puts the stock back to the level's own.
 */
using System.Numerics;
using Levels;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Session;
using Tools;

namespace Penvale.Game.Tests.Session;

/// <summary>The bomb level: a stock of bombs placed by press, drag and release; markers of the last attempt; advert bombs for the run.</summary>
public sealed class BombLevelTests : IDisposable
{
    private readonly SessionHost w = new();
    public void Dispose() => w.Dispose();

    private const string Level = "Prefabs/Levels/Bomb/B01";
    /// <summary>The stock B01's file sets.</summary>
    private const int Stock = 3;
    private BombLevelController Bombs => BombLevelController.Instance!;
    /// <summary>
    /// Parses the label the player sees, so it throws if the text is ever more than a plain number.
    /// </summary>
    private int SlotCount => int.Parse(SceneObject.FindObjectOfType<BombSlotUI>()!.countText!.Text);

    private void Enter() => w.Enter(LevelRequest.Side(LevelKind.Bomb, Level));

    /// <summary>
    /// Counts only live bombs with an automatic fuse and leaves out names with the marker prefix,
    /// so that what a restart puts back as markers doesn't pass for a placed bomb.
    /// </summary>
    private Bomb[] PlacedBombs() => SceneObject.FindObjectsOfType<Bomb>()
        .Where(b => b.Enabled && b.autoFuse && !b.Owner.Name.StartsWith(BombLevelController.MarkerPrefix, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Needs stock left and a press clear of any UI, as the ghost must be there after the first
    /// frame. Press, move and release are told apart by a frame between them, and the bomb lands at
    /// the release point, not where the press began.
    /// </summary>
    private void PlaceByHand(Vector2 press, Vector2 release)
    {
        w.Input.Press(w.ToScreen(press));
        w.Frames(1);
        Assert.NotNull(Bombs.PreviewGhost);
        Assert.True(Vector2.Distance(press, Bombs.PreviewGhost!.Transform.Position) < 0.05f, "the ghost appears under the finger");
        w.Input.MoveTo(w.ToScreen(release));
        w.Frames(1);
        w.Input.Release();
        w.Frames(1);
        Assert.Null(Bombs.PreviewGhost);
    }

    [Fact]
    public void Bombs_are_placed_from_the_stock_with_a_two_second_fuse_and_come_back_as_markers_after_a_restart()
    {
        Enter();
        Assert.Equal(Stock, Bombs.currentBombs);
        Assert.Equal(Stock, SlotCount);
        PlaceByHand(new Vector2(-6, 4), new Vector2(-5, 4));
        PlaceByHand(new Vector2(-2, 4), new Vector2(-2, 5));
        // Press and release at the same point: a tap without a drag uses up a bomb too.
        PlaceByHand(new Vector2(6, 5), new Vector2(6, 5));
        Assert.Equal(0, Bombs.currentBombs);
        Assert.Equal(0, SlotCount);
        // With the stock used up a press places nothing.
        w.Input.Press(w.ToScreen(new Vector2(0, 4)));
        w.Frames(1);
        Assert.Null(Bombs.PreviewGhost);
        w.Input.Release();
        w.Frames(1);
        var placed = PlacedBombs();
        Assert.Equal(3, placed.Length);
        Assert.All(placed, b => Assert.Equal(2f, b.fuseTime));
        // These are the release points, in the order of placing. They went through screen
        // coordinates and back, hence the rounding to two decimals.
        Assert.Equal(new[] { new Vector2(-5, 4), new Vector2(-2, 5), new Vector2(6, 5) }, Bombs.placedPositions.Select(p => new Vector2(MathF.Round(p.X, 2), MathF.Round(p.Y, 2))));

        w.Session.Restart();
        w.Frames(1);
        Assert.Equal(Stock, Bombs.currentBombs);
        Assert.Empty(PlacedBombs());
        var markers = w.Engine.AllObjects.Where(o => o.ActiveInHierarchy && o.Name.StartsWith(BombLevelController.MarkerPrefix, StringComparison.Ordinal)).ToList();
        Assert.Equal(3, markers.Count);
        // Markers must not touch anything in play, so every collider below them has to be off.
        Assert.All(markers, m => Assert.All(m.GetComponentsInChildren<Collider>(), c => Assert.False(c.Enabled)));

        // The automatic pen fills the markers while stock lasts.
        Bombs.currentBombs = 2;
        // Three markers but a stock of 2: the first two remembered positions get a bomb and the
        // third stays a marker.
        Bombs.AutoPlaceFromMarkers();
        Assert.Equal(0, Bombs.currentBombs);
        Assert.Equal(2, PlacedBombs().Length);
        Assert.Equal(BombLevelController.RememberedPositions(w.Level!.Name).Take(2), Bombs.placedPositions);
    }

    [Fact]
    public void An_advert_bomb_stays_with_the_level_for_the_run_and_a_press_on_a_button_places_nothing()
    {
        Enter();
        // The "+" opens the advert panel; the bomb comes with the video watched there.
        w.Click(w.ButtonNamed("AddBomb"));
        // Opening the panel gives nothing yet; the stock goes from 3 to 4 only with the click on
        // Watch.
        Assert.Equal(Stock, Bombs.currentBombs);
        w.Click(w.ButtonNamed("Watch"));
        Assert.Equal(Stock + 1, Bombs.currentBombs);
        Assert.Equal(Stock + 1, SlotCount);
        Assert.Null(Bombs.PreviewGhost);
        Assert.Empty(PlacedBombs());
        w.Session.Restart();
        w.Frames(1);
        Assert.Equal(Stock + 1, Bombs.currentBombs);

        // A new run of the app starts again with the level's own stock.
        BombLevelController.ForgetRun();
        Enter();
        Assert.Equal(Stock, Bombs.currentBombs);
    }

    public static TheoryData<string> PressesElsewhere => new() { "slot panel", "tool shelf", "tool session" };

    [Theory]
    [MemberData(nameof(PressesElsewhere))]
    public void A_press_over_any_ui_or_during_a_tool_session_places_no_level_bomb(string where)
    {
        Enter();
        w.Frames(2);
        // The layout has to be current before ScreenRect is read, or the press could miss the
        // panel.
        Canvas.ForceUpdateCanvases();
        Vector2 screen;
        if (where == "tool session")
        {
            // The spot is free playfield where the first test starts a bomb, so here only the open
            // session can be what stops it.
            Assert.True(ToolSessionController.Instance!.BeginSession(0, () => { }, () => { }));
            screen = w.ToScreen(new Vector2(-2, 4));
        }
        else
        {
            // A spot of the panel's own background, away from its buttons.
            var box = (where == "slot panel" ? SceneObject.FindObjectOfType<BombSlotUI>()!.Owner : w.Engine.AllObjects.First(o => o.Name == "ToolShelf" && o.ActiveInHierarchy))
                .GetComponent<RectBox>()!.ScreenRect;
            screen = new Vector2(box.X + 6, box.Y + box.Height / 2);
            // Guards the test's own aim: with a button under this spot, the case would no longer
            // show that a panel's plain background blocks a press as well.
            var top = UiEvents.Current.RaycastAll(screen).First();
            Assert.False(top.IsControl, $"the spot {screen} lies on {top.Object.Name}, a control");
        }
        w.Input.Press(screen);
        w.Frames(1);
        Assert.Null(Bombs.PreviewGhost);
        w.Input.Release();
        w.Frames(1);
        Assert.Empty(PlacedBombs());
        Assert.Equal(Stock, Bombs.currentBombs);
    }

    /// <summary>
    /// B01 sets its own stock, while the sample level gets the default. One bomb is spent before
    /// the restart, so the last check shows a refill and not a stock that was never touched.
    /// </summary>
    [Theory]
    [InlineData(Level, Stock)]
    [InlineData("Prefabs/Levels/Samples/L07", BombStock.DefaultBombs)]
    public void An_attempt_starts_with_the_stock_the_level_file_sets_or_the_default(string level, int stock)
    {
        w.Enter(LevelRequest.Side(LevelKind.Bomb, level));
        Assert.Equal((stock, stock), (Bombs.currentBombs, SlotCount));
        PlaceByHand(new Vector2(-8, 3), new Vector2(-8, 3));
        w.Session.Restart();
        w.Frames(1);
        Assert.Equal(stock, Bombs.currentBombs);
    }

    /// <summary>
    /// The figures fit a cell of 1.18: 1.77 is 1.5 cells and goes to 2 (2.36), 0.59 is half a cell
    /// and goes to 0, and -1.77 goes to -2. Rounding halves away from zero would turn the middle
    /// case into 1.18.
    /// </summary>
    [Theory]
    [InlineData(1.77f, 2.36f)]
    [InlineData(0.59f, 0f)]
    [InlineData(-1.77f, -2.36f)]
    public void Snapping_rounds_to_the_bomb_grid_with_halves_to_the_even_cell(float x, float snapped)
    {
        Enter();
        Bombs.snapToGrid = true;
        Assert.Equal(snapped, Bombs.SnapIfNeeded(new Vector2(x, 0)).X, 3);
    }

    [Fact]
    public void Clearing_a_bomb_level_scores_the_bombs_left_and_remembers_where_they_went()
    {
        Enter();
        PlaceByHand(new Vector2(-8, 3), new Vector2(-8, 3));
        int coins = w.Wallet.Coins;
        // Marks the finish lines as reached, in place of a drive by the car, so that the level can
        // be completed directly.
        foreach (var g in w.Level!.GetComponentsInChildren<FinalLine>()) g.hasTriggered = true;
        w.Session.CompleteCurrentLevel();
        Assert.Equal(Stock - 1f, w.Store.GetFloat("BombLevelRecord_B01"));
        Assert.Equal(1, w.Store.GetInt("BombLevelFirstClear_B01"));
        // The record is the number of bombs left, 3 - 1 = 2. The coins follow from it: 2 * 30 + 20
        // = 80 on top of what was there before.
        Assert.Equal(coins + (Stock - 1) * 30 + 20, w.Wallet.Coins);
        Assert.Single(BombLevelController.RememberedPositions("BombLevel_B01"));
    }
}
