using System.Collections;
using Penvale.Engine;
using Penvale.Engine.UI;
using Scenes;
using Ui;

namespace Services;

/// <summary>
/// Modal popups (up to three buttons), short toasts and the loading overlay with animated dots. Placed in a
/// scene and kept across loads; screens reach it through <see cref="Instance"/>.
/// </summary>
public sealed class PopupManager : Component, IModal
{
    public SceneObject? popupPanel;
    public UiText? titleText;
    public UiText? messageText;
    public Button? confirmButton;
    public Button? cancelButton;
    public Button? closeButton;
    public UiText? confirmButtonText;
    public UiText? cancelButtonText;
    public SceneObject? loadingPanel;
    public UiText? loadingText;
    /// <summary>Template of one toast: an object with its own canvas and a <see cref="TextSetter"/>.</summary>
    public TemplateBuilder? toastMessage;
    private Routine? loadingAnimationCoroutine;

    /// <summary>The manager the boot scene placed; null without one (it is never created on demand).</summary>
    public static PopupManager? Instance => Singleton.Get(ServiceTable.Popups);

    protected override void OnCreate()
    {
        // A later copy goes away, but until its object is gone its panels stay hidden like the first's.
        Singleton.Take(this, ServiceTable.Popups);
        popupPanel?.SetActive(false);
        loadingPanel?.SetActive(false);
        if (popupPanel is not null)
        {
            var canvas = popupPanel.GetComponent<Canvas>() ?? popupPanel.GetComponentInParent<Canvas>(includeInactive: true);
            if (canvas is not null)
            {
                canvas.OverrideSorting = true;
                canvas.SortingOrder = SortingOrders.Popup;
            }
        }
    }

    protected override void OnDestroy()
    {
        Singleton.Release(this, ServiceTable.Popups);
    }

    // The popup asks a question that must be answered first: it lies above every other window.
    public bool IsModalOpen => popupPanel is not null && popupPanel.ActiveInHierarchy;
    public void CloseModal() => HidePopup();
    public int ModalLayer => ModalStack.AlertLayer;

    public void ShowPopup(string title, string message, string confirmText = "确认", string cancelText = "取消",
        Action? onConfirm = null, Action? onCancel = null) =>
        ShowPopup(() => title, () => message, () => confirmText, () => cancelText, onConfirm, onCancel);

    /// <summary>
    /// The popup with texts read from a language table: they are written again when the language changes while
    /// it shows. A message with no answer to choose still ends with its confirm button, which only closes it.
    /// </summary>
    public void ShowPopup(Func<string> title, Func<string> message, Func<string> confirmText, Func<string> cancelText,
        Action? onConfirm = null, Action? onCancel = null)
    {
        if (popupPanel is null) return;
        var texts = LocaleRefresh.On(popupPanel);
        texts.Write(titleText, title);
        texts.Write(messageText, message);
        texts.Write(confirmButtonText, confirmText);
        texts.Write(cancelButtonText, cancelText);
        popupPanel.SetActive(true);
        ModalStack.Current.Push(this);
        if (onConfirm is null && onCancel is null) onConfirm = () => { };
        Wire(confirmButton, onConfirm);
        Wire(cancelButton, onCancel);
        if (closeButton is not null)
        {
            closeButton.Owner.SetActive(true);
            closeButton.OnClick.RemoveAllListeners();
            closeButton.OnClick.AddListener(HidePopup);
        }
    }

    /// <summary>Shows the button only with an action; its listeners are replaced by hide-then-act.</summary>
    private void Wire(Button? button, Action? action)
    {
        if (button is null) return;
        button.Owner.SetActive(action is not null);
        if (action is null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            HidePopup();
            action();
        });
    }

    public void HidePopup()
    {
        popupPanel?.SetActive(false);
        ModalStack.Current.Pop(this);
    }

    /// <summary>A toast of its own at the scene root, kept across loads, gone after the given seconds of game time.</summary>
    public void ShowToast(string message, float duration = 2f)
    {
        if (toastMessage is null) return;
        var toast = ResourceStore.Instantiate(toastMessage);
        SceneObject.KeepAcrossLoads(toast);
        var setter = toast.GetComponentInChildren<TextSetter>(includeInactive: true);
        if (setter is not null) setter.Text = message;
        SceneObject.Destroy(toast, duration);
    }

    public void ShowLoading(string message = "加载中")
    {
        if (loadingPanel is null) return;
        if (loadingText is not null) loadingText.Text = message;
        loadingPanel.SetActive(true);
        if (loadingAnimationCoroutine is not null) StopRoutine(loadingAnimationCoroutine);
        loadingAnimationCoroutine = StartRoutine(AnimateDots(message));
    }

    public void HideLoading()
    {
        if (loadingAnimationCoroutine is not null) StopRoutine(loadingAnimationCoroutine);
        loadingAnimationCoroutine = null;
        loadingPanel?.SetActive(false);
    }

    private IEnumerator AnimateDots(string message)
    {
        if (loadingText is null) yield break;
        int dots = 0;
        while (true)
        {
            loadingText.Text = message + new string('.', dots);
            dots = (dots + 1) % 4;
            yield return new WaitSeconds(0.5f);
        }
    }

    public IEnumerator Delay(float time, Action? callback)
    {
        yield return new WaitSeconds(time);
        callback?.Invoke();
    }

    public IEnumerator Delay<T>(float time, Action<T>? callback, T token)
    {
        yield return new WaitSeconds(time);
        callback?.Invoke(token);
    }
}
