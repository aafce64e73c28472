namespace Personalization;

/// <summary>
/// How a skin can be had besides the lottery and the sign-in: <see cref="AdReward"/> skins by a rewarded video,
/// <see cref="GoldPurchase"/> skins for coins, both on the skins screen.
/// </summary>
public enum SkinUnlockType
{
    Normal = 0,
    AdReward = 1,
    GoldPurchase = 2,
}
