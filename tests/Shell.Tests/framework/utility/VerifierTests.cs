/*
 * Pins the CRC32 helper to the published check value, then uses the plain array form as the
 * reference for the others. The range, stream and xor-stream forms must agree with it on the same
 * content. Misuse cases check the exact exception message for each bad argument.
 */
using Tolvane;

namespace Shell.Tests.Framework;

public sealed class VerifierTests
{
    private static readonly byte[] Check = "123456789"u8.ToArray();

    [Fact]
    public void The_checksum_is_the_standard_CRC32()
    {
        Assert.Equal(unchecked((int)0xCBF43926), Utility.Verifier.GetCrc32(Check));
        Assert.Equal(0, Utility.Verifier.GetCrc32(Array.Empty<byte>()));
    }

    [Fact]
    public void Range_and_stream_forms_agree_with_the_array_form()
    {
        // The nine check bytes sit at offset 2 with foreign bytes on both sides, so reading
        // outside the range would change the sum.
        byte[] framed = new byte[] { 9, 9 }.Concat(Check).Concat(new byte[] { 9 }).ToArray();
        byte[] large = Enumerable.Range(0, 10_007).Select(i => (byte)(i * 31)).ToArray();

        Assert.Equal(Utility.Verifier.GetCrc32(Check), Utility.Verifier.GetCrc32(framed, 2, Check.Length));
        Assert.Equal(Utility.Verifier.GetCrc32(large), Utility.Verifier.GetCrc32(new MemoryStream(large)));
    }

    [Fact]
    public void The_xor_stream_form_checksums_the_unscrambled_content()
    {
        byte[] code = { 0x31, 0x7F, 0x02 };
        byte[] content = Enumerable.Range(0, 5000).Select(i => (byte)(i % 251)).ToArray();
        byte[] scrambled = (byte[])content.Clone();
        // Only the first 4500 of 5000 bytes are scrambled. The checksum call gets the same limit
        // and must take the last 500 as they are.
        Utility.Encryption.GetSelfXorBytes(scrambled, 0, 4500, code);

        Assert.Equal(Utility.Verifier.GetCrc32(content), Utility.Verifier.GetCrc32(new MemoryStream(scrambled), code, 4500));
    }

    [Fact]
    public void The_checksum_bytes_are_most_significant_first()
    {
        Assert.Equal(new byte[] { 0xCB, 0xF4, 0x39, 0x26 }, Utility.Verifier.GetCrc32Bytes(unchecked((int)0xCBF43926)));
    }

    /// <summary>
    /// The int.MaxValue rows guard the bounds check against overflow: 1 + int.MaxValue wraps to a
    /// negative number, which a plain "offset + length &gt; size" test would let through.
    /// </summary>
    public static TheoryData<Action, string> MisuseCases => new()
    {
        { () => Utility.Verifier.GetCrc32((byte[])null!), "Bytes is invalid." },
        { () => Utility.Verifier.GetCrc32((Stream)null!), "Stream is invalid." },
        { () => Utility.Verifier.GetCrc32(new MemoryStream(), null!, 1), "Code is invalid." },
        { () => Utility.Verifier.GetCrc32(new byte[4], 2, 3), "Offset or length is invalid." },
        { () => Utility.Verifier.GetCrc32(new byte[4], 1, int.MaxValue), "Offset or length is invalid." },
        { () => Utility.Verifier.GetCrc32(new byte[4], int.MaxValue, 1), "Offset or length is invalid." },
    };

    [Theory]
    [MemberData(nameof(MisuseCases))]
    public void Misuse_throws_its_message(Action call, string message)
    {
        Assert.Equal(message, Assert.Throws<TolvaneException>(call).Message);
    }
}
