namespace Analytics;

/// <summary>Gold spent per kind of purchase; kept for the shape of the totals, never filled.</summary>
public sealed class GoldSpentDetailData
{
    public int props;
    public int skins;
    public int stamina;
    public int custom_level_delivery;
}
