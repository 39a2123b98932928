using System.Security.Cryptography;
using AssetPackages;

namespace Ploxasset.Tests.Files;

/// <summary>
/// What both places a package reads files from promise: a file counts as present only with the size and hash its
/// record names, checked as closely as the level says, and its path then reads back its bytes.
/// </summary>
public abstract class PackageFileSystemContract : IDisposable
{
    protected PackageFileSystemContract()
    {
        Root = Directory.CreateTempSubdirectory("package-fs-").FullName;
    }

    protected string Root { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);

    [Fact]
    public void A_file_with_its_recorded_size_and_hash_is_present_and_reads_back()
    {
        byte[] bytes = ContentSource.Random(10_007, 1);
        ManifestFile file = Record("a.raw", bytes);

        IPackageFileSystem system = Prepare([(file, bytes)], CacheVerifyLevel.SizeAndHash);

        Assert.True(system.Has(file));
        Assert.Equal(bytes, File.ReadAllBytes(system.PathOf(file)!));
    }

    [Theory]
    [InlineData(CacheVerifyLevel.SizeAndHash, false)]
    [InlineData(CacheVerifyLevel.Size, true)]
    public void A_file_changed_in_place_is_refused_only_by_the_hash_check(CacheVerifyLevel level, bool present)
    {
        byte[] bytes = ContentSource.Random(10_007, 2);
        ManifestFile file = Record("a.raw", bytes);
        byte[] changed = bytes.ToArray();
        changed[5_000] ^= 1;

        IPackageFileSystem system = Prepare([(file, changed)], level);

        Assert.Equal(present, system.Has(file));
    }

    [Theory]
    [InlineData(CacheVerifyLevel.Size, false)]
    [InlineData(CacheVerifyLevel.Presence, true)]
    public void A_file_of_another_length_is_refused_from_the_size_check_on(CacheVerifyLevel level, bool present)
    {
        byte[] bytes = ContentSource.Random(10_007, 3);
        ManifestFile file = Record("a.raw", bytes);

        IPackageFileSystem system = Prepare([(file, bytes[..9_000])], level);

        Assert.Equal(present, system.Has(file));
    }

    [Fact]
    public void A_file_that_is_not_there_or_has_other_content_than_asked_for_is_not_present()
    {
        byte[] bytes = ContentSource.Random(1_001, 4);
        ManifestFile file = Record("a.raw", bytes);
        IPackageFileSystem system = Prepare([(file, bytes)], CacheVerifyLevel.SizeAndHash);

        Assert.False(system.Has(Record("b.raw", bytes)));
        Assert.False(system.Has(new ManifestFile("a.raw", 1_001, new string('0', 64))));
        Assert.Null(system.PathOf(new ManifestFile("a.raw", 1_001, new string('0', 64))));
    }

    /// <summary>Puts the files in place with the given records, prepares the file system at a level and returns it.</summary>
    private protected abstract IPackageFileSystem Prepare(IReadOnlyList<(ManifestFile Record, byte[] Bytes)> files, CacheVerifyLevel level);

    protected static ManifestFile Record(string name, byte[] bytes) => new(name, bytes.Length, Convert.ToHexStringLower(SHA256.HashData(bytes)));
}

public sealed class BuiltinFileSystemTests : PackageFileSystemContract
{
    private protected override IPackageFileSystem Prepare(IReadOnlyList<(ManifestFile Record, byte[] Bytes)> files, CacheVerifyLevel level)
    {
        var system = new BuiltinFileSystem(Root, "RawPackage");
        Directory.CreateDirectory(system.Folder);
        var manifest = new PackageManifest("RawPackage", "v1", files.Select(f => f.Record).ToArray(), []);
        File.WriteAllText(Path.Combine(system.Folder, "RawPackage.version"), "v1\n");
        File.WriteAllBytes(Path.Combine(system.Folder, "RawPackage_v1.manifest"), ManifestFormat.Write(manifest));
        foreach ((ManifestFile record, byte[] bytes) in files)
        {
            File.WriteAllBytes(Path.Combine(system.Folder, record.Name), bytes);
        }

        system.Adopt(system.Prepare(level, 4));
        return system;
    }
}

public sealed class CacheFileSystemTests : PackageFileSystemContract
{
    private protected override IPackageFileSystem Prepare(IReadOnlyList<(ManifestFile Record, byte[] Bytes)> files, CacheVerifyLevel level)
    {
        var system = new CacheFileSystem(Root, "RawPackage");
        Directory.CreateDirectory(system.PartialFolder);
        foreach ((ManifestFile record, byte[] bytes) in files)
        {
            string partial = system.PartialPath(record.Name);
            File.WriteAllBytes(partial, bytes);
            Directory.CreateDirectory(system.FilesFolder);
            Directory.CreateDirectory(system.InfoFolder);
            system.Commit(record, partial);
        }

        system.Adopt(system.Prepare("1.0.0", AppChangeClearMode.Keep, AppChangeClearMode.Keep, level, 4).Files);
        return system;
    }

    [Fact]
    public void A_file_without_its_record_is_removed_at_start()
    {
        var system = new CacheFileSystem(Root, "RawPackage");
        Directory.CreateDirectory(system.FilesFolder);
        File.WriteAllBytes(Path.Combine(system.FilesFolder, "orphan.raw"), [1, 2, 3]);

        CachePreparation found = system.Prepare("1.0.0", AppChangeClearMode.Keep, AppChangeClearMode.Keep, CacheVerifyLevel.SizeAndHash, 4);

        Assert.Empty(found.Files);
        Assert.False(File.Exists(Path.Combine(system.FilesFolder, "orphan.raw")));
    }
}
