namespace Ads;

/// <summary>The coin advert's day: the day number of the last rewarded video and how many were rewarded on it.</summary>
public sealed class CoinAdRewardData
{
    public int LastGet { get; set; }
    public int WatchedCount { get; set; }
}
