/*
 * Runs one set of presence and integrity tests against both the built-in and the cache file
 * system, then adds tests of how the cache starts up. The abstract class holds the shared tests,
 * and each subclass supplies Prepare, which lays out files and records in the form its own file
 * system reads. Every Prepare ends by handing the findings of the system's own Prepare to Adopt,
 * after which Has and PathOf can be asked. The record and the bytes are passed separately, so a
 * test can store content that does not match its record. The cache tests call the system's Prepare
 * directly and look at what it returns and leaves on disk.
 */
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
        // The test framework creates a new instance for each test case, so each case starts with
        // an empty folder of its own.
        Root = Directory.CreateTempSubdirectory("package-fs-").FullName;
    }

    protected string Root { get; }

    public void Dispose()
    {
        Directory.Delete(Root, recursive: true);
        GC.SuppressFinalize(this);
    }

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
        // Flips one bit and leaves the length at 10,007 bytes, so the size check still passes and
        // only the hash can tell.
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

        // The record says 10,007 bytes but 9,000 are stored: Size refuses that, while Presence
        // asks only whether the file is there.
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
        // Name and size are those of the stored file, so the hash asked for is the only thing that
        // can make this absent; PathOf then gives null rather than the path of other content.
        Assert.False(system.Has(new ManifestFile("a.raw", 1_001, new string('0', 64))));
        Assert.Null(system.PathOf(new ManifestFile("a.raw", 1_001, new string('0', 64))));
    }

    /// <summary>Puts the files in place with the given records, prepares the file system at a level and returns it.</summary>
    private protected abstract IPackageFileSystem Prepare(IReadOnlyList<(ManifestFile Record, byte[] Bytes)> files, CacheVerifyLevel level);

    /// <summary>
    /// The hash is written as lower-case hex, the form the tests use for manifests and cache
    /// records alike.
    /// </summary>
    protected static ManifestFile Record(string name, byte[] bytes) => new(name, bytes.Length, Convert.ToHexStringLower(SHA256.HashData(bytes)));
}

public sealed class BuiltinFileSystemTests : PackageFileSystemContract
{
    private protected override IPackageFileSystem Prepare(IReadOnlyList<(ManifestFile Record, byte[] Bytes)> files, CacheVerifyLevel level)
    {
        var system = new BuiltinFileSystem(Root, "RawPackage");
        Directory.CreateDirectory(system.Folder);
        // The built-in system gets its records from a manifest, so the expected sizes and hashes
        // go in here while the bytes, which may differ on purpose, are written beside it. The
        // version file and the manifest's file name both say v1.
        var manifest = new PackageManifest("RawPackage", "v1", files.Select(f => f.Record).ToArray(), []);
        File.WriteAllText(Path.Combine(system.Folder, "RawPackage.version"), "v1\n");
        File.WriteAllBytes(Path.Combine(system.Folder, "RawPackage_v1.manifest"), ManifestFormat.Write(manifest));
        foreach ((ManifestFile record, byte[] bytes) in files)
        {
            File.WriteAllBytes(Path.Combine(system.Folder, record.Name), bytes);
        }

        // Prepare only returns what it found; the system is asked about files after Adopt has
        // taken that over.
        system.Adopt(system.Prepare(level, 4));
        return system;
    }
}

public sealed class CacheFileSystemTests : PackageFileSystemContract
{
    private protected override IPackageFileSystem Prepare(IReadOnlyList<(ManifestFile Record, byte[] Bytes)> files, CacheVerifyLevel level)
    {
        var system = new CacheFileSystem(Root, "RawPackage");
        // The folders are made by hand because files and records must be in place before the
        // system's first Prepare.
        Directory.CreateDirectory(system.PartialFolder);
        Directory.CreateDirectory(system.FilesFolder);
        foreach ((ManifestFile record, byte[] bytes) in files)
        {
            File.WriteAllBytes(Path.Combine(system.FilesFolder, record.Name), bytes);
            // Each file adds one line to a shared records file, which is where the cache looks for
            // the expected size and hash.
            File.AppendAllText(system.RecordsPath, CacheFileSystem.RecordLine(record.Name, record.Size, record.Sha256));
        }

        // With Keep for both clear modes, a file stands or falls by the check at the given level
        // alone.
        system.Adopt(system.Prepare("1.0.0", AppChangeClearMode.Keep, AppChangeClearMode.Keep, level, 4).Files);
        return system;
    }

    [Fact]
    public void Only_whole_records_of_files_that_pass_their_check_survive_a_start_and_the_records_start_again_from_them()
    {
        var system = new CacheFileSystem(Root, "RawPackage");
        Directory.CreateDirectory(system.FilesFolder);
        Directory.CreateDirectory(system.InfoFolder);
        byte[] good = [1, 2, 3];
        byte[] older = [4, 5];
        string Sha(byte[] bytes) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));
        File.WriteAllBytes(Path.Combine(system.FilesFolder, "good.raw"), good);
        // This file has no line in the records file; its size and hash stand in a file of the same
        // name in the info folder. It must pass its check like the others and is then carried over
        // into the records.
        File.WriteAllBytes(Path.Combine(system.FilesFolder, "legacy.raw"), older);
        File.WriteAllBytes(Path.Combine(system.FilesFolder, "changed.raw"), good);
        File.WriteAllBytes(Path.Combine(system.FilesFolder, "torn.raw"), good);
        File.WriteAllText(Path.Combine(system.InfoFolder, "legacy.raw"), "2 " + Sha(older));
        // Besides good.raw, each line is a case that must drop out: changed.raw has 3 bytes on
        // disk but its last record says 2, gone.raw has a record and no file, and torn.raw has
        // only 20 of its 64 hash digits and no line end.
        File.WriteAllText(system.RecordsPath,
            CacheFileSystem.RecordLine("changed.raw", 3, Sha(good))
            + CacheFileSystem.RecordLine("good.raw", 3, Sha(good))
            + CacheFileSystem.RecordLine("gone.raw", 3, Sha(good))
            // A later commit of the same name wins; the file on disk is the earlier one, so it is not cached.
            + CacheFileSystem.RecordLine("changed.raw", 2, Sha(older))
            // A kill in the middle of a line.
            + "torn.raw 3 " + Sha(good)[..20]);

        CachePreparation found = system.Prepare("1.0.0", AppChangeClearMode.Keep, AppChangeClearMode.Keep, CacheVerifyLevel.SizeAndHash, 4);

        Assert.Equal(["good.raw", "legacy.raw"], found.Files.Keys.Order(StringComparer.Ordinal));
        // The files that dropped out are deleted from disk as well, not just left out of the
        // result.
        Assert.Equal(["good.raw", "legacy.raw"], Directory.GetFiles(system.FilesFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(Directory.GetFiles(system.InfoFolder));
        // Splitting takes the line ends away, so they are put back before comparing with
        // RecordLine; sorting makes the order of the lines in the file irrelevant.
        Assert.Equal(
            [CacheFileSystem.RecordLine("good.raw", 3, Sha(good)), CacheFileSystem.RecordLine("legacy.raw", 2, Sha(older))],
            File.ReadAllText(system.RecordsPath).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l + "\n").Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("RawPackage")]
    [InlineData("RawPackage/files")]
    [InlineData("RawPackage/partial")]
    [InlineData("RawPackage/records")]
    [InlineData("RawPackage/app-version")]
    public void A_link_that_leads_out_of_the_cache_fails_the_start_and_nothing_it_points_to_is_touched(string link)
    {
        string outside = Directory.CreateTempSubdirectory("outside-").FullName;
        try
        {
            string[] unrelated = ["a.txt", "b.txt", "c.txt"];
            foreach (string name in unrelated)
            {
                File.WriteAllText(Path.Combine(outside, name), name);
            }

            var system = new CacheFileSystem(Root, "RawPackage");
            string planted = Path.Combine(Root, link);
            // The parent has to exist for the link to be made, but the linked path itself must
            // not; for "RawPackage" the parent is Root.
            Directory.CreateDirectory(Path.GetDirectoryName(planted)!);
            // The records and the app version are files, so their links point to a file; the other
            // cases replace a whole folder.
            if (link.EndsWith("records", StringComparison.Ordinal) || link.EndsWith("app-version", StringComparison.Ordinal))
            {
                File.CreateSymbolicLink(planted, Path.Combine(outside, "a.txt"));
            }
            else
            {
                Directory.CreateSymbolicLink(planted, outside);
            }

            // Both modes ask for all cached files to be cleared, so a start that followed the link
            // would put the outside files at risk of deletion.
            var refused = Assert.Throws<IOException>(() =>
                system.Prepare("1.0.0", AppChangeClearMode.AllCachedFiles, AppChangeClearMode.AllCachedFiles, CacheVerifyLevel.SizeAndHash, 4));

            Assert.Contains("leads out of the cache folder through a link", refused.Message);
            // Names and contents are both compared, which would show a deleted or added file as
            // well as one written through the link.
            Assert.Equal(unrelated, Directory.GetFiles(outside).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.All(unrelated, name => Assert.Equal(name, File.ReadAllText(Path.Combine(outside, name))));
        }
        finally
        {
            // This folder lies outside Root, so Dispose does not remove it.
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void Links_inside_the_cache_keep_working_and_a_planted_temporary_link_is_replaced_not_followed()
    {
        string outside = Directory.CreateTempSubdirectory("outside-").FullName;
        try
        {
            var system = new CacheFileSystem(Root, "RawPackage");
            byte[] bytes = [1, 2, 3];
            string elsewhere = Path.Combine(Root, "elsewhere");
            Directory.CreateDirectory(elsewhere);
            Directory.CreateDirectory(system.Folder);
            // The files folder is itself a link, but its target is still under Root, so the start
            // must accept it and find kept.raw through it.
            Directory.CreateSymbolicLink(system.FilesFolder, elsewhere);
            File.WriteAllBytes(Path.Combine(elsewhere, "kept.raw"), bytes);
            File.WriteAllText(system.RecordsPath, CacheFileSystem.RecordLine("kept.raw", 3, Convert.ToHexStringLower(SHA256.HashData(bytes))));
            string victim = Path.Combine(outside, "victim.txt");
            File.WriteAllText(victim, "keep");
            // The link sits at the records path with ".tmp" added and leads outside; writing
            // through it would replace the "keep" in the victim file.
            File.CreateSymbolicLink(system.RecordsPath + ".tmp", victim);

            CachePreparation found = system.Prepare("1.0.0", AppChangeClearMode.Keep, AppChangeClearMode.Keep, CacheVerifyLevel.SizeAndHash, 4);

            Assert.Equal(["kept.raw"], found.Files.Keys);
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(elsewhere, "kept.raw")));
            Assert.Equal("keep", File.ReadAllText(victim));
            // The records file must still name the kept file with its size of 3 after the start.
            Assert.StartsWith("kept.raw 3 ", File.ReadAllText(system.RecordsPath));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void A_file_without_its_record_is_removed_at_start()
    {
        var system = new CacheFileSystem(Root, "RawPackage");
        Directory.CreateDirectory(system.FilesFolder);
        // No records file exists here at all, so the start must cope with that too; without a
        // recorded size and hash the file cannot be checked, and it is deleted rather than kept.
        File.WriteAllBytes(Path.Combine(system.FilesFolder, "orphan.raw"), [1, 2, 3]);

        CachePreparation found = system.Prepare("1.0.0", AppChangeClearMode.Keep, AppChangeClearMode.Keep, CacheVerifyLevel.SizeAndHash, 4);

        Assert.Empty(found.Files);
        Assert.False(File.Exists(Path.Combine(system.FilesFolder, "orphan.raw")));
    }
}
