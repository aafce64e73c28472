/*
 * Runs the survey panel from the open button to the stored answer. Set-up happens once, in OnStart
 * or on the first showing, and reads from the key-value store whether this version was already
 * answered. Showing rebuilds the option buttons, pushes the panel on the modal stack and fades it
 * in; hiding clears the answers and fades it out. The generated list links each button to its
 * option, and both selection and submission read the buttons' IsOn instead of a separate record of
 * choices. Submit validates first, then stores, reports, pays and closes.
 */
using System.Collections;
using System.Globalization;
using Analytics;
using Economy;
using Penvale.Engine;
using Penvale.Engine.UI;
using Services;
using TessorGames.Storage;
using Ui;

namespace Menus;

/// <summary>
/// The one-time survey of an app version: the player picks one to four wishes, may add up to 200 characters,
/// and gets 888 coins once. The answers go to analytics only; once submitted, the survey's open button stays
/// hidden until the version string changes.
/// </summary>
public sealed class FeedbackCollection : Component, IModal
{
    public const int COIN_REWARD = 888;
    public const int MAX_TEXT_LENGTH = 200;
    public const int MIN_OPTIONS = 1;
    public const int MAX_OPTIONS = 4;
    public const string SubmittedKeyPrefix = "FeedbackSubmitted_";

    public static readonly FeedbackOption[] DefaultOptions =
    {
        new("more_main_story", "更多主线"),
        new("more_other_modes", "更多其他模式"),
        new("more_skins", "更多皮肤"),
        new("optimize_custom_levels", "优化自制关卡"),
    };

    public Button? openButton;
    public Button? closeButton;
    public SceneObject? feedbackPanel;
    public SceneObject? optionsContainer;
    public TemplateBuilder? optionButtonPrefab;
    public TextInput? feedbackInput;
    public UiText? charCountText;
    public Button? submitButton;
    public CanvasGroup? panelCanvasGroup;
    public List<FeedbackOption> feedbackOptions = new();

    private readonly List<(ToggleButton button, FeedbackOption option)> generated = new();
    public bool hasSubmittedThisVersion;
    public string currentVersion = "";
    private bool started;
    private Routine? fade;

    public IReadOnlyList<ToggleButton> OptionButtons => generated.Select(g => g.button).ToList();
    /// <summary>
    /// Stays true during the fade-out, because FadeOut deactivates the panel only at its end.
    /// </summary>
    public bool IsOpen => feedbackPanel is not null && feedbackPanel.ActiveInHierarchy;
    public bool IsModalOpen => IsOpen;
    public void CloseModal() => HideFeedbackPanel();

    private static KeyValueDataManagerBase? Store => KeyValueDataManagerBase.Instance;
    /// <summary>
    /// Built from currentVersion on each read, so StartUp must fill in the version before it looks
    /// up the key. With "1.2" the key is "FeedbackSubmitted_1.2", and another version string finds
    /// its own entry.
    /// </summary>
    public string SubmittedKey => SubmittedKeyPrefix + currentVersion;

    protected override void OnStart() => StartUp();

    /// <summary>
    /// Called from OnStart and from ShowFeedbackPanel, whichever comes first; the started flag
    /// keeps the listeners from being added twice.
    /// </summary>
    private void StartUp()
    {
        if (started) return;
        started = true;
        if (currentVersion.Length == 0) currentVersion = Device.AppVersion;
        // Without a store, or with no entry, this gives 0 and the survey counts as unanswered.
        hasSubmittedThisVersion = (Store?.GetInt(SubmittedKey, 0) ?? 0) == 1;
        feedbackPanel?.SetActive(false);
        if (feedbackOptions.Count == 0) feedbackOptions.AddRange(DefaultOptions.Select(o => new FeedbackOption(o.optionKey, o.displayText, o.isActive)));
        openButton?.OnClick.AddListener(ShowFeedbackPanel);
        closeButton?.OnClick.AddListener(HideFeedbackPanel);
        if (feedbackInput is not null)
        {
            feedbackInput.CharacterLimit = MAX_TEXT_LENGTH;
            feedbackInput.OnValueChanged.AddListener(_ => UpdateCounter());
        }
        UpdateCounter();
        openButton?.Owner.SetActive(!hasSubmittedThisVersion);
    }

    public void UpdateCounter()
    {
        if (charCountText is null) return;
        // Without an input field the counter shows 0/200. A text of 200 stays white; 201 turns
        // red.
        int n = feedbackInput?.Text.Length ?? 0;
        charCountText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", n, MAX_TEXT_LENGTH);
        charCountText.Color = n > MAX_TEXT_LENGTH ? new Color(1f, 0f, 0f, 1f) : new Color(1f, 1f, 1f, 1f);
    }

    public void ShowFeedbackPanel()
    {
        StartUp();
        if (hasSubmittedThisVersion)
        {
            ShowError(MenuTexts.Get("您已填写过当前版本的意见反馈。"));
            return;
        }
        UiKit.Click();
        StartRoutine(BuildOptions());
        if (feedbackPanel is null) return;
        feedbackPanel.SetActive(true);
        ModalStack.Current.Push(this);
        var group = Group();
        // Stops a fade-out still running, which would otherwise go on lowering the alpha and
        // switch the panel off after it was shown.
        fade?.Stop();
        fade = StartRoutine(FadeIn(group));
    }

    /// <summary>
    /// Needs a non-null feedbackPanel unless panelCanvasGroup is already set; both callers check
    /// the panel first. The group found or added is kept for later fades.
    /// </summary>
    private CanvasGroup Group() => panelCanvasGroup ??= feedbackPanel!.GetComponent<CanvasGroup>() ?? feedbackPanel!.AddComponent<CanvasGroup>();

    private static IEnumerator FadeIn(CanvasGroup g)
    {
        g.Alpha = 0f; g.Interactable = false; g.BlocksRaycasts = false;
        float elapsed = 0f;
        while (elapsed < 0.3f)
        {
            g.Alpha = Math.Clamp(elapsed / 0.3f, 0f, 1f);
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        g.Alpha = 1f; g.Interactable = true; g.BlocksRaycasts = true;
    }

    private IEnumerator BuildOptions()
    {
        // Starts from an empty list each time, so options changed since the last showing take
        // effect and no destroyed button is left to be counted.
        foreach (var (button, _) in generated) if (button.IsAlive) SceneObject.Destroy(button.Owner);
        generated.Clear();
        foreach (var option in feedbackOptions.Where(o => o.isActive))
        {
            if (optionButtonPrefab is null || optionsContainer is null) continue;
            var obj = optionButtonPrefab(optionsContainer);
            var tb = obj.GetComponent<ToggleButton>();
            if (tb?.Text is null) continue;
            Session.SessionLabel.Keep(tb.Text, option.displayText, MenuTexts.Get);
            var b = tb;
            tb.OnClick.AddListener(() => OnOptionClicked(b));
            generated.Add((tb, option));
        }
        yield return null;
        foreach (var (button, _) in generated) button.IsOn = false;
        if (submitButton is not null)
        {
            // This runs on every showing; without removing the old listener, one press after the
            // third showing would call Submit three times.
            submitButton.OnClick.RemoveAllListeners();
            submitButton.OnClick.AddListener(Submit);
        }
    }

    private void OnOptionClicked(ToggleButton b)
    {
        // Counts before the click takes effect. With five options offered and four on, a click on
        // the fifth is refused, while a click on one of the four still turns it off.
        int selected = generated.Count(g => g.button.IsOn);
        if (selected < MAX_OPTIONS || b.IsOn)
        {
            UiKit.Click();
            b.IsOn = !b.IsOn;
        }
        else ShowError(MenuTexts.Format("最多只能选择{0}个选项。", MAX_OPTIONS));
    }

    public void HideFeedbackPanel()
    {
        UiKit.Click();
        if (feedbackPanel is not null && feedbackPanel.ActiveSelf)
        {
            var g = Group();
            fade?.Stop();
            fade = StartRoutine(FadeOut(g, feedbackPanel));
        }
        // The answers are wiped at once, not after the fade, so Submit has to read them before it
        // calls this method.
        foreach (var (button, _) in generated) button.IsOn = false;
        if (feedbackInput is not null) feedbackInput.Text = "";
        UpdateCounter();
    }

    // The survey stays on the modal stack until it has faded out: Escape meanwhile closes it again rather than
    // reaching what lies under it.
    private IEnumerator FadeOut(CanvasGroup g, SceneObject panel)
    {
        g.Interactable = false; g.BlocksRaycasts = false;
        // Starts from the present alpha, so closing during a fade-in does not jump: from 0.5,
        // after 0.1 s the alpha is 0.25.
        float from = g.Alpha, elapsed = 0f;
        while (elapsed < 0.2f)
        {
            g.Alpha = from * (1f - elapsed / 0.2f);
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        g.Alpha = 0f;
        panel.SetActive(false);
        ModalStack.Current.Pop(this);
    }

    /// <summary>Validates and sends the answers; a valid submission pays the coins once for this version.</summary>
    public void Submit()
    {
        UiKit.Click();
        var data = new FeedbackData { AdditionalFeedback = feedbackInput?.Text ?? "" };
        data.SelectedOptions.AddRange(generated.Where(g => g.button.IsOn).Select(g => g.option.optionKey));
        // The first failing rule gives the message: with nothing picked and a text too long, the
        // missing option is reported. Nothing has been stored or cleared yet, so the answers
        // remain for another try.
        string? error =
            data.SelectedOptions.Count < MIN_OPTIONS ? MenuTexts.Format("请至少选择{0}个反馈选项。", MIN_OPTIONS) :
            data.SelectedOptions.Count > MAX_OPTIONS ? MenuTexts.Format("最多只能选择{0}个选项。", MAX_OPTIONS) :
            data.AdditionalFeedback.Length > MAX_TEXT_LENGTH ? MenuTexts.Format("额外反馈内容不能超过{0}个字符。", MAX_TEXT_LENGTH) :
            null;
        if (error is not null) { ShowError(error); return; }
        // Stored first, so a second press while the popup shows can never pay twice.
        var store = Store;
        // Without a store only the field below remembers the submission, for as long as this
        // component lives.
        if (store is not null) { store.SetInt(SubmittedKey, 1); store.Save(); }
        hasSubmittedThisVersion = true;
        AnalyticsManager.Instance?.TrackFeedbackSubmitted(data.SelectedOptions, data.AdditionalFeedback, currentVersion, COIN_REWARD);
        var wallet = CoinManager.Instance;
        if (wallet is not null)
        {
            wallet.AddCoins(COIN_REWARD);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "奖励{0}金币", COIN_REWARD));
        }
        var popup = PopupManager.Instance;
        if (popup is not null)
            popup.ShowPopup(MenuTexts.Get("提交成功"), MenuTexts.Format("感谢您的反馈！已获得{0}金币奖励。我们会认真考虑您的建议。", COIN_REWARD), MenuTexts.Get("确定"), MenuTexts.Get("取消"), () => { }, null);
        else Log.Info("反馈提交成功");
        HideFeedbackPanel();
        openButton?.Owner.SetActive(false);
    }

    private static void ShowError(string message)
    {
        var popup = PopupManager.Instance;
        if (popup is not null) popup.ShowPopup(MenuTexts.Get("提交失败"), message, MenuTexts.Get("确定"), MenuTexts.Get("取消"), null, null);
        else Log.Warning("反馈验证失败: " + message);
    }
}
