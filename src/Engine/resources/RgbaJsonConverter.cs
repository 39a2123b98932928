/*
 * Ties the text form of Rgba into System.Text.Json: reading goes through Rgba.TryParse, writing
 * through Rgba.ToString, and SettingsJson registers the converter in its shared options.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>Reads and writes <see cref="Rgba"/> as the text "#RRGGBB" or "#RRGGBBAA".</summary>
public sealed class RgbaJsonConverter : JsonConverter<Rgba>
{
    /// <inheritdoc />
    public override Rgba Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // The token type is tested first because GetString throws InvalidOperationException on a
        // number or an object.
        if (reader.TokenType != JsonTokenType.String || !Rgba.TryParse(reader.GetString(), out Rgba colour))
        {
            throw new JsonException("A colour must be a text of the form #RRGGBB or #RRGGBBAA.");
        }

        return colour;
    }

    /// <inheritdoc />
    public override void Write(Utf8JsonWriter writer, Rgba value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString());
}
