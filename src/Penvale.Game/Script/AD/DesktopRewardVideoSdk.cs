using System.Collections;
using Penvale.Engine;

namespace Ads;

/// <summary>
/// The desktop's rewarded videos, of our own making: a load takes a moment of real time and a showing is the
/// full-window advert card (<see cref="DesktopAdCard"/>) with its countdown, watched to the end or closed
/// early. The settings make every video complete, skip, fail to load or go unverified at once, for tests
/// and scripted runs. Timers run on the service's own object.
/// </summary>
public sealed class DesktopRewardVideoSdk(Component host, PlatformSettings settings) : IRewardVideoSdk
{
    public DesktopAdMode Mode { get; set; } = settings.AdMode;
    public bool Initialized { get; private set; }
    public int LoadsStarted { get; private set; }

    public void Initialize(RewardVideoSdkConfig config)
    {
        Initialized = true;
        if (config.EnableDebugLog) Log.Info("[DesktopRewardVideo] " + config);
    }

    public void RequestPermissionIfNecessary() { }

    public IRewardVideoAd CreateRewardVideoAd(RewardVideoRequest request) => new Ad(this);

    private sealed class Ad(DesktopRewardVideoSdk sdk) : IRewardVideoAd
    {
        private bool loaded, shown, disposed;
        private Routine? loading;

        public bool IsReady => loaded && !shown && !disposed;

        public void Load(IRewardVideoLoadListener listener)
        {
            sdk.LoadsStarted++;
            bool now = sdk.Mode is not DesktopAdMode.Play || settings.AdLoadSeconds <= 0f;
            if (now) Finish(listener);
            else if (sdk.Host.IsAlive) loading = sdk.Host.StartRoutine(LoadLater(listener));
        }

        private PlatformSettings settings => sdk.Settings;

        private IEnumerator LoadLater(IRewardVideoLoadListener listener)
        {
            yield return new WaitRealSeconds(settings.AdLoadSeconds);
            loading = null;
            Finish(listener);
        }

        private void Finish(IRewardVideoLoadListener listener)
        {
            if (disposed) return;
            if (sdk.Mode == DesktopAdMode.FailLoad) { listener.OnError(-1, "no fill"); return; }
            loaded = true;
            listener.OnLoaded();
        }

        public void Show(IRewardVideoInteractionListener listener)
        {
            if (!IsReady) throw new InvalidOperationException("the video is not ready");
            shown = true;
            listener.OnShown();
            switch (sdk.Mode)
            {
                case DesktopAdMode.Complete:
                    listener.OnVideoComplete();
                    listener.OnRewardVerify(true, 1, "Reward", 0, "");
                    listener.OnClosed();
                    return;
                case DesktopAdMode.Skip:
                    listener.OnSkipped();
                    return;
                default:
                    DesktopAdCardUi.Build(settings.AdSeconds, verified: sdk.Mode != DesktopAdMode.Unverified, listener);
                    return;
            }
        }

        public void Dispose()
        {
            disposed = true;
            loading?.Stop();
        }
    }

    internal PlatformSettings Settings => settings;
    internal Component Host => host;
}
