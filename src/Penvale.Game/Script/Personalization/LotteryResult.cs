namespace Personalization;

/// <summary>One draw of the lottery: a skin, or coins (<see cref="isCoin"/>, category <see cref="PersonalizationCategory.Coin"/>).</summary>
public sealed class LotteryResult
{
    public PersonalizationItem? item;
    public PersonalizationCategory category = PersonalizationCategory.Body;
    public ItemGrade grade = ItemGrade.S;
    public bool isCoin;
    public int coinAmount;
}
