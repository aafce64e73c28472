namespace Penvale.Server.Http;

/// <summary>A request the server will not carry out: answered with the status and the short reason, never a 500.</summary>
public sealed class RequestRefused(int status, string reason) : Exception(reason)
{
    public int Status { get; } = status;

    public static RequestRefused BadRequest(string reason) => new(StatusCodes.Status400BadRequest, reason);
    public static RequestRefused NotFound(string reason) => new(StatusCodes.Status404NotFound, reason);
    public static RequestRefused Forbidden(string reason) => new(StatusCodes.Status403Forbidden, reason);
    public static RequestRefused Unauthorized(string reason) => new(StatusCodes.Status401Unauthorized, reason);
}
