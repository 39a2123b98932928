using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace GameBase;

/// <summary>
/// The JSON of the Java bridge: a record goes out as one line with its public fields in declared order (nulls
/// written as null); an answer is read by member name without regard to case, absent members keeping their
/// defaults and unknown ones ignored; the text null reads as no record.
/// </summary>
internal static class SDKJson
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,

        // The Java side reads the text as JSON, not HTML: Chinese and '<' or '&' travel as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The record (or string array) as one line of JSON.</summary>
    internal static string ToJson<T>(T value) => JsonSerializer.Serialize(value, s_options);

    /// <summary>The record in a Java answer; null for the text null; throws <see cref="JsonException"/> for anything that is not JSON of it.</summary>
    internal static T? FromJson<T>(string? json)
        where T : class =>
        JsonSerializer.Deserialize<T>(json ?? throw new JsonException("The answer is missing."), s_options);

    /// <summary>A decimal int answer (payment and permission codes); throws <see cref="FormatException"/> otherwise.</summary>
    internal static int ParseInt(string? text) =>
        int.Parse(text ?? throw new FormatException("The answer is missing."), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// A JSON object of string members as a map; null for the text null. Numbers, booleans and nested values are
    /// kept as their JSON text, since links may carry them unquoted; a member whose value is null is left out.
    /// </summary>
    internal static Dictionary<string, string>? ParseStringMap(string? json)
    {
        using JsonDocument document = JsonDocument.Parse(json ?? throw new JsonException("The answer is missing."));
        JsonElement root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("The answer is not a JSON object.");
        }

        var map = new Dictionary<string, string>();
        foreach (JsonProperty member in root.EnumerateObject())
        {
            switch (member.Value.ValueKind)
            {
                case JsonValueKind.Null:
                    break;
                case JsonValueKind.String:
                    map[member.Name] = member.Value.GetString()!;
                    break;
                default:
                    map[member.Name] = member.Value.GetRawText();
                    break;
            }
        }

        return map;
    }
}
