using System.Buffers;
using System.Text;
using System.Text.Json;
using ServerIntegration;

namespace Penvale.Server.Http;

/// <summary>
/// Request bodies read as the protocol sends them: raw UTF-8 whatever the Content-Type says (requests on behalf
/// of the player carry none), capped in size before anything is parsed, and JSON read into the shared records
/// with exact member names and strict types.
/// </summary>
public static class RequestBody
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static async Task<string> ReadTextAsync(HttpContext ctx, int maxBytes)
    {
        if (ctx.Request.ContentLength > maxBytes) throw TooLarge(maxBytes);
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(maxBytes + 1, 64 * 1024));
        try
        {
            using var collected = new MemoryStream();
            int read;
            while ((read = await ctx.Request.Body.ReadAsync(buffer, ctx.RequestAborted)) > 0)
            {
                if (collected.Length + read > maxBytes) throw TooLarge(maxBytes);
                collected.Write(buffer, 0, read);
            }
            try { return StrictUtf8.GetString(collected.GetBuffer(), 0, (int)collected.Length); }
            catch (DecoderFallbackException) { throw RequestRefused.BadRequest("the body is not UTF-8 text"); }
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    /// <summary>A bare server level id ("abc"); a JSON string ("\"abc\"") is read too, since some clients label the body JSON.</summary>
    public static async Task<string> ReadLevelIdAsync(HttpContext ctx)
    {
        var text = (await ReadTextAsync(ctx, ServerLimits.SmallBodyBytes)).Trim();
        if (text.Length >= 2 && text[0] == '"' && text[^1] == '"')
        {
            try { text = JsonSerializer.Deserialize<string>(text) ?? ""; }
            catch (JsonException) { throw RequestRefused.BadRequest("the body is not a server level id"); }
        }
        return RequireLevelId(text, "the body");
    }

    public static string RequireLevelId(string? id, string what)
    {
        if (!ServerLevelIds.IsValid(id)) throw RequestRefused.BadRequest(what + " is not a server level id (1 to 64 of A-Z a-z 0-9 _ -)");
        return id!;
    }

    /// <summary>One JSON object read into a record; null members, wrong types and non-objects are refused.</summary>
    /// <summary>One JSON object read into a record; the <paramref name="required"/> members must be there (a record's defaults would stand in for them).</summary>
    public static async Task<T> ReadJsonAsync<T>(HttpContext ctx, int maxBytes, string what, params string[] required) where T : class
    {
        var text = await ReadTextAsync(ctx, maxBytes);
        return ParseJson<T>(text, what, required);
    }

    public static T ParseJson<T>(string text, string what, params string[] required) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) throw RequestRefused.BadRequest("the body is empty; expected " + what);
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            return ParseJson<T>(doc.RootElement, what, required);
        }
        catch (JsonException) { throw RequestRefused.BadRequest("the body is not JSON; expected " + what); }
    }

    public static T ParseJson<T>(JsonElement root, string what, params string[] required) where T : class
    {
        if (root.ValueKind != JsonValueKind.Object) throw RequestRefused.BadRequest("expected " + what + " as a JSON object");
        foreach (var name in required)
            if (!root.TryGetProperty(name, out _)) throw RequestRefused.BadRequest($"{what} needs the member \"{name}\"");
        T? value;
        try { value = root.Deserialize<T>(ProtocolJson.Compact); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            throw RequestRefused.BadRequest(what + " has a member of the wrong type");
        }
        return value ?? throw RequestRefused.BadRequest("expected " + what);
    }

    public static string RequireText(string? value, string name, int min, int max)
    {
        if (value is null) throw RequestRefused.BadRequest(name + " must be text");
        if (value.Length < min || value.Length > max) throw RequestRefused.BadRequest($"{name} must be {min} to {max} characters");
        return value;
    }

    public static int RequireRange(int value, string name, int min, int max) =>
        value >= min && value <= max ? value : throw RequestRefused.BadRequest($"{name} must be {min} to {max}");

    private static RequestRefused TooLarge(int max) =>
        new(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {max} bytes");
}
