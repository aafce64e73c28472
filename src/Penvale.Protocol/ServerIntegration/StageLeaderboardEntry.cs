namespace ServerIntegration;

/// <summary>One row of a level's leaderboard. <c>ID</c> is the row's own id, never a player id.</summary>
public sealed class StageLeaderboardEntry
{
    public string ID = "";
    public string StageID = "";
    public string? PlayerName;
    /// <summary>A time stamp that orders correctly when compared as text.</summary>
    public string CreatedAt = "";
    /// <summary>The ink the player used; lower is better.</summary>
    public float Score;
}
