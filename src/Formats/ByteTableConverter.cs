using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tolvane.Formats;

/// <summary>
/// Reads and writes a byte table of the settings files (the key tables) as a JSON array of numbers 0 to 255, so that a
/// deployment can read and edit them (the serializer's own form for bytes is an opaque base-64 text).
/// </summary>
public class ByteTableConverter : JsonConverter<byte[]>
{
    /// <summary>Reads an array of whole numbers 0 to 255; anything else is refused with the position of the bad item.</summary>
    public override byte[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("A byte table must be an array of numbers 0 to 255.");
        }

        var bytes = new List<byte>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value) || value < 0 || value > 255)
            {
                throw new JsonException($"Item {bytes.Count} of a byte table is not a whole number from 0 to 255.");
            }

            bytes.Add((byte)value);
        }

        return bytes.ToArray();
    }

    /// <summary>Writes the bytes as an array of numbers.</summary>
    public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (byte b in value)
        {
            writer.WriteNumberValue(b);
        }

        writer.WriteEndArray();
    }
}
