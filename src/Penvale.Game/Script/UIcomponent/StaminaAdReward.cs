namespace Economy;

/// <summary>One advert tier of the stamina panel: what the n-th advert of the day pays.</summary>
public sealed record StaminaAdReward(int StaminaAmount, int CoinAmount, string Description);
