namespace AssetPackages;

/// <summary>A file a downloader gave up on, after all its attempts.</summary>
/// <param name="PackageName">The package.</param>
/// <param name="FileName">The file.</param>
/// <param name="ErrorText">Why its last attempt failed.</param>
public sealed record DownloadErrorData(string PackageName, string FileName, string ErrorText);
