using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tolvane.ContentBuilder;

/// <summary>The source description ("content.json"): what the builder puts on the host, read strictly (unknown keys are refused).</summary>
public sealed class ContentDescription
{
    /// <summary>The resource folder on the host ("GameRes/ASSETVERSION/..."), the app's asset version setting.</summary>
    [JsonPropertyName("assetVersion")]
    public string AssetVersion { get; init; } = string.Empty;

    /// <summary>The resource version the version files name; every package is published under it.</summary>
    [JsonPropertyName("resourceVersion")]
    public string ResourceVersion { get; init; } = string.Empty;

    /// <summary>The app-version file's four records.</summary>
    [JsonPropertyName("appVersion")]
    public AppVersionRecords? AppVersion { get; init; }

    /// <summary>The packages, each with its assets.</summary>
    [JsonPropertyName("packages")]
    public List<PackageDescription> Packages { get; init; } = new();

    /// <summary>The reader's options: comments and trailing commas allowed, unknown keys refused.</summary>
    public static JsonSerializerOptions ReadOptions { get; } = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads a description; <see cref="InvalidDataException"/> names what does not fit.</summary>
    public static ContentDescription Read(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<ContentDescription>(File.ReadAllBytes(path), ReadOptions)
                   ?? throw new InvalidDataException($"{path} holds null instead of a content description.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {Plain(e)}", e);
        }
    }

    // The serialiser's own texts name .NET types and members; a description's author knows keys, places and lines.
    private static string Plain(JsonException e)
    {
        string where = (e.Path is null or "$" ? string.Empty : " at " + e.Path)
            + (e.LineNumber is long line ? $" (line {line + 1}, position {e.BytePositionInLine + 1})" : string.Empty);
        if (e.Message.Contains("could not be mapped to any .NET member", StringComparison.Ordinal))
        {
            return "unknown key" + where;
        }

        if (e.Message.Contains("could not be converted", StringComparison.Ordinal))
        {
            return "a value of the wrong kind" + where + " (text, number, true/false, list or object where the key wants another)";
        }

        return "not readable as JSON" + where;
    }
}

/// <summary>The app-version file: one record per app edition and build kind.</summary>
public sealed class AppVersionRecords
{
    /// <summary>The own store's release build.</summary>
    [JsonPropertyName("KeloVer")]
    public AppVersionRecord? KeloVer { get; init; }

    /// <summary>The own store's test build.</summary>
    [JsonPropertyName("KeloTestVer")]
    public AppVersionRecord? KeloTestVer { get; init; }

    /// <summary>The other edition's release build.</summary>
    [JsonPropertyName("VossaVer")]
    public AppVersionRecord? VossaVer { get; init; }

    /// <summary>The other edition's test build.</summary>
    [JsonPropertyName("VossaTestVer")]
    public AppVersionRecord? VossaTestVer { get; init; }
}

/// <summary>One app-version record.</summary>
public sealed class AppVersionRecord
{
    /// <summary>Newest version code.</summary>
    [JsonPropertyName("ver")]
    public int Ver { get; init; }

    /// <summary>Lowest version code that may skip the update.</summary>
    [JsonPropertyName("minVer")]
    public int MinVer { get; init; }

    /// <summary>Text of the update dialog.</summary>
    [JsonPropertyName("updateInfo")]
    public string UpdateInfo { get; init; } = string.Empty;

    /// <summary>Checksum of the app download.</summary>
    [JsonPropertyName("md5")]
    public string Md5 { get; init; } = string.Empty;
}

/// <summary>One package of the description.</summary>
public sealed class PackageDescription
{
    /// <summary>The package's name ("GamePackage", "RawPackage").</summary>
    [JsonPropertyName("name")]
    public string Name { get; init; } = string.Empty;

    /// <summary>Its assets.</summary>
    [JsonPropertyName("assets")]
    public List<AssetDescription> Assets { get; init; } = new();

    /// <summary>UI packages compiled from their readable sources into description and item files of this package.</summary>
    [JsonPropertyName("uiPackages")]
    public List<UiPackageDescription> UiPackages { get; init; } = new();
}

/// <summary>
/// One UI package of a package: its JSON source is compiled at build time, and the description
/// ("Assets/Res/RKUI/P/P_zeph.bytes", a text asset) and the item files beside it (textures) become assets.
/// </summary>
public sealed class UiPackageDescription
{
    /// <summary>The UI package's JSON source, relative to the source folder; its item files are relative to the source's own folder.</summary>
    [JsonPropertyName("source")]
    public string Source { get; init; } = string.Empty;

    /// <summary>The tags of every file of the UI package.</summary>
    [JsonPropertyName("tags")]
    public List<string> Tags { get; init; } = new();

    /// <summary>The bundle its files share; default: one bundle of its own ("rkui/" + the UI package's name).</summary>
    [JsonPropertyName("bundle")]
    public string? Bundle { get; init; }

    /// <summary>Whether its files are also shipped with the app.</summary>
    [JsonPropertyName("builtin")]
    public bool Builtin { get; init; }
}

/// <summary>One asset of a package.</summary>
public sealed class AssetDescription
{
    /// <summary>The asset path callers load it by (e.g. "Assets/Res/RKUI/Common/Common_zeph.bytes").</summary>
    [JsonPropertyName("path")]
    public string Path { get; init; } = string.Empty;

    /// <summary>The file with its bytes, relative to the source folder; default: <see cref="Path"/>.</summary>
    [JsonPropertyName("source")]
    public string? Source { get; init; }

    /// <summary>Its kind: "text", "texture", "font", "template" or "raw".</summary>
    [JsonPropertyName("type")]
    public string Type { get; init; } = string.Empty;

    /// <summary>Its short name, if any.</summary>
    [JsonPropertyName("address")]
    public string? Address { get; init; }

    /// <summary>Its tags.</summary>
    [JsonPropertyName("tags")]
    public List<string> Tags { get; init; } = new();

    /// <summary>Assets with the same bundle name share one file (not for raw files); default: a file of its own.</summary>
    [JsonPropertyName("bundle")]
    public string? Bundle { get; init; }

    /// <summary>Whether its file is also shipped with the app (the built-in copy).</summary>
    [JsonPropertyName("builtin")]
    public bool Builtin { get; init; }

    /// <summary>
    /// Raw files only: the name of a registered transform that makes the published bytes from the source bytes
    /// (the hot-update payloads are packed this way); none: the source bytes as they are.
    /// </summary>
    [JsonPropertyName("transform")]
    public string? Transform { get; init; }

    /// <summary>Textures only: the named sprites of an atlas.</summary>
    [JsonPropertyName("sprites")]
    public List<SpriteDescription> Sprites { get; init; } = new();
}

/// <summary>One sprite of an atlas texture.</summary>
public sealed class SpriteDescription
{
    /// <summary>Its name.</summary>
    [JsonPropertyName("name")]
    public string Name { get; init; } = string.Empty;

    /// <summary>Its region in pixels, [x, y, width, height] from the top-left corner.</summary>
    [JsonPropertyName("rect")]
    public int[] Rect { get; init; } = [];
}
