namespace Ads;

/// <summary>An advert request: the slot, the network's extra field, the reward and the player it is for.</summary>
public sealed record RewardVideoRequest(int SlotId, string Extra, string RewardName, int RewardCount, string? UserId)
{
    // The user id names the player: kept out of every log line.
    public override string ToString() => $"slot {SlotId}, reward {RewardCount} {RewardName}";
}
