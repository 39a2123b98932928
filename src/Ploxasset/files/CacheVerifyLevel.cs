namespace AssetPackages;

/// <summary>How closely files found on the device are checked before they count as present.</summary>
public enum CacheVerifyLevel
{
    /// <summary>The file exists.</summary>
    Presence = 1,

    /// <summary>The file exists and has the expected length.</summary>
    Size = 2,

    /// <summary>The file has the expected length and SHA-256.</summary>
    SizeAndHash = 3,
}
