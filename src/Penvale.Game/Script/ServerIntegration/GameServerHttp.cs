using System.Text;
using Penvale.Engine;

namespace ServerIntegration;

/// <summary>
/// The three request forms of the protocol: the plain POST (Content-Type application/json), the POST on
/// behalf of the player (only the "PlayerID" header) and the GET of a stage file. Never throws; the player id
/// is checked before it becomes a header and never logged.
/// </summary>
internal static class GameServerHttp
{
    public static Task<ServerRequestResult> Post(string url, string body, string logTag) =>
        Send(NewPost(url, body, ProtocolHeaders.JsonContentType), logTag, "Post", logAnswer: true);

    public static Task<ServerRequestResult> PostWithPlayerId(string url, string body, string playerId, string logTag)
    {
        var r = NewPost(url, body, contentType: null);
        // An id that could not be a header value goes out as the empty "no player" value instead.
        r.Headers[ProtocolHeaders.PlayerId] = PlayerIdFormat.IsValid(playerId) ? playerId : "";
        return Send(r, logTag, "PostWithPlayerId", logAnswer: true);
    }

    public static Task<ServerRequestResult> Get(string url, string logTag) =>
        Send(new HttpRequest("GET", url) { Timeout = ProtocolValues.RequestTimeout }, logTag, "Get", logAnswer: false);

    public static HttpRequest NewPost(string url, string body, string? contentType)
    {
        var r = new HttpRequest("POST", url) { Timeout = ProtocolValues.RequestTimeout, Body = Encoding.UTF8.GetBytes(body), ContentType = contentType };
        return r;
    }

    /// <summary>Sends and turns the engine's answer into the protocol's result.</summary>
    public static async Task<ServerRequestResult> Send(HttpRequest request, string logTag, string form, bool logAnswer)
    {
        try
        {
            var answer = await Http.SendAsync(request);
            var result = ToResult(answer);
            if (logAnswer) Log.Info($"POST {request.Url} {result.Status} {ServerLog.Excerpt(result.Text)}");
            return result;
        }
        catch (Exception ex)
        {
            Log.Error($"[{logTag}] {form}请求失败: URL={request.Url}, Error={ex.Message}");
            return ServerRequestResult.Failed(ex.Message);
        }
    }

    public static ServerRequestResult ToResult(HttpResult answer)
    {
        if (answer.Success) return new ServerRequestResult(true, answer.Text, null, answer.StatusCode);
        return ServerRequestResult.Failed($"HTTP {answer.StatusCode}: {Description(answer)}", answer.StatusCode,
            answer.Failure == Penvale.Engine.HttpFailure.HttpError ? answer.Text : "");
    }

    /// <summary>The client's own description of what went wrong: the reason phrase for an error status.</summary>
    private static string Description(HttpResult answer)
    {
        var e = answer.Error ?? "";
        var prefix = "HTTP " + answer.StatusCode;
        return e.StartsWith(prefix, StringComparison.Ordinal) ? e[prefix.Length..].Trim() is { Length: > 0 } rest ? rest : "error" : e;
    }
}
