using System.Text.Json;

namespace Engine;

/// <summary>
/// The JSON rules of settings assets: public fields are read (settings classes keep their values in fields), member
/// names match exactly, comments and trailing commas are allowed, colours are "#RRGGBB[AA]" texts.
/// </summary>
public static class SettingsJson
{
    /// <summary>The shared, read-only serializer options for settings assets.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            WriteIndented = true,
        };
        options.Converters.Add(new RgbaJsonConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
