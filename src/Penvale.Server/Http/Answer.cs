using ServerIntegration;

namespace Penvale.Server.Http;

/// <summary>What a handler answers: a status and a body, bare text or JSON.</summary>
public readonly record struct Answer(int Status, string Body, string ContentType)
{
    public const string TextType = "text/plain; charset=utf-8";
    public const string JsonType = "application/json; charset=utf-8";

    /// <summary>Bare text, not a JSON string: the upload and login answers are read as they are.</summary>
    public static Answer Text(string body) => new(StatusCodes.Status200OK, body, TextType);
    public static Answer Json<T>(T value) => new(StatusCodes.Status200OK, ProtocolJson.Write(value), JsonType);
    public static Answer RawJson(string json) => new(StatusCodes.Status200OK, json, JsonType);
    public static Answer Refused(int status, string reason) => new(status, reason, TextType);
}
