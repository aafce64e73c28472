using Microsoft.EntityFrameworkCore;

namespace Penvale.Server.Data;

/// <summary>The database on a PostgreSQL server, shared by any number of server processes.</summary>
public sealed class PostgresGameDb(DbContextOptions<PostgresGameDb> options) : GameDb(options)
{
    protected override void ConfigureEngine(ModelBuilder b)
    {
        // Name and author search look for the keyword anywhere in the text: trigram indexes serve such
        // patterns without reading every level.
        b.HasPostgresExtension("pg_trgm");
        b.Entity<PublishedLevel>(e =>
        {
            e.HasIndex(l => l.NameKey).HasMethod("gin").HasOperators("gin_trgm_ops");
            e.HasIndex(l => l.AuthorNameKey).HasMethod("gin").HasOperators("gin_trgm_ops");
        });
    }
}
