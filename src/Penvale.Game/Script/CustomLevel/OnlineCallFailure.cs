namespace CustomLevel;

/// <summary>
/// Why a call to the online level service failed: the HTTP status the server answered with (0 when no
/// answer came) and a message for the log. Callers decide by the status, never by the message.
/// </summary>
public sealed record OnlineCallFailure(int StatusCode, string Message)
{
    public bool IsNotFound => StatusCode == OnlineLevelCalls.NotFoundStatus;
}
