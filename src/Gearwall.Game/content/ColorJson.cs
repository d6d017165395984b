using System.Text.Json;
using System.Text.Json.Serialization;
using Gearwall.Engine;

namespace Gearwall.Game.Content;

/// <summary>Reads a colour written as "#rrggbb" or "#rrggbbaa"; anything else is an error at that field.</summary>
internal sealed class ColorJson : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        return text is not null && Color.TryParseHex(text, out var c)
            ? c
            : throw new JsonException($"'{text ?? reader.TokenType.ToString()}' is not a colour (write #rrggbb or #rrggbbaa)");
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        throw new NotSupportedException("content is only read");
}
