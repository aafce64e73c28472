/*
 * Creates the first PostgreSQL schema: players, the levels they publish, and one play row and one
 * vote row per player and level. Up enables the trigram extension, then creates each table after
 * the ones its foreign keys point to, and adds the indexes last. Down drops the tables in reverse
 * dependency order. The unique indexes are part of the data rules and not only a speed-up, because
 * they refuse a second row when two requests race. The column types and index names have to agree
 * with the entity model, or later migrations will be computed from a wrong starting point.
 */
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Penvale.Server.Data.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class Initial : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Has to come before the indexes: the gin_trgm_ops operator class used on the two
            // levels name keys belongs to pg_trgm, and creating those indexes fails without the
            // extension.
            migrationBuilder.AlterDatabase()
                .Annotation("Npgsql:PostgresExtension:pg_trgm", ",,");

            // Comes first because levels, plays and votes all refer to it. IdentityByDefault lets
            // the database number a row unless the insert supplies an Id. PostgreSQL refuses text
            // longer than the column, so a name of 33 characters fails here; the key column has
            // four times the room, 128 against 32.
            migrationBuilder.CreateTable(
                name: "players",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    Name = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    NameKey = table.Column<string>(type: "character varying(128)", maxLength: 128, nullable: false),
                    PasswordHash = table.Column<string>(type: "character varying(256)", maxLength: 256, nullable: false),
                    PlayerIdSalt = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    PlayerIdHash = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    CreatedAtMs = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_players", x => x.Id);
                });

            // FriendlyId and StageId have no default or generator, so the inserting code must
            // supply both. Upvotes, Downvotes and PlayCount are ordinary columns: nothing in this
            // schema recounts them when votes or plays change, so code that writes those rows has
            // to keep the counts in step.
            migrationBuilder.CreateTable(
                name: "levels",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    StageId = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    FriendlyId = table.Column<int>(type: "integer", nullable: false),
                    AuthorId = table.Column<long>(type: "bigint", nullable: false),
                    AuthorName = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    AuthorNameKey = table.Column<string>(type: "character varying(128)", maxLength: 128, nullable: false),
                    UniqueId = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    Name = table.Column<string>(type: "character varying(40)", maxLength: 40, nullable: false),
                    NameKey = table.Column<string>(type: "character varying(160)", maxLength: 160, nullable: false),
                    Version = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    Document = table.Column<string>(type: "text", nullable: false),
                    Upvotes = table.Column<int>(type: "integer", nullable: false),
                    Downvotes = table.Column<int>(type: "integer", nullable: false),
                    PlayCount = table.Column<int>(type: "integer", nullable: false),
                    PublishedAtMs = table.Column<long>(type: "bigint", nullable: false),
                    UpdatedAtMs = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_levels", x => x.Id);
                    // Deleting a player deletes the player's levels, and through the levels' own
                    // cascades every play and vote on them, including those of other players.
                    table.ForeignKey(
                        name: "FK_levels_players_AuthorId",
                        column: x => x.AuthorId,
                        principalTable: "players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Score is a four-byte real, the same precision as the float in the entity, so a
            // stored score reads back unchanged.
            migrationBuilder.CreateTable(
                name: "plays",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    LevelId = table.Column<long>(type: "bigint", nullable: false),
                    PlayerId = table.Column<long>(type: "bigint", nullable: false),
                    Score = table.Column<float>(type: "real", nullable: false),
                    AchievedAtMs = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_plays", x => x.Id);
                    // Lets a level be deleted in one statement: its plays go with it instead of
                    // blocking the delete.
                    table.ForeignKey(
                        name: "FK_plays_levels_LevelId",
                        column: x => x.LevelId,
                        principalTable: "levels",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    // The second path to a play row: removing a player also removes that player's
                    // results on levels by other authors.
                    table.ForeignKey(
                        name: "FK_plays_players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Holds the direction of a vote as a boolean, so changing one's mind updates the row;
            // taking a vote back means deleting it, as the column allows no null.
            migrationBuilder.CreateTable(
                name: "votes",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    LevelId = table.Column<long>(type: "bigint", nullable: false),
                    PlayerId = table.Column<long>(type: "bigint", nullable: false),
                    IsUpvote = table.Column<bool>(type: "boolean", nullable: false),
                    CastAtMs = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_votes", x => x.Id);
                    // Without the cascade, a level with even one vote could not be deleted.
                    table.ForeignKey(
                        name: "FK_votes_levels_LevelId",
                        column: x => x.LevelId,
                        principalTable: "levels",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    table.ForeignKey(
                        name: "FK_votes_players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Uniqueness covers the pair: authors 1 and 2 may both store document "a", but a
            // second row for author 1 and "a" fails. With AuthorId leading, the index also serves
            // lookups by author and the cascade from players, so AuthorId needs no index of its
            // own.
            migrationBuilder.CreateIndex(
                name: "IX_levels_AuthorId_UniqueId",
                table: "levels",
                columns: new[] { "AuthorId", "UniqueId" },
                unique: true);

            // A GIN index over three-letter pieces can answer a pattern with a wildcard at both
            // ends; a B-tree helps only when the start of the text is known.
            migrationBuilder.CreateIndex(
                name: "IX_levels_AuthorNameKey",
                table: "levels",
                column: "AuthorNameKey")
                .Annotation("Npgsql:IndexMethod", "gin")
                .Annotation("Npgsql:IndexOperators", new[] { "gin_trgm_ops" });

            // Finds a level by its typed number and makes an insert fail if the chosen number is
            // already taken.
            migrationBuilder.CreateIndex(
                name: "IX_levels_FriendlyId",
                table: "levels",
                column: "FriendlyId",
                unique: true);

            // The same trigram index for level names, kept separate so that either column can be
            // searched alone.
            migrationBuilder.CreateIndex(
                name: "IX_levels_NameKey",
                table: "levels",
                column: "NameKey")
                .Annotation("Npgsql:IndexMethod", "gin")
                .Annotation("Npgsql:IndexOperators", new[] { "gin_trgm_ops" });

            // Orders by play count, then publication time, then Id. Two levels with 5 plays
            // published in the same millisecond still differ in Id, so the order is total and
            // pages cannot shuffle ties. The index can be read backwards for the highest counts
            // first.
            migrationBuilder.CreateIndex(
                name: "IX_levels_PlayCount_PublishedAtMs_Id",
                table: "levels",
                columns: new[] { "PlayCount", "PublishedAtMs", "Id" });

            // Serves lists by publication time alone, which the indexes led by a count cannot.
            migrationBuilder.CreateIndex(
                name: "IX_levels_PublishedAtMs_Id",
                table: "levels",
                columns: new[] { "PublishedAtMs", "Id" });

            migrationBuilder.CreateIndex(
                name: "IX_levels_StageId",
                table: "levels",
                column: "StageId",
                unique: true);

            // The same tie-breaking order as the play count index, led by upvotes.
            migrationBuilder.CreateIndex(
                name: "IX_levels_Upvotes_PublishedAtMs_Id",
                table: "levels",
                columns: new[] { "Upvotes", "PublishedAtMs", "Id" });

            // Enforces one account per name key, so two simultaneous registrations of one name
            // cannot both succeed.
            migrationBuilder.CreateIndex(
                name: "IX_players_NameKey",
                table: "players",
                column: "NameKey",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_players_PlayerIdHash",
                table: "players",
                column: "PlayerIdHash",
                unique: true);

            // Allows one result per player and level: a better score has to update the existing
            // row, as a second insert fails.
            migrationBuilder.CreateIndex(
                name: "IX_plays_LevelId_PlayerId",
                table: "plays",
                columns: new[] { "LevelId", "PlayerId" },
                unique: true);

            // Reads one level's results already in rank order: lowest score first, and of two
            // scores of 2.5 the one reached earlier first.
            migrationBuilder.CreateIndex(
                name: "IX_plays_LevelId_Score_AchievedAtMs",
                table: "plays",
                columns: new[] { "LevelId", "Score", "AchievedAtMs" });

            // PlayerId comes second in the unique index, which therefore cannot find a player's
            // rows efficiently. PostgreSQL does not index foreign keys by itself, and the cascade
            // from players would scan the table.
            migrationBuilder.CreateIndex(
                name: "IX_plays_PlayerId",
                table: "plays",
                column: "PlayerId");

            // Allows one vote per player and level; its leading LevelId also serves the cascade
            // from levels.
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
            // Tables holding foreign keys go first: PostgreSQL refuses to drop a table that
            // another one still references, so levels must wait for plays and votes, and players
            // for levels.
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
