/*
 * Runs the built server as child processes and talks to it over HTTP, so start-up, exit codes and
 * shared state are tested from outside. StartServer launches Penvale.Server.dll from the test
 * output folder, and WaitForPortAsync polls until the API port accepts a connection or the process
 * ends. The first test spreads related requests over two hosts that use one data directory, and
 * one PostgreSQL database where that kind runs, so an answer that depended on the memory of one
 * process would show up. The second gives the program a bad host and reads its exit code and error
 * text.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Penvale.Server.Tests.Support;
using ServerIntegration;

namespace Penvale.Server.Tests;

/// <summary>The server program itself: started as the README says, two processes on one database agree.</summary>
public class ServerProcessTests
{
    public static IEnumerable<object[]> Databases() => TestDatabases.Kinds();

    [Theory, MemberData(nameof(Databases))]
    public async Task Two_server_processes_share_one_database_and_keep_nothing_of_their_own(string db)
    {
        var dir = Directory.CreateTempSubdirectory("penvale-server-procs-").FullName;
        var pg = db == TestDatabases.Postgres ? await TestDatabases.CreatePostgresAsync() : null;
        var processes = new List<Process>();
        try
        {
            var hosts = new List<string>();
            // An address can already be taken, so the loop counts servers that listen, not starts.
            // A process that ended with code 3 is not added to hosts but stays in processes, so it
            // is still disposed at the end.
            while (hosts.Count < 2)
            {
                var host = LoopbackAddresses.Next().ToString();
                var p = StartServer(host, dir, pg);
                processes.Add(p);
                if (await WaitForPortAsync(host, p)) hosts.Add(host);
            }
            var (a, b) = (hosts[0], hosts[1]);

            using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false });
            async Task<(int, string)> Post(string host, int port, string path, string body, string? playerId = null)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, $"http://{host}:{port}{path}") { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };
                if (playerId is not null) request.Headers.Add(ProtocolHeaders.PlayerId, playerId);
                using var response = await http.SendAsync(request);
                return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
            }
            async Task<string> Player(string host, string name)
            {
                var (_, tokenJson) = await Post(host, ServerRoutes.LoginPort, ServerRoutes.AccountToken, JsonSerializer.Serialize(new { name, password = "password-one" }));
                var token = JsonDocument.Parse(tokenJson).RootElement.GetProperty("accessToken").GetString()!;
                // The token issued by one process is redeemed at the other: for host a it goes to
                // b, and for b to a. Status 200 therefore rests on what the two share.
                var (status, id) = await Post(host == a ? b : a, ServerRoutes.LoginPort, ServerRoutes.LoginWithAccessToken, token);
                Assert.Equal(200, status);
                return id;
            }

            var author = await Player(a, "Proc author");
            var fan = await Player(b, "Proc fan");
            var (upload, stage) = await Post(a, ServerRoutes.ApiPort, ServerRoutes.UploadStage, RunningServer.UploadBody(author, TestLevels.Playable("Two procs")), author);
            Assert.Equal(200, upload);
            Assert.Equal(200, (await Post(b, ServerRoutes.ApiPort, ServerRoutes.CommentStage, $"{{\"Stage\":\"{stage}\",\"Comment\":\"upvote\"}}", fan)).Item1);
            Assert.Equal(409, (await Post(a, ServerRoutes.ApiPort, ServerRoutes.CommentStage, $"{{\"Stage\":\"{stage}\",\"Comment\":\"upvote\"}}", fan)).Item1);
            Assert.Equal(200, (await Post(b, ServerRoutes.ApiPort, ServerRoutes.PlayStage, RunningServer.PlayBody(stage, 5), fan)).Item1);
            var (_, stats) = await Post(a, ServerRoutes.ApiPort, ServerRoutes.GetStage, stage);
            var summary = JsonSerializer.Deserialize<StageAbstract>(stats, ProtocolJson.Compact)!;
            // One upvote and one play, both sent to b, are read back from a; the repeated upvote
            // that a refused must not count.
            Assert.Equal(("Two procs", "Proc author", 1, 1), (summary.Name, summary.AuthorName, summary.Upvote, summary.PlayCount));
            using var file = await http.GetAsync($"http://{b}:{ServerRoutes.StageFilePort}/{stage}.stage");
            Assert.Equal(200, (int)file.StatusCode);
        }
        finally
        {
            // The processes must be gone before the database is dropped and the directory deleted,
            // since they may hold files and connections open.
            foreach (var p in processes)
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                await p.WaitForExitAsync();
                p.Dispose();
            }
            if (pg is not null) await TestDatabases.DropPostgresAsync(pg);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task A_bad_setting_ends_the_program_with_exit_code_2_and_its_reason()
    {
        using var p = StartServer("192.0.2.1", Path.GetTempPath(), null);
        Assert.True(p.WaitForExit(30_000));
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("loopback", await p.StandardError.ReadToEndAsync());
    }

    private static Process StartServer(string host, string dataDir, string? postgres)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Penvale.Server.dll"));
        foreach (var (k, v) in new[] { ("Host", host), ("DataDir", dataDir), ("PasswordIterations", "1000") })
        {
            info.ArgumentList.Add("--" + k);
            info.ArgumentList.Add(v);
        }
        // The connection string travels in the environment, as the README shows, not on a command line.
        if (postgres is not null) info.Environment[ServerSettings.EnvironmentPrefix + "POSTGRES"] = postgres;
        var p = Process.Start(info)!;
        // Standard output is read and discarded: a redirected pipe that nobody empties fills up,
        // and the server would then block while writing.
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        return p;
    }

    /// <summary>True once the server listens; false when it ended because the address was taken (exit code 3).</summary>
    private static async Task<bool> WaitForPortAsync(string host, Process process)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            // The exit check comes first in each round, so a server that died is reported at once
            // with its own error text and not as a timeout after 60 seconds.
            if (process.HasExited)
            {
                if (process.ExitCode == 3) return false;
                throw new InvalidOperationException($"the server ended with {process.ExitCode}: " + await process.StandardError.ReadToEndAsync());
            }
            try
            {
                using var tcp = new TcpClient();
                await tcp.ConnectAsync(host, ServerRoutes.ApiPort);
                return true;
            }
            catch (SocketException) { await Task.Delay(100); }
        }
        throw new TimeoutException("the server did not start listening on " + host);
    }
}
