namespace UIPackage;

/// <summary>Who ends an item's asset when the item lets go of it (its package is removed or the asset replaced).</summary>
public enum AssetOwner
{
    /// <summary>The runtime: an asset that is <see cref="IDisposable"/> is disposed when the item lets go of it.</summary>
    Runtime,

    /// <summary>Whoever supplied it (for example a load handle that releases it): the runtime never disposes it.</summary>
    Caller,
}
