namespace ServerIntegration;

/// <summary>The fixed words and limits of the requests, shared so that the client sends and the server accepts the same ones.</summary>
public static class ProtocolValues
{
    // Sort keys of the level list.
    public const string SortTime = "time";
    public const string SortPopular = "popular";
    public const string SortUpvote = "upvote";
    public static IReadOnlyList<string> SortKeys { get; } = [SortTime, SortPopular, SortUpvote];

    // "Property" of a search.
    public const string SearchByName = "name";
    public const string SearchByAuthor = "author";

    // "Comment" of a vote.
    public const string Upvote = "upvote";
    public const string Downvote = "downvote";

    /// <summary>A search asks for 1 to 50 results.</summary>
    public const int SearchLimitMin = 1;
    public const int SearchLimitMax = 50;
    /// <summary>Page size of the server level browser's list ("Limit").</summary>
    public const int BrowserListLimit = 100;
    /// <summary>Page size of the review screen's recommendations ("Count").</summary>
    public const int ReviewRecommendationCount = 50;

    /// <summary>Longest server level id either side accepts (see <see cref="ServerLevelIds"/>).</summary>
    public const int ServerLevelIdMaxLength = 64;

    /// <summary>Time-outs of the client: every API request and stage file, the upload, the login.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan UploadTimeout = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan LoginTimeout = TimeSpan.FromSeconds(15);

    /// <summary>"publishTime" of an upload.</summary>
    public const string PublishTimeFormat = "yyyy-MM-dd HH:mm:ss";
}
