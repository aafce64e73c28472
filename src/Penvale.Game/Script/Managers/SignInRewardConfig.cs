using Personalization;

namespace Economy;

/// <summary>One row of the sign-in reward table.</summary>
public sealed class SignInRewardConfig
{
    /// <summary>Day of the cycle, 1 to 7.</summary>
    public int day;
    public RewardType type;
    /// <summary>Coins or stamina; an item counts as one.</summary>
    public int amount;
    /// <summary>The skin to unlock, or none.</summary>
    public PersonalizationItemSO? itemSO;
    /// <summary>Coins paid when the item cannot be given or is already owned.</summary>
    public int fallbackGold;

    public SignInRewardConfig() { }

    public SignInRewardConfig(int day, RewardType type, int amount, int fallbackGold = 0, PersonalizationItemSO? itemSO = null)
    {
        this.day = day;
        this.type = type;
        this.amount = amount;
        this.fallbackGold = fallbackGold;
        this.itemSO = itemSO;
    }
}
