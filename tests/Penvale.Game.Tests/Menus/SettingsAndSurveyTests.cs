/*
 * Drives a booted game session through clicks, typed input and stepped frames, then checks both
 * what the screen shows and what reached the store, the wallet and the audio sources. xUnit builds
 * a new instance of the class for each test, so each one works on its own session and disposes it
 * afterwards. The panels are looked up in the live scene, so a test that routes to another screen
 * has to look them up again before it goes on. Two tests also build a panel on a canvas of their
 * own, to get one inside a level or under a different version.
 */
using Analytics;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Penvale.Game.Tests.Analytics;
using Penvale.Game.Tests.Session;
using Platform;
using Services;
using Session;
using Ui;
using static Penvale.Game.Tests.Menus.MenuTestKit;

namespace Penvale.Game.Tests.Menus;

/// <summary>The title screen's settings panel (sliders, mute, language) and the one-time feedback survey.</summary>
public sealed class SettingsAndSurveyTests : IDisposable
{
    private readonly SessionHost w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Inactive objects are included in the search, so the panel is found whether it is open or
    /// closed. Each read searches again and so follows a scene change.
    /// </summary>
    private static MusicSetting Settings => SceneObject.FindObjectOfType<MusicSetting>(includeInactive: true)!;
    private static FeedbackCollection Survey => SceneObject.FindObjectOfType<FeedbackCollection>()!;
    private static AudioManager Audio => AudioManager.Instance;

    /// <summary>
    /// Needs a screen that has a SettingsButton, and fails at once if the click did not open the
    /// panel.
    /// </summary>
    private MusicSetting OpenSettings()
    {
        w.Click(w.ButtonNamed("SettingsButton"));
        Assert.True(Settings.IsOpen);
        return Settings;
    }

    /// <summary>
    /// The applied volume is half the slider for music and twice the slider, capped at 1, for
    /// effects: 0.2 gives 0.1 and 0.8 gives 0.4, while 0.3 gives 0.6. The last argument of these
    /// assertions is the number of decimals compared, since the values are floats.
    /// </summary>
    [Fact]
    public void First_opening_shows_the_stored_defaults_and_plays_effects_at_most_at_full_volume()
    {
        var s = OpenSettings();
        Assert.Equal(0.2f, s.BGM!.Value, 4);
        Assert.Equal(1f, s.Sfx!.Value, 4);
        Assert.Equal(0.1f, Audio.BgmAudio!.Volume, 4);
        // Twice the slider would be 2: the applied volume is held at 1 while the slider keeps its place.
        Assert.Equal(1f, Audio.SfxAudio!.Volume, 4);
        Assert.Same(s.unmute_sprite, s.muteImage!.Sprite);

        s.Sfx.Value = 0.3f;
        Assert.Equal(0.6f, Audio.SfxAudio.Volume, 4);
        s.BGM.Value = 0.8f;
        Assert.Equal(0.4f, Audio.BgmAudio.Volume, 4);
        w.Click(s.back!);
        Assert.False(s.IsOpen);
        // The store holds the slider positions, not the applied volumes: 0.8 rather than 0.4 for
        // music, 0.3 rather than 0.6 for effects.
        Assert.Equal(0.8f, w.Store.GetFloat(AudioManager.BGM_VOLUME), 4);
        Assert.Equal(0.3f, w.Store.GetFloat(AudioManager.SFX_VOLUME), 4);
    }

    /// <summary>
    /// The mute button toggles: the first press drops both sliders to 0, the second brings back the
    /// values they had before, here 0.5 and the untouched default of 1. Closing in between loses
    /// those values, because the zeros are what gets stored.
    /// </summary>
    [Fact]
    public void Mute_and_unmute_restore_the_sliders_and_closing_while_muted_stores_silence()
    {
        var s = OpenSettings();
        s.BGM!.Value = 0.5f;
        w.Click(s.mute!);
        Assert.Equal((0f, 0f), (s.BGM.Value, s.Sfx!.Value));
        Assert.Equal(0f, Audio.BgmAudio!.Volume);
        Assert.Same(s.mute_sprite, s.muteImage!.Sprite);
        w.Click(s.mute!);
        Assert.Equal((0.5f, 1f), (s.BGM.Value, s.Sfx.Value));
        Assert.Equal(0.25f, Audio.BgmAudio.Volume, 4);
        Assert.Same(s.unmute_sprite, s.muteImage.Sprite);

        w.Click(s.mute!);
        Escape(w);
        Assert.False(s.IsOpen);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0f, w.Store.GetFloat(AudioManager.BGM_VOLUME, -1f));
        Assert.Equal(0f, w.Store.GetFloat(AudioManager.SFX_VOLUME, -1f));

        // After the return to the main menu only the stored zeros are left: the panel opens with
        // the mute picture, and pressing the button leaves both sliders at 0.
        w.Route(l => l.ReturnToMainMenu());
        s = OpenSettings();
        Assert.Same(s.mute_sprite, s.muteImage!.Sprite);
        w.Click(s.mute!);
        Assert.Equal((0f, 0f), (s.BGM!.Value, s.Sfx!.Value));
    }

    [Fact]
    public void Choosing_english_changes_the_screen_texts_at_once_and_is_kept()
    {
        // Taken before the switch and kept, so the later checks prove that the same label object
        // changes its text. Single also fails the test if the button carries no such label or more
        // than one.
        var start = w.ButtonNamed("StartButton").Owner.GetComponentsInChildren<UiText>().Single(t => t.GetComponent<SessionLabel>() is not null);
        var heard = new List<string?>();
        LocalizationManager.Instance!.OnLocaleChanged += heard.Add;
        Assert.Equal("开始游戏", start.Text);
        var s = OpenSettings();
        Assert.Equal(new[] { "中文", "English" }, s.languageDropdown!.Options.Select(o => o.Text));
        Assert.Equal(0, s.languageDropdown.Value);
        // Assigning Value is enough to trigger the language change; index 1 is English, 0 is
        // Chinese.
        s.languageDropdown.Value = 1;
        Assert.Equal("Start", start.Text);
        Assert.Contains("en", heard);
        Assert.Equal("en", w.Store.GetString(LocalizationManager.PrefsKeyLanguage));
        s.languageDropdown.Value = 0;
        Assert.Equal("开始游戏", start.Text);

        // Without the locale service the choice is made on the engine's tables and stored for the next start.
        SceneObject.DestroyImmediate(LocalizationManager.Instance!.Owner);
        s.OnLanguageChosen(1);
        Assert.Equal("en", w.Store.GetString(LocalizationManager.PrefsKeyLanguage));
        Assert.Equal("Start", start.Text);
        // The list has two entries, so index 7 names no language: the call changes nothing and the
        // stored "en" stays.
        s.OnLanguageChosen(7);
        Assert.Equal("en", w.Store.GetString(LocalizationManager.PrefsKeyLanguage));
    }

    /// <summary>
    /// The panel is built by hand inside a loaded level. Showing it sets the time scale to 0 and
    /// stops the pen from drawing, and OnBack has to restore both.
    /// </summary>
    [Fact]
    public void The_panel_pauses_a_level_while_open_and_resumes_it_when_closed()
    {
        w.Route(l => l.LoadGameLevel(0));
        var canvas = UiBuild.Canvas("Test", 10, UiKit.Reference).Owner;
        var s = MusicSettingUi.Build(canvas);
        s.Show();
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(w.Pen.canDraw);
        s.OnBack();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(w.Pen.canDraw);
    }

    /// <summary>
    /// Takes one session through the whole survey: refused while empty, filled in, paid, then
    /// closed for this version. The steps build on each other, since the 888 coins must stay
    /// unchanged through the second attempt and the new title screen.
    /// </summary>
    [Fact]
    public void The_survey_asks_for_one_to_four_wishes_and_pays_888_coins_once_per_version()
    {
        var provider = new RecordingProvider();
        AnalyticsManager.Instance.RegisterProvider(provider);
        var survey = Survey;
        Assert.True(survey.openButton!.Owner.ActiveSelf);
        w.Click(survey.openButton);
        w.Frames(30);
        Assert.True(survey.IsOpen);
        Assert.Equal(4, survey.OptionButtons.Count);
        Assert.Equal("更多主线", survey.OptionButtons[0].Text!.Text);

        // Nothing is chosen yet, so submitting brings up a popup and pays nothing.
        w.Click(survey.submitButton!);
        Assert.Equal("请至少选择1个反馈选项。", PopupMessage);
        Assert.Equal("提交失败", PopupTitle);
        PopupManager.Instance!.HidePopup();
        Assert.Equal(0, w.Wallet.Coins);

        foreach (var b in survey.OptionButtons) ClickAt(w, b.Owner);
        Assert.All(survey.OptionButtons, b => Assert.True(b.IsOn));
        Assert.Equal(survey.OptionButtons[0].HighlightColor, survey.OptionButtons[0].Text!.Color);

        // A press and a release on the box, each followed by a frame so the input is processed,
        // come before the typing. Of the 250 characters typed 200 are kept, and the counter reads
        // 200/200.
        w.Input.Press(survey.feedbackInput!.Box.ScreenRect.Center);
        w.Frames(1);
        w.Input.Release();
        w.Frames(1);
        w.Input.Type(new string('字', 250));
        w.Frames(2);
        Assert.Equal(200, survey.feedbackInput.Text.Length);
        Assert.Equal("200/200", survey.charCountText!.Text);
        Assert.Equal(Color.White, survey.charCountText.Color);

        w.Click(survey.submitButton!);
        Assert.Equal(888, w.Wallet.Coins);
        Assert.Equal("提交成功", PopupTitle);
        // The mark is stored under the prefix plus the version, which ties the single payment to
        // that version.
        Assert.Equal(1, w.Store.GetInt(FeedbackCollection.SubmittedKeyPrefix + survey.currentVersion));
        Assert.False(survey.openButton.Owner.ActiveSelf);
        // The answers reach the analytics under the installation's own id, set by the boot, not by this test.
        var sent = provider.Calls.Last(c => c.Operation == "TrackEvent" && (c.Properties ?? "").Contains("more_skins"));
        Assert.Equal("feedback_submitted", sent.Name);
        Assert.Contains("optimize_custom_levels", sent.Properties);
        Assert.Contains("\"user_id\":\"" + w.Store.GetString(PlatformAnalyticsBootstrap.LocalUserIdKey) + "\"", sent.Properties);
        PopupManager.Instance.HidePopup();

        // Called directly because the button that opens the panel is now hidden.
        survey.ShowFeedbackPanel();
        Assert.Equal("您已填写过当前版本的意见反馈。", PopupMessage);
        Assert.Equal(888, w.Wallet.Coins);

        // The same player on the next title screen of this version: still done. A new version asks again.
        w.Route(l => l.ReturnToMainMenu());
        // Survey is read again here, since the local variable still refers to the one from the
        // earlier title screen.
        Assert.False(Survey.openButton!.Owner.ActiveSelf);
        Assert.Equal(888, w.Wallet.Coins);
    }

    /// <summary>
    /// Six options with one inactive leave five buttons, one more than the limit of four.
    /// </summary>
    [Fact]
    public void A_fifth_wish_is_refused_and_a_scene_list_shows_only_its_active_options()
    {
        var survey = Survey;
        survey.feedbackOptions.Clear();
        survey.feedbackOptions.AddRange(new[]
        {
            new FeedbackOption("a", "甲"), new FeedbackOption("b", "乙"), new FeedbackOption("hidden", "丙", active: false),
            new FeedbackOption("c", "丁"), new FeedbackOption("d", "戊"), new FeedbackOption("e", "己"),
        });
        survey.ShowFeedbackPanel();
        w.Frames(30);
        Assert.Equal(new[] { "甲", "乙", "丁", "戊", "己" }, survey.OptionButtons.Select(b => b.Text!.Text));
        // The clicks run in order, so the first four are taken and the fifth is turned down.
        // Hiding the popup each time ensures that the message read further down comes from the
        // direct call there.
        foreach (var b in survey.OptionButtons) { ClickAt(w, b.Owner); PopupManager.Instance!.HidePopup(); }
        Assert.Equal("TTTTF", string.Concat(survey.OptionButtons.Select(b => b.IsOn ? "T" : "F")));
        survey.OptionButtons[4].OnClick.Invoke();
        Assert.Equal("最多只能选择4个选项。", PopupMessage);
        // Dropping the first choice brings the count to three, which makes room for the fifth:
        // TTTTF becomes FTTTT.
        survey.OptionButtons[0].OnClick.Invoke();
        survey.OptionButtons[4].OnClick.Invoke();
        Assert.Equal("FTTTT", string.Concat(survey.OptionButtons.Select(b => b.IsOn ? "T" : "F")));

        // The choices are cleared at once, while the panel gets 20 frames before it has to count
        // as closed.
        survey.HideFeedbackPanel();
        Assert.All(survey.OptionButtons, b => Assert.False(b.IsOn));
        w.Frames(20);
        Assert.False(survey.IsOpen);
    }

    /// <summary>
    /// A mark for the running version hides the button on the next title screen. A second survey is
    /// then built with ".1" added to its version; no mark is stored under that key, so its button
    /// stays visible.
    /// </summary>
    [Fact]
    public void A_new_app_version_offers_the_survey_again()
    {
        var survey = Survey;
        w.Store.SetInt(FeedbackCollection.SubmittedKeyPrefix + survey.currentVersion, 1);
        w.Route(l => l.ReturnToMainMenu());
        Assert.False(Survey.openButton!.Owner.ActiveSelf);
        var canvas = UiBuild.Canvas("Next", 10, UiKit.Reference).Owner;
        var open = UiKit.BigButton("Open", canvas, "意见反馈", new System.Numerics.Vector2(300, 100), default, null, Palette.Teal);
        var next = FeedbackUi.Build(canvas, open);
        // Changed before any frame is stepped, because the mark is kept by version and the old
        // version already has one.
        next.currentVersion = survey.currentVersion + ".1";
        w.Frames(2);
        Assert.True(open.Owner.ActiveSelf);
        Assert.False(next.hasSubmittedThisVersion);
    }
}
