using System.Text.Json;
using System.Text.Json.Serialization;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Storage;

/// <summary>
/// Reads a colour written as <c>"#RRGGBB"</c> / <c>"#RRGGBBAA"</c> or as <c>{ "r": …, "g": …, "b": …, "a": … }</c>,
/// where a missing alpha means opaque (left to the serializer, it would mean invisible). Writes the hex form.
/// </summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var s = reader.GetString();
            if (Color.TryParseHex(s, out var c)) return c;
            throw new JsonException($"'{s}' is not a colour (expected #RRGGBB or #RRGGBBAA)");
        }
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("A colour is a \"#RRGGBB\" string or an object with r, g, b and a");

        float r = 0, g = 0, b = 0, a = 1;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string field = reader.GetString()!;
            reader.Read();
            float v = reader.GetSingle();
            switch (field.ToLowerInvariant())
            {
                case "r": r = v; break;
                case "g": g = v; break;
                case "b": b = v; break;
                case "a": a = v; break;
                default: throw new JsonException($"A colour has no field '{field}'");
            }
        }
        return new Color(r, g, b, a);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToHex());
}
