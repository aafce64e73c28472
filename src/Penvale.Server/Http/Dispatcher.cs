namespace Penvale.Server.Http;

/// <summary>
/// Sends each request to its handler by the port it arrived on, its method and its path, and turns every
/// refusal into a 4xx with a short reason. Each service answers only on its own port.
/// </summary>
public sealed class Dispatcher(ILogger<Dispatcher> log)
{
    public delegate Task<Answer> Handler(HttpContext ctx);

    private readonly Dictionary<(int port, string method, string path), Handler> routes = new();
    private readonly Dictionary<int, Handler> fallbacks = new();

    public void Map(int port, string method, string path, Handler handler) => routes[(port, method, path)] = handler;

    /// <summary>The handler for any GET on a port whose paths are not fixed (stage files).</summary>
    public void MapGetFallback(int port, Handler handler) => fallbacks[port] = handler;

    public async Task HandleAsync(HttpContext ctx)
    {
        Answer answer;
        try
        {
            answer = await Route(ctx)(ctx);
        }
        catch (RequestRefused r)
        {
            answer = Answer.Refused(r.Status, r.Message);
        }
        catch (BadHttpRequestException b)
        {
            answer = Answer.Refused(b.StatusCode, b.StatusCode == StatusCodes.Status413PayloadTooLarge ? "the body is too large" : "malformed request");
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            // Only faults of the server (a database that went away) end here: every bad input is refused above.
            log.LogError(e, "Request {Method} {Path} failed", ctx.Request.Method, ctx.Request.Path.Value);
            answer = Answer.Refused(StatusCodes.Status500InternalServerError, "the server failed; try again later");
        }
        await WriteAsync(ctx, answer);
    }

    private Handler Route(HttpContext ctx)
    {
        var port = ctx.Connection.LocalPort;
        var path = ctx.Request.Path.Value ?? "/";
        var method = ctx.Request.Method;
        if (routes.TryGetValue((port, method, path), out var h)) return h;
        if (HttpMethods.IsGet(method) && fallbacks.TryGetValue(port, out var f)) return f;
        foreach (var key in routes.Keys)
            if (key.port == port && key.path == path)
                return _ => throw new RequestRefused(StatusCodes.Status405MethodNotAllowed, "use " + key.method);
        return _ => throw RequestRefused.NotFound("no such service here");
    }

    private static async Task WriteAsync(HttpContext ctx, Answer answer)
    {
        if (ctx.Response.HasStarted) return;
        ctx.Response.StatusCode = answer.Status;
        ctx.Response.ContentType = answer.ContentType;
        ctx.Response.Headers.CacheControl = "no-store";
        // The rest of an oversized body is never read: the client must not send its next request on this connection.
        if (answer.Status == StatusCodes.Status413PayloadTooLarge) ctx.Response.Headers.Connection = "close";
        var bytes = System.Text.Encoding.UTF8.GetBytes(answer.Body);
        ctx.Response.ContentLength = bytes.Length;
        await ctx.Response.Body.WriteAsync(bytes, ctx.RequestAborted);
    }
}
