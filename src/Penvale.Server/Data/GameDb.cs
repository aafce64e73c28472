/*
 * Maps accounts, published levels, play results and votes to tables, and puts into the schema the
 * rules that request handlers lean on. Handlers insert first and treat a unique-index failure,
 * recognised by DbErrors.IsUniqueViolation, as a lost race, so dropping such an index would let
 * duplicates in silently. Foreign keys cascade from account to level to plays and votes. Changes
 * to the shared model need a migration in both engine subclasses.
 */
using Microsoft.EntityFrameworkCore;

namespace Penvale.Server.Data;

/// <summary>
/// The game server's database. The model is shared; each database engine has its own subclass so that each
/// carries its own migrations (<see cref="SqliteGameDb"/>, <see cref="PostgresGameDb"/>).
/// </summary>
public abstract class GameDb(DbContextOptions options) : DbContext(options)
{
    public DbSet<PlayerAccount> Players => Set<PlayerAccount>();
    public DbSet<PublishedLevel> Levels => Set<PublishedLevel>();
    public DbSet<PlayResult> Plays => Set<PlayResult>();
    public DbSet<LevelVote> Votes => Set<LevelVote>();

    protected override void OnModelCreating(ModelBuilder b)
    {
        b.Entity<PlayerAccount>(e =>
        {
            e.ToTable("players");
            e.Property(p => p.Name).HasMaxLength(ServerLimits.AccountNameMax).IsRequired();
            e.Property(p => p.NameKey).HasMaxLength(ServerLimits.AccountNameMax * 4).IsRequired();
            e.Property(p => p.PasswordHash).HasMaxLength(256).IsRequired();
            e.Property(p => p.PlayerIdSalt).HasMaxLength(64).IsRequired();
            e.Property(p => p.PlayerIdHash).HasMaxLength(64).IsRequired();
            e.HasIndex(p => p.NameKey).IsUnique();
            e.HasIndex(p => p.PlayerIdHash).IsUnique();
        });
        b.Entity<PublishedLevel>(e =>
        {
            e.ToTable("levels");
            e.Property(l => l.StageId).HasMaxLength(64).IsRequired();
            e.Property(l => l.AuthorName).HasMaxLength(ServerLimits.AccountNameMax).IsRequired();
            e.Property(l => l.AuthorNameKey).HasMaxLength(ServerLimits.AccountNameMax * 4).IsRequired();
            e.Property(l => l.UniqueId).HasMaxLength(ServerLimits.UniqueIdMax).IsRequired();
            e.Property(l => l.Name).HasMaxLength(ServerLimits.LevelNameMax).IsRequired();
            e.Property(l => l.NameKey).HasMaxLength(ServerLimits.LevelNameMax * 4).IsRequired();
            e.Property(l => l.Version).HasMaxLength(ServerLimits.VersionMax).IsRequired();
            e.Property(l => l.Document).IsRequired();
            e.HasIndex(l => l.StageId).IsUnique();
            // Ids are drawn at random, so a clash surfaces here on save; UploadAsync then draws
            // again, up to five attempts.
            e.HasIndex(l => l.FriendlyId).IsUnique();
            // Makes upload retries idempotent: the losing insert fails and UploadAsync answers the
            // StageId already filed. Two authors may still use the same UniqueId.
            e.HasIndex(l => new { l.AuthorId, l.UniqueId }).IsUnique();
            // One index per list order, so a page of any sort reads the index, not every level.
            e.HasIndex(l => new { l.PublishedAtMs, l.Id });
            // Column order mirrors the popular sort in LevelSummaries.Ordered, with Id settling
            // ties; change both together.
            e.HasIndex(l => new { l.PlayCount, l.PublishedAtMs, l.Id });
            e.HasIndex(l => new { l.Upvotes, l.PublishedAtMs, l.Id });
            e.HasOne(l => l.Author).WithMany().HasForeignKey(l => l.AuthorId).OnDelete(DeleteBehavior.Cascade);
        });
        b.Entity<PlayResult>(e =>
        {
            e.ToTable("plays");
            // A second simultaneous first play fails here before PlayCount is raised, so each
            // player counts once.
            e.HasIndex(p => new { p.LevelId, p.PlayerId }).IsUnique();
            e.HasIndex(p => new { p.LevelId, p.Score, p.AchievedAtMs });
            // DeleteAsync uses ExecuteDeleteAsync, which bypasses the change tracker, so the
            // database's own cascade must remove the plays.
            e.HasOne<PublishedLevel>().WithMany().HasForeignKey(p => p.LevelId).OnDelete(DeleteBehavior.Cascade);
            e.HasOne(p => p.Player).WithMany().HasForeignKey(p => p.PlayerId).OnDelete(DeleteBehavior.Cascade);
        });
        b.Entity<LevelVote>(e =>
        {
            e.ToTable("votes");
            // Two votes can both pass VoteAsync's earlier check; this index stops the second,
            // which becomes a 409.
            e.HasIndex(v => new { v.LevelId, v.PlayerId }).IsUnique();
            e.HasOne<PublishedLevel>().WithMany().HasForeignKey(v => v.LevelId).OnDelete(DeleteBehavior.Cascade);
            e.HasOne<PlayerAccount>().WithMany().HasForeignKey(v => v.PlayerId).OnDelete(DeleteBehavior.Cascade);
        });
        // Runs last, so an engine can add to or override the shared mapping.
        ConfigureEngine(b);
    }

    /// <summary>What only one database engine needs (search indexes).</summary>
    protected virtual void ConfigureEngine(ModelBuilder b) { }
}
