namespace ServerIntegration;

/// <summary>The summary of a published level, as lists, search, friendly-id lookup and statistics answer it.</summary>
public sealed class StageAbstract
{
    public string StageID = "";
    /// <summary>Absent (null) and empty are told apart by the client.</summary>
    public string? Name;
    public int FriendlyID;
    public int Upvote;
    public int Downvote;
    public int PlayCount;
    public string? AuthorName;
}
