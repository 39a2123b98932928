namespace GameBase;

/// <summary>An update prompt's settings, for the hot-update modules.</summary>
public sealed class UpdateUIConfig
{
    /// <summary>Whether the update is forced.</summary>
    public bool isForce;

    /// <summary>Whether to ask only on Wi-Fi.</summary>
    public bool checkWifi;

    /// <summary>The prompt's text.</summary>
    public string? content;

    /// <summary>The checksum of the new package.</summary>
    public string? md5;
}
