/*
 * Boots a game through SessionHost and checks which window or screen each press of Escape takes
 * away. Two theories run from tables: one opens named windows on the hub and expects them to close
 * in a given order, the other pairs an action that reaches a screen with a condition that must
 * turn true after one press. The facts walk through single sequences on the title, the hub and the
 * fail panel. Input is seen only when frames run, so every press is followed by frames before its
 * result is asserted. ModalStack.Current is shared by all windows, so stray sign-in windows are
 * closed before the press that counts.
 */
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Tests.Session;
using Services;
using Session;
using static Penvale.Game.Tests.Menus.MenuTestKit;

namespace Penvale.Game.Tests.Menus;

/// <summary>Escape closes the open windows top-down through the modal stack, then presses the screen's back button.</summary>
public sealed class MenuEscapeTests : IDisposable
{
    private readonly SessionHost w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Loads the hub and closes any sign-in window found there, since it would lie on the stack and
    /// take the first Escape. The null Top proves that a test starts with nothing open.
    /// </summary>
    private ModeSelect OpenHub()
    {
        w.Route(l => l.LoadModeSelect());
        Assert.Equal("ModeSelect", w.SceneName);
        foreach (var s in SceneObject.FindObjectsOfType<SignInUI>()) s.Close();
        Assert.Null(ModalStack.Current.Top);
        return SceneObject.FindObjectOfType<ModeSelect>()!;
    }

    /// <summary>The hub's windows, each opened the way the game opens it.</summary>
    private static Dictionary<string, (Action open, Func<bool> isOpen)> Windows(ModeSelect hub)
    {
        // The windows are looked up once, before any is opened, and the lambdas keep these
        // references. The hub scene must already be loaded, as a missing instance would fail here.
        var signIn = hub.signInUI!.GetComponent<SignInUI>()!;
        var stamina = StaminaPanel.Instance!;
        var dialog = ConfirmPurchaseDialog.Instance!;
        var popup = PopupManager.Instance!;
        // This window is built here on a canvas of its own, so that its entry has something to
        // show.
        var lowStamina = StaminaNotEnoughUi.Build(UiBuild.Canvas("ShortCanvas", 0).Owner);
        return new()
        {
            ["more"] = (() => hub.moreUI!.SetActive(true), () => hub.moreUI!.ActiveSelf),
            ["signin"] = (hub.ShowSignInUI, () => signIn.IsOpen),
            ["stamina"] = (stamina.Open, () => stamina.IsOpen),
            ["short"] = (lowStamina.Show, () => lowStamina.IsShown),
            ["dialog"] = (() => dialog.Show("花费 60 金币购买 1 点体力？", null), () => dialog.IsShown),
            ["popup"] = (() => popup.ShowPopup("提示", "消息"), () => PopupShown),
            ["tip"] = (() => TipPopup.Show(""), () => TipPopup.Current is { IsShown: true }),
        };
    }

    /// <summary>
    /// An empty list gives no names at all. Without RemoveEmptyEntries it would give one empty
    /// name, which is no key of Windows.
    /// </summary>
    private static string[] Names(string list) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Both columns of a row must name the same windows. The closing order is the opening order
    /// reversed, except that the popup comes first: "dialog popup tip stamina" reversed is stamina,
    /// tip, popup, dialog, and moving the popup ahead gives popup, stamina, tip, dialog. The tip
    /// gets no such privilege.
    /// </summary>
    public static TheoryData<string, string> Orders => new()
    {
        // opened, in this order          closed by Escape, in this order
        { "more stamina dialog", "dialog stamina more" },
        { "stamina signin", "signin stamina" },
        { "signin more", "more signin" },
        { "short dialog", "dialog short" },
        // The popup lies above every window, also those opened after it.
        { "popup more signin", "popup signin more" },
        { "signin stamina popup dialog", "popup dialog stamina signin" },
        { "dialog popup tip stamina", "popup stamina tip dialog" },
        { "more", "more" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Escape_closes_the_windows_top_down_and_then_presses_back(string opened, string closedInOrder)
    {
        // OpenHub has to run first, because Windows reads objects of the loaded hub.
        var windows = Windows(OpenHub());
        foreach (var name in Names(opened)) windows[name].open();
        w.Frames(1);
        var left = Names(closedInOrder).ToList();
        // Both sides are sorted, so this compares sets: it fails when a named window did not open
        // and also when an unnamed one did.
        Assert.Equal(left.OrderBy(n => n), windows.Where(x => x.Value.isOpen()).Select(x => x.Key).OrderBy(n => n));
        while (left.Count > 0)
        {
            // After each press the first assertion says the remaining windows are still open, the
            // second that no other is, so exactly one has closed. For "dialog stamina more" the
            // first press must leave stamina and more open and a count of 2, all without leaving
            // the hub.
            Escape(w);
            left.RemoveAt(0);
            Assert.Equal(left, left.Where(n => windows[n].isOpen()));
            Assert.Equal(left.Count, windows.Count(x => x.Value.isOpen()));
            Assert.Equal("ModeSelect", w.SceneName);
        }
        // With no window left, the same key now has to reach the hub's back button. The extra
        // frames let the scene change happen.
        Escape(w);
        w.Frames(3);
        Assert.Equal("MainMenu", w.SceneName);
    }

    /// <summary>How the player presses Escape: held over a few frames, or tapped between two frames.</summary>
    private void PressEscape(string how)
    {
        // Press and release both fall before the next frame, so no frame finds the key held. Code
        // that only looked at the held state would miss this press.
        if (how == "tap") { w.Input.TapKey(Key.Escape); w.Frames(2); return; }
        // Eight frames with the key down must still count as one press. If each frame stepped
        // back, the campaign grid would run past the hub to the title and its condition would
        // fail.
        w.Input.KeyDown(Key.Escape);
        w.Frames(8);
        w.Input.KeyUp(Key.Escape);
        w.Frames(1);
    }

    /// <summary>
    /// A sign-in window over the screen under test would use up the single Escape that the theory
    /// presses, so it is closed first.
    /// </summary>
    private void CloseSignIn()
    {
        foreach (var s in SceneObject.FindObjectsOfType<SignInUI>()) s.Close();
        w.Frames(1);
    }

    /// <summary>
    /// Brings up the panel that ends a level. A win is forced by state: every finish line is marked
    /// as triggered and the session is told to complete. A loss is played: another level is entered
    /// and started with nothing drawn, until the car has failed.
    /// </summary>
    private void Solve(bool win)
    {
        w.Route(l => l.LoadGameLevel(0));
        CloseSignIn();
        if (win)
        {
            foreach (var g in w.Level!.GetComponentsInChildren<global::PlayWorld.FinalLine>()) g.hasTriggered = true;
            w.Session.CompleteCurrentLevel();
        }
        else
        {
            w.Enter(LevelRequest.ByPath("Prefabs/Levels/Samples/A01_Gap"));
            w.PressStart();
            // The limit of 15 * 60 = 900 keeps a car that never fails from hanging the test; the
            // assertion reports it instead.
            Assert.True(w.RunUntil(() => w.Session.HasFailed, 15 * 60), "the car falls out of the view");
        }
        // Leaves time for the end panel to come up and accept input before Escape is pressed.
        w.Frames(120);
    }

    /// <summary>
    /// An open panel is not enough, the level must be paused as well. If no panel exists the
    /// pattern is false and LevelManager is not touched.
    /// </summary>
    private static bool LevelSettingsOpen =>
        SceneObject.FindObjectOfType<MusicSetting>(includeInactive: true) is { IsOpen: true } && LevelManager.Instance!.IsPaused;

    /// <summary>Each screen as the player reaches it, and what one press of Escape must do there.</summary>
    private static readonly Dictionary<string, (Action<MenuEscapeTests> open, Func<MenuEscapeTests, bool> done)> Screens = new()
    {
        ["title asks to quit"] = (t => { }, t => PopupShown && PopupTitle == MenuTexts.Get("退出游戏") && t.w.SceneName == "MainMenu" && !t.w.Engine.QuitRequested),
        ["hub to title"] = (t => { t.w.Route(l => l.LoadModeSelect()); t.CloseSignIn(); }, t => t.w.SceneName == "MainMenu"),
        ["campaign grid to hub"] = (t => { t.w.Route(l => l.LoadLevelSelect()); t.CloseSignIn(); }, t => t.w.SceneName == "ModeSelect"),
        ["tutorial grid to hub"] = (t => { t.w.Route(l => l.EnterTutorial()); t.CloseSignIn(); }, t => t.w.SceneName == "ModeSelect"),
        // The level's settings panel pauses the play; a level built without one leaves by its back button.
        ["level pauses"] = (t => { t.w.Route(l => l.LoadGameLevel(0)); t.CloseSignIn(); },
            t => SceneObject.FindObjectOfType<MusicSetting>(includeInactive: true) is null ? t.w.SceneName == "LevelSelect" : LevelSettingsOpen),
        ["win panel to grid"] = (t => t.Solve(win: true), t => t.w.SceneName == "LevelSelect"),
        ["fail panel to grid"] = (t => t.Solve(win: false), t => t.w.SceneName == "LevelSelect"),
        ["stamina panel closes"] = (t => StaminaPanel.Instance!.Open(), t => !StaminaPanel.Instance!.IsOpen && t.w.SceneName == "MainMenu"),
        ["daily gift closes"] = (t => t.w.Click(t.w.ButtonNamed("SignInButton")),
            t => SceneObject.FindObjectsOfType<SignInUI>().Count == 0 && t.w.SceneName == "MainMenu"),
        ["settings close"] = (t => SceneObject.FindObjectOfType<MusicSetting>(includeInactive: true)!.Show(),
            t => !SceneObject.FindObjectOfType<MusicSetting>(includeInactive: true)!.IsOpen && t.w.SceneName == "MainMenu"),
        ["new tool popup closes"] = (t =>
        {
            // The level is won by state as in Solve, and the win is expected to bring up a popup.
            // Escape may remove only that popup: the level stays completed and the scene stays
            // PlayScene.
            t.w.Route(l => l.EnterSideLevel(LevelKinds.Bomb, SideLevels.Names(LevelKinds.Bomb)[0]));
            t.CloseSignIn();
            foreach (var g in t.w.Level!.GetComponentsInChildren<global::PlayWorld.FinalLine>()) g.hasTriggered = true;
            t.w.Session.CompleteCurrentLevel();
            t.w.Frames(5);
            Assert.True(PopupShown);
        }, t => !PopupShown && t.w.Session.levelCompleted && t.w.SceneName == "PlayScene"),
    };

    /// <summary>
    /// Crosses each screen with both ways to press the key. Only names go into the rows; the test
    /// looks the actions up in Screens, so a new entry there is covered without a change here.
    /// </summary>
    public static TheoryData<string, string> ScreenPresses()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in Screens.Keys) { data.Add(name, "hold"); data.Add(name, "tap"); }
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreenPresses))]
    public void Escape_takes_one_step_back_on_every_screen_held_or_tapped(string screen, string how)
    {
        var (open, done) = Screens[screen];
        open(this);
        w.Frames(2);
        // The condition must be false before the press, otherwise the case would pass even if
        // Escape did nothing.
        Assert.False(done(this), "already there before Escape");
        PressEscape(how);
        w.Frames(3);
        Assert.True(done(this), $"{screen}: one press of Escape ({how}) did not step back; scene {w.SceneName}");
    }

    [Fact]
    public void The_title_s_question_closes_on_escape_and_quits_only_on_its_ok()
    {
        // The first press raises the question, the second takes it away again. Dismissing it must
        // not count as consent, so QuitRequested stays false until the OK button is clicked on a
        // fresh question.
        Escape(w);
        Assert.True(PopupShown);
        Escape(w);
        Assert.False(PopupShown);
        Assert.False(w.Engine.QuitRequested);
        w.Input.TapKey(Key.Escape);
        w.Frames(2);
        Assert.True(PopupShown);
        w.Click(PopupManager.Instance!.confirmButton!);
        Assert.True(w.Engine.QuitRequested);
    }

    [Fact]
    public void A_window_closed_by_its_own_button_leaves_the_stack_and_escape_reaches_the_one_under_it()
    {
        var hub = OpenHub();
        w.Click(w.ButtonNamed("MoreButton"));
        StaminaPanel.Instance!.Open();
        // Closes the panel by its button instead of by Escape. If its entry stayed on the stack,
        // the next Escape would be spent on a window that is already gone and the "more" panel
        // would stay open.
        w.Click(StaminaPanel.Instance.Owner.GetComponentsInChildren<Button>().First(b => b.Owner.Name == "CloseButton"));
        Assert.False(StaminaPanel.Instance.IsOpen);
        Escape(w);
        Assert.False(hub.moreUI!.ActiveSelf);
        Assert.Equal("ModeSelect", w.SceneName);
        Escape(w);
        w.Frames(3);
        Assert.Equal("MainMenu", w.SceneName);
    }

    [Fact]
    public void On_the_title_screen_the_survey_s_message_closes_first_then_the_survey_and_then_the_question_to_quit()
    {
        var survey = SceneObject.FindObjectOfType<FeedbackCollection>()!;
        w.Click(w.ButtonNamed("FeedbackButton"));
        // The survey ignores clicks until its canvas group is interactable, so the submit button
        // is clicked only after that.
        Assert.True(w.RunUntil(() => survey.feedbackPanel!.GetComponent<CanvasGroup>()!.Interactable, 60));
        // Submitting without a choice answers with a message over the survey.
        w.Click(survey.submitButton!);
        Assert.True(PopupShown);
        Escape(w);
        Assert.False(PopupShown);
        Assert.True(survey.IsOpen);
        Escape(w);
        // The survey does not close at once, so the test waits for IsOpen to drop before it looks
        // at the stack.
        Assert.True(w.RunUntil(() => !survey.IsOpen, 60), "the survey fades out");
        Assert.Null(ModalStack.Current.Top);
        // With nothing open the title asks whether to quit, and opens nothing else.
        Escape(w);
        Assert.True(PopupShown);
        Assert.Equal("MainMenu", w.SceneName);
        Assert.False(SceneObject.FindObjectOfType<MusicSetting>(includeInactive: true)!.IsOpen);
    }

    [Fact]
    public void The_fail_panel_lies_on_the_stack_while_it_shows_and_the_grid_it_leads_to_starts_with_none()
    {
        w.Enter(LevelRequest.ByPath("Prefabs/Levels/Samples/A01_Gap"));
        w.PressStart();
        Assert.True(w.RunUntil(() => w.Session.HasFailed, 15 * 60), "the car falls out of the view");
        var fail = w.Session.failPanelUI!.GetComponent<FailPanelUI>()!;
        Assert.Same(fail, ModalStack.Current.Top);
        // The panel is on the stack before it takes input, so the click on Back has to wait for
        // InputEnabled.
        Assert.True(w.RunUntil(() => fail.InputEnabled, 60));
        w.Click(w.ButtonNamed("Back"));
        w.Frames(3);
        Assert.Equal("LevelSelect", w.SceneName);
        // The panel's entry must not outlive its scene. A leftover would take the next Escape, and
        // the grid would not lead back to the hub.
        Assert.Null(ModalStack.Current.Top);
        Escape(w);
        w.Frames(3);
        Assert.Equal("ModeSelect", w.SceneName);
    }
}
