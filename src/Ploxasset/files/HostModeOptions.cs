namespace AssetPackages;

/// <summary>How a package is set up in <see cref="PlayMode.Host"/>: its shipped files and its cache of downloads.</summary>
public sealed class HostModeOptions
{
    /// <summary>The files shipped with the app.</summary>
    public BuiltinFileSystemOptions BuiltinFileSystem { get; init; } = new();

    /// <summary>The downloaded files and their hosts.</summary>
    public CacheFileSystemOptions CacheFileSystem { get; init; } = new();
}
