using System.Data.Common;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Penvale.Server.Api;
using Penvale.Server.Data;
using Penvale.Server.Tests.Support;
using ServerIntegration;

namespace Penvale.Server.Tests;

/// <summary>Name and author search reach levels through an index, never by reading every level.</summary>
public class SearchIndexTests
{
    public static IEnumerable<object[]> Databases() => TestDatabases.Kinds();

    [Theory, MemberData(nameof(Databases))]
    public async Task Name_and_author_search_read_a_trigram_index(string db)
    {
        var s = await SharedServers.Get(db);
        await using var scope = s.Server.Services.CreateAsyncScope();
        var gameDb = scope.ServiceProvider.GetRequiredService<GameDb>();
        foreach (var byAuthor in new[] { false, true })
        {
            var query = LevelSummaries.Project(LevelSummaries.Ordered(LevelSummaries.Containing(gameDb, "bridge", byAuthor), ProtocolValues.SortTime).Take(50));
            await using var command = query.CreateDbCommand();
            await gameDb.Database.OpenConnectionAsync();
            try
            {
                var plan = await PlanAsync(command, gameDb is SqliteGameDb);
                if (gameDb is SqliteGameDb)
                {
                    Assert.Contains("VIRTUAL TABLE INDEX", plan);
                    Assert.DoesNotContain("SCAN levels", plan);
                }
                else
                {
                    Assert.Contains(byAuthor ? "IX_levels_AuthorNameKey" : "IX_levels_NameKey", plan);
                    Assert.DoesNotContain("Seq Scan", plan);
                }
            }
            finally { await gameDb.Database.CloseConnectionAsync(); }
        }
    }

    private static async Task<string> PlanAsync(DbCommand command, bool sqlite)
    {
        if (!sqlite)
        {
            // With a handful of rows PostgreSQL would rightly read the table; forbid that to see which index it can use.
            await using var off = command.Connection!.CreateCommand();
            off.CommandText = "SET enable_seqscan = off";
            await off.ExecuteNonQueryAsync();
        }
        command.CommandText = (sqlite ? "EXPLAIN QUERY PLAN " : "EXPLAIN ") + command.CommandText;
        var lines = new List<string>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync()) lines.Add(reader.GetValue(reader.FieldCount - 1)?.ToString() ?? "");
        if (!sqlite)
        {
            await reader.DisposeAsync();
            await using var on = command.Connection!.CreateCommand();
            on.CommandText = "RESET enable_seqscan";
            await on.ExecuteNonQueryAsync();
        }
        return string.Join("\n", lines);
    }
}
