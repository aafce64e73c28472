namespace Penvale.Server.Data;

/// <summary>A player's one vote on a level.</summary>
public sealed class LevelVote
{
    public long Id { get; set; }
    public long LevelId { get; set; }
    public long PlayerId { get; set; }
    public bool IsUpvote { get; set; }
    public long CastAtMs { get; set; }
}
