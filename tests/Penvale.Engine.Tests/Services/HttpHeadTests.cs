using System.Diagnostics;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Penvale.Tests.Shared;

namespace Penvale.Engine.Tests.Services;

/// <summary>The one-request head client the network clock uses: what it reads of an answer, and how it fails.</summary>
public sealed class HttpHeadTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>A server that reads one request's head, answers with exactly these bytes and closes.</summary>
    private sealed class RawServer : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        /// <summary>
        /// Completes with the head received, or with the exception that ended the exchange.
        /// Continuations run asynchronously, so a waiting test cannot run inside the server's task
        /// and delay its answer.
        /// </summary>
        public readonly TaskCompletionSource<string> Request = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// Serves a single connection. With a null answer the server reads the request and stays
        /// silent; wrap can replace the raw stream, as with TLS, before any byte is read.
        /// </summary>
        public RawServer(byte[]? answer, Func<Stream, Task<Stream>>? wrap = null)
        {
            // Listening starts before the constructor returns, so Port has its real number and a
            // client can connect even before the task reaches its accept.
            listener.Start();
            _ = Task.Run(async () =>
            {
                try
                {
                    using var client = await listener.AcceptTcpClientAsync();
                    Stream s = client.GetStream();
                    if (wrap is not null) s = await wrap(s);
                    var head = new List<byte>();
                    var one = new byte[1];
                    // Reads a byte at a time up to the blank line. If the client closes early the
                    // loop ends too, and Request gets whatever part arrived.
                    while (head.Count < 4 || !head.TakeLast(4).SequenceEqual("\r\n\r\n"u8.ToArray()))
                        if (await s.ReadAsync(one) == 0) break; else head.Add(one[0]);
                    Request.TrySetResult(Encoding.ASCII.GetString(head.ToArray()));
                    // Returning closes the connection, so the delay keeps it open far beyond the
                    // 400 ms that the silent-server case allows.
                    if (answer is null) { await Task.Delay(10_000); return; } // never answers
                    await s.WriteAsync(answer);
                }
                catch (Exception ex) { Request.TrySetException(ex); }
            });
        }

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
        /// <summary>
        /// Stopping the listener makes an accept still pending throw, so the task ends through its
        /// catch when no client ever came.
        /// </summary>
        public void Dispose() => listener.Stop();
    }

    [Fact]
    public async Task A_head_request_reads_the_status_and_headers_and_leaves_the_body()
    {
        using var server = new LoopbackServer(_ => new LoopbackServer.Reply(200, "OK",
            [("Date", "Tue, 03 Jun 2025 08:15:30 GMT"), ("X-Custom", "abc")], Encoding.UTF8.GetBytes("a body a HEAD answer should not have")));
        var res = await HttpHead.SendAsync(server.Url("/time?x=1"), Timeout);
        Assert.True(res.Success, res.Error);
        Assert.Equal(200, res.StatusCode);
        Assert.Equal("Tue, 03 Jun 2025 08:15:30 GMT", res.GetHeader("DATE"));
        Assert.Equal("abc", res.GetHeader("x-custom"));
        // LoopbackServer writes the body whatever the method, so this shows that bytes sent after
        // the head do not reach the result.
        Assert.Empty(res.Bytes);
        Assert.True(server.Requests.TryDequeue(out var req));
        Assert.Equal("HEAD", req.Method);
        Assert.Equal("/time?x=1", req.Path);
        Assert.Equal("127.0.0.1:" + server.Port, req.Headers["Host"]);
        Assert.Equal("close", req.Headers["Connection"]);
    }

    /// <summary>
    /// Status 0 goes with a head that could not be read whole, while 301 and 503 are HttpError
    /// results whose headers stay readable; the redirect is returned, not followed. A folded line
    /// is joined with one space ("one" and "  two" give "one two"), repeated names are joined with
    /// a comma ("a, b"), and a four-digit status is no HTTP answer.
    /// </summary>
    public static TheoryData<string, int, HttpFailure, string, string?> Answers => new()
    {
        // answer, status, failure, header to read, its value (or a text the error holds)
        { "HTTP/1.1 301 Moved Permanently\r\nLocation: /elsewhere\r\nDate: Tue, 03 Jun 2025 08:15:30 GMT\r\n\r\n", 301, HttpFailure.HttpError, "Date", "Tue, 03 Jun 2025 08:15:30 GMT" },
        { "HTTP/1.0 200\r\nDate: d\r\n\r\n", 200, HttpFailure.None, "date", "d" },
        { "HTTP/1.1 200 OK\r\nX-Folded: one\r\n  two\r\n\r\n", 200, HttpFailure.None, "X-Folded", "one two" },
        { "HTTP/1.1 200 OK\r\nVia: a\r\nvia: b\r\n\r\n", 200, HttpFailure.None, "Via", "a, b" },
        { "HTTP/1.1 503 Busy\r\nDate: d\r\n\r\n", 503, HttpFailure.HttpError, "Date", "d" },
        { "SSH-2.0-Something\r\n\r\n", 0, HttpFailure.Other, "error", "Not an HTTP answer" },
        { "HTTP/1.1 2000 OK\r\n\r\n", 0, HttpFailure.Other, "error", "Not an HTTP answer" },
        { "HTTP/1.1 200 OK\r\nDate: Tue, 03 Jun", 0, HttpFailure.Other, "error", "closed before" },
        { "HTTP/1.1 200 OK\r\nX-Long: " + new string('a', 40_000) + "\r\n\r\n", 0, HttpFailure.Other, "error", "longer than" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task Every_answer_is_read_or_refused_as_a_result(string answer, int status, HttpFailure failure, string header, string? expected)
    {
        // Latin-1 turns each character up to U+00FF into one byte, so the row goes out exactly as
        // written.
        using var server = new RawServer(Encoding.Latin1.GetBytes(answer));
        var res = await HttpHead.SendAsync($"http://127.0.0.1:{server.Port}/", Timeout);
        Assert.Equal(failure, res.Failure);
        Assert.Equal(status, res.StatusCode);
        // Here "error" is a marker and not a header name: the expected text is then looked for in
        // Error.
        if (header == "error") Assert.Contains(expected!, res.Error);
        else Assert.Equal(expected, res.GetHeader(header));
    }

    [Theory]
    [InlineData("closed port")]
    [InlineData("silent server")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not a url")]
    public async Task Unreachable_silent_or_invalid_targets_fail_in_time_without_throwing(string kind)
    {
        using var silent = new RawServer(null);
        // Two kinds need a port known only at run time; the others are themselves the URL to try.
        string url = kind switch
        {
            "closed port" => $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/",
            "silent server" => $"http://127.0.0.1:{silent.Port}/",
            _ => kind,
        };
        var sw = Stopwatch.StartNew();
        var res = await HttpHead.SendAsync(url, TimeSpan.FromMilliseconds(400));
        // Three seconds leaves slack over the 400 ms timeout but stays below the ten seconds for
        // which the silent server holds on.
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(3), sw.Elapsed.ToString());
        Assert.True(res.IsNetworkError);
        Assert.Equal(kind switch
        {
            "closed port" => HttpFailure.ConnectionFailed,
            "silent server" => HttpFailure.Timeout,
            _ => HttpFailure.InvalidRequest,
        }, res.Failure);
    }

    [Fact]
    public async Task An_https_site_whose_certificate_is_not_trusted_is_not_read()
    {
        using var key = RSA.Create(2048);
        // Self-signed, so no authority vouches for it. Its dates run from a day ago to a day
        // ahead, so the refusal cannot come from expiry.
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exporting and loading again gives a private key that is not ephemeral, which SslStream
        // needs on Windows to act as a server.
        using var cert = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
        using var server = new RawServer("HTTP/1.1 200 OK\r\nDate: d\r\n\r\n"u8.ToArray(), async s =>
        {
            var tls = new SslStream(s);
            await tls.AuthenticateAsServerAsync(cert);
            return tls;
        });
        var res = await HttpHead.SendAsync($"https://127.0.0.1:{server.Port}/", Timeout);
        Assert.False(res.Success);
        Assert.Equal(HttpFailure.Other, res.Failure);
        Assert.Null(res.GetHeader("Date"));
        // Nothing was sent over the connection whose certificate failed.
        string seen;
        // Two endings are accepted: the server's handshake throws, which counts as nothing seen,
        // or it completes and the client closes without sending a request. A timeout is let
        // through and fails the test.
        try { seen = await server.Request.Task.WaitAsync(Timeout); }
        catch (Exception ex) when (ex is not TimeoutException) { seen = ""; }
        Assert.DoesNotContain("HEAD", seen);
    }

    [Fact]
    public async Task A_site_outside_loopback_is_refused_by_the_request_check_before_anything_is_sent()
    {
        // A name that can never resolve (the reserved ".invalid"): were the check skipped, the request still
        // could not leave the machine, and it would fail as a look-up, not as refused.
        LoopbackGuard.TakeRefused();
        var res = await HttpHead.SendAsync("https://time.invalid/", Timeout);
        Assert.Equal(HttpFailure.Refused, res.Failure);
        // TakeRefused also empties the list, so the refusal provoked here is not counted against
        // this test.
        Assert.Contains("refused HEAD https://time.invalid/", Assert.Single(LoopbackGuard.TakeRefused()));
    }
}
