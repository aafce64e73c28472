/*
 * Checks which places of the level grids are open, what record each shows and what entering costs.
 * The tests put progress into the store first and open the grid afterwards, because the grid takes
 * its mode, records and unlocks from there. A click on a place then leads into a level, a popup or
 * the stamina panel, and the checks read the scene, the level name, the stamina and the store.
 * Side levels are keyed in two ways: records by level name, advert unlocks by place, counted from
 * 0. The folders decide how many places there are, so names and counts come from SideLevels.
 */
using System.Globalization;
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Tests.Session;
using PlayWorld;
using Services;
using Session;
using static Penvale.Game.Tests.Menus.MenuTestKit;

namespace Penvale.Game.Tests.Menus;

/// <summary>
/// The side-list grids (built from the shipped folders, sorted by name) and the tutorial grid: their lock rules,
/// records, entries and costs.
/// </summary>
public sealed class SideAndTutorialGridTests : IDisposable
{
    private readonly SessionHost w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// The mode has to be stored before the route is taken, because the route itself does not say
    /// which list to show. Each call loads the screen again, so a grid from an earlier call should
    /// not be used afterwards.
    /// </summary>
    private LevelSelect OpenGrid(int mode)
    {
        w.Store.SetInt(SceneLoader.LevelSelectModeKey, mode);
        w.Route(l => l.LoadLevelSelect());
        return Grid;
    }

    private static string Rec(int kind, string name) => SideLevels.RecordKey(kind, name);

    /// <summary>
    /// Place 0 is open without any progress. A record opens the place after it and not its own:
    /// with a record only at 2, place 3 opens while 2 stays locked, since 1 has none. An advert
    /// unlock opens just its own place, so an unlock at 2 leaves 3 locked.
    /// </summary>
    public static TheoryData<string, string, string> PortalProgress => new()
    {
        // records by place, advert unlocks by place; expected locks of the first four places
        { "", "", "OLLL" },
        { "0", "", "OOLL" },
        { "2", "", "OLLO" },
        { "", "2", "OLOL" },
    };

    /// <summary>
    /// A blank column splits into no entries and so means no progress of that kind. The stored
    /// 42.26 is shown rounded to one decimal, as 42.3%.
    /// </summary>
    [Theory]
    [MemberData(nameof(PortalProgress))]
    public void The_portal_grid_lists_the_folder_by_name_and_opens_a_level_after_a_cleared_one(string records, string ads, string locks)
    {
        var names = SideLevels.Names(LevelKinds.Portal);
        // The lock patterns cover four places, and taking the first four of a shorter list would
        // throw.
        Assert.True(names.Length >= 4);
        foreach (var r in records.Split(' ', StringSplitOptions.RemoveEmptyEntries)) w.Store.SetFloat(Rec(LevelKinds.Portal, names[int.Parse(r)]), 42.26f);
        foreach (var a in ads.Split(' ', StringSplitOptions.RemoveEmptyEntries)) w.Store.SetInt(SideLevels.AdUnlockKey(LevelKinds.Portal, int.Parse(a)), 1);
        var grid = OpenGrid(LevelSelect.ModePortal);
        Assert.Equal(names, grid.SideNames);
        Assert.Equal(names.Length, grid.levels.Length);
        Assert.Equal(locks, Locks(grid)[..4]);
        foreach (var r in records.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Assert.Equal("42.3%", RecordOf(grid.levels[int.Parse(r)]!));
        Assert.Equal(1, w.Store.GetInt(LevelSelect.TransportExposureKey));
        Assert.Equal("传送门关卡", grid.levelTypeText!.Text);
    }

    /// <summary>
    /// The record on the first level does two jobs: it shows that a cleared portal level still
    /// costs stamina, and it opens place 1 for the second half of the test.
    /// </summary>
    [Fact]
    public void A_portal_level_costs_one_stamina_even_when_cleared_and_a_purchase_continues_into_it()
    {
        var names = SideLevels.Names(LevelKinds.Portal);
        w.Store.SetFloat(Rec(LevelKinds.Portal, names[0]), 90f);
        var grid = OpenGrid(LevelSelect.ModePortal);
        int stamina = w.Stamina.Current;
        ClickPlace(w, grid, 0);
        w.Frames(3);
        Assert.Equal("PlayScene", w.SceneName);
        Assert.Equal(LevelKind.Portal.Prefix + names[0], w.Level!.Name);
        Assert.Equal(stamina - 1, w.Stamina.Current);
        Assert.False(w.Store.HasKey(LevelKind.Portal.Keys.PendingTemplate!), "the hand-over keys are used up");

        // Uses up what is left, so the next entry cannot be paid for and the stamina panel opens
        // instead of the level.
        w.Stamina.TryConsume(w.Stamina.Current);
        grid = OpenGrid(LevelSelect.ModePortal);
        ClickPlace(w, grid, 1);
        w.Frames(3);
        Assert.Equal("LevelSelect", w.SceneName);
        Assert.True(StaminaPanel.Instance!.IsOpen);
        Assert.Equal(PostType.TransportLevel, PurchaseConfirmOK.PendingType);
        // The chosen place is remembered even though the level was not entered.
        Assert.Equal(1, w.Store.GetInt(LevelSelectReturnScroller.LastKey));
        // The wallet gets the price on top of what it holds, and the purchase then carries on into
        // the level clicked before, names[1], without a second click.
        w.Wallet.AddCoins(PurchaseConfirmOK.Price);
        Buy(w);
        Assert.Equal("PlayScene", w.SceneName);
        Assert.Equal(LevelKind.Portal.Prefix + names[1], w.Level!.Name);
    }

    /// <summary>
    /// With no records stored, place 2 is locked and a click on it brings up the advert offer. The
    /// texts count from 1 and call it level 3, while the unlock key keeps the place counted from 0.
    /// </summary>
    [Fact]
    public void A_locked_portal_level_offers_its_advert_and_the_watched_video_opens_it_with_a_toast()
    {
        var grid = OpenGrid(LevelSelect.ModePortal);
        // The fake manager is in the scene before the offer is confirmed, and its Shows count
        // proves that a single video was played.
        var ads = new SceneObject("Ads").AddComponent<Penvale.Game.Tests.Economy.FakeAdManager>();
        ClickPlace(w, grid, 2);
        Assert.Equal("解锁传送门关卡", PopupTitle);
        Assert.Equal("观看广告即可提前解锁传送门第 3 关！", PopupMessage);
        w.Click(PopupManager.Instance!.confirmButton!);
        w.Frames(1);
        Assert.Equal(1, w.Store.GetInt(SideLevels.AdUnlockKey(LevelKinds.Portal, 2)));
        Assert.Equal('O', Locks(grid)[2]);
        Assert.False(HasBadge(grid.levels[2]!));
        Assert.Contains("传送门第 3 关已解锁！", Toasts());
        Assert.Equal(1, ads.Shows);
    }

    /// <summary>
    /// A lower value does not replace a higher one: 20 after 30 leaves 30. The lists are kept
    /// apart, since the 55.57 saved for dazzle under the same name X does not raise the portal
    /// record. Y has no record and counts as not completed.
    /// </summary>
    [Fact]
    public void The_side_records_keep_the_better_value_and_show_as_their_list_shows_them()
    {
        LevelSelect.SaveTransportLevelRecord("X", 30f);
        LevelSelect.SaveTransportLevelRecord("X", 20f);
        LevelSelect.SaveDazzleLevelRecord("X", 55.57f);
        Assert.Equal(30f, w.Store.GetFloat(LevelKind.Portal.Keys.Record + "X"));
        Assert.True(LevelSelect.IsTransportLevelCompleted("X"));
        Assert.True(LevelSelect.IsDazzleLevelCompleted("X"));
        Assert.False(LevelSelect.IsDazzleLevelCompleted("Y"));
        Assert.Contains("[LevelSelect] 保存传送门关卡记录: X = 30.0%", w.Logs.Lines);
        Assert.Equal("55.6%", LevelSelect.Percent(55.57f));
    }

    /// <summary>
    /// The folders may hold few levels or none, so the checks are guarded by the count. One record
    /// on the first level opens the second and leaves the third locked.
    /// </summary>
    [Theory]
    [InlineData(LevelSelect.ModeBomb)]
    [InlineData(LevelSelect.ModeDazzle)]
    public void Bomb_and_dazzle_grids_follow_their_folders(int mode)
    {
        int kind = mode == LevelSelect.ModeBomb ? LevelKinds.Bomb : LevelKinds.Dazzle;
        var names = SideLevels.Names(kind);
        if (names.Length > 0) w.Store.SetFloat(Rec(kind, names[0]), 3f);
        if (kind == LevelKinds.Bomb && names.Length > 0) w.Store.SetInt(LevelKind.Bomb.Keys.FirstClear + names[0], 1);
        var grid = OpenGrid(mode);
        Assert.Equal(names.Length, grid.levels.Length);
        if (names.Length == 0)
        {
            // An empty folder gives an empty grid and a log line naming the folder, which leaves
            // nothing more to compare.
            Assert.Contains(w.Logs.Lines, l => l.Contains("没有找到") && l.Contains(LevelKind.SideOf(kind)!.Folder));
            return;
        }
        // The same stored 3 is shown as a plain number for bomb levels and as a percentage for
        // dazzle levels.
        Assert.Equal(kind == LevelKinds.Bomb ? "3" : "3.0%", RecordOf(grid.levels[0]!));
        Assert.Equal('O', Locks(grid)[0]);
        if (names.Length > 1) Assert.Equal('O', Locks(grid)[1]);
        if (names.Length > 2) Assert.Equal('L', Locks(grid)[2]);
    }

    [Fact]
    public void The_tutorial_grid_shows_every_tutorial_level_open_and_charges_only_the_uncleared()
    {
        // A record of 0 still counts as cleared: the place shows 0.0% where the others show a
        // dash, and entering it is free.
        w.Loader.SaveTutorialRecord(0, 0f);
        w.Route(l => l.EnterTutorial());
        Assert.Equal("TutorialSelect", w.SceneName);
        var ui = SceneObject.FindObjectOfType<TutorialSelectUI>()!;
        Assert.Equal(ui.tutorialCount, ui.levelsParent!.Transform.ChildCount);
        Assert.Equal("1", Number(ui.Buttons[0]));
        Assert.Equal("0.0%", RecordOf(ui.Buttons[0]));
        Assert.All(ui.Buttons.Skip(1), b => Assert.Equal("-", RecordOf(b)));
        Assert.All(ui.Buttons, b => Assert.True(b.GetComponent<Button>()!.Interactable));

        int stamina = w.Stamina.Current;
        w.Click(ui.Buttons[0].GetComponent<Button>()!);
        w.Frames(3);
        Assert.Equal("TLevel_0", w.Level!.Name);
        Assert.Equal(stamina, w.Stamina.Current);

        // The second level has no record and costs one stamina. The amount noted before the first
        // entry still serves as the base, because that entry cost nothing.
        w.Route(l => l.EnterTutorial());
        ui = SceneObject.FindObjectOfType<TutorialSelectUI>()!;
        w.Click(ui.Buttons[1].GetComponent<Button>()!);
        w.Frames(3);
        Assert.Equal("TLevel_1", w.Level!.Name);
        Assert.Equal(stamina - 1, w.Stamina.Current);

        w.Route(l => l.EnterTutorial());
        w.Click(w.ButtonNamed("BackButton"));
        w.Frames(3);
        Assert.Equal("ModeSelect", w.SceneName);
    }

    /// <summary>
    /// A second grid is built into the container that the first one has already filled. Three
    /// children afterwards, rather than the old count plus three, show that the earlier buttons
    /// were removed.
    /// </summary>
    [Fact]
    public void The_tutorial_grid_removes_what_its_container_held_before_building()
    {
        w.Route(l => l.EnterTutorial());
        var ui = SceneObject.FindObjectOfType<TutorialSelectUI>()!;
        var scene = new SceneObject("Again");
        var again = scene.AddComponent<TutorialSelectUI>(t => { t.levelsParent = ui.levelsParent; t.levelButton = LevelGridUi.LevelButton; t.tutorialCount = 3; });
        w.Frames(2);
        Assert.Equal(3, ui.levelsParent!.Transform.ChildCount);
        Assert.Equal(3, again.Buttons.Count);
    }

    /// <summary>
    /// Records on levels 0 and 1 make 2 the highest open place. A stored 1 or 0 is used as it is,
    /// while -1 and 999 lie outside the grid and fall back to 2, as does a missing key.
    /// </summary>
    [Fact]
    public void The_grid_scrolls_back_to_the_level_chosen_last_or_else_to_the_highest_open_one()
    {
        for (int i = 0; i < 2; i++) w.Loader.SaveLevelRecord(i, 60f);
        foreach (var (stored, place) in new[] { (1, 1), (-1, 2), (999, 2), (0, 0) })
        {
            w.Store.SetInt(LevelSelectReturnScroller.LastKey, stored);
            var grid = OpenGrid(LevelSelect.ModeMain);
            Assert.Equal(place, grid.ProperPlace());
        }
        w.Store.DeleteKey(LevelSelectReturnScroller.LastKey);
        Assert.Equal(2, OpenGrid(LevelSelect.ModeMain).ProperPlace());
    }
}
