using System.Text.Json;
using System.Text.Json.Serialization;

namespace CustomLevel;

/// <summary>
/// Lets System.Text.Json write and read a level document in its fixed form wherever it sits in another
/// document (the save document's "customLevels"), through <see cref="CustomLevelJson"/>. A level that
/// cannot be read comes back as a placeholder that keeps its text (<see cref="CustomLevelData.UnreadableJson"/>).
/// </summary>
public sealed class CustomLevelDataConverter : JsonConverter<CustomLevelData>
{
    public override CustomLevelData? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        using var doc = JsonDocument.ParseValue(ref reader);
        return CustomLevelJson.TryRead(doc.RootElement, out var level, out var error)
            ? level
            : new CustomLevelData { UnreadableJson = doc.RootElement.GetRawText(), UnreadableReason = error };
    }

    public override void Write(Utf8JsonWriter writer, CustomLevelData value, JsonSerializerOptions options) =>
        CustomLevelJson.WriteTo(writer, value);
}
