/*
 * Runs the level-select scene inside a SessionHost and checks it through what a player would see
 * and press. A test usually writes its progress into the store or loader first, calls OpenGrid to
 * load the scene, and then reads locks, records and badges off the built buttons with the
 * MenuTestKit helpers. Presses then go through real clicks and frames, and the outcome is judged
 * by the scene name, the session's level index, and the stamina and coin balances. Balances are
 * compared with a value read just before the press, or with a known total after the test has
 * emptied or filled them.
 */
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Tests.Economy;
using Penvale.Game.Tests.Session;
using PlayWorld;
using Services;
using Session;
using static Penvale.Game.Tests.Menus.MenuTestKit;

namespace Penvale.Game.Tests.Menus;

/// <summary>
/// The campaign grids of the level-select screen, built by the real scene from the shipped campaign list:
/// which levels are open, which records show, the advert unlock, the endless button and what a press costs.
/// </summary>
public sealed class LevelGridTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// records, unlocks and balances written through this host do not carry over from one case to
    /// the next.
    /// </summary>
    private readonly SessionHost w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// The mode is stored before the route because the scene picks its grid from that key while it
    /// loads. The returned grid belongs to this load, so a test that goes into a level and comes
    /// back has to call this again and use the new one.
    /// </summary>
    private LevelSelect OpenGrid(int mode = LevelSelect.ModeMain)
    {
        w.Store.SetInt(SceneLoader.LevelSelectModeKey, mode);
        w.Route(l => l.LoadLevelSelect());
        Assert.Equal("LevelSelect", w.SceneName);
        return Grid;
    }

    /// <summary>
    /// In "ad=2 2=55", place 0 is open from the start, place 1 stays locked because place 0 has no
    /// record, place 2 is open by its advert, and place 3 is open because place 2 has a record:
    /// "OLOO". The row "0=0" pins that having a record is what counts, not its size.
    /// </summary>
    public static TheoryData<string, string, string, string> Progress => new()
    {
        // records "index=value", advert unlocks "ad=index", flags; expected locks and records of the first four places
        { "fresh player", "", "OLLL", "-,-,-,-" },
        { "two clears", "0=87.5 1=40", "OOOL", "87.5%,40.0%,-,-" },
        { "a record of zero counts", "0=0", "OOLL", "0.0%,-,-,-" },
        { "advert unlock opens that level only", "ad=2", "OLOL", "-,-,-,-" },
        { "a level reached by advert opens the next once cleared", "ad=2 2=55", "OLOO", "-,-,55.0%,-" },
        { "the first of the latest levels, once entered", "latest", "OLLL", "-,-,-,-" },
    };

    /// <summary>
    /// Applies one row of Progress, then compares the first four places with the row and checks
    /// numbers, badges and pressability over the whole grid, whose length follows the shipped
    /// campaign. The "latest" row expects "OLLL", so it relies on the first of the latest levels
    /// not falling on places 1 to 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Progress))]
    public void The_main_line_opens_levels_by_the_record_before_them_or_an_advert(string _, string setup, string locks, string records)
    {
        int n = w.Loader.levelsSize;
        Assert.True(n >= 4, "the shipped campaign has at least four levels");
        foreach (var part in setup.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "ad=2" also contains an equals sign, so it must be matched before the last branch,
            // where int.Parse would throw on "ad". A part such as "1=40" saves a record of 40 for
            // index 1.
            if (part.StartsWith("ad=")) w.Store.SetInt(SceneLoader.LEVEL_UNLOCK_AD_KEY_PREFIX + part[3..], 1);
            else if (part == "latest") w.Store.SetInt(LevelSelect.LatestEnteredKey, 1);
            else { var kv = part.Split('='); w.Loader.SaveLevelRecord(int.Parse(kv[0]), float.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture)); }
        }
        var grid = OpenGrid();
        Assert.Equal(n, grid.levels.Length);
        Assert.Equal(locks, Locks(grid)[..4]);
        Assert.Equal(records, string.Join(",", Records(grid).Split(',').Take(4)));
        Assert.All(Enumerable.Range(0, n), d => Assert.Equal((d + 1).ToString(), Number(grid.levels[d]!)));
        Assert.All(Enumerable.Range(0, n), d => Assert.Equal(Locks(grid)[d] == 'L', HasBadge(grid.levels[d]!)));
        Assert.All(grid.levels, b => Assert.True(b!.GetComponent<Button>()!.Interactable, "locked buttons stay pressable"));
        Assert.Null(Endless);
        // With no more levels than the latest count, the subtraction gives zero or a negative
        // index, so the check only runs when the latest levels start after the first place.
        if (setup == "latest" && n > grid.latestLevelsCount)
            Assert.Equal('O', Locks(grid)[n - grid.latestLevelsCount]);
    }

    [Fact]
    public void Clearing_the_last_level_opens_every_level_and_adds_the_endless_button()
    {
        int n = w.Loader.levelsSize;
        for (int i = 0; i < n; i++) w.Loader.SaveLevelRecord(i, 50f);
        var grid = OpenGrid();
        Assert.Equal(new string('O', n), Locks(grid));
        Assert.NotNull(Endless);
        Assert.Equal("∞", Number(Endless!));
        Assert.Equal("-", RecordOf(Endless!));
        Assert.Equal(1, w.Store.GetInt(LevelManager.EndlessUnlockedKey));
        Assert.Equal(Endless!.Transform.Parent, grid.levelsParent!.Transform);
        // The button must be the last child of the levels' parent, which is why paging to the end
        // below brings it into view.
        Assert.Same(Endless.Transform, grid.levelsParent.Transform.GetChild(grid.levelsParent.Transform.ChildCount - 1));

        int stamina = w.Stamina.Current;
        // The endless button closes the grid: once the grid has scrolled to the remembered level, page down to
        // it as the player would.
        w.Frames(60);
        var pager = SceneObject.FindObjectOfType<LevelGridPager>()!;
        // Reaching the last page takes at most PageCount - 1 steps, so the loop arrives from
        // whatever page the grid scrolled to; a surplus step has to leave the pager at the end.
        for (int i = 0; i < pager.PageCount; i++) { pager.Page(+1); w.Frames(1); }
        w.Click(Endless.GetComponent<Button>()!);
        w.Frames(3);
        Assert.Equal("PlayScene", w.SceneName);
        Assert.True(w.Session.IsEndlessMode);
        Assert.Equal(stamina - 1, w.Stamina.Current);
    }

    [Fact]
    public void Each_page_shows_whole_rows_and_the_pages_together_show_every_level()
    {
        var grid = OpenGrid();
        w.Frames(60);
        var pager = SceneObject.FindObjectOfType<LevelGridPager>()!;
        var view = pager.scroll!.ViewBox;
        // The grid may have opened on any page, so this steps back at least as far as needed to
        // reach page 0, which the first pass of the loop then asserts.
        for (int i = 0; i < pager.PageCount; i++) pager.Page(-1);
        var seen = new HashSet<int>();
        for (int page = 0; page < pager.PageCount; page++)
        {
            w.Frames(2);
            Canvas.ForceUpdateCanvases();
            Assert.Equal(page, pager.CurrentPage);
            var v = view.ScreenRect;
            for (int i = 0; i < grid.levels.Length; i++)
            {
                var r = grid.levels[i]!.GetComponent<RectBox>()!.ScreenRect;
                // Half a pixel of tolerance absorbs rounding. With a view from 100 to 500, a
                // button from 450 to 530 is neither inside (530 > 500.5) nor outside (450 <
                // 499.5), so it counts as cut.
                bool inside = r.Y >= v.Y - 0.5f && r.YMax <= v.YMax + 0.5f;
                bool outside = r.YMax <= v.Y + 0.5f || r.Y >= v.YMax - 0.5f;
                Assert.True(inside || outside, $"level {i + 1} is cut on page {page + 1}");
                // Add returns false for an index already seen, which catches a level shown on two
                // pages; the final count catches one shown on none.
                if (inside) Assert.True(seen.Add(i), $"level {i + 1} shows again on page {page + 1}");
            }
            pager.Page(+1);
        }
        Assert.Equal(grid.levels.Length, seen.Count);
    }

    [Fact]
    public void The_latest_view_shows_the_real_level_numbers_and_opens_its_first_level()
    {
        int n = w.Loader.levelsSize;
        var grid = OpenGrid(LevelSelect.ModeLatest);
        // With 30 levels and a latest count of 10 the view starts at index 20, labelled 21; with 8
        // levels it starts at 0 and shows them all.
        int first = Math.Max(0, n - grid.latestLevelsCount);
        Assert.Equal(first, grid.displayStartIndex);
        Assert.Equal(n - first, grid.levels.Length);
        Assert.Equal("最新关卡", grid.levelTypeText!.Text);
        Assert.Equal((first + 1).ToString(), Number(grid.levels[0]!));
        Assert.Equal('O', Locks(grid)[0]);

        // The rule itself, on a window narrower than the list: its first level is open without the record before it.
        grid.latestLevelsCount = 2;
        // The fields are changed on the live grid and the rule is asked directly. No level has a
        // record here, so n - 2 can only be open as the first of the latest levels, and n - 1
        // stays locked behind it.
        grid.displayStartIndex = n - 2;
        Assert.True(grid.IsLevelUnlockedByProgress(n - 2));
        Assert.False(grid.IsLevelUnlockedByProgress(n - 1));
        grid.isLatestLevelsMode = false;
        Assert.False(grid.IsLevelUnlockedByProgress(n - 2));
        w.Store.SetInt(LevelSelect.LatestEnteredKey, 1);
        Assert.True(grid.IsLevelUnlockedByProgress(n - 2), "once the latest levels were entered, their first is open in the main line too");
    }

    [Fact]
    public void Presses_enter_cleared_levels_free_charge_new_ones_and_stop_at_an_empty_stamina()
    {
        // The record makes level 0 cleared, hence free, and also opens level 1, which has no
        // record of its own and so costs a point.
        w.Loader.SaveLevelRecord(0, 70f);
        var grid = OpenGrid();
        int stamina = w.Stamina.Current;
        ClickPlace(w, grid, 0);
        w.Frames(3);
        Assert.Equal("PlayScene", w.SceneName);
        Assert.Equal(0, w.Session.levelIdx);
        Assert.Equal(stamina, w.Stamina.Current);
        Assert.Equal(0, w.Store.GetInt(LevelSelectReturnScroller.LastKey, -1));

        grid = OpenGrid();
        ClickPlace(w, grid, 1);
        w.Frames(3);
        Assert.Equal(1, w.Session.levelIdx);
        Assert.Equal(stamina - 1, w.Stamina.Current);

        // Entering level 1 earlier left no record, so it would still cost a point, and with none
        // left the press opens the stamina panel and remembers the level as pending.
        w.Stamina.TryConsume(w.Stamina.Current);
        grid = OpenGrid();
        ClickPlace(w, grid, 1);
        w.Frames(3);
        Assert.Equal("LevelSelect", w.SceneName);
        Assert.True(StaminaPanel.Instance!.IsOpen);
        Assert.Equal(PostType.Level, PurchaseConfirmOK.PendingType);
        Assert.Equal(1, PurchaseConfirmOK.PendingLevelIndex);

        // Exactly one purchase is affordable. The point bought is spent at once on entering the
        // pending level, so both balances end at zero.
        w.Wallet.AddCoins(PurchaseConfirmOK.Price);
        Buy(w);
        Assert.Equal("PlayScene", w.SceneName);
        Assert.Equal(1, w.Session.levelIdx);
        Assert.Equal(0, w.Stamina.Current);
        Assert.Equal(0, w.Wallet.Coins);
    }

    /// <summary>
    /// Both cases must reach the HUD purchase with nothing pending, one by closing the panel after
    /// a refusal and the other by a normal entry. The purchase then has to add a point and load no
    /// scene.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_purchase_from_the_huds_stamina_box_enters_no_level_recorded_earlier(bool refusedFirst)
    {
        var grid = OpenGrid();
        if (refusedFirst)
        {
            // Refused, then the panel closed without buying: the entry ends with the panel.
            w.Stamina.TryConsume(w.Stamina.Current);
            ClickPlace(w, grid, 0);
            Assert.True(StaminaPanel.Instance!.IsOpen);
            StaminaPanel.Instance.Close();
            w.Stamina.Add(3, "ad_reward");
        }
        else
        {
            // Entered with stamina enough: nothing waits for a purchase.
            ClickPlace(w, grid, 0);
            w.Frames(3);
            Assert.Equal("PlayScene", w.SceneName);
        }
        Assert.Equal(PostType.None, PurchaseConfirmOK.PendingType);
        w.Route(l => l.ReturnToMainMenu());
        w.Frames(2);
        int stamina = w.Stamina.Current;
        w.Wallet.AddCoins(PurchaseConfirmOK.Price);

        // Counted after the return to the main menu, so that load is not mistaken for one started
        // by the purchase.
        int loads = w.Loader.loadRequests.Count;
        w.Click(GlobalHUD.Instance!.stamina!.GetComponent<Button>()!);
        Buy(w);
        Assert.Equal("MainMenu", w.SceneName);
        Assert.Equal(loads, w.Loader.loadRequests.Count);
        Assert.Equal(stamina + 1, w.Stamina.Current);
        Assert.Equal(0, w.Wallet.Coins);
    }

    [Fact]
    public void A_double_click_on_the_purchase_dialogs_ok_buys_once_and_enters_no_level_beneath_it()
    {
        // Records for indexes 0 to 8 make index 9 the first open level without a record, the one
        // expected beneath the OK button.
        for (int i = 0; i < 9; i++) w.Loader.SaveLevelRecord(i, 50f);
        OpenGrid();
        w.Stamina.TryConsume(w.Stamina.Current);
        w.Wallet.AddCoins(PurchaseConfirmOK.Price);
        // The HUD's plus asks before it buys (the HUD itself is hidden over the grid).
        GlobalHUD.Instance!.GetComponent<StaminaPurchaseWithCoins>()!.BuyFromHud();
        var dialog = ConfirmPurchaseDialog.Instance!;
        Assert.True(dialog.IsShown);
        w.Frames(1);
        Canvas.ForceUpdateCanvases();
        var ok = dialog.okButton!.Box.ScreenRect.Center;
        // The level the dialog covers is open and not cleared: entering it would cost the point just bought.
        Assert.Contains(UiEvents.Current.RaycastAll(ok), h => h.Object.Name == "Level_9" && h.IsControl);

        // Both clicks use the point measured while the dialog was up, so the second falls where
        // the level button lies once the dialog has gone. Stamina of 1 at the end shows that it
        // entered nothing; an entry would have spent the point.
        for (int i = 0; i < 2; i++)
        {
            w.Input.Press(ok);
            w.Frames(1);
            w.Input.Release();
            w.Frames(1);
        }
        w.Frames(3);
        Assert.Equal("LevelSelect", w.SceneName);
        Assert.Equal(1, w.Stamina.Current);
        Assert.Equal(0, w.Wallet.Coins);
        Assert.False(dialog.IsShown);
    }

    [Fact]
    public void A_locked_level_offers_the_advert_and_a_watched_video_opens_it_in_place()
    {
        var grid = OpenGrid();
        int stamina = w.Stamina.Current;
        // The fake answers the first video as not watched to the end, so the level must stay
        // locked; NextResult is switched to true before the second try.
        var ads = new SceneObject("Ads").AddComponent<FakeAdManager>(a => a.NextResult = false);
        ClickPlace(w, grid, 1);
        Assert.Equal("LevelSelect", w.SceneName);
        Assert.Equal(1, w.Store.GetInt(LevelSelectReturnScroller.LastKey, -1));
        Assert.True(PopupShown);
        Assert.Equal("解锁关卡", PopupTitle);
        Assert.Equal("观看广告即可提前解锁第 2 关！", PopupMessage);

        w.Click(PopupManager.Instance!.confirmButton!);
        Assert.Equal(1, ads.Shows);
        Assert.Equal('L', Locks(grid)[1]);
        Assert.Contains("[LevelSelect] 用户未完整观看广告", w.Logs.Lines);

        ads.NextResult = true;
        // Calls the grid directly, skipping the popup already covered above. The unlock must reach
        // the existing button without a reload, leave level 2 locked and cost no stamina; only
        // entering the level afterwards does.
        grid.WatchAdToUnlockLevel(1);
        w.Frames(1);
        Assert.Equal(1, w.Store.GetInt(SceneLoader.LEVEL_UNLOCK_AD_KEY_PREFIX + "1"));
        Assert.Equal('O', Locks(grid)[1]);
        Assert.False(HasBadge(grid.levels[1]!));
        Assert.Equal('L', Locks(grid)[2]);
        Assert.Contains("第 2 关已解锁！", Toasts());
        Assert.False(LoadingShown);
        Assert.Equal("LevelSelect", w.SceneName);
        Assert.Equal(stamina, w.Stamina.Current);

        ClickPlace(w, grid, 1);
        w.Frames(3);
        Assert.Equal("PlayScene", w.SceneName);
        Assert.Equal(stamina - 1, w.Stamina.Current);
    }

    [Fact]
    public void Leaving_the_grid_while_a_video_plays_hides_the_overlay_and_the_late_answer_still_unlocks()
    {
        var grid = OpenGrid();
        // Hold keeps the video unanswered until Finish is called, and the object is kept across
        // loads so that it can still answer after the grid's scene has been left.
        var ads = new SceneObject("Ads").AddComponent<FakeAdManager>(a => a.Hold = true);
        SceneObject.KeepAcrossLoads(ads.Owner);
        grid.WatchAdToUnlockLevel(2);
        Assert.True(LoadingShown);
        // Stored just before leaving, so the later HasKey check proves that going back removed it.
        w.Store.SetInt(SceneLoader.LevelSelectModeKey, LevelSelect.ModePortal);
        // The overlay holds the pointer; Escape still does what the back button does.
        Escape(w);
        w.Frames(3);
        Assert.Equal("ModeSelect", w.SceneName);
        Assert.False(LoadingShown);
        Assert.False(w.Store.HasKey(SceneLoader.LevelSelectModeKey), "the back button forgets the grid last shown");
        // A video watched to the end is never lost: the unlock is stored on whatever screen the player is.
        ads.Finish(true);
        Assert.Equal(1, w.Store.GetInt(SceneLoader.LEVEL_UNLOCK_AD_KEY_PREFIX + "2"));
    }
}
