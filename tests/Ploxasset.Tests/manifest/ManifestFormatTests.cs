/*
 * Checks the manifest file format by writing one sample manifest, changing its bytes or the
 * expectations given to Read, and looking at the result or the refusal. The last 32 bytes of a
 * file are a SHA-256 over what precedes them, so a test of the checksum just changes bytes, while
 * a test of a later check must seal the file again, as Replace does. Two tests work without a
 * file: one on the rules for safe names, one on the rules that the PackageManifest constructor
 * enforces.
 */
using System.Security.Cryptography;
using AssetPackages;

namespace Ploxasset.Tests.Manifest;

/// <summary>The manifest file: what is written reads back the same, and anything cut, damaged or unsafe is refused.</summary>
public sealed class ManifestFormatTests
{
    /// <summary>
    /// 64 characters, the length of a SHA-256 in hex; the two differ so that a mix-up between the
    /// files would show.
    /// </summary>
    private static readonly string HashA = new('a', 64);
    private static readonly string HashB = new('b', 64);

    [Fact]
    public void A_manifest_reads_back_as_written_and_writes_the_same_bytes_again()
    {
        PackageManifest manifest = Sample();
        byte[] bytes = ManifestFormat.Write(manifest);

        PackageManifest read = ManifestFormat.Read(bytes, "GamePackage", "2026.1.1");

        // Writing again compares the whole content in one go; the checks below then pin single
        // values, in case reading and writing share an error that cancels out.
        Assert.Equal(bytes, ManifestFormat.Write(read));
        Assert.Equal(["one.bundle", "two.raw"], read.Files.Select(f => f.Name));
        Assert.Equal(HashB, read.Files[1].Sha256);
        ManifestAsset atlas = read.Assets[read.FindAsset("cards")];
        Assert.Equal(("Assets/cards.png", "texture", 0, 100L, 50L), (atlas.AssetPath, atlas.TypeName, atlas.FileIndex, atlas.Offset, atlas.Length));
        Assert.Equal(["atlas", "ui"], atlas.Tags);
        Assert.Equal(new ManifestSubAsset("red", "sprite", 1, 2, 3, 4), Assert.Single(atlas.SubAssets));
        // An address and a path lead to the same index; an unknown name gives -1, and case counts.
        Assert.Equal(read.FindAsset("cards"), read.FindAsset("Assets/cards.png"));
        Assert.Equal(-1, read.FindAsset("Assets/CARDS.png"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(-1)]
    public void A_changed_byte_anywhere_is_refused_by_the_checksum(int position)
    {
        byte[] bytes = ManifestFormat.Write(Sample());
        // A negative position counts from the end: -1 becomes Length - 1, the last byte of the
        // checksum itself.
        int at = position < 0 ? bytes.Length + position : position;
        // Flipping the lowest bit changes the byte whatever its value was.
        bytes[at] ^= 1;

        var failure = Assert.Throws<InvalidDataException>(() => ManifestFormat.Read(bytes));
        // Position 0 hits the "PXMF" mark at the start, which may be refused before the checksum
        // is looked at, so either reason will do.
        Assert.True(failure.Message.Contains("checksum") || failure.Message.Contains("PXMF"), failure.Message);
    }

    [Fact]
    public void A_manifest_cut_short_is_refused()
    {
        byte[] bytes = ManifestFormat.Write(Sample());
        // 40 bytes are the 32 of the checksum and 8 of the content, so the last 32 bytes that
        // remain are no valid seal.
        Assert.Throws<InvalidDataException>(() => ManifestFormat.Read(bytes.AsSpan(0, bytes.Length - 40)));
    }

    [Theory]
    [InlineData("RawPackage", "2026.1.1", "for package 'GamePackage'")]
    [InlineData("GamePackage", "2026.1.2", "for version '2026.1.1'")]
    public void A_manifest_of_another_package_or_version_is_refused(string package, string version, string reason)
    {
        byte[] bytes = ManifestFormat.Write(Sample());
        Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => ManifestFormat.Read(bytes, package, version)).Message);
    }

    [Theory]
    [InlineData("../../etc1", "not a safe name")]
    [InlineData("a/b.bundle", "not a safe name")]
    [InlineData(".hidden.bu", "not a safe name")]
    public void A_correctly_sealed_manifest_with_an_unsafe_file_name_is_refused(string name, string reason)
    {
        byte[] bytes = ManifestFormat.Write(Sample());
        // Swap the first file's name for one of the same length, so only the checksum needs redoing.
        byte[] patched = Replace(bytes, "one.bundle", name);

        Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => ManifestFormat.Read(patched)).Message);
    }

    [Theory]
    [InlineData("v1", true)]
    [InlineData("2026.1.1-rc_2", true)]
    [InlineData("GameData.dll", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("a..b", false)]
    [InlineData("-rf", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("v1\n", false)]
    [InlineData("版本", false)]
    [InlineData("a b", false)]
    public void Safe_names_are_plain_file_names(string name, bool safe)
    {
        Assert.Equal(safe, SafeName.IsValid(name));
    }

    [Fact]
    public void An_asset_outside_its_file_or_two_assets_under_one_name_are_refused_when_made()
    {
        ManifestFile file = new("one.bundle", 10, HashA);
        // Offset 5 plus length 6 ends at 11, one past the 10 bytes of the file.
        ManifestAsset asset = new() { Address = "a", AssetPath = "A", TypeName = "text", FileIndex = 0, Offset = 5, Length = 6 };
        Assert.Contains("outside its file", Assert.Throws<InvalidDataException>(() => new PackageManifest("P", "v", [file], [asset])).Message);

        ManifestAsset first = asset with { Offset = 0, Length = 5 };
        // The ranges 0 to 5 and 5 to 10 fit the file without overlap, leaving one fault: the
        // address "A" is also the first asset's path, so a lookup of "A" would be ambiguous.
        ManifestAsset second = asset with { Address = "A", AssetPath = "B", Offset = 5, Length = 5 };
        Assert.Contains("address of one asset and the path of another", Assert.Throws<InvalidDataException>(() => new PackageManifest("P", "v", [file], [first, second])).Message);
    }

    /// <summary>
    /// The assets fill their files exactly: 100 + 50 = 150 bytes in one.bundle and 7 in two.raw.
    /// The last asset has an empty address and no tags, so those cases pass through writing and
    /// reading too.
    /// </summary>
    private static PackageManifest Sample() => new(
        "GamePackage",
        "2026.1.1",
        [new ManifestFile("one.bundle", 150, HashA), new ManifestFile("two.raw", 7, HashB)],
        [
            new ManifestAsset { Address = "logo", AssetPath = "Assets/logo.png", TypeName = "texture", FileIndex = 0, Offset = 0, Length = 100, Tags = ["ui"] },
            new ManifestAsset
            {
                Address = "cards", AssetPath = "Assets/cards.png", TypeName = "texture", FileIndex = 0, Offset = 100, Length = 50,
                Tags = ["atlas", "ui"], SubAssets = [new ManifestSubAsset("red", "sprite", 1, 2, 3, 4)],
            },
            new ManifestAsset { Address = "", AssetPath = "Assets/config.json", TypeName = "raw", FileIndex = 1, Offset = 0, Length = 7 },
        ]);

    private static byte[] Replace(byte[] bytes, string from, string to)
    {
        byte[] f = System.Text.Encoding.ASCII.GetBytes(from);
        byte[] t = System.Text.Encoding.ASCII.GetBytes(to);
        // With equal lengths, what follows the name keeps its place and no stored length needs a
        // change.
        Assert.Equal(f.Length, t.Length);
        // Finds the first occurrence; if there is none, the -1 makes CopyTo throw instead of
        // leaving the file unpatched.
        int at = bytes.AsSpan().IndexOf(f);
        byte[] copy = bytes.ToArray();
        t.CopyTo(copy, at);
        // Seals the copy again: the hash covers all but the last 32 bytes and is written into
        // those.
        SHA256.HashData(copy.AsSpan(0, copy.Length - 32), copy.AsSpan(copy.Length - 32));
        return copy;
    }
}
