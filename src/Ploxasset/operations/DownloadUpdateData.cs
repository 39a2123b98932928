namespace AssetPackages;

/// <summary>How far a downloader got.</summary>
/// <param name="PackageName">The package.</param>
/// <param name="TotalCount">Files to download.</param>
/// <param name="CurrentCount">Files downloaded and checked.</param>
/// <param name="TotalBytes">Bytes to download.</param>
/// <param name="CurrentBytes">Bytes downloaded so far (never going back, never above the total).</param>
public sealed record DownloadUpdateData(string PackageName, int TotalCount, int CurrentCount, long TotalBytes, long CurrentBytes)
{
    /// <summary>The share of bytes downloaded, 0 to 1.</summary>
    public float Progress => TotalBytes <= 0 ? 1 : (float)((double)CurrentBytes / TotalBytes);
}
