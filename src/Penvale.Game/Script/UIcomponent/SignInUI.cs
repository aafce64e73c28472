using Penvale.Engine;
using Penvale.Engine.UI;

/// <summary>
/// The sign-in window: the seven days of the cycle with their rewards, and the button of the claim open today
/// (the free one, or the second one paid by a rewarded advert). It keeps itself current through the manager's event.
/// </summary>
public sealed class SignInUI : Component
{
    public const string AdLoadingText = "正在加载广告...";

    public List<SignInDaySlotUI> daySlots = new();
    public Button? freeSignBtn;
    public Button? adSignBtn;
    public Button? closeBtn;

    private SignInManager? _subscribed;
    private AdManager? _adSubscribed;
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
        closeBtn?.OnClick.AddListener(Close);
        _started = true;
        Refresh();
    }

    protected override void OnEnable()
    {
        if (_started) Refresh();
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.OnSignInStateChanged -= Refresh;
        _subscribed = null;
        if (_adSubscribed is not null) _adSubscribed.OnRewardVideoCompleted -= OnAdCompleted;
        _adSubscribed = null;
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
    }

    private void OnFreeClicked() => SignInManager.Instance?.SignIn();

    private void OnAdClicked()
    {
        var ads = AdManager.Instance;
        if (ads is null)
        {
            Log.Warning("AdManager not found");
            SignInManager.Instance?.SignInAd();
            return;
        }
        PopupManager.Instance?.ShowLoading(AdLoadingText);
        if (_adSubscribed is not null) _adSubscribed.OnRewardVideoCompleted -= OnAdCompleted;
        ads.OnRewardVideoCompleted += OnAdCompleted;
        _adSubscribed = ads;
        ads.ShowRewardedVideoAd();
    }

    private void OnAdCompleted(bool success)
    {
        if (_adSubscribed is not null) _adSubscribed.OnRewardVideoCompleted -= OnAdCompleted;
        _adSubscribed = null;
        PopupManager.Instance?.HideLoading();
        if (success) ClaimAfterAdvert();
        else PopupManager.Instance?.ShowToast("广告观看未完成", 2f);
    }

    /// <summary>The advert claim; the success toast only when a claim really happened.</summary>
    private void ClaimAfterAdvert()
    {
        var manager = SignInManager.Instance;
        if (manager is null) return;
        bool open = manager.GetSignInState() == SignInState.CanSignAd;
        manager.SignInAd();
        if (open) PopupManager.Instance?.ShowToast("签到成功！", 2f);
    }
}
