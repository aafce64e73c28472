namespace ServerIntegration;

/// <summary>Body of "/CommentStage": {"Stage","Comment"} with "upvote" or "downvote".</summary>
public sealed class VoteRequest
{
    public string Stage = "";
    public string Comment = ProtocolValues.Upvote;
}
