/*
 * Turns an HttpRequest into an HttpResult over one shared HttpClient. GetAsync and both PostAsync
 * overloads only build a request and pass it to SendAsync, which consults RequestCheck, builds the
 * message, sends it, gathers headers and body, and maps the exceptions of those last steps to an
 * HttpFailure. The time-out and the caller's token are joined into one token that covers
 * connecting, headers and body. RequestCheck and MaxBodyBytes are static and read during each
 * call, so a change affects all later requests.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Penvale.Engine;

/// <summary>
/// A small HTTP client. Calls return tasks; awaited from main-thread code, the continuation runs on
/// the main thread (the engine's synchronization context), so callers need no locks.
/// </summary>
public static class Http
{
    // The client is made at the first request, in a class of its own: the request check is read before any
    // request (the network clock's too), and must not load the client's libraries with it.
    private static class Shared
    {
        /// <summary>
        /// Created when Shared is first touched, which happens in SendAsync after the check and the
        /// message building have passed. All requests share it and its connection pool, so it is
        /// not disposed per call.
        /// </summary>
        public static readonly HttpClient Client = Make();

        private static HttpClient Make()
        {
            // A pooled connection is retired after five minutes, so a long-running program looks
            // host names up again and notices a changed address.
            var handler = new SocketsHttpHandler
            {
                ConnectTimeout = TimeSpan.FromSeconds(15),
                AutomaticDecompression = DecompressionMethods.All,
                PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            };
            // The client's own time-out is one value for all requests, so it is switched off;
            // SendAsync applies each request's Timeout through a token instead.
            var c = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
            c.DefaultRequestHeaders.UserAgent.ParseAdd("Penvale/1.0");
            return c;
        }
    }

    /// <summary>
    /// Sees every request before anything is sent; a non-null answer refuses the request with that text and
    /// nothing leaves the machine. The test run sets it to keep every request on loopback.
    /// </summary>
    public static Func<HttpRequest, string?>? RequestCheck { get; set; }

    /// <summary>Bodies larger than this are cut off and reported as a failure.</summary>
    public static long MaxBodyBytes { get; set; } = 64L * 1024 * 1024;

    public static Task<HttpResult> GetAsync(string url, IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null, CancellationToken cancel = default)
    {
        var r = new HttpRequest("GET", url);
        // Runs after the request is built, so an entry in headers replaces one already set under
        // the same name, ignoring case.
        Fill(r, headers, timeout);
        return SendAsync(r, cancel);
    }

    public static Task<HttpResult> PostAsync(string url, string body, string contentType = "application/json", IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null, CancellationToken cancel = default)
    {
        var r = new HttpRequest("POST", url).WithBody(body, contentType);
        // A "Content-Type" entry in headers wins over the contentType argument, because SendAsync
        // applies the header list after the request's ContentType.
        Fill(r, headers, timeout);
        return SendAsync(r, cancel);
    }

    public static Task<HttpResult> PostAsync(string url, byte[] body, string contentType = "application/octet-stream", IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null, CancellationToken cancel = default)
    {
        var r = new HttpRequest("POST", url).WithBody(body, contentType);
        Fill(r, headers, timeout);
        return SendAsync(r, cancel);
    }

    private static void Fill(HttpRequest r, IReadOnlyDictionary<string, string>? headers, TimeSpan? timeout)
    {
        if (headers is not null) foreach (var (k, v) in headers) r.Headers[k] = v;
        // A null timeout keeps the request's own default of 30 seconds.
        if (timeout is { } t) r.Timeout = t;
    }

    /// <summary>Sends a request; never throws.</summary>
    public static async Task<HttpResult> SendAsync(HttpRequest request, CancellationToken cancel = default)
    {
        // This must stay ahead of everything else: a refusal returns here, before the URL is even
        // parsed.
        if (RequestCheck?.Invoke(request) is { } refusal) return HttpResult.Failed(HttpFailure.Refused, refusal);
        HttpRequestMessage msg;
        try
        {
            // UriKind.Absolute makes a relative URL throw UriFormatException, which the catch
            // below turns into InvalidRequest.
            msg = new HttpRequestMessage(new HttpMethod(request.Method), new Uri(request.Url, UriKind.Absolute));
            if (request.Body is not null)
            {
                msg.Content = new ByteArrayContent(request.Body);
                if (request.ContentType is not null) msg.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.ContentType);
            }
            foreach (var (k, v) in request.Headers)
            {
                if (k.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                {
                    // Content headers can only live on a content object, so a request without a
                    // body gets an empty one to carry the type.
                    msg.Content ??= new ByteArrayContent(Array.Empty<byte>());
                    msg.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(v);
                }
                else if (!msg.Headers.TryAddWithoutValidation(k, v))
                {
                    // TryAddWithoutValidation gives false for names that belong to the content,
                    // such as Content-Language, so those are put there instead.
                    msg.Content ??= new ByteArrayContent(Array.Empty<byte>());
                    msg.Content.Headers.TryAddWithoutValidation(k, v);
                }
            }
        }
        catch (Exception ex) when (ex is UriFormatException or FormatException or ArgumentException)
        {
            return HttpResult.Failed(HttpFailure.InvalidRequest, "Invalid request: " + ex.Message);
        }

        using (msg)
        using (var timeoutSource = new CancellationTokenSource(request.Timeout))
        using (var linked = CancellationTokenSource.CreateLinkedTokenSource(timeoutSource.Token, cancel))
        {
            try
            {
                // ResponseHeadersRead returns once the headers are in; with the default option the
                // client would buffer the whole body before ReadBody could apply its limit.
                using var response = await Shared.Client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
                var headers = CollectHeaders(response);
                byte[] body = await ReadBody(response, linked.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (status is >= 200 and < 300) return new HttpResult(status, headers, body, HttpFailure.None, null);
                // An error status still carries its headers and body, so callers can read the
                // server's explanation. TrimEnd drops the space left by an empty reason: 404 gives
                // "HTTP 404 Not Found", or just "HTTP 404".
                return new HttpResult(status, headers, body, HttpFailure.HttpError, $"HTTP {status} {response.ReasonPhrase}".TrimEnd());
            }
            catch (OperationCanceledException) when (timeoutSource.IsCancellationRequested && !cancel.IsCancellationRequested)
            {
                // Both causes cancel the linked token, so the filter looks at the two sources; if
                // the caller has cancelled as well, the result is Cancelled.
                return HttpResult.Failed(HttpFailure.Timeout, $"Request timed out after {request.Timeout.TotalSeconds:0.###} s");
            }
            catch (OperationCanceledException)
            {
                return HttpResult.Failed(HttpFailure.Cancelled, "Request cancelled");
            }
            catch (HttpRequestException ex) when (ex.InnerException is SocketException || ex.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError)
            {
                return HttpResult.Failed(HttpFailure.ConnectionFailed, "Cannot connect: " + ex.Message);
            }
            catch (Exception ex)
            {
                // The InvalidDataException from ReadBody ends up here, so an oversized body gives
                // Other with status 0 and none of the bytes read.
                return HttpResult.Failed(HttpFailure.Other, ex.Message);
            }
        }
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var d = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // Raw values as the server sent them: a date header in an odd form must reach the caller unchanged.
        foreach (var h in response.Headers.NonValidated) d[h.Key] = h.Value.ToString();
        // Content headers are held apart from the response headers and merged in here, so callers
        // find Content-Type and Date in one dictionary.
        foreach (var h in response.Content.Headers.NonValidated) d[h.Key] = h.Value.ToString();
        return d;
    }

    private static async Task<byte[]> ReadBody(HttpResponseMessage response, CancellationToken token)
    {
        // A declared length over the limit fails before any of the body is read. The length may be
        // absent, as with chunked answers, so the loop below counts too.
        if (response.Content.Headers.ContentLength is long len && len > MaxBodyBytes)
            throw new InvalidDataException($"Response body too large ({len} bytes)");
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buffer = new byte[16384];
        int n;
        while ((n = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so the buffer never exceeds the limit, while a body of
            // exactly the limit passes. With the default 67,108,864, holding 67,108,000 bytes and
            // reading 1,000 more throws.
            if (ms.Length + n > MaxBodyBytes) throw new InvalidDataException("Response body too large");
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }
}
