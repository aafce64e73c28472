/*
 * Tests accounts and login by sending requests to running servers: the account route trades a name
 * and password for a signed token, and the login route trades that token for a player id. Tests
 * that can live with the default settings share a server, so they use random names. Tests that
 * need a known key, their own data folder or a private log start their own server. The settings
 * rules at the end are checked on plain objects without a server.
 */
using System.Security.Claims;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Penvale.Server.Accounts;
using Penvale.Server.Data;
using Penvale.Server.Tests.Support;
using ServerIntegration;

namespace Penvale.Server.Tests;

/// <summary>The account endpoint that stands in for the platform, and the login service that turns its tokens into player ids.</summary>
public class AccountAndLoginTests
{
    /// <summary>
    /// Supplies the database kinds, so a test that names it runs once for each kind.
    /// </summary>
    public static IEnumerable<object[]> Databases() => TestDatabases.Kinds();

    [Theory, MemberData(nameof(Databases))]
    public async Task First_call_creates_the_account_later_calls_need_its_password_and_every_login_gives_the_same_id(string db)
    {
        var s = await SharedServers.Get(db);
        // The server is shared and keeps its accounts, so the random suffix makes sure that the
        // first call really creates one.
        var name = "Ann" + Guid.NewGuid().ToString("N")[..8];
        var (token1, expires) = await s.TokenAsync(name, "password-one");
        var first = await s.LoginAsync(token1);
        Assert.Equal(200, first.Status);
        Assert.Equal("text/plain", first.ContentType);

        // Same account in any letter case; a new token, the same player id.
        var (token2, _) = await s.TokenAsync(name.ToUpperInvariant(), "password-one");
        var second = await s.LoginAsync(token2);
        Assert.Equal(first.Body, second.Body);
        // The raw token is read whatever the client labels it.
        foreach (var type in new[] { "application/x-www-form-urlencoded", "application/json", "text/plain" })
            Assert.Equal(first.Body, (await s.LoginPortAsync(ServerRoutes.LoginWithAccessToken, token2, type)).Body);

        // The name now exists, so a different password must be refused with 401 and must not
        // create a second account.
        var wrong = await s.LoginPortAsync(ServerRoutes.AccountToken, JsonSerializer.Serialize(new { name, password = "password-two" }), "application/json");
        Assert.Equal(401, wrong.Status);

        // 256 random bits, URL-safe, nothing a header could choke on; another account gets another id.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", first.Body);
        var other = await s.NewPlayerAsync();
        Assert.NotEqual(first.Body, other.Id);

        // Expiry is in Unix seconds. The window accepts a lifetime from one minute up to a day,
        // with a minute to spare at the upper end, and does not pin the exact value.
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Assert.InRange(expires, now + 60, now + 24 * 3600 + 60);
    }

    [Fact]
    public async Task The_token_is_a_signed_jwt_for_the_game_with_the_account_as_subject_and_its_expiry()
    {
        // The bytes 1 to 48 make a key the test knows, so it can check the signature itself.
        // Setting it needs a server of its own.
        var key = Convert.ToBase64String(Enumerable.Range(1, 48).Select(i => (byte)i).ToArray());
        await using var s = await RunningServer.StartAsync(TestDatabases.Sqlite, o => o.TokenKey = key);
        var (token, expiresAt) = await s.TokenAsync("Jwt reader", "password-one");
        var result = await new JsonWebTokenHandler().ValidateTokenAsync(token, new TokenValidationParameters
        {
            IssuerSigningKey = new SymmetricSecurityKey(Convert.FromBase64String(key)),
            ValidAudience = "penvale-game",
            ValidIssuer = "penvale-server",
        });
        // ValidateTokenAsync reports a failure in its result and does not throw, so this has to be
        // asserted before the token is read. It covers signature, issuer, audience and lifetime
        // together.
        Assert.True(result.IsValid, result.Exception?.Message);
        var jwt = (JsonWebToken)result.SecurityToken;
        Assert.Equal("HS256", jwt.Alg);
        // ValidTo comes from the token's own expiry claim in UTC. Converted to Unix seconds it
        // must equal the expiry that the account endpoint reported beside the token.
        Assert.Equal(expiresAt, new DateTimeOffset(jwt.ValidTo).ToUnixTimeSeconds());
        Assert.False(string.IsNullOrEmpty(jwt.Subject));
    }

    public static IEnumerable<object[]> BadAccountBodies() => new[]
    {
        "", "not json", "[]", "null", "{}",
        """{"name":"","password":"password-one"}""",
        """{"name":"   ","password":"password-one"}""",
        "{\"name\":\"" + new string('n', 33) + "\",\"password\":\"password-one\"}",
        """{"name":"a\u0007b","password":"password-one"}""",
        """{"name":"a\u202Eb","password":"password-one"}""",
        """{"name":"ann","password":"short77"}""",
        "{\"name\":\"ann\",\"password\":\"" + new string('p', 129) + "\"}",
        """{"name":"ann"}""",
        """{"name":7,"password":"password-one"}""",
        """{"name":"ann","password":null}""",
    }.Select(b => new object[] { b });

    [Theory, MemberData(nameof(BadAccountBodies))]
    public async Task Bad_account_requests_are_refused_with_400_and_a_reason(string body)
    {
        var s = await SharedServers.Get(TestDatabases.Sqlite);
        var reply = await s.LoginPortAsync(ServerRoutes.AccountToken, body, "application/json");
        Assert.Equal(400, reply.Status);
        // The reply must hold some reason, but a short one: 5 to 200 characters.
        Assert.InRange(reply.Body.Length, 5, 200);
    }

    [Fact]
    public async Task Login_accepts_only_tokens_it_verifies()
    {
        var key = Enumerable.Range(1, 48).Select(i => (byte)i).ToArray();
        await using var s = await RunningServer.StartAsync(TestDatabases.Sqlite, o => o.TokenKey = Convert.ToBase64String(key));
        var (good, _) = await s.TokenAsync("Verifier", "password-one");
        Assert.Equal(200, (await s.LoginAsync(good)).Status);

        // Builds a token like the server's own, with the key, audience and expiry open to change.
        // Validity starts two hours before expiry by default, so a token that expired five minutes
        // ago still has a start before its end, and one expiring in an hour is already valid.
        string Make(byte[] signingKey, string audience, DateTime expires, DateTime? notBefore = null) => new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Subject = new ClaimsIdentity([new Claim("sub", "1")]),
            Issuer = "penvale-server",
            Audience = audience,
            NotBefore = notBefore ?? expires.AddHours(-2),
            IssuedAt = notBefore ?? expires.AddHours(-2),
            Expires = expires,
            SigningCredentials = new SigningCredentials(new SymmetricSecurityKey(signingKey), SecurityAlgorithms.HmacSha256),
        });
        var later = DateTime.UtcNow.AddHours(1);
        // The control: this very recipe with the server's key is accepted, so each refusal below is for its one change.
        Assert.Equal(200, (await s.LoginAsync(Make(key, "penvale-game", later))).Status);

        // XOR with a non-zero constant changes every byte but keeps the length, so this key
        // differs from the server's in content only.
        var otherKey = key.Select(b => (byte)(b ^ 0x5A)).ToArray();
        var parts = good.Split('.');
        // In order: a foreign key, a foreign audience, an expired token, a damaged signature, a
        // replaced payload under the old signature, an unsigned token and plain text. Four
        // signature characters are replaced because the last one alone carries two unused bits, so
        // changing only that one might leave the decoded bytes the same.
        var refused = new[]
        {
            Make(otherKey, "penvale-game", later),
            Make(key, "someone-else", later),
            Make(key, "penvale-game", DateTime.UtcNow.AddMinutes(-5)),
            parts[0] + "." + parts[1] + "." + parts[2][..^4] + "AAAA",
            parts[0] + "." + Base64Url("{\"sub\":\"1\",\"aud\":\"penvale-game\",\"iss\":\"penvale-server\",\"exp\":9999999999}") + "." + parts[2],
            Base64Url("{\"alg\":\"none\",\"typ\":\"JWT\"}") + "." + parts[1] + ".",
            "garbage",
        };
        foreach (var token in refused) Assert.Equal(401, (await s.LoginAsync(token)).Status);
        // An empty body is a malformed request and gets 400, unlike a token that fails
        // verification.
        Assert.Equal(400, (await s.LoginAsync("")).Status);
    }

    [Fact]
    public async Task Passwords_and_player_ids_are_never_stored_or_logged_in_clear_and_the_keys_stay_in_the_data_folder()
    {
        await using var s = await RunningServer.StartAsync(TestDatabases.Sqlite);
        var p = await s.NewPlayerAsync("Keeper");
        var level = await s.PublishAsync(p);
        // Playing a level and trying to delete one that does not exist send the player id through
        // more routes, so the log has had more chances to show it.
        await s.AsPlayerAsync(ServerRoutes.PlayStage, RunningServer.PlayBody(level, 3), p.Id);
        await s.AsPlayerAsync(ServerRoutes.DeleteStage, "nope", p.Id);

        var keysFile = Path.Combine(s.Settings.DataDir, ServerKeys.FileName);
        Assert.True(File.Exists(keysFile));
        // Unix file modes are not supported on Windows, so the check is skipped there. Elsewhere
        // only the owner may read or write the keys.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keysFile));
        var keyText = File.ReadAllText(keysFile);

        using (var scope = s.Server.Services.CreateScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<GameDb>();
            // This server belongs to the test alone, so exactly one player has this name;
            // SingleAsync throws otherwise.
            var row = await db.Players.SingleAsync(x => x.Name == "Keeper");
            Assert.StartsWith("pbkdf2-sha256$", row.PasswordHash);
            Assert.DoesNotContain(p.Password, row.PasswordHash);
        }
        // Every byte of the database file: neither the id, nor the password, nor a key is in it.
        SqliteConnection.ClearAllPools();
        // Latin-1 turns each byte into one character, so a text search works on binary data
        // without losing any of it. The write-ahead log is added when present because recent rows
        // may exist only there.
        var dbBytes = Encoding.Latin1.GetString(await File.ReadAllBytesAsync(Path.Combine(s.Settings.DataDir, "penvale-server.db")))
            + (File.Exists(Path.Combine(s.Settings.DataDir, "penvale-server.db-wal"))
                ? Encoding.Latin1.GetString(await ReadSharedAsync(Path.Combine(s.Settings.DataDir, "penvale-server.db-wal"))) : "");
        Assert.DoesNotContain(p.Id, dbBytes);
        Assert.DoesNotContain(p.Password, dbBytes);
        var log = s.Log.Text;
        // Shows that the log was captured at all; with an empty log the checks below would pass
        // without proving anything.
        Assert.Contains("published", log);
        Assert.DoesNotContain(p.Id, log);
        Assert.DoesNotContain(p.Password, log);
        // Goes through the values in the keys file, so a key added there later is checked as well.
        foreach (var key in JsonSerializer.Deserialize<Dictionary<string, string>>(keyText)!.Values)
        {
            Assert.DoesNotContain(key, log);
            Assert.DoesNotContain(key, dbBytes);
        }
    }

    [Fact]
    public async Task A_restarted_server_keeps_its_keys_so_tokens_and_player_ids_stay_valid()
    {
        var dir = Directory.CreateTempSubdirectory("penvale-server-restart-").FullName;
        try
        {
            // Declared outside the inner block because both must outlive the first server.
            string id, token;
            // The block disposes the first server before the second one starts on the same folder.
            await using (var first = await RunningServer.StartAsync(TestDatabases.Sqlite, o => o.DataDir = dir))
            {
                (token, _) = await first.TokenAsync("Restarter", "password-one");
                id = (await first.LoginAsync(token)).Body;
                await first.PublishAsync(new TestPlayer(id, "Restarter", "password-one"));
            }
            await using var second = await RunningServer.StartAsync(TestDatabases.Sqlite, o => o.DataDir = dir);
            // The old token verifies only if the signing key was kept. The fresh token then shows
            // that the account, its password and its id survived too.
            Assert.Equal(id, (await second.LoginAsync(token)).Body);
            var (fresh, _) = await second.TokenAsync("Restarter", "password-one");
            Assert.Equal(id, (await second.LoginAsync(fresh)).Body);
        }
        finally
        {
            // Pooled connections keep the database file open, which can make deleting the folder
            // fail on Windows. The second server is already disposed here, since its scope ends
            // with the try block.
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Problem() returns null for usable settings and otherwise a text, of which only a telling
    /// word is checked. Loopback addresses, IPv6 included, pass without a certificate, and other
    /// addresses pass once a certificate file is named.
    /// </summary>
    [Fact]
    public void A_non_loopback_address_needs_a_certificate_and_broken_settings_are_named()
    {
        Assert.Null(new ServerSettings().Problem());
        Assert.Equal("127.0.0.1", new ServerSettings().Host);
        Assert.Equal((7001, 7000, 1146), (new ServerSettings().ApiPort, new ServerSettings().LoginPort, new ServerSettings().StageFilePort));
        Assert.Contains("loopback", new ServerSettings { Host = "0.0.0.0" }.Problem());
        Assert.Contains("loopback", new ServerSettings { Host = "192.0.2.10" }.Problem());
        Assert.Null(new ServerSettings { Host = "::1" }.Problem());
        Assert.Null(new ServerSettings { Host = "192.0.2.10", CertificateFile = "/etc/penvale/server.pfx" }.Problem());
        // 7001 is already the default API port, so the two ports collide.
        Assert.Contains("differ", new ServerSettings { LoginPort = 7001 }.Problem());
        Assert.Contains("IP address", new ServerSettings { Host = "example.org" }.Problem());
        // A 16-byte key is refused when the keys are loaded, as an exception and not as a text
        // from Problem().
        Assert.Throws<ServerSettingsException>(() => ServerKeys.Load(new ServerSettings { TokenKey = Convert.ToBase64String(new byte[16]) }));
    }

    /// <summary>
    /// Tokens use the URL-safe Base64 alphabet without padding, so the "=" signs are cut and "+"
    /// and "/" replaced.
    /// </summary>
    private static string Base64Url(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// The server still has the log file open for writing. Sharing both write and delete access
    /// lets this read succeed beside it, where File.ReadAllBytes could fail on Windows.
    /// </summary>
    private static async Task<byte[]> ReadSharedAsync(string path)
    {
        await using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var m = new MemoryStream();
        await f.CopyToAsync(m);
        return m.ToArray();
    }
}
