namespace Personalization;

/// <summary>A skin's rarity; S is the rarest.</summary>
public enum ItemGrade
{
    S = 0,
    A = 1,
    B = 2,
}
