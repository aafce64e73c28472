using Penvale.Engine;
using Scenes;

namespace Ads;

/// <summary>
/// The rewarded-video service as the game's screens see it. A platform service derives from it; until one
/// exists <see cref="Instance"/> is none and every advert placement uses its own fallback. Callers subscribe
/// to <see cref="OnRewardVideoCompleted"/> just before <see cref="ShowRewardedVideoAd"/>, unsubscribe in
/// their handler and grant the reward only on true.
/// </summary>
public abstract class AdManager : Component
{
    /// <summary>Raised once per show request: true when the video was watched to the end.</summary>
    public event Action<bool>? OnRewardVideoCompleted;

    public static AdManager? Instance => Singleton.Get(ServiceTable.Ads);

    // The newest service takes over the slot without destroying the older one (platform services re-create theirs).
    protected override void OnCreate() => Singleton.Take(this, ServiceTable.Ads);

    protected override void OnDestroy()
    {
        Singleton.Release(this, ServiceTable.Ads);
    }

    /// <summary>Shows a video, or reports false at once when none is ready.</summary>
    public abstract void ShowRewardedVideoAd();

    public void ClearAllEventListeners() => OnRewardVideoCompleted = null;

    protected void RaiseRewardVideoCompleted(bool success) => OnRewardVideoCompleted?.Invoke(success);
}
