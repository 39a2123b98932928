using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace JavaSide;

/// <summary>The JSON the Java side reads from the app and writes back: fields by name, case-insensitive on reading.</summary>
internal static class JavaJson
{
    /// <summary>Reading and writing records with public fields.</summary>
    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Reading hand-written settings files.</summary>
    internal static readonly JsonDocumentOptions Settings = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The record as one line of JSON.</summary>
    internal static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>A node as message text: a JSON string is sent as its own text, anything else as compact JSON.</summary>
    internal static string Text(JsonNode? node) => node switch
    {
        null => "null",
        JsonValue value when value.GetValueKind() == JsonValueKind.String => value.GetValue<string>(),
        _ => node.ToJsonString(Options),
    };

    /// <summary>Reads a record the app sent; a text that is not JSON of it is refused as a bad Java argument.</summary>
    internal static T Read<T>(string? json, string what)
        where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json ?? string.Empty, Options)
                ?? throw new JavaException($"java.lang.IllegalArgumentException: {what} is null");
        }
        catch (JsonException e)
        {
            throw new JavaException($"java.lang.IllegalArgumentException: {what} is not valid JSON ({e.Message})");
        }
    }
}
