/*
 * Prepares content for the asset tests by writing source files to a folder, remembering their
 * descriptions per package, and running the content builder over the result. Add puts a file on
 * disk at once, while the description is written only when Build is called. Packages and assets
 * stay in place between builds, so a test can replace a file and build again under another version
 * to get an update.
 */
using System.Text.Json;
using Tolvane.ContentBuilder;

namespace Ploxasset.Tests;

/// <summary>A content source written by a test: files of seeded random bytes (or given bytes) and their description.</summary>
public sealed class ContentSource
{
    public const string AssetVersion = "1.0.0";

    private readonly Dictionary<string, List<AssetDescription>> _packages = new(StringComparer.Ordinal);

    public ContentSource(string folder)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
    }

    public string Folder { get; }

    /// <summary>
    /// Gives "GameRes/1.0.0/Bundles/Android" with no slash at either end; callers that make a URL
    /// of it add their own.
    /// </summary>
    public static string ResourcePath => "GameRes/" + AssetVersion + "/Bundles/Android";

    /// <summary>Adds (or replaces) an asset whose source file holds <paramref name="bytes"/>.</summary>
    public byte[] Add(string package, AssetDescription asset, byte[] bytes)
    {
        // Source, when given, decides where the bytes lie on disk, while Path remains what
        // identifies the asset within its package.
        string source = Path.Combine(Folder, asset.Source ?? asset.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        File.WriteAllBytes(source, bytes);
        if (!_packages.TryGetValue(package, out List<AssetDescription>? assets))
        {
            _packages[package] = assets = new List<AssetDescription>();
        }

        // Removing the earlier entry first keeps one description per path; a replaced asset moves
        // to the end of the list.
        assets.RemoveAll(a => a.Path == asset.Path);
        assets.Add(asset);
        return bytes;
    }

    /// <summary>Adds a raw file of seeded random bytes.</summary>
    public byte[] AddRaw(string package, string path, int length, int seed, string? address = null, params string[] tags) =>
        Add(package, new AssetDescription { Path = path, Type = "raw", Address = address, Tags = tags.ToList() }, Random(length, seed));

    public static byte[] Random(int length, int seed)
    {
        var bytes = new byte[length];
        // The same length and seed give the same bytes again, so a test can recompute the expected
        // content instead of keeping it.
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Writes the description and builds into <paramref name="output"/>.</summary>
    public ContentBuildResult Build(string output, string version, string? builtin = null, IReadOnlyList<IRawFileTransform>? transforms = null)
    {
        var record = new AppVersionRecord { Ver = 1, MinVer = 1 };
        var description = new ContentDescription
        {
            AssetVersion = AssetVersion,
            ResourceVersion = version,
            AppVersion = new AppVersionRecords { KeloVer = record, KeloTestVer = record, VossaVer = record, VossaTestVer = record },
            Packages = _packages.Select(p => new PackageDescription { Name = p.Key, Assets = p.Value }).ToList(),
        };
        // Written anew for each build, so it covers the assets added or replaced since the last
        // one.
        File.WriteAllBytes(Path.Combine(Folder, ContentBuild.DescriptionFileName), JsonSerializer.SerializeToUtf8Bytes(description));
        return ContentBuild.Run(new ContentBuildRequest
        {
            SourceFolder = Folder,
            OutputFolder = output,
            BuiltinFolder = builtin,
            Transforms = transforms,
        });
    }
}
