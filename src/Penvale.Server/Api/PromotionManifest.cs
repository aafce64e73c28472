using System.Text.Encodings.Web;
using System.Text.Json;
using Penvale.Server.Http;

namespace Penvale.Server.Api;

/// <summary>
/// The cross-promotion list, served as "GET /api/manifest" on the API port from the file the
/// <see cref="ServerSettings.PromotionManifest"/> setting names: a JSON array of {"REPName", "REPURL", "ImageURL"}.
/// The file is checked once at start; a bad one stops the server with its reason rather than serving junk.
/// </summary>
public sealed class PromotionManifest
{
    public const string Path = "/api/manifest";
    private const int MaxEntries = 100;
    private const int MaxText = 2048;

    private readonly string? json;

    private PromotionManifest(string? json) => this.json = json;

    public static PromotionManifest Load(ServerSettings settings)
    {
        if (string.IsNullOrWhiteSpace(settings.PromotionManifest)) return new PromotionManifest(null);
        string text;
        try { text = File.ReadAllText(settings.PromotionManifest); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ServerSettingsException($"PromotionManifest {settings.PromotionManifest} cannot be read ({e.GetType().Name})");
        }
        return new PromotionManifest(Normalise(text) ?? throw new ServerSettingsException(
            $"PromotionManifest {settings.PromotionManifest} must be a JSON array of at most {MaxEntries} objects with the texts REPName, REPURL (http or https) and ImageURL (http or https)"));
    }

    public Answer Answer() => json is null ? throw RequestRefused.NotFound("no cross-promotion list here") : Http.Answer.RawJson(json);

    /// <summary>The entries in order, written with exactly the three members; null when the text is not such a list.</summary>
    public static string? Normalise(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array || doc.RootElement.GetArrayLength() > MaxEntries) return null;
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartArray();
                foreach (var entry in doc.RootElement.EnumerateArray())
                {
                    if (entry.ValueKind != JsonValueKind.Object) return null;
                    string? name = Text(entry, "REPName"), page = Text(entry, "REPURL"), image = Text(entry, "ImageURL");
                    if (name is null || !IsWebAddress(page) || !IsWebAddress(image)) return null;
                    w.WriteStartObject();
                    w.WriteString("REPName", name);
                    w.WriteString("REPURL", page);
                    w.WriteString("ImageURL", image);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
        }
        catch (JsonException) { return null; }
    }

    private static string? Text(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: <= MaxText } s ? s : null;

    private static bool IsWebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
