namespace Ads;

/// <summary>One rewarded video of the network: loaded once, shown at most once, then disposed.</summary>
public interface IRewardVideoAd : IDisposable
{
    void Load(IRewardVideoLoadListener listener);

    bool IsReady { get; }

    void Show(IRewardVideoInteractionListener listener);
}
