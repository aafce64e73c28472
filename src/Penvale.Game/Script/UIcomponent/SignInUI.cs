using Ads;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Services;

namespace Economy;

/// <summary>
/// The sign-in window: the seven days of the cycle with their rewards, and the button of the claim open today
/// (the free one, or the second one paid by a rewarded advert). It keeps itself current through the manager's event.
/// </summary>
public sealed class SignInUI : Component, IModal
{
    public const string AdLoadingText = "正在加载广告...";

    public List<SignInDaySlotUI> daySlots = new();
    public Button? freeSignBtn;
    public Button? adSignBtn;
    /// <summary>Shown once both of the day's claims are taken, so the window still ends with a way out.</summary>
    public Button? doneBtn;
    public Button? closeBtn;

    private SignInManager? _subscribed;
    private bool _started;

    public bool IsOpen => Owner.ActiveSelf;

    public void Open() => Owner.SetActive(true);
    public void Close() => Owner.SetActive(false);

    protected override void OnStart()
    {
        var manager = SignInManager.Instance;
        if (manager is not null)
        {
            manager.OnSignInStateChanged += Refresh;
            _subscribed = manager;
        }
        freeSignBtn?.OnClick.AddListener(OnFreeClicked);
        adSignBtn?.OnClick.AddListener(OnAdClicked);
        doneBtn?.OnClick.AddListener(Close);
        closeBtn?.OnClick.AddListener(Close);
        _started = true;
        LocaleRefresh.Follow(Owner, Refresh);
        Refresh();
    }

    // Open means active: the mode hub switches the window on by itself, and it follows.
    protected override void OnEnable()
    {
        ModalStack.Current.Push(this);
        if (_started) Refresh();
    }

    protected override void OnDisable() => ModalStack.Current.Pop(this);

    public bool IsModalOpen => Owner.ActiveInHierarchy;
    public void CloseModal() => Close();

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.OnSignInStateChanged -= Refresh;
        _subscribed = null;
    }

    /// <summary>Fills the days and shows the button of the claim that is open.</summary>
    public void Refresh()
    {
        var manager = SignInManager.Instance;
        if (manager is null) return;
        // The state query applies a new day first, so the days never show yesterday's claims.
        var state = manager.GetSignInState();
        for (int i = 0; i < daySlots.Count; i++)
        {
            int day = i + 1;
            var row = manager.GetEffectiveRewardForDay(day);
            if (row is not null && daySlots[i] is not null) daySlots[i].Setup(row, manager.GetDayStatus(day));
        }
        freeSignBtn?.Owner.SetActive(state == SignInState.CanSignFree);
        adSignBtn?.Owner.SetActive(state == SignInState.CanSignAd);
        doneBtn?.Owner.SetActive(state != SignInState.CanSignFree && state != SignInState.CanSignAd);
    }

    private void OnFreeClicked() => WithCoinFlight(() => SignInManager.Instance?.SignIn());

    /// <summary>Runs a claim; coins it paid fly from the claimed day to the HUD's coin box.</summary>
    private void WithCoinFlight(Action claim)
    {
        var manager = SignInManager.Instance;
        int before = CoinManager.Instance?.Coins ?? 0;
        int day = manager?.GetProgress() ?? 0;
        claim();
        int gain = (CoinManager.Instance?.Coins ?? 0) - before;
        var hud = GlobalHUD.Instance;
        if (gain < 1 || hud is null || CoinFlySystem.Instance is null || manager is null) return;
        int slot = Math.Clamp(Math.Max(manager.GetProgress(), day), 1, Math.Max(daySlots.Count, 1)) - 1;
        if (slot >= daySlots.Count || daySlots[slot]?.GetComponent<RectBox>() is not { } box) return;
        int coins = Math.Clamp((int)Math.Round(gain / 25.0, MidpointRounding.ToEven), 3, 12);
        CoinFlySystem.PlayInScreen(box.ScreenRect.Center, hud.CoinBoxScreenPosition, coins, 0.7f, 0.06f);
    }

    private void OnAdClicked()
    {
        if (AdManager.Instance is null)
        {
            Log.Warning("AdManager not found");
            WithCoinFlight(() => SignInManager.Instance?.SignInAd());
            return;
        }
        PopupManager.Instance?.ShowLoading(EconomyTexts.Get(AdLoadingText));
        // The claim is made through the manager whenever the answer comes, the window open or not.
        RewardedVideo.Watch(nameof(SignInUI), OnAdCompleted);
    }

    private void OnAdCompleted(bool success)
    {
        PopupManager.Instance?.HideLoading();
        if (success) ClaimAfterAdvert();
        else PopupManager.Instance?.ShowToast(EconomyTexts.Get("广告观看未完成"), 2f);
    }

    /// <summary>The advert claim; the success toast only when a claim really happened.</summary>
    private void ClaimAfterAdvert()
    {
        var manager = SignInManager.Instance;
        if (manager is null) return;
        bool open = manager.GetSignInState() == SignInState.CanSignAd;
        if (this.IsAlive) WithCoinFlight(manager.SignInAd); else manager.SignInAd();
        if (open) PopupManager.Instance?.ShowToast(EconomyTexts.Get("签到成功！"), 2f);
    }
}
