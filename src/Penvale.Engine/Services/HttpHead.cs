using System.Net.Security;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Text;

namespace Penvale.Engine;

/// <summary>
/// One HEAD request on a connection of its own, read up to the end of the answer's head: for callers that
/// want a header and nothing else (the network clock reads the "Date" header of public sites). The full
/// client sets up a connection pool, decompression, proxies and diagnostics before its first request, several
/// megabytes at start for one header; this needs the socket, and TLS only for an https address.
/// Redirects are not followed: a redirect's head is the answer. Goes through <see cref="Http.RequestCheck"/>
/// like every request.
/// </summary>
public static class HttpHead
{
    /// <summary>An answer's head longer than this is refused.</summary>
    public const int MaxHeadBytes = 32 * 1024;

    /// <summary>Sends the request; never throws. The result has the status and headers and no body.</summary>
    public static async Task<HttpResult> SendAsync(string url, TimeSpan timeout, CancellationToken cancel = default)
    {
        var request = new HttpRequest("HEAD", url) { Timeout = timeout };
        if (Http.RequestCheck?.Invoke(request) is { } refusal) return HttpResult.Failed(HttpFailure.Refused, refusal);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.DnsSafeHost.Length == 0)
            return HttpResult.Failed(HttpFailure.InvalidRequest, "Invalid request: not an http or https address: " + url);

        using var timeoutSource = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeoutSource.Token, cancel);
        var token = linked.Token;
        Stream? stream = null;
        try
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try { await socket.ConnectAsync(uri.DnsSafeHost, uri.Port, token).ConfigureAwait(false); }
            catch { socket.Dispose(); throw; }
            stream = new NetworkStream(socket, ownsSocket: true);
            if (uri.Scheme == Uri.UriSchemeHttps) stream = await Secure(stream, uri.IdnHost, token).ConfigureAwait(false);

            string host = uri.IsDefaultPort ? uri.Host : uri.Host + ":" + uri.Port;
            byte[] head = Encoding.ASCII.GetBytes("HEAD " + uri.PathAndQuery + " HTTP/1.1\r\nHost: " + host +
                "\r\nUser-Agent: Penvale/1.0\r\nAccept: */*\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(head, token).ConfigureAwait(false);
            return await ReadHead(stream, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (timeoutSource.IsCancellationRequested && !cancel.IsCancellationRequested)
        {
            return HttpResult.Failed(HttpFailure.Timeout, $"Request timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch (OperationCanceledException)
        {
            return HttpResult.Failed(HttpFailure.Cancelled, "Request cancelled");
        }
        catch (SocketException ex)
        {
            return HttpResult.Failed(HttpFailure.ConnectionFailed, "Cannot connect: " + ex.Message);
        }
        catch (Exception ex) when (ex is IOException or System.Security.Authentication.AuthenticationException or InvalidDataException)
        {
            return HttpResult.Failed(HttpFailure.Other, ex.Message);
        }
        finally
        {
            if (stream is not null) await stream.DisposeAsync().ConfigureAwait(false);
        }
    }

    // Kept apart so the TLS library is loaded only when an https address is asked.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static async Task<Stream> Secure(Stream plain, string host, CancellationToken token)
    {
        var tls = new SslStream(plain, leaveInnerStreamOpen: false);
        try
        {
            // The system's certificate checks, against the host asked for.
            await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = host }, token).ConfigureAwait(false);
            return tls;
        }
        catch
        {
            await tls.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static async Task<HttpResult> ReadHead(Stream stream, CancellationToken token)
    {
        var buffer = new byte[4096];
        int length = 0;
        while (true)
        {
            int end = buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8);
            if (end >= 0) return Parse(Encoding.Latin1.GetString(buffer, 0, end));
            if (length == MaxHeadBytes) throw new InvalidDataException($"The answer's head is longer than {MaxHeadBytes} bytes");
            if (length == buffer.Length) Array.Resize(ref buffer, Math.Min(buffer.Length * 2, MaxHeadBytes));
            int n = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (n <= 0) throw new IOException("The connection closed before the answer's head ended");
            length += n;
        }
    }

    /// <summary>Reads a head (status line and header lines, without the closing blank line).</summary>
    internal static HttpResult Parse(string head)
    {
        var lines = head.Split("\r\n");
        // "HTTP/1.1 200 OK": the reason may be empty or missing.
        var status = lines[0].Split(' ', 3);
        if (status.Length < 2 || !status[0].StartsWith("HTTP/1.", StringComparison.Ordinal) || status[1].Length != 3 || !int.TryParse(status[1], out int code) || code < 100)
            throw new InvalidDataException("Not an HTTP answer: " + (lines[0].Length > 60 ? lines[0][..60] : lines[0]));
        string reason = status.Length > 2 ? status[2].Trim() : "";

        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        string? last = null;
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length > 0 && (line[0] == ' ' || line[0] == '\t'))
            {
                // An old-style continuation of the header above.
                if (last is not null) headers[last] += " " + line.Trim();
                continue;
            }
            int colon = line.IndexOf(':');
            if (colon <= 0) continue;
            string name = line[..colon].Trim(), value = line[(colon + 1)..].Trim();
            headers[name] = headers.TryGetValue(name, out var before) ? before + ", " + value : value;
            last = name;
        }
        if (code is >= 200 and < 300) return new HttpResult(code, headers, Array.Empty<byte>(), HttpFailure.None, null);
        return new HttpResult(code, headers, Array.Empty<byte>(), HttpFailure.HttpError, $"HTTP {code} {reason}".TrimEnd());
    }
}
