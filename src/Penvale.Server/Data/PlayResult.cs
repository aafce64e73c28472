namespace Penvale.Server.Data;

/// <summary>A player's best result on a level: one row per player and level, the lowest ink used.</summary>
public sealed class PlayResult
{
    public long Id { get; set; }
    public long LevelId { get; set; }
    public long PlayerId { get; set; }
    public PlayerAccount? Player { get; set; }
    public float Score { get; set; }
    /// <summary>When the kept score was reached.</summary>
    public long AchievedAtMs { get; set; }
}
