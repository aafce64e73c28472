using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;

namespace Penvale.Server.Data;

/// <summary>Chooses the database from the settings and brings its schema up to date.</summary>
public static class Database
{
    public static void Register(IServiceCollection services, ServerSettings settings)
    {
        if (!string.IsNullOrWhiteSpace(settings.Postgres))
        {
            var cs = settings.Postgres;
            services.AddDbContextPool<GameDb, PostgresGameDb>(o => o.UseNpgsql(cs));
        }
        else
        {
            var cs = SqliteConnectionString(settings);
            services.AddDbContextPool<GameDb, SqliteGameDb>(o => o.UseSqlite(cs));
        }
    }

    public static string SqliteFile(ServerSettings settings) =>
        Path.GetFullPath(string.IsNullOrWhiteSpace(settings.SqliteFile) ? Path.Combine(settings.DataDir, "penvale-server.db") : settings.SqliteFile);

    /// <summary>What the start-up line names: the engine and where it is, never a password.</summary>
    public static string Describe(ServerSettings settings)
    {
        if (string.IsNullOrWhiteSpace(settings.Postgres)) return "SQLite " + SqliteFile(settings);
        try
        {
            var b = new Npgsql.NpgsqlConnectionStringBuilder(settings.Postgres);
            return $"PostgreSQL {b.Host}:{b.Port}/{b.Database}";
        }
        catch (ArgumentException) { return "PostgreSQL"; }
    }

    private static string SqliteConnectionString(ServerSettings settings) => new SqliteConnectionStringBuilder
    {
        DataSource = SqliteFile(settings),
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        // Several server processes may share the file: wait for a writer rather than failing at once.
        DefaultTimeout = 30,
    }.ToString();

    /// <summary>Creates the database on first start and applies the migrations not yet applied (safe with several processes starting together).</summary>
    public static async Task MigrateAsync(IServiceProvider services, ServerSettings settings, CancellationToken ct)
    {
        if (string.IsNullOrWhiteSpace(settings.Postgres)) Directory.CreateDirectory(Path.GetDirectoryName(SqliteFile(settings))!);
        await using var scope = services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<GameDb>();
        await db.Database.MigrateAsync(ct);
        if (db is SqliteGameDb)
            // Readers go on while one process writes; the setting stays with the file.
            await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;", ct);
    }
}
