namespace ServerIntegration;

/// <summary>
/// The outcome of one exchange with the game server: the answer text on success, else the error text
/// ("HTTP {status}: {description}"); <see cref="Status"/> is 0 when no answer arrived. <see cref="Body"/>
/// keeps a failed answer's text for the few callers that log it (scrubbed).
/// </summary>
public sealed record ServerRequestResult(bool Success, string? Text, string? Error, long Status, string Body = "")
{
    public static ServerRequestResult Failed(string error, long status = 0, string body = "") => new(false, null, error, status, body);
}
