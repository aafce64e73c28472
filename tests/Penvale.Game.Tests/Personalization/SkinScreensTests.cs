/*
 * Drives the skins screen, the lottery chest and its result panel inside a running session, mostly
 * by clicking their buttons, and checks what the player would see. Each test starts from the title
 * menu or the backgrounds the session already shows. Press clicks a button through the
 * SessionHost, and Frames or RunUntil lets animations and loading move on. The screens are looked
 * up again at each use, because the skins screen does not exist until the title's button opens it.
 * What is equipped lives in the PersonalizationManager, which links the tiles, the preview, the
 * backgrounds and the level's car and strokes.
 */
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Tests.Session;
using Personalization;
using PlayWorld;

namespace Penvale.Game.Tests.Personalization;

/// <summary>The skins screen and the lottery chest as the title screen builds them, pressed through their buttons; then a level in the skins worn.</summary>
public sealed class SkinScreensTests : IDisposable
{
    private readonly SessionHost w = new();
    public void Dispose() => w.Dispose();

    private static PersonalizationManager Skins => PersonalizationManager.Instance!;
    /// <summary>
    /// Inactive objects are included so that a closed screen can still be found; before the screen
    /// is built the lookup gives null.
    /// </summary>
    private static PersonalizationUI Screen => SceneObject.FindObjectOfType<PersonalizationUI>(includeInactive: true)!;
    private static LotteryUI Chest => SceneObject.FindObjectOfType<LotteryUI>(includeInactive: true)!;
    private static LotteryResultUI Results => SceneObject.FindObjectOfType<LotteryResultUI>(includeInactive: true)!;

    private void Press(Button? b) { Assert.NotNull(b); w.Click(b!); }

    /// <summary>
    /// Searches the tiles now shown, so the tab of the skin's category must be open. Single fails
    /// on a missing tile as well as on a doubled one.
    /// </summary>
    private PersonalizationItemButton Tile(string id) => Screen.currentItemButtons.Single(t => t.item!.id == id);

    [Fact]
    public void The_title_opens_the_skins_screen_where_tiles_equip_and_the_level_wears_the_skins()
    {
        var title = SceneObject.FindObjectOfType<MainMenuUI>()!;
        // Built when it first opens, not with the title.
        Assert.Null(SceneObject.FindObjectOfType<PersonalizationUI>(includeInactive: true));
        Press(title.PersonalizationButton);
        Assert.True(Screen.Owner.ActiveInHierarchy);
        // Grade B first, then A, then S; ordinal ids within a grade.
        var order = Screen.currentItemButtons.Select(t => t.item!).ToList();
        // The higher enum value comes first, so B precedes A and A precedes S. The shown ids are
        // compared with a freshly sorted copy of themselves.
        Assert.Equal(order.OrderByDescending(i => (int)i.grade).ThenBy(i => i.id, StringComparer.Ordinal).Select(i => i.id), order.Select(i => i.id));

        // Unlocked up front, since a press on a locked tile changes nothing, as the bus tile shows
        // next.
        foreach (var id in new[] { "body_rocket", "wheel_donut", "line_marker", "bg_kraft" }) Skins.UnlockItem(Skins.FindItem(id)!);
        Press(Screen.bodyTabButton);
        Press(Tile("body_bus").button); // locked: nothing
        Assert.Equal("body_classic", Skins.currentBody!.id);
        Press(Tile("body_rocket").button);
        Press(Screen.wheelTabButton);
        Press(Tile("wheel_donut").button);
        Press(Screen.lineTabButton);
        Press(Tile("line_marker").button);
        Press(Screen.backgroundTabButton);
        Press(Tile("bg_kraft").button);
        Assert.Equal(new[] { "body_rocket", "wheel_donut", "line_marker", "bg_kraft" }, new[] { Skins.currentBody!.id, Skins.currentWheel!.id, Skins.currentLine!.id, Skins.currentBackground!.id });
        // The preview card uses previewImage, while the car in the level uses icon; both must come
        // from the same equipped body.
        Assert.Same(Skins.currentBody.previewImage, Screen.carIcon!.Sprite);
        Assert.Same(Skins.currentBackground.icon, SceneObject.FindObjectsOfType<BackgroundSet>()[0].backgroundImage!.Sprite);
        Press(Screen.backButton);
        Assert.False(Screen.Owner.ActiveInHierarchy);

        // The level is loaded after equipping, so its car and strokes have to take the skins from
        // the manager when they are made.
        w.Route(l => l.LoadGameLevel(0));
        var car = w.Cars[0];
        Assert.Same(Skins.currentBody.icon, car.carBodySpriteRenderer!.Sprite);
        Assert.All(car.Wheels, wheel => Assert.Same(Skins.currentWheel.icon, wheel!.Sprite));
        w.DrawStroke(new[] { new System.Numerics.Vector2(-3, 0), new System.Numerics.Vector2(0, -1) });
        // The last entry is the stroke just drawn.
        var stroke = w.Pen.lines[^1].GetComponent<LineRenderer>()!;
        Assert.Same(Skins.currentLine.lineMaterial, stroke.Material);
        Assert.Equal(0.3f, stroke.StartWidth, 3);
    }

    [Fact]
    public void A_background_read_from_the_save_shows_on_the_open_screen_and_the_default_brings_its_own_paper_back()
    {
        var sets = SceneObject.FindObjectsOfType<BackgroundSet>(includeInactive: true);
        Assert.NotEmpty(sets);
        // Gives the backgrounds time to settle before their own papers are remembered for the
        // comparison at the end.
        w.Frames(2);
        var own = sets.Select(b => b.backgroundImage!.Sprite).ToArray();
        var kraft = Skins.FindItem("bg_kraft")!;
        // Needed before the load, because a saved id that is not owned falls back to the default.
        Skins.UnlockItem(kraft);
        // Written straight to the save instead of through SelectItem, so LoadCurrentSelections
        // alone has to tell the open backgrounds about the change.
        global::Services.SaveManager.Instance.SaveString(PersonalizationManager.BackgroundKey, "bg_kraft");
        Skins.LoadCurrentSelections();
        Assert.All(sets, b => Assert.Same(kraft.icon, b.backgroundImage!.Sprite));
        w.Frames(2);
        // Checked again two frames later, so that nothing run per frame puts the old paper back.
        Assert.All(sets, b => Assert.Same(kraft.icon, b.backgroundImage!.Sprite));

        global::Services.SaveManager.Instance.SaveString(PersonalizationManager.BackgroundKey, "");
        Skins.LoadCurrentSelections();
        // Compared position by position: each background must return to its own paper, not to one
        // shared default.
        Assert.Equal(own, sets.Select(b => b.backgroundImage!.Sprite).ToArray());
    }

    [Fact]
    public void A_second_press_while_a_draw_runs_is_ignored_and_the_result_panel_shows_the_paid_draw()
    {
        var title = SceneObject.FindObjectOfType<MainMenuUI>()!;
        Press(title.PersonalizationButton);
        Press(Screen.lotteryButton);
        Assert.True(Chest.Owner.ActiveInHierarchy);
        var wallet = w.Wallet;
        // The wallet is emptied and then given 1000, which makes the balance after a draw
        // predictable.
        wallet.TrySpend(wallet.Coins);
        wallet.AddCoins(1000);
        Skins.random = new Random(11);
        // Three presses with no frame between them. The first starts the draw and sets IsDrawing;
        // the other two must return without paying.
        Chest.singleDrawButton!.OnClick.Invoke();
        Chest.singleDrawButton!.OnClick.Invoke();
        Chest.tenDrawButton!.OnClick.Invoke();
        Assert.True(Chest.IsDrawing);
        int afterFirst = wallet.Coins;
        // One draw leaves 900, plus up to 200 if it wins coins. The lower bound of 801 rejects the
        // 800 that two paid draws without a prize would leave.
        Assert.InRange(afterFirst, 900 - 100 + 1, 900 + 200);
        Assert.True(w.RunUntil(() => Results.Owner.ActiveInHierarchy && !Results.isAnimating, 600));
        Assert.Single(Results.resultItems);
        // Price and prize are both booked when the draw starts, so the reveal must not change the
        // balance.
        Assert.Equal(afterFirst, wallet.Coins);
        Assert.Equal(PersonalizationTexts.Format("获得 {0} 个物品", 1), Results.resultTitleText!.Text);
        Assert.True(Results.repeatButton!.Owner.ActiveSelf);

        Press(Results.confirmButton);
        Assert.False(Results.Owner.ActiveInHierarchy);
        // Closing the panel ends the draw, and the chest accepts presses again. The wallet still
        // holds at least 900 for the ten draws that follow.
        Assert.False(Chest.IsDrawing);
        // Ten draws, skipped by confirm: every tile at full size at once.
        Press(Chest.tenDrawButton);
        Assert.True(w.RunUntil(() => Results.Owner.ActiveInHierarchy, 120));
        // A few frames let the reveal get going, so the next press on confirm skips the animation
        // and does not close the panel.
        w.Frames(10);
        Press(Results.confirmButton);
        Assert.True(w.RunUntil(() => !Results.isAnimating, 120));
        Assert.Equal(10, Results.resultItems.Count);
        Assert.All(Results.resultItems, t => Assert.Equal(System.Numerics.Vector2.One, t.Transform.LocalScale));
    }

    [Fact]
    public void Without_a_result_panel_a_press_charges_nothing_and_the_rules_tell_the_guarantee_as_it_works()
    {
        var title = SceneObject.FindObjectOfType<MainMenuUI>()!;
        Press(title.PersonalizationButton);
        Press(Screen.lotteryButton);
        // Without a panel the result could not be shown, so the chest must give up before it takes
        // any coins.
        Chest.lotteryResultUIInScene = null;
        w.Wallet.AddCoins(1000);
        int coins = w.Wallet.Coins;
        Chest.singleDrawButton!.OnClick.Invoke();
        Assert.Equal(coins, w.Wallet.Coins);
        Assert.Contains("[LotteryUI] 没有可用 LotteryResultUI。", w.Logs.Lines);

        Press(Chest.helpButton);
        var help = SceneObject.FindObjectOfType<LotteryHelpUI>()!;
        // The shown odds are category times grade: 0.05 * 0.05 = 0.25% for an S car and 0.15 * 0.6
        // = 9% for a B background.
        Assert.Contains("S小车:0.25%", help.contentText!.Text);
        Assert.Contains("B背景:9.00%", help.contentText.Text);
        Assert.Contains("金币:50%", help.contentText.Text);
        // The rules must not promise the guarantee per ten chests opened. It counts ten newly
        // gained skins, which the next check looks for.
        Assert.DoesNotContain("每开启10次宝箱", help.contentText.Text);
        Assert.Contains("每新获得10款", help.contentText.Text);
    }
}
