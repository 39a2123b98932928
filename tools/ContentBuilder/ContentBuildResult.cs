namespace Tolvane.ContentBuilder;

/// <summary>What a build wrote.</summary>
/// <param name="ResourceFolder">The folder of the version files and packages in the host tree.</param>
/// <param name="Packages">One entry per package.</param>
/// <param name="HotUpdatePublicKey">The public key the build's hot-update payloads were signed with (also written to the output's
/// "hot-update-public-key.txt"); null when the build signed none or was given its own transforms.</param>
/// <param name="NewSigningKeyFile">The signing key file when this build made it (a new key: content signed before is not
/// trusted by a run that trusts this one); null when the key was there already.</param>
public sealed record ContentBuildResult(string ResourceFolder, IReadOnlyList<BuiltPackage> Packages, string? HotUpdatePublicKey = null, string? NewSigningKeyFile = null);

/// <summary>One package as built.</summary>
/// <param name="Name">Its name.</param>
/// <param name="Version">The version it was published under.</param>
/// <param name="Folder">Its folder in the host tree.</param>
/// <param name="Manifest">Its manifest.</param>
/// <param name="BuiltinFiles">Names of the files in the built-in copy.</param>
public sealed record BuiltPackage(string Name, string Version, string Folder, AssetPackages.PackageManifest Manifest, IReadOnlyList<string> BuiltinFiles);
