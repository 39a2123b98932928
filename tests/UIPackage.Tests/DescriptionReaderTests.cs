/*
 * Checks that Runtime.AddPackage refuses description bytes that are damaged or contradict
 * themselves, and that it then registers nothing. Damage spoils the bytes of a good description,
 * which tests the header, length and checksum. Faulty instead builds a source model with one fault
 * and DescriptionWriter turns it into well-framed bytes, so that the checks on the contents are
 * reached. For this the writer has to let such faults through. Another test cuts a good
 * description at each possible length.
 */
using System.Buffers.Binary;
using System.Numerics;
using Engine;
using Tolvane.UIPackageCompiler;

namespace UIPackage.Tests;

public sealed class DescriptionReaderTests : UiTest
{
    /// <summary>
    /// The first string picks the case in Damage and the second is a part of the message expected.
    /// A name without a case of its own, such as "flipped byte", takes the default branch there.
    /// </summary>
    public static TheoryData<string, string> DamagedFrames => new()
    {
        { "empty", "does not start with the mark \"TLUI\"" },
        { "json", "does not start with the mark \"TLUI\"" },
        { "version 2", "format version 2; this runtime reads version 1" },
        { "reserved", "reserved header bytes" },
        { "truncated", "announces" },
        { "padded", "announces" },
        { "flipped byte", "checksum does not match" },
    };

    /// <summary>
    /// The first string must match a case in Faulty exactly; otherwise the model is written without
    /// that fault.
    /// </summary>
    public static TheoryData<string, string> BadContents => new()
    {
        { "path-like item name", "'../evil' is not a valid name" },
        { "region outside its atlas", "outside atlas 'atlas0' (64 x 32)" },
        { "sprite in an image", "lies in 'bg', which is not an atlas" },
        { "unknown image", "shows 'missing', which is not an image of package 'Bad'" },
        { "image of a package not depended on", "an image of package 'Other', which is not a dependency" },
        { "item named twice", "item name 'bg' is used twice" },
        { "element name with a slash", "has the name 'a/b'" },
        { "too deep", "deeper than 32" },
        { "dependency on itself", "dependency 'Bad' is the package itself" },
    };

    [Theory]
    [MemberData(nameof(DamagedFrames))]
    public void A_damaged_description_is_refused_with_what_is_wrong(string damage, string expected)
    {
        byte[] bytes = Damage(Lobby.Description.Bytes, damage);

        var refused = Assert.Throws<InvalidDataException>(() => Runtime.AddPackage(bytes, string.Empty, Loader.Load));

        Assert.StartsWith("UI package description is not valid: ", refused.Message);
        Assert.Contains(expected, refused.Message);
        Assert.Empty(Runtime.Packages);
    }

    [Theory]
    [MemberData(nameof(BadContents))]
    public void A_description_whose_contents_do_not_hold_together_is_refused(string fault, string expected)
    {
        byte[] bytes = DescriptionWriter.Write(Faulty(fault));

        var refused = Assert.Throws<InvalidDataException>(() => Runtime.AddPackage(bytes, string.Empty, Loader.Load));

        Assert.Contains(expected, refused.Message);
        Assert.Null(Runtime.FindPackage("Bad"));
    }

    [Fact]
    public void Every_cut_of_a_description_is_refused_and_never_read_as_a_smaller_package()
    {
        byte[] bytes = Lobby.Description.Bytes;

        // The loop stops one short of the full length, because the whole description is valid and
        // would be accepted.
        for (int length = 0; length < bytes.Length; length++)
        {
            byte[] cut = bytes[..length];
            Assert.Throws<InvalidDataException>(() => Runtime.AddPackage(cut, string.Empty, Loader.Load));
        }

        Assert.Empty(Runtime.Packages);
    }

    private static byte[] Damage(byte[] original, string damage)
    {
        // The edits below are made in place, so they work on a copy and leave the caller's array
        // as it was.
        byte[] bytes = original.ToArray();
        switch (damage)
        {
            case "empty":
                return [];
            case "json":
                return "{\"name\":\"Lobby\"}"u8.ToArray();
            case "version 2":
                // The version is a 16-bit little-endian number right after the four bytes of the
                // mark "TLUI".
                BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), 2);
                return bytes;
            case "reserved":
                bytes[6] = 1;
                return bytes;
            case "truncated":
                // The header still announces the old length, so ten bytes too few is a mismatch,
                // just as the one extra byte in the next case is.
                return bytes[..^10];
            case "padded":
                return [.. bytes, 0];
            default:
                // One bit changes in the fourth byte after the header. The length and the header
                // stay right, so it is the checksum that has to notice.
                bytes[DescriptionFormat.HeaderLength + 3] ^= 0x20;
                return bytes;
        }
    }

    private static SourcePackage Faulty(string fault)
    {
        var atlas = new SourceAtlas("atlas0", ".png", [], 64, 32);
        var sprite = new SourceImage("ok", Rgba.White, new Vector2(32, 16), null, null, "atlas0", [0, 0, 32, 16]);
        var own = new SourceImage("bg", Rgba.White, new Vector2(10, 10), ".png", [], null, []);
        // An empty package name in a node means the package itself, so this node shows its own
        // image "bg".
        SourceNode[] nodes = [Node("bg", "", "bg")];
        string[] dependencies = [];
        SourceAtlas[] atlases = [atlas];
        SourceImage[] images = [sprite, own];
        string name = "Bad";
        switch (fault)
        {
            case "path-like item name":
                images = [sprite, own with { Name = "../evil" }];
                // The default node shows "bg", which no longer exists after the renaming. Without
                // nodes, the bad name is the only fault left to report.
                nodes = [];
                break;
            case "region outside its atlas":
                // The region starts at 40 and is 32 wide, so it ends at 72, beyond the atlas width
                // of 64.
                images = [sprite with { Region = [40, 0, 32, 16] }, own];
                break;
            case "sprite in an image":
                images = [sprite with { Atlas = "bg" }, own];
                break;
            case "unknown image":
                nodes = [Node("x", "", "missing")];
                break;
            case "image of a package not depended on":
                // The list of dependencies is still empty, so naming "Other" is the fault, whether
                // or not such a package exists.
                nodes = [Node("x", "Other", "star")];
                break;
            case "item named twice":
                images = [sprite, own, own];
                break;
            case "element name with a slash":
                nodes = [Node("a/b", "", "bg")];
                break;
            case "too deep":
                // Each round wraps the tree so far in one more node. It starts one level deep, so
                // with a limit of 32 it ends at 33, just one level too many.
                for (int i = 0; i < DescriptionFormat.MaxDepth; i++)
                {
                    nodes = [Node("level" + i, "", "bg") with { Children = nodes }];
                }

                break;
            case "dependency on itself":
                dependencies = [name];
                break;
        }

        return new SourcePackage(name, dependencies, atlases, images, [new SourceComponent("Main", new Vector2(100, 100), nodes)]);
    }

    /// <summary>
    /// Makes an image node of 10 x 10 at the origin with no children; cases that need children add
    /// them using "with".
    /// </summary>
    private static SourceNode Node(string name, string package, string image) => new(
        ComponentNodeKind.Image, name, Vector2.Zero, new Vector2(10, 10), true, true, package, image, Rgba.White,
        string.Empty, string.Empty, 24, TextAlign.Center, []);
}
