using System.Text;

namespace Penvale.Engine;

/// <summary>
/// The outcome of a request. Never thrown: a refused connection, a time-out or an HTTP error status
/// all come back here with <see cref="Success"/> false and an <see cref="Error"/> text.
/// </summary>
public sealed class HttpResult
{
    private static readonly Dictionary<string, string> NoHeaders = new(StringComparer.OrdinalIgnoreCase);

    internal HttpResult(int status, IReadOnlyDictionary<string, string> headers, byte[] body, HttpFailure failure, string? error)
    {
        StatusCode = status; Headers = headers; Bytes = body; Failure = failure; Error = error;
    }

    internal static HttpResult Failed(HttpFailure failure, string error) => new(0, NoHeaders, Array.Empty<byte>(), failure, error);

    /// <summary>0 when no answer arrived.</summary>
    public int StatusCode { get; }
    /// <summary>Response and content headers, case-insensitive; repeated headers joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }
    public byte[] Bytes { get; }
    public string Text => Encoding.UTF8.GetString(Bytes);
    public HttpFailure Failure { get; }
    /// <summary>Null on success; otherwise a short description ("HTTP 404 Not Found", "Request timed out"...).</summary>
    public string? Error { get; }
    /// <summary>An answer with a 2xx status arrived.</summary>
    public bool Success => Failure == HttpFailure.None;
    /// <summary>The exchange itself failed (no answer); false for an answer with an error status.</summary>
    public bool IsNetworkError => Failure is not (HttpFailure.None or HttpFailure.HttpError);

    /// <summary>A response header by name, case-insensitive; null when absent.</summary>
    public string? GetHeader(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}
