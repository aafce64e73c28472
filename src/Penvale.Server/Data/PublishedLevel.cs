namespace Penvale.Server.Data;

/// <summary>A level a player published: its public ids, the stored document and the running counts lists sort by.</summary>
public sealed class PublishedLevel
{
    public long Id { get; set; }
    /// <summary>The server level id of the protocol; also the stage file's name.</summary>
    public string StageId { get; set; } = "";
    /// <summary>The short number players type into the search box.</summary>
    public int FriendlyId { get; set; }
    public long AuthorId { get; set; }
    public PlayerAccount? Author { get; set; }
    /// <summary>The author's name when published; kept here so lists and author search need no join.</summary>
    public string AuthorName { get; set; } = "";
    public string AuthorNameKey { get; set; } = "";
    /// <summary>The document's own id: one level per author and document, so a retried upload creates no second one.</summary>
    public string UniqueId { get; set; } = "";
    public string Name { get; set; } = "";
    public string NameKey { get; set; } = "";
    public string Version { get; set; } = "";
    /// <summary>The level document as the stage file serves it (compact JSON).</summary>
    public string Document { get; set; } = "";
    public int Upvotes { get; set; }
    public int Downvotes { get; set; }
    /// <summary>How many players have a play result on the level.</summary>
    public int PlayCount { get; set; }
    public long PublishedAtMs { get; set; }
    public long UpdatedAtMs { get; set; }
}
