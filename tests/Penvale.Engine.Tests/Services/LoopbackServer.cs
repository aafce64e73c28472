/*
 * Accepts TCP connections and treats each as one HTTP exchange: read the request, record it in
 * Requests, ask the handler for a Reply, write it and close. The constructor starts both the
 * listener and the accept loop, so a server is ready once built. Each connection runs on its own
 * task, so a slow reply does not hold up others, and the handler can be called on several threads
 * at once. Dispose cancels the token shared by accepts, reads, delays and writes.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Penvale.Engine.Tests.Services;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 whose answers a test writes byte for byte.</summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, byte[] Body);
    public sealed record Reply(int Status, string Reason = "OK", (string Name, string Value)[]? Headers = null, byte[]? Body = null, int DelayMs = 0);

    private readonly TcpListener listener;
    private readonly Func<Request, Reply> handler;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Filled before the handler runs, so a request is already here when its client gets the
    /// answer.
    /// </summary>
    public ConcurrentQueue<Request> Requests { get; } = new();

    public LoopbackServer(Func<Request, Reply> handler) : this(IPAddress.Loopback, 0, handler) { }

    /// <summary>A server on a chosen loopback address and port (a fixed port needs an address of its own).</summary>
    public LoopbackServer(IPAddress address, int port, Func<Request, Reply> handler)
    {
        this.handler = handler;
        Address = address;
        listener = new TcpListener(address, port);
        listener.Start();
        // For port 0 the system picks a free port at Start, so the real number can be read only
        // after it.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public IPAddress Address { get; }
    public int Port { get; }
    public string Url(string path = "/") => $"http://{Address}:{Port}{path}";

    /// <summary>A port on which nothing listens.</summary>
    public static int ClosedPort()
    {
        // The system picks a free port, and stopping the listener leaves nobody on it, so a
        // connection there is refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            // Cancelling the token or stopping the listener makes the accept throw, which ends the
            // loop.
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            _ = Task.Run(() => Serve(c));
        }
    }

    private async Task Serve(TcpClient c)
    {
        using (c)
        {
            try
            {
                var s = c.GetStream();
                var head = new List<byte>();
                var one = new byte[1];
                while (!EndsWithBlankLine(head))
                {
                    // Reading single bytes leaves the body in the stream for the step below. A
                    // client that closes before the blank line is neither recorded nor answered.
                    if (await s.ReadAsync(one, stop.Token) == 0) return;
                    head.Add(one[0]);
                }
                var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
                var first = lines[0].Split(' ');
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                // Splits at the first colon, so a Host value keeps its port; a repeated name keeps
                // its last value, and a line without a name is skipped.
                foreach (var l in lines.Skip(1)) { int i = l.IndexOf(':'); if (i > 0) headers[l[..i].Trim()] = l[(i + 1)..].Trim(); }
                byte[] body = Array.Empty<byte>();
                if (headers.TryGetValue("Content-Length", out var cl) && int.Parse(cl) is int n && n > 0)
                {
                    body = new byte[n];
                    int got = 0;
                    // One read may bring only part of the body, so reading goes on until n bytes
                    // are in or the client closes.
                    while (got < n) { int r = await s.ReadAsync(body.AsMemory(got), stop.Token); if (r == 0) break; got += r; }
                }
                var req = new Request(first[0], first[1], headers, body);
                Requests.Enqueue(req);
                var reply = handler(req);
                if (reply.DelayMs > 0) await Task.Delay(reply.DelayMs, stop.Token);
                var payload = reply.Body ?? Array.Empty<byte>();
                var sb = new StringBuilder();
                sb.Append($"HTTP/1.1 {reply.Status} {reply.Reason}\r\n");
                foreach (var (name, value) in reply.Headers ?? Array.Empty<(string, string)>()) sb.Append($"{name}: {value}\r\n");
                // The length counts bytes and not characters: "你好" is 6.
                sb.Append($"Content-Length: {payload.Length}\r\nConnection: close\r\n\r\n");
                await s.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), stop.Token);
                await s.WriteAsync(payload, stop.Token);
            }
            catch { /* the client went away or the server stopped */ }
        }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
