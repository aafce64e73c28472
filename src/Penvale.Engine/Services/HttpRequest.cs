/*
 * Holds what Http.SendAsync needs for one exchange. The With methods change this same instance and
 * return it, so calls can be chained.
 */
using System.Text;

namespace Penvale.Engine;

/// <summary>One request: method, URL, headers, optional body and a time-out.</summary>
public sealed class HttpRequest
{
    /// <summary>
    /// Nothing is validated here; a malformed URL shows up as InvalidRequest when Http.SendAsync
    /// runs.
    /// </summary>
    public HttpRequest(string method, string url) { Method = method; Url = url; }
    public string Method { get; }
    public string Url { get; }
    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);
    public byte[]? Body { get; set; }
    public string? ContentType { get; set; }
    /// <summary>Time allowed for the whole exchange, body included.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    public HttpRequest WithHeader(string name, string value) { Headers[name] = value; return this; }
    public HttpRequest WithBody(string text, string contentType = "application/json")
    {
        Body = Encoding.UTF8.GetBytes(text);
        ContentType = contentType;
        return this;
    }
    public HttpRequest WithBody(byte[] bytes, string contentType = "application/octet-stream")
    {
        // Keeps the caller's array without copying, so changing it before the send changes what
        // goes out.
        Body = bytes;
        ContentType = contentType;
        return this;
    }
}
