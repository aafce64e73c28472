/*
 * Shows and hides the login form and holds what the player typed, leaving the login itself to a
 * PlatformAccountLogin. Bind connects the button to that object, which can then read the name and
 * password here. Showing and hiding also keep the modal stack in step.
 */
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Ads;

/// <summary>
/// The login panel: account name, password (drawn as dots), a message line, the login button (off while a
/// check or a login runs) and "not now". Modal while shown.
/// </summary>
public sealed class LoginPanel : Component, IModal
{
    public SceneObject? panel;
    public TextInput? nameInput;
    public TextInput? passwordInput;
    public UiText? passwordDots;
    public UiText? messageText;
    public Button? loginButton;
    public Button? laterButton;

    private PlatformAccountLogin? _login;

    public bool IsShown => panel is not null && panel.ActiveSelf;
    public string AccountName => nameInput?.Text ?? "";
    public string Password => passwordInput?.Text ?? "";

    protected override void OnCreate()
    {
        passwordInput?.OnValueChanged.AddListener(t => { if (passwordDots is not null) passwordDots.Text = new string('•', TextInput.Count(t)); });
        laterButton?.OnClick.AddListener(Hide);
        panel?.SetActive(false);
    }

    public void Bind(PlatformAccountLogin login)
    {
        // Kept so Show can ask whether a login is running; earlier listeners are cleared because a
        // second Bind would otherwise make one click start two logins.
        _login = login;
        if (loginButton is null) return;
        loginButton.OnClick.RemoveAllListeners();
        loginButton.OnClick.AddListener(login.OnLoginButtonClick);
    }

    public void Show(string? message)
    {
        // Set before the early return, so an open panel still gets the new message without being
        // pushed on the modal stack twice.
        SetMessage(message);
        if (panel is null || panel.ActiveSelf) return;
        panel.SetActive(true);
        ModalStack.Current.Push(this);
        // Before Bind there is no login to be busy, so the button comes up enabled.
        if (loginButton is not null) loginButton.Interactable = _login is not { IsBusy: true };
    }

    public void Hide()
    {
        // Only closes the form; a login already running is not cancelled here.
        panel?.SetActive(false);
        ModalStack.Current.Pop(this);
    }

    public void SetMessage(string? message)
    {
        if (messageText is not null) messageText.Text = message ?? "";
    }

    public void SetBusy(bool busy)
    {
        if (loginButton is not null) loginButton.Interactable = !busy;
    }

    public void ClearPassword() => passwordInput?.SetTextWithoutNotify("");

    /// <summary>
    /// A panel destroyed while open must not stay on the modal stack.
    /// </summary>
    protected override void OnDestroy() => ModalStack.Current.Pop(this);

    public bool IsModalOpen => IsShown && Owner.ActiveInHierarchy;
    public void CloseModal() => Hide();
}
