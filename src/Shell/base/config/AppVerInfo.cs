using System.Text.Json.Serialization;

namespace GameBase;

/// <summary>The app-version file: one record per app edition and build kind.</summary>
public sealed class AppVerInfo
{
    [JsonInclude]
    public NewVerInfo? KeloVer;

    [JsonInclude]
    public NewVerInfo? KeloTestVer;

    [JsonInclude]
    public NewVerInfo? VossaVer;

    [JsonInclude]
    public NewVerInfo? VossaTestVer;
}
