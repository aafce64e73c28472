namespace Ads;

/// <summary>
/// The platform's rewarded-video advertising, as the ad service uses it. Every callback reaches the caller on
/// the main thread. The desktop build has its own (<see cref="DesktopRewardVideoSdk"/>).
/// </summary>
public interface IRewardVideoSdk
{
    /// <summary>Throws when the configuration is refused.</summary>
    void Initialize(RewardVideoSdkConfig config);

    void RequestPermissionIfNecessary();

    IRewardVideoAd CreateRewardVideoAd(RewardVideoRequest request);
}
