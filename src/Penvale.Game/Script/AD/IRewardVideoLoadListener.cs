namespace Ads;

/// <summary>What a load of a rewarded video reports.</summary>
public interface IRewardVideoLoadListener
{
    void OnLoaded();
    void OnCached();
    void OnError(int code, string message);
}
