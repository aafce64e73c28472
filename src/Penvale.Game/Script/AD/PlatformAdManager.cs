using System.Collections;
using Penvale.Engine;

namespace Ads;

/// <summary>
/// The rewarded-video service over the platform's ad network (<see cref="IRewardVideoSdk"/>; on the desktop
/// our own stand-in). The first video loads when the service starts; a request that finds none ready answers
/// false and starts a load (unless one is on its way). A load that
/// fails is retried up to three times, 2 s of game time apart. While a load is on its way or a video is
/// showing, further requests answer false without touching it. A reward counts only when the video was
/// watched to the end and the network verified it.
/// </summary>
public sealed class PlatformAdManager : AdManager
{
    public const int MAX_RETRY_COUNT = 3;
    public const float RETRY_DELAY = 2.0f;

    // The app's registration at the ad network; the boot fills them from the settings (the key is a secret).
    public int mediaId;
    public string mediaName = "Penvale";
    public string mediaKey = "";
    public string mediaVersion = "1";
    public string channel = "official";
    public string platformClientId = "";
    public bool enableDebugLog;
    public int rewardVideoAdSpaceId;

    /// <summary>The network; set before the component is created (the boot gives the desktop stand-in).</summary>
    public IRewardVideoSdk? sdk;

    private IRewardVideoAd? _rewardVideoAd;
    private bool _isInitialized;
    private bool _hasRequestedPermission;
    private int _rewardVideoRetryCount;
    private bool _loading;
    private bool _showing;
    private Routine? _retry;

    public event Action<bool, string>? OnPermissionRequested;

    public bool IsInitialized => _isInitialized;
    public bool IsLoading => _loading || _retry is not null;
    public override bool IsShowingVideo => _showing;
    public int RetryCount => _rewardVideoRetryCount;

    protected override void OnCreate()
    {
        base.OnCreate();
        try
        {
            if (sdk is null) throw new InvalidOperationException("no ad network");
            sdk.Initialize(new RewardVideoSdkConfig(mediaId, mediaName, mediaKey, enableDebugLog, mediaVersion, channel, platformClientId));
            _isInitialized = true;
            Log.Info("[PlatformAdManager] Initialized successfully");
            // The first video loads now: otherwise the first press of every run would find none and fail.
            LoadRewardVideoAd();
        }
        catch (Exception ex)
        {
            _isInitialized = false;
            Log.Error("[PlatformAdManager] Initialization failed: " + ex.Message);
        }
    }

    protected override void OnDestroy()
    {
        DisposeAd();
        base.OnDestroy();
    }

    public void RequestPermission()
    {
        if (!_isInitialized) { OnPermissionRequested?.Invoke(false, "PlatformAd not initialized"); return; }
        if (_hasRequestedPermission) { Log.Info("[PlatformAdManager] Permission already requested, skipping"); return; }
        try
        {
            sdk!.RequestPermissionIfNecessary();
            _hasRequestedPermission = true;
            OnPermissionRequested?.Invoke(true, "Permission request sent");
            Log.Info("[PlatformAdManager] Permission request sent");
        }
        catch (Exception ex)
        {
            OnPermissionRequested?.Invoke(false, "Permission request failed: " + ex.Message);
            Log.Error("[PlatformAdManager] Permission request failed: " + ex.Message);
        }
    }

    public override void ShowRewardedVideoAd()
    {
        if (!_hasRequestedPermission) RequestPermission();
        if (!_isInitialized)
        {
            Log.Warning("[PlatformAdManager] Not initialized");
            RewardVideoCompleted(false);
            return;
        }
        if (_showing)
        {
            Log.Warning("[PlatformAdManager] Reward video already showing");
            RewardVideoCompleted(false);
            return;
        }
        try
        {
            if (_rewardVideoAd is { IsReady: true } ad)
            {
                _showing = true;
                ad.Show(new SimpleRewardVideoInteractionListener(this, ad));
                return;
            }
        }
        catch (Exception ex)
        {
            // A showing that throws never reaches its listener: the caller gets its answer here.
            _showing = false;
            Log.Error("[PlatformAdManager] Show reward video failed: " + ex.GetType().Name);
            RewardVideoCompleted(false);
            LoadRewardVideoAd();
            return;
        }
        Log.Warning("[PlatformAdManager] Reward video not ready");
        // A load already on its way is left to finish: starting another would throw it away.
        if (!IsLoading) LoadRewardVideoAd();
        RewardVideoCompleted(false);
    }

    private void LoadRewardVideoAd()
    {
        if (!_hasRequestedPermission) RequestPermission();
        if (!_isInitialized) { Log.Warning("[PlatformAdManager] Not initialized, cannot load reward video"); return; }
        try
        {
            DisposeAd();
            var request = new RewardVideoRequest(rewardVideoAdSpaceId, "{}", "Reward", 1, PlatformAccountLogin.Instance?.UserUnionID);
            var ad = sdk!.CreateRewardVideoAd(request);
            _rewardVideoAd = ad;
            _loading = true;
            ad.Load(new SimpleRewardVideoLoadListener(this, ad));
        }
        catch (Exception ex)
        {
            _loading = false;
            Log.Error("[PlatformAdManager] Load reward video failed: " + ex.Message);
        }
    }

    private void DisposeAd()
    {
        _rewardVideoAd?.Dispose();
        _rewardVideoAd = null;
        _loading = false;
    }

    private IEnumerator RetryLoadRewardVideo()
    {
        yield return new WaitSeconds(RETRY_DELAY);
        _retry = null;
        LoadRewardVideoAd();
    }

    private void OnLoadResult(IRewardVideoAd ad, bool ok, bool cached, int code, string message)
    {
        if (!ReferenceEquals(ad, _rewardVideoAd)) return;
        _loading = false;
        if (ok)
        {
            _rewardVideoRetryCount = 0;
            Log.Info(cached ? "[PlatformAdManager] Reward video cached successfully" : "[PlatformAdManager] Reward video loaded successfully");
            return;
        }
        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[PlatformAdManager] Reward video load error: {0} - {1}", code, message));
        if (_rewardVideoRetryCount < MAX_RETRY_COUNT)
        {
            _rewardVideoRetryCount++;
            Log.Info($"[PlatformAdManager] Retrying reward video load... ({_rewardVideoRetryCount}/{MAX_RETRY_COUNT})");
            if (this.IsAlive) _retry = StartRoutine(RetryLoadRewardVideo());
        }
        else
        {
            Log.Error("[PlatformAdManager] Max retry count reached for reward video");
            _rewardVideoRetryCount = 0;
        }
    }

    private void OnShowingEnded(IRewardVideoAd ad, bool success)
    {
        _showing = false;
        RewardVideoCompleted(success);
        if (this.IsAlive && ReferenceEquals(ad, _rewardVideoAd)) LoadRewardVideoAd();
    }

    /// <summary>Answers no to every device-data question the network may ask.</summary>
    public sealed class PlatformAdCustomController
    {
        public bool CanUseLocation => false;
        public bool CanUsePhoneState => false;
        public bool CanUseWifiState => false;
        public bool CanUseWriteExternal => false;
        public bool CanReadInstalledPackages => false;
        public bool CanUseAndroidId => false;
        public string DevImei => "";
        public string? DevOaid => null;
    }

    public sealed class SimpleRewardVideoLoadListener(PlatformAdManager owner, IRewardVideoAd ad) : IRewardVideoLoadListener
    {
        public void OnLoaded() => owner.OnLoadResult(ad, true, false, 0, "");
        public void OnCached() => owner.OnLoadResult(ad, true, true, 0, "");
        public void OnError(int code, string message) => owner.OnLoadResult(ad, false, false, code, message);
    }

    /// <summary>One showing: made new each time, so both flags start false.</summary>
    public sealed class SimpleRewardVideoInteractionListener(PlatformAdManager owner, IRewardVideoAd ad) : IRewardVideoInteractionListener
    {
        private bool _videoCompleted, _rewardVerified, _ended;

        public void OnShown() => Log.Info("[PlatformAdManager] Reward video shown");

        public void OnVideoComplete()
        {
            _videoCompleted = true;
            Log.Info("[PlatformAdManager] Video completed");
        }

        public void OnRewardVerify(bool verified, int amount, string name, int code, string message)
        {
            _rewardVerified = verified;
            Log.Info($"[PlatformAdManager] Reward verify: {verified}");
        }

        public void OnClosed()
        {
            bool success = _videoCompleted && _rewardVerified;
            Log.Info($"[PlatformAdManager] Ad closed, success: {success}");
            End(success);
        }

        public void OnVideoError()
        {
            Log.Error("[PlatformAdManager] Video error");
            End(false);
        }

        public void OnSkipped()
        {
            Log.Info("[PlatformAdManager] Video skipped");
            End(false);
        }

        // One answer per showing, whatever the network sends after the first end.
        private void End(bool success)
        {
            if (_ended) return;
            _ended = true;
            owner.OnShowingEnded(ad, success);
        }
    }
}
