/*
 * Presses the mode hub's buttons in a headless game and checks the scene, stamina and saved keys
 * that result. xUnit builds a new instance for each case, so each starts with its own SessionHost
 * and fresh state. A test usually enters through OpenHub, which leaves the buttons uncovered, then
 * clicks and runs three frames for the load to finish before it reads the scene. The shared list
 * GatedButtons feeds two theories, one with stamina and one without.
 */
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Tests.Session;
using PlayWorld;
using Session;
using static Penvale.Game.Tests.Menus.MenuTestKit;

namespace Penvale.Game.Tests.Menus;

/// <summary>The mode hub's buttons: where each leads, what it writes, what it costs, and what happens without stamina.</summary>
public sealed class ModeHubTests : IDisposable
{
    private readonly SessionHost w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Can be called from any scene and more than once in a test, since it routes to the hub afresh
    /// each time. The object returned belongs to that visit; after another route it must be fetched
    /// again.
    /// </summary>
    private ModeSelect OpenHub()
    {
        w.Route(l => l.LoadModeSelect());
        Assert.Equal("ModeSelect", w.SceneName);
        // A waiting free sign-in opens its window by itself; close it to reach the buttons.
        foreach (var s in SceneObject.FindObjectsOfType<SignInUI>()) s.Close();
        return SceneObject.FindObjectOfType<ModeSelect>()!;
    }

    /// <summary>
    /// Null when the kind has no levels, which the tests take as the sign that its hub button does
    /// nothing.
    /// </summary>
    private static string? FirstOf(int kind) => SideLevels.Names(kind).FirstOrDefault();

    public static TheoryData<string> GatedButtons => new() { "MainlineButton", "LatestLevelsButton", "TutorialButton", "TransportButton", "BombButton", "DazzleButton" };

    [Theory]
    [MemberData(nameof(GatedButtons))]
    public void Each_mode_button_enters_its_level_for_one_stamina_and_remembers_its_grid(string button)
    {
        // Puts in a value that none of the other expected modes should leave behind. Five buttons
        // must overwrite it, while TutorialButton must leave it alone, which is why 9 is expected
        // for that button below.
        w.Store.SetInt(SceneLoader.LevelSelectModeKey, 9);
        OpenHub();
        int stamina = w.Stamina.Current;
        // Zero marks the campaign, latest and tutorial buttons, which do not draw on a side-level
        // list and so skip the empty-list case.
        int kind = button switch { "TransportButton" => LevelKinds.Portal, "BombButton" => LevelKinds.Bomb, "DazzleButton" => LevelKinds.Dazzle, _ => 0 };
        bool side = kind != 0;
        if (side && FirstOf(kind) is null)
        {
            // An empty list gives a button that does nothing.
            w.Click(w.ButtonNamed(button));
            w.Frames(3);
            Assert.Equal("ModeSelect", w.SceneName);
            Assert.Equal(stamina, w.Stamina.Current);
            return;
        }
        w.Click(w.ButtonNamed(button));
        w.Frames(3);
        Assert.Equal("PlayScene", w.SceneName);
        Assert.Equal(stamina - 1, w.Stamina.Current);
        // For the latest levels the expected name is built from the session's own index, so it
        // only shows that level and index agree. Whether the index is the right one is checked at
        // the end against the loader's choice.
        var (mode, root) = button switch
        {
            "MainlineButton" => (LevelSelect.ModeMain, "Level_0"),
            "LatestLevelsButton" => (LevelSelect.ModeLatest, "Level_" + w.Session.levelIdx),
            "TutorialButton" => (9, "TLevel_0"),
            "TransportButton" => (LevelSelect.ModePortal, LevelKind.Portal.Prefix + FirstOf(kind)),
            "BombButton" => (LevelSelect.ModeBomb, LevelKind.Bomb.Prefix + FirstOf(kind)),
            _ => (LevelSelect.ModeDazzle, LevelKind.Dazzle.Prefix + FirstOf(kind)),
        };
        Assert.Equal(mode, w.Store.GetInt(SceneLoader.LevelSelectModeKey));
        Assert.Equal(root, w.Level!.Name);
        Assert.Equal(button == "TutorialButton", w.Loader.IsTutorialMode);
        if (button == "LatestLevelsButton")
        {
            Assert.Equal(1, w.Store.GetInt(LevelSelect.LatestEnteredKey));
            Assert.Equal(w.Loader.GetLastUnlockedNotClearedInLatestLevels(ModeSelect.LatestCount), w.Session.levelIdx);
        }
    }

    /// <summary>
    /// Covers both halves of the refusal: the click opens the panel without leaving traces of a
    /// route, and a purchase made there then refills stamina but starts no level.
    /// </summary>
    [Theory]
    [MemberData(nameof(GatedButtons))]
    public void Without_stamina_a_mode_button_opens_the_stamina_panel_loads_nothing_and_drops_an_older_route(string button)
    {
        OpenHub();
        w.Stamina.TryConsume(w.Stamina.Current);
        // A route left from the level grid must not be followed after a purchase made for this entry.
        PurchaseConfirmOK.GoLevelAfterPurchase(3);
        w.Click(w.ButtonNamed(button));
        w.Frames(3);
        Assert.Equal("ModeSelect", w.SceneName);
        int kind = button switch { "TransportButton" => LevelKinds.Portal, "BombButton" => LevelKinds.Bomb, "DazzleButton" => LevelKinds.Dazzle, _ => 0 };
        // A button with an empty list does nothing at all, so there is no panel to expect and the
        // rest does not apply.
        if (kind != 0 && FirstOf(kind) is null) return;
        Assert.True(StaminaPanel.Instance!.IsOpen);
        // The route to level 3 planted above must be gone, and no side kind may have a template
        // waiting; either would send the player into a level after paying.
        Assert.Equal(PostType.None, PurchaseConfirmOK.PendingType);
        Assert.False(w.Store.HasKey(LevelKind.Portal.Keys.PendingTemplate!));
        Assert.False(w.Store.HasKey(LevelKind.Dazzle.Keys.PendingTemplate!));
        Assert.False(w.Store.HasKey(LevelKind.Bomb.Keys.PendingTemplate!));
        // Nothing in this test wrote the key beforehand, so finding it would mean that the refused
        // click had already chosen a grid.
        if (kind != 0) Assert.False(w.Store.HasKey(SceneLoader.LevelSelectModeKey));

        // Exactly one price is added and spent: stamina goes from 0 to 1 and the hub stays open.
        // If a level had followed, that point would have been used up.
        w.Wallet.AddCoins(PurchaseConfirmOK.Price);
        Buy(w);
        Assert.Equal("ModeSelect", w.SceneName);
        Assert.Equal(1, w.Stamina.Current);
    }

    /// <summary>
    /// Visits the lists that hang off the hub, which are free to open, and then checks how Escape
    /// unwinds the hub itself.
    /// </summary>
    [Fact]
    public void The_custom_levels_button_opens_the_list_without_a_charge_and_the_level_list_opens_the_grid()
    {
        OpenHub();
        int stamina = w.Stamina.Current;
        w.Click(w.ButtonNamed("CustomLevelButton"));
        w.Frames(3);
        Assert.Equal("CustomLevelSelect", w.SceneName);
        Assert.Equal(stamina, w.Stamina.Current);

        OpenHub();
        w.Click(w.ButtonNamed("LevelListButton"));
        w.Frames(3);
        Assert.Equal("LevelSelect", w.SceneName);

        OpenHub();
        w.Click(w.ButtonNamed("MoreButton"));
        w.Click(w.ButtonNamed("TutorialListButton"));
        w.Frames(3);
        Assert.Equal("TutorialSelect", w.SceneName);
        Assert.True(w.Loader.IsTutorialMode);

        var hub = OpenHub();
        w.Click(w.ButtonNamed("MoreButton"));
        Assert.True(hub.moreUI!.ActiveSelf);
        // Escape closes one layer at a time: the first press only hides the open panel, and the
        // second, with nothing left above the hub, returns to the title.
        Escape(w);
        Assert.False(hub.moreUI.ActiveSelf);
        Escape(w);
        w.Frames(3);
        Assert.Equal("MainMenu", w.SceneName);
    }

    [Fact]
    public void The_progress_texts_count_records_and_first_clears_of_each_mode()
    {
        // Records go to the first and last campaign levels, so the full count is 2 of n, while the
        // latest view may miss the first. With n = 50 it reads 1/20; with n = 12 both fall inside
        // and it reads 2/12.
        int n = w.Loader.levelsSize;
        w.Loader.SaveLevelRecord(0, 80f);
        w.Loader.SaveLevelRecord(n - 1, 10f);
        var portal = SideLevels.Names(LevelKinds.Portal);
        w.Store.SetFloat(LevelKind.Portal.Keys.Record + portal[0], 50f);
        var hub = OpenHub();
        Assert.Equal($"2/{n}", hub.mainlineProgressText!.Text);
        // The latest view holds the last 20 levels: the first level counts there only in a short campaign.
        Assert.Equal($"{(n <= 20 ? 2 : 1)}/{Math.Min(n, 20)}", hub.latestLevelsProgressText!.Text);
        Assert.Equal($"1/{portal.Length}", hub.transportLevelsProgressText!.Text);
        // No bomb record is written here; the text is compared with what SideLevels reports, so
        // the check holds for any number of bomb levels.
        var (bombDone, bombTotal) = SideLevels.Progress(LevelKinds.Bomb);
        Assert.Equal($"{bombDone}/{bombTotal}", hub.bombLevelsProgressText!.Text);
    }

    [Fact]
    public void The_portal_pick_walks_from_the_top_and_falls_back_to_the_last_level()
    {
        var names = SideLevels.Names(LevelKinds.Portal);
        // Index 3 is unlocked below, so at least four levels are needed.
        Assert.True(names.Length >= 4);
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
        Assert.Equal(names[0], SideLevels.PickForHub(LevelKinds.Portal));
        // Level 0 is still uncleared, yet unlocking index 3 moves the pick there: the highest open
        // level without a record wins. Once each level has a record, none qualifies and the last
        // name is returned.
        w.Store.SetInt(SideLevels.AdUnlockKey(LevelKinds.Portal, 3), 1);
        Assert.Equal(names[3], SideLevels.PickForHub(LevelKinds.Portal));
        foreach (var n in names) w.Store.SetFloat(LevelKind.Portal.Keys.Record + n, 20f);
        Assert.Equal(names[^1], SideLevels.PickForHub(LevelKinds.Portal));
    }

    [Fact]
    public void A_waiting_free_sign_in_opens_its_window_by_itself_and_the_badge_follows_the_state()
    {
        Assert.Equal(SignInState.CanSignFree, SignInManager.Instance!.GetSignInState());
        // Routes directly instead of through OpenHub, which would close the very window under
        // test.
        w.Route(l => l.LoadModeSelect());
        var hub = SceneObject.FindObjectOfType<ModeSelect>()!;
        var plane = hub.signInUI!.Transform.Children.Single(c => c.Owner.Name.Contains("Plane")).Owner;
        w.Frames(2);
        Assert.True(hub.signInUI.ActiveSelf);
        // After two frames the window is caught in mid-growth, strictly between nothing and full
        // size. Thirty frames later each child must stand at exactly 1.
        Assert.InRange(plane.Transform.LocalScale.X, 0.01f, 0.99f);
        Assert.True(hub.signInBadge!.ActiveSelf);
        w.Frames(30);
        Assert.All(hub.signInUI.Transform.Children, c => Assert.Equal(1f, c.LocalScale.X));

        var window = hub.signInUI.GetComponent<SignInUI>()!;
        w.Click(window.freeSignBtn!);
        w.Frames(2);
        // Claiming the free gift may still leave one to be had for an advert, so the badge is
        // compared with the state after the click and not simply expected to go out.
        Assert.Equal(SignInManager.Instance.GetSignInState() is SignInState.CanSignFree or SignInState.CanSignAd, hub.signInBadge.ActiveSelf);
        // Pins the growth curve itself: 0 at the start, full size at 0.12 s, and something in
        // between at 0.05 s.
        Assert.Equal(0f, ModeSelect.PopScale(0f));
        Assert.Equal(1f, ModeSelect.PopScale(0.12f));
        Assert.True(ModeSelect.PopScale(0.05f) is > 0f and < 1f);
    }
}
