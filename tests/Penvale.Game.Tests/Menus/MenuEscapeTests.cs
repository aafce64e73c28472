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
        var signIn = hub.signInUI!.GetComponent<SignInUI>()!;
        var stamina = StaminaPanel.Instance!;
        var dialog = ConfirmPurchaseDialog.Instance!;
        var popup = PopupManager.Instance!;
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

    private static string[] Names(string list) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries);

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
        var windows = Windows(OpenHub());
        foreach (var name in Names(opened)) windows[name].open();
        w.Frames(1);
        var left = Names(closedInOrder).ToList();
        Assert.Equal(left.OrderBy(n => n), windows.Where(x => x.Value.isOpen()).Select(x => x.Key).OrderBy(n => n));
        while (left.Count > 0)
        {
            Escape(w);
            left.RemoveAt(0);
            Assert.Equal(left, left.Where(n => windows[n].isOpen()));
            Assert.Equal(left.Count, windows.Count(x => x.Value.isOpen()));
            Assert.Equal("ModeSelect", w.SceneName);
        }
        Escape(w);
        w.Frames(3);
        Assert.Equal("MainMenu", w.SceneName);
    }

    [Fact]
    public void A_window_closed_by_its_own_button_leaves_the_stack_and_escape_reaches_the_one_under_it()
    {
        var hub = OpenHub();
        w.Click(w.ButtonNamed("MoreButton"));
        StaminaPanel.Instance!.Open();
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
    public void On_the_title_screen_the_survey_s_message_closes_first_then_the_survey_and_then_nothing_happens()
    {
        var survey = SceneObject.FindObjectOfType<FeedbackCollection>()!;
        w.Click(w.ButtonNamed("FeedbackButton"));
        Assert.True(w.RunUntil(() => survey.feedbackPanel!.GetComponent<CanvasGroup>()!.Interactable, 60));
        // Submitting without a choice answers with a message over the survey.
        w.Click(survey.submitButton!);
        Assert.True(PopupShown);
        Escape(w);
        Assert.False(PopupShown);
        Assert.True(survey.IsOpen);
        Escape(w);
        Assert.True(w.RunUntil(() => !survey.IsOpen, 60), "the survey fades out");
        Assert.Null(ModalStack.Current.Top);
        // The title screen has no back button: Escape with nothing open changes nothing.
        Assert.False(SceneObject.FindObjectOfType<MenuEscape>()!.Press());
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
        Assert.True(w.RunUntil(() => fail.InputEnabled, 60));
        w.Click(w.ButtonNamed("Back"));
        w.Frames(3);
        Assert.Equal("LevelSelect", w.SceneName);
        Assert.Null(ModalStack.Current.Top);
        Escape(w);
        w.Frames(3);
        Assert.Equal("ModeSelect", w.SceneName);
    }
}
