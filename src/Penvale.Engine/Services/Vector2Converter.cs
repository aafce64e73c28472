/*
 * Reads and writes a 2D vector as a JSON object by hand. Read walks the tokens up to the closing
 * brace and passes each component's value to ReadFloat, which also takes numbers in quotes; Write
 * emits plain numbers.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Penvale.Engine;

/// <summary>Writes a 2D vector as {"x": .., "y": ..}; reads the same, ignoring case and unknown members.</summary>
public sealed class Vector2Converter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return Vector2.Zero;
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a 2D vector must be an object");
        // A missing component stays 0 and a repeated one keeps its last value: {"x": 1, "X": 2}
        // gives (2, 0).
        float x = 0, y = 0;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) return new Vector2(x, y);
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("bad 2D vector");
            string name = reader.GetString() ?? "";
            // Steps from the name to its value, where ReadFloat and Skip expect to start; Skip
            // then passes a nested object whole, so its closing brace cannot end this loop.
            reader.Read();
            if (name.Equals("x", StringComparison.OrdinalIgnoreCase)) x = ReadFloat(ref reader);
            else if (name.Equals("y", StringComparison.OrdinalIgnoreCase)) y = ReadFloat(ref reader);
            else reader.Skip();
        }
        throw new JsonException("unterminated 2D vector");
    }

    private static float ReadFloat(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number) return reader.GetSingle();
        // The invariant culture makes "1.5" parse alike under every system locale.
        if (reader.TokenType == JsonTokenType.String && float.TryParse(reader.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f)) return f;
        throw new JsonException("a vector component must be a number");
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteEndObject();
    }
}
