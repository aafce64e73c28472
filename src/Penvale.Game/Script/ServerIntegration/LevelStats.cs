namespace ServerIntegration;

/// <summary>A level's vote counts, play count and author as the server tells them.</summary>
public sealed class LevelStats
{
    public int LikeCount;
    public int DislikeCount;
    public int PlayCount;
    public string AuthorName = "";

    /// <summary>The statistics mapping of a summary.</summary>
    public static LevelStats FromStageAbstract(StageAbstract s) => new()
    {
        LikeCount = s.Upvote,
        DislikeCount = s.Downvote,
        PlayCount = s.PlayCount,
        AuthorName = s.AuthorName ?? "",
    };
}
