namespace Tolvane.ContentBuilder;

/// <summary>
/// A step that makes a raw file's published bytes from its source bytes, named by the description's "transform".
/// The hot-update payloads (encrypted and signed) are made by such a step from the packing library; the builder
/// itself changes no bytes. A transform must give the same output for the same input, so builds stay repeatable.
/// </summary>
public interface IRawFileTransform
{
    /// <summary>The name a description uses for it.</summary>
    string Name { get; }

    /// <summary>The published bytes of <paramref name="file"/> from its source bytes.</summary>
    byte[] Apply(RawFileContext file, byte[] source);
}

/// <summary>What a transform is told about the raw file it works on.</summary>
/// <param name="PackageName">The package.</param>
/// <param name="AssetPath">The raw file's asset path.</param>
/// <param name="Address">Its address (empty when none).</param>
/// <param name="Tags">Its tags.</param>
/// <param name="Version">The version the package is published under (the description's resource version).</param>
public sealed record RawFileContext(string PackageName, string AssetPath, string Address, IReadOnlyList<string> Tags, string Version);
