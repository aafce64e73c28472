/*
 * Adds the level_search table, fills it from the existing levels and installs the triggers that
 * maintain it; Down removes it all again. Application code writes only to levels.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Penvale.Server.Data.Migrations.Sqlite
{
    /// <summary>
    /// A trigram full-text index over the searchable names, kept in step with the levels by triggers: name and
    /// author search find a keyword anywhere in a name, which a plain index cannot serve.
    /// </summary>
    public partial class SearchIndex : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // The index keeps no copy of the names but reads them from levels by Id. Removing an
            // entry therefore needs the special 'delete' insert with the exact old values, and an
            // update is that delete followed by an insert. Changes to counts do not fire the
            // update trigger. Dropping levels would drop its triggers, so a migration that
            // rebuilds the table must create them again.
            migrationBuilder.Sql("""
                CREATE VIRTUAL TABLE level_search USING fts5(NameKey, AuthorNameKey, content='levels', content_rowid='Id', tokenize='trigram');
                INSERT INTO level_search(rowid, NameKey, AuthorNameKey) SELECT Id, NameKey, AuthorNameKey FROM levels;
                CREATE TRIGGER levels_search_insert AFTER INSERT ON levels BEGIN
                  INSERT INTO level_search(rowid, NameKey, AuthorNameKey) VALUES (new.Id, new.NameKey, new.AuthorNameKey);
                END;
                CREATE TRIGGER levels_search_delete AFTER DELETE ON levels BEGIN
                  INSERT INTO level_search(level_search, rowid, NameKey, AuthorNameKey) VALUES ('delete', old.Id, old.NameKey, old.AuthorNameKey);
                END;
                CREATE TRIGGER levels_search_update AFTER UPDATE OF NameKey, AuthorNameKey ON levels BEGIN
                  INSERT INTO level_search(level_search, rowid, NameKey, AuthorNameKey) VALUES ('delete', old.Id, old.NameKey, old.AuthorNameKey);
                  INSERT INTO level_search(rowid, NameKey, AuthorNameKey) VALUES (new.Id, new.NameKey, new.AuthorNameKey);
                END;
                """);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Triggers go before the table: one left behind would make writes to levels fail.
            migrationBuilder.Sql("""
                DROP TRIGGER levels_search_update;
                DROP TRIGGER levels_search_delete;
                DROP TRIGGER levels_search_insert;
                DROP TABLE level_search;
                """);
        }
    }
}
