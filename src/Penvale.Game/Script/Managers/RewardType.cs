namespace Economy;

/// <summary>What a sign-in day pays.</summary>
public enum RewardType
{
    Gold = 0,
    Stamina = 1,
    Item = 2,
}
