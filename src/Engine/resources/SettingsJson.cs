using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>
/// The JSON rules of settings assets: public fields are read (settings classes keep their values in fields), member
/// names match exactly, comments and trailing commas are allowed, colours are "#RRGGBB[AA]" texts.
/// </summary>
public static class SettingsJson
{
    private static readonly Lock s_Gate = new();
    private static readonly List<IJsonTypeInfoResolver> s_Contracts = new();
    private static JsonSerializerOptions? s_Options;

    /// <summary>The shared, read-only serializer options for settings assets.</summary>
    public static JsonSerializerOptions Options
    {
        get
        {
            JsonSerializerOptions? options = Volatile.Read(ref s_Options);
            if (options is not null)
            {
                return options;
            }

            lock (s_Gate)
            {
                s_Options ??= CreateOptions();
                return s_Options;
            }
        }
    }

    /// <summary>
    /// Offers contracts made at compile time for some settings classes (the same rules, without reflection), tried
    /// before the reflection-based ones. Only counts before the options are first used; false when it came too late
    /// and the classes stay on reflection.
    /// </summary>
    public static bool UseContracts(IJsonTypeInfoResolver contracts)
    {
        ArgumentNullException.ThrowIfNull(contracts);
        lock (s_Gate)
        {
            if (s_Options is not null)
            {
                return s_Contracts.Contains(contracts);
            }

            s_Contracts.Add(contracts);
            return true;
        }
    }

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
        if (s_Contracts.Count > 0)
        {
            options.TypeInfoResolver = JsonTypeInfoResolver.Combine([.. s_Contracts, new DefaultJsonTypeInfoResolver()]);
        }

        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
