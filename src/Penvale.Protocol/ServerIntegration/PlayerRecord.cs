namespace ServerIntegration;

/// <summary>One of the asking player's own results on a level (the same members as a leaderboard row).</summary>
public sealed class PlayerRecord
{
    public string ID = "";
    public string StageID = "";
    public string? PlayerName;
    public string CreatedAt = "";
    public float Score;
}
