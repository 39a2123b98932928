namespace OrvelGame;

/// <summary>The devices an asset is meant for; a build loads the assets whose mode shares a bit with its own.</summary>
[Flags]
public enum ResMode
{
    /// <summary>Phones.</summary>
    Phone = 1,

    /// <summary>Desktop windows.</summary>
    Window = 2,
}

/// <summary>What names a tagged asset in its collection.</summary>
public enum AssetKeyType
{
    /// <summary>Its address.</summary>
    Address = 0,

    /// <summary>Its asset path.</summary>
    FilePath = 1,
}

/// <summary>How much of the key of a tagged asset is kept.</summary>
public enum AssetNameType
{
    /// <summary>All of it.</summary>
    FullName = 0,

    /// <summary>Only the part after the last "/" (extension kept).</summary>
    FileName = 1,
}

/// <summary>What names an asset of a numbered range in its collection.</summary>
public enum RangeAssetKeyType
{
    /// <summary>Its number in the range (an int).</summary>
    Index = 0,

    /// <summary>The loaded asset's name.</summary>
    AssetName = 1,
}

/// <summary>Where a scene of the games stands; kept for the hot-update modules.</summary>
public enum OpenSceneStatus
{
    /// <summary>Waiting to load.</summary>
    Wait_Load = 0,

    /// <summary>Waiting to close.</summary>
    Wait_Close = 1,

    /// <summary>Loading.</summary>
    Loading = 2,

    /// <summary>Closing.</summary>
    Closeing = 3,

    /// <summary>Loaded.</summary>
    LoadComplete = 4,

    /// <summary>Closed.</summary>
    CloseComplete = 5,
}
