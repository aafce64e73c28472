using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Penvale.Engine.Tests.Services;
using ServerIntegration;

namespace Penvale.Game.Tests.ServerIntegration;

/// <summary>
/// The game server's three fixed ports on a loopback address of its own (127.0.1.x, picked at random among
/// the free ones), answering as the test says and remembering every request with the port it came in on.
/// </summary>
public sealed class StubGameServer : IDisposable
{
    public sealed record Seen(int Port, LoopbackServer.Request Request)
    {
        public string Body => Encoding.UTF8.GetString(Request.Body);
        public string? Header(string name) => Request.Headers.TryGetValue(name, out var v) ? v : null;
    }

    private readonly List<LoopbackServer> servers = new();
    public ConcurrentQueue<Seen> Requests { get; } = new();

    /// <summary>Answers a request (port, request); the default is 404 for everything.</summary>
    public Func<int, LoopbackServer.Request, LoopbackServer.Reply> Handler { get; set; } = (_, _) => new(404, "Not Found");

    /// <summary>No server at all (a test that talks to the real one).</summary>
    public static StubGameServer None => new(listen: false);

    private StubGameServer(bool listen) { }

    public StubGameServer()
    {
        var random = new Random();
        for (int attempt = 0; attempt < 50; attempt++)
        {
            var address = IPAddress.Parse($"127.0.1.{random.Next(1, 255)}");
            try
            {
                foreach (var port in new[] { ServerRoutes.ApiPort, ServerRoutes.LoginPort, ServerRoutes.StageFilePort })
                    servers.Add(new LoopbackServer(address, port, r => Answer(port, r)));
                Host = "http://" + address;
                return;
            }
            catch (SocketException)
            {
                foreach (var s in servers) s.Dispose();
                servers.Clear();
            }
        }
        throw new InvalidOperationException("no free loopback address for the stub game server");
    }

    /// <summary>The base address to give the game: "http://127.0.1.x".</summary>
    public string Host { get; } = "";

    private LoopbackServer.Reply Answer(int port, LoopbackServer.Request r)
    {
        Requests.Enqueue(new Seen(port, r));
        return Handler(port, r);
    }

    public List<Seen> Taken()
    {
        var list = new List<Seen>();
        while (Requests.TryDequeue(out var s)) list.Add(s);
        return list;
    }

    public static LoopbackServer.Reply Text(string body, int status = 200) =>
        new(status, status < 400 ? "OK" : status == 403 ? "Forbidden" : "Error", Body: Encoding.UTF8.GetBytes(body));

    public void Dispose()
    {
        foreach (var s in servers) s.Dispose();
    }
}
