using System.Text;
using Microsoft.EntityFrameworkCore;
using Penvale.Server.Data;
using ServerIntegration;

namespace Penvale.Server.Api;

/// <summary>How published levels are read for lists: the summary columns only, never the documents.</summary>
public static class LevelSummaries
{
    public static IQueryable<StageAbstract> Project(IQueryable<PublishedLevel> levels) =>
        levels.Select(l => new StageAbstract
        {
            StageID = l.StageId,
            Name = l.Name,
            FriendlyID = l.FriendlyId,
            Upvote = l.Upvotes,
            Downvote = l.Downvotes,
            PlayCount = l.PlayCount,
            AuthorName = l.AuthorName,
        });

    public static IQueryable<PublishedLevel> Ordered(IQueryable<PublishedLevel> levels, string sort) => sort switch
    {
        ProtocolValues.SortPopular => levels.OrderByDescending(l => l.PlayCount).ThenByDescending(l => l.PublishedAtMs).ThenByDescending(l => l.Id),
        ProtocolValues.SortUpvote => levels.OrderByDescending(l => l.Upvotes).ThenByDescending(l => l.PublishedAtMs).ThenByDescending(l => l.Id),
        _ => levels.OrderByDescending(l => l.PublishedAtMs).ThenByDescending(l => l.Id),
    };

    /// <summary>
    /// Levels whose lower-cased name (or author's name) contains the keyword; the keyword's own % _ and \ match
    /// only themselves. On SQLite a keyword of three characters or more first narrows the levels through the
    /// trigram index; the LIKE then decides exactly. On PostgreSQL the LIKE itself uses the trigram index.
    /// </summary>
    public static IQueryable<PublishedLevel> Containing(GameDb db, string keyword, bool byAuthor)
    {
        var levels = db.Levels.AsNoTracking();
        var key = KeyOf(keyword);
        if (key.Length == 0) return levels;
        if (db is SqliteGameDb && key.Length >= 3)
        {
            // A quoted phrase: nothing in the keyword is read as query syntax, and it travels as a parameter.
            var match = (byAuthor ? "AuthorNameKey" : "NameKey") + " : \"" + key.Replace("\"", "\"\"") + "\"";
            levels = db.Levels.FromSqlRaw("SELECT * FROM levels WHERE Id IN (SELECT rowid FROM level_search WHERE level_search MATCH {0})", match)
                .AsNoTracking();
        }
        var pattern = "%" + EscapeLike(key) + "%";
        return byAuthor
            ? levels.Where(l => EF.Functions.Like(l.AuthorNameKey, pattern, "\\"))
            : levels.Where(l => EF.Functions.Like(l.NameKey, pattern, "\\"));
    }

    /// <summary>The searchable form of a name: lower-cased the same way on every database.</summary>
    public static string KeyOf(string text) => text.Trim().ToLowerInvariant();

    public static string EscapeLike(string text)
    {
        var sb = new StringBuilder(text.Length + 4);
        foreach (var c in text)
        {
            if (c is '\\' or '%' or '_') sb.Append('\\');
            sb.Append(c);
        }
        return sb.ToString();
    }
}
