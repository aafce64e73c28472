using Penvale.Engine;
using Scenes;

namespace Ads;

/// <summary>
/// The rewarded-video service as the game's screens see it. A platform service derives from it; until one
/// exists <see cref="Instance"/> is none and every advert placement uses its own fallback. Callers subscribe
/// to <see cref="OnRewardVideoCompleted"/> just before <see cref="ShowRewardedVideoAd"/>, unsubscribe in
/// their handler and grant the reward only on true (<see cref="RewardedVideo.Watch"/> does all of it).
/// </summary>
public abstract class AdManager : Component
{
    /// <summary>Raised once per show request: true when the video was watched to the end and the reward verified.</summary>
    public event Action<bool>? OnRewardVideoCompleted;

    /// <summary>
    /// Subscribers a level load does not drop: rewards that outlive their screen (coins, stamina, unlocks, the
    /// sign-in claim) are credited when the answer arrives, wherever the player is by then.
    /// </summary>
    public event Action<bool>? OnRewardVideoCompletedKept;

    public static AdManager? Instance => Singleton.Get(ServiceTable.Ads);

    // The newest service takes the slot and the older one's object goes, so services never pile up.
    protected override void OnCreate() => Singleton.Take(this, ServiceTable.Ads);

    protected override void OnDestroy()
    {
        Singleton.Release(this, ServiceTable.Ads);
    }

    /// <summary>A video is showing: a further request is answered false to its caller alone.</summary>
    public virtual bool IsShowingVideo => false;

    /// <summary>Shows a video, or reports false at once when none is ready.</summary>
    public abstract void ShowRewardedVideoAd();

    /// <summary>Drops the level's subscribers; the kept ones stay.</summary>
    public void ClearAllEventListeners() => OnRewardVideoCompleted = null;

    /// <summary>Tells every subscriber the answer of the current showing; nothing when nobody listens.</summary>
    public void RewardVideoCompleted(bool success)
    {
        OnRewardVideoCompleted?.Invoke(success);
        OnRewardVideoCompletedKept?.Invoke(success);
    }

    protected void RaiseRewardVideoCompleted(bool success) => RewardVideoCompleted(success);
}
