using Microsoft.EntityFrameworkCore;

namespace Penvale.Server.Data;

/// <summary>The database in one SQLite file: the default, created on first start.</summary>
public sealed class SqliteGameDb(DbContextOptions<SqliteGameDb> options) : GameDb(options);
