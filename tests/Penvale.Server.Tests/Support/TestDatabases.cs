using Npgsql;

namespace Penvale.Server.Tests.Support;

/// <summary>
/// The databases the server tests run on: SQLite always, PostgreSQL when PENVALE_SERVER_TEST_POSTGRES holds a
/// connection string whose role may create databases (CI starts one). Each server gets a database of its own.
/// </summary>
public static class TestDatabases
{
    public const string PostgresVariable = "PENVALE_SERVER_TEST_POSTGRES";
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static string? PostgresAdmin => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } cs ? cs : null;

    public static IEnumerable<object[]> Kinds()
    {
        yield return [Sqlite];
        if (PostgresAdmin is not null) yield return [Postgres];
    }

    /// <summary>A new, empty PostgreSQL database; its connection string.</summary>
    public static async Task<string> CreatePostgresAsync()
    {
        var admin = PostgresAdmin ?? throw new InvalidOperationException(PostgresVariable + " is not set");
        var name = "penvale_test_" + Guid.NewGuid().ToString("N")[..12];
        await using (var c = new NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", c);
            await cmd.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
    }

    public static async Task DropPostgresAsync(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        NpgsqlConnection.ClearAllPools();
        await using var c = new NpgsqlConnection(PostgresAdmin);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)", c);
        await cmd.ExecuteNonQueryAsync();
    }
}
