namespace Personalization;

/// <summary>What a skin dresses. <see cref="Coin"/> only names a lottery result that pays coins; no skin has it.</summary>
public enum PersonalizationCategory
{
    Body = 0,
    Wheel = 1,
    Line = 2,
    Background = 3,
    Coin = 4,
}
