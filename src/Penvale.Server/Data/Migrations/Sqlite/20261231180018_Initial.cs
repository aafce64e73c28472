/*
 * Creates the first SQLite schema, with the same four tables, keys and cascades as the PostgreSQL
 * migration but in SQLite's storage types. Up works from players to levels to plays and votes, so
 * that each foreign key names an existing table, and then adds the indexes. Down undoes this with
 * the dependent tables first. Name search has no index here, because SQLite needs a virtual table
 * for it, which the SearchIndex migration adds on top of levels. A change to the shared entities
 * needs a migration in both sets.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Penvale.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class Initial : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // An INTEGER primary key is SQLite's own rowid. Autoincrement adds that the number of
            // a deleted row is not handed out again, so an old Id cannot come to mean a new
            // player. SQLite does not enforce maxLength on TEXT: a name of 33 characters would be
            // stored, so the length must be checked before the insert.
            migrationBuilder.CreateTable(
                name: "players",
                columns: table => new
                {
                    Id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    Name = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    NameKey = table.Column<string>(type: "TEXT", maxLength: 128, nullable: false),
                    PasswordHash = table.Column<string>(type: "TEXT", maxLength: 256, nullable: false),
                    PlayerIdSalt = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    PlayerIdHash = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    CreatedAtMs = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_players", x => x.Id);
                });

            // Id is the rowid here too, and the search index relies on that to link its entries to
            // levels. Every column is required and none but Id is filled in by the database, so an
            // insert has to provide the zero counts as well.
            migrationBuilder.CreateTable(
                name: "levels",
                columns: table => new
                {
                    Id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    StageId = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    FriendlyId = table.Column<int>(type: "INTEGER", nullable: false),
                    AuthorId = table.Column<long>(type: "INTEGER", nullable: false),
                    AuthorName = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    AuthorNameKey = table.Column<string>(type: "TEXT", maxLength: 128, nullable: false),
                    UniqueId = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    Name = table.Column<string>(type: "TEXT", maxLength: 40, nullable: false),
                    NameKey = table.Column<string>(type: "TEXT", maxLength: 160, nullable: false),
                    Version = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    Document = table.Column<string>(type: "TEXT", nullable: false),
                    Upvotes = table.Column<int>(type: "INTEGER", nullable: false),
                    Downvotes = table.Column<int>(type: "INTEGER", nullable: false),
                    PlayCount = table.Column<int>(type: "INTEGER", nullable: false),
                    PublishedAtMs = table.Column<long>(type: "INTEGER", nullable: false),
                    UpdatedAtMs = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_levels", x => x.Id);
                    // Declared within the table because SQLite cannot add a foreign key to an
                    // existing one; changing it later means rebuilding the table. It takes effect
                    // only on connections that have foreign-key enforcement on.
                    table.ForeignKey(
                        name: "FK_levels_players_AuthorId",
                        column: x => x.AuthorId,
                        principalTable: "players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // SQLite's REAL has eight bytes, so a float score is widened on writing and narrowed
            // on reading, which returns the same float.
            migrationBuilder.CreateTable(
                name: "plays",
                columns: table => new
                {
                    Id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    LevelId = table.Column<long>(type: "INTEGER", nullable: false),
                    PlayerId = table.Column<long>(type: "INTEGER", nullable: false),
                    Score = table.Column<float>(type: "REAL", nullable: false),
                    AchievedAtMs = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_plays", x => x.Id);
                    // Removes a level's results together with the level, so no play is left
                    // pointing to a missing Id.
                    table.ForeignKey(
                        name: "FK_plays_levels_LevelId",
                        column: x => x.LevelId,
                        principalTable: "levels",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    // Applies to the player's results on all levels, whoever published them.
                    table.ForeignKey(
                        name: "FK_plays_players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // SQLite has no boolean type: IsUpvote is stored as 0 or 1, which matters to
            // hand-written SQL.
            migrationBuilder.CreateTable(
                name: "votes",
                columns: table => new
                {
                    Id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    LevelId = table.Column<long>(type: "INTEGER", nullable: false),
                    PlayerId = table.Column<long>(type: "INTEGER", nullable: false),
                    IsUpvote = table.Column<bool>(type: "INTEGER", nullable: false),
                    CastAtMs = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_votes", x => x.Id);
                    // Votes follow their level; when a player is deleted this runs as the second
                    // step, after that player's levels go.
                    table.ForeignKey(
                        name: "FK_votes_levels_LevelId",
                        column: x => x.LevelId,
                        principalTable: "levels",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    // Deletes the votes this player cast on others' levels. The counts on those
                    // levels are separate columns and are not touched by the cascade.
                    table.ForeignKey(
                        name: "FK_votes_players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Makes a repeated upload of one document by one author fail on insert, while another
            // author may use the same document id. It also finds an author's levels, since
            // AuthorId leads.
            migrationBuilder.CreateIndex(
                name: "IX_levels_AuthorId_UniqueId",
                table: "levels",
                columns: new[] { "AuthorId", "UniqueId" },
                unique: true);

            // The number is chosen by the inserting code, so this constraint is what catches two
            // levels given the same one.
            migrationBuilder.CreateIndex(
                name: "IX_levels_FriendlyId",
                table: "levels",
                column: "FriendlyId",
                unique: true);

            // Publication time and then Id settle equal play counts, giving lists a fixed order
            // from page to page. Each added play moves the level's entry in this index.
            migrationBuilder.CreateIndex(
                name: "IX_levels_PlayCount_PublishedAtMs_Id",
                table: "levels",
                columns: new[] { "PlayCount", "PublishedAtMs", "Id" });

            // For newest-first lists SQLite walks this index from its end, without sorting the
            // table.
            migrationBuilder.CreateIndex(
                name: "IX_levels_PublishedAtMs_Id",
                table: "levels",
                columns: new[] { "PublishedAtMs", "Id" });

            // Looks up a level by its public string id, and keeps one id from naming two levels.
            migrationBuilder.CreateIndex(
                name: "IX_levels_StageId",
                table: "levels",
                column: "StageId",
                unique: true);

            // For example, levels with 7, 7 and 3 upvotes come out as a tie settled by publication
            // time, followed by the one with 3.
            migrationBuilder.CreateIndex(
                name: "IX_levels_Upvotes_PublishedAtMs_Id",
                table: "levels",
                columns: new[] { "Upvotes", "PublishedAtMs", "Id" });

            // SQLite compares text byte by byte by default, so "Ann" and "ann" would count as two
            // values; uniqueness regardless of case holds only because the key is stored
            // lower-cased.
            migrationBuilder.CreateIndex(
                name: "IX_players_NameKey",
                table: "players",
                column: "NameKey",
                unique: true);

            // Lets the hash of a player id find its row directly, and ensures that it finds at
            // most one.
            migrationBuilder.CreateIndex(
                name: "IX_players_PlayerIdHash",
                table: "players",
                column: "PlayerIdHash",
                unique: true);

            // The arbiter when two results for one player and level arrive together: one insert
            // wins and the other has to become an update.
            migrationBuilder.CreateIndex(
                name: "IX_plays_LevelId_PlayerId",
                table: "plays",
                columns: new[] { "LevelId", "PlayerId" },
                unique: true);

            // Equality on LevelId followed by Score and time lets a leaderboard read just its
            // first rows, lowest score first and earlier results ahead on a tie.
            migrationBuilder.CreateIndex(
                name: "IX_plays_LevelId_Score_AchievedAtMs",
                table: "plays",
                columns: new[] { "LevelId", "Score", "AchievedAtMs" });

            // Serves lookups and cascades by player alone; the indexes above start with LevelId
            // and do not help there.
            migrationBuilder.CreateIndex(
                name: "IX_plays_PlayerId",
                table: "plays",
                column: "PlayerId");

            // Keeps a vote sent twice from being stored twice.
            migrationBuilder.CreateIndex(
                name: "IX_votes_LevelId_PlayerId",
                table: "votes",
                columns: new[] { "LevelId", "PlayerId" },
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_votes_PlayerId",
                table: "votes",
                column: "PlayerId");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dependent tables go first. With foreign keys enforced, SQLite deletes a table's rows
            // as it drops it, so dropping levels or players earlier would set off the cascades on
            // tables that are about to go anyway.
            migrationBuilder.DropTable(
                name: "plays");

            migrationBuilder.DropTable(
                name: "votes");

            migrationBuilder.DropTable(
                name: "levels");

            migrationBuilder.DropTable(
                name: "players");
        }
    }
}
