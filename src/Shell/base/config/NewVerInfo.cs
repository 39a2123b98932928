using System.Text.Json.Serialization;

namespace GameBase;

/// <summary>One app-version record of the app-version file; JSON member names equal the field names.</summary>
public sealed class NewVerInfo
{
    /// <summary>Newest version code.</summary>
    [JsonInclude]
    public int ver;

    /// <summary>Lowest version code that may skip the update.</summary>
    [JsonInclude]
    public int minVer;

    /// <summary>Text shown in the update dialog.</summary>
    [JsonInclude]
    public string? updateInfo;

    [JsonInclude]
    public string? md5;
}
