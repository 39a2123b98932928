/*
 * Checks the XOR helpers, AES encryption and decryption, and the MD5 and SHA-256 digests. The XOR
 * tests use small arrays whose results can be worked out by hand, many of them all zeros so that
 * the output shows the code bytes themselves. The AES tests share one 16-byte key and one 16-byte
 * start vector. Between them they show that the cipher pads with zeros, and that decryption
 * neither strips the padding nor accepts a partial block.
 */
using System.Security.Cryptography;
using Tolvane;

namespace Shell.Tests.Framework;

public sealed class EncryptionTests
{
    private static readonly byte[] Key = Convert.FromHexString("2b7e151628aed2a6abf7158809cf4f3c");
    private static readonly byte[] Vector = Convert.FromHexString("000102030405060708090a0b0c0d0e0f");

    /// <summary>
    /// A length of -1 means the whole array. The code repeats by index modulo its length, so byte 4
    /// uses code[0]: 0x50 xor 0x01 is 0x51. The second assertion shows that the result is a new
    /// array.
    /// </summary>
    [Fact]
    public void Xor_over_the_whole_array_follows_the_absolute_index_and_leaves_the_input_alone()
    {
        byte[] input = { 0x10, 0x20, 0x30, 0x40, 0x50 };
        byte[] code = { 0x01, 0x02 };

        byte[] output = Utility.Encryption.GetXorBytes(input, 0, -1, code)!;

        Assert.Equal(new byte[] { 0x11, 0x22, 0x31, 0x42, 0x51 }, output);
        Assert.Equal(new byte[] { 0x10, 0x20, 0x30, 0x40, 0x50 }, input);
    }

    /// <summary>
    /// Byte 1 is the first one changed, yet it uses code[1], because the code is aligned to the
    /// start of the array and not to the start of the range. Bytes 0 and 4 lie outside the range
    /// and stay 0.
    /// </summary>
    [Fact]
    public void Xor_over_a_range_keys_from_the_absolute_position()
    {
        byte[] output = Utility.Encryption.GetXorBytes(new byte[5], 1, 3, new byte[] { 0xA0, 0xB0 })!;

        Assert.Equal(new byte[] { 0, 0xB0, 0xA0, 0xB0, 0 }, output);
    }

    /// <summary>
    /// The self form changes the array it is given, hence the copy. The check between the two calls
    /// is needed because a method that did nothing would also pass the last one.
    /// </summary>
    [Fact]
    public void Xor_twice_gives_the_original_back()
    {
        byte[] data = Enumerable.Range(0, 301).Select(i => (byte)(i * 7)).ToArray();
        byte[] copy = (byte[])data.Clone();
        byte[] code = { 0x5A };

        Utility.Encryption.GetSelfXorBytes(copy, code);
        Assert.NotEqual(data, copy);
        Utility.Encryption.GetSelfXorBytes(copy, code);

        Assert.Equal(data, copy);
    }

    /// <summary>
    /// The quick form stops after 220 bytes, or at the end of a shorter array. Zeros xor 0xFF give
    /// 0xFF, so counting that value counts the bytes touched.
    /// </summary>
    [Theory]
    [InlineData(300, 220)]
    [InlineData(100, 100)]
    public void Quick_xor_touches_only_the_leading_bytes(int length, int touched)
    {
        byte[] output = Utility.Encryption.GetQuickXorBytes(new byte[length], new byte[] { 0xFF })!;

        Assert.Equal(touched, output.Count(b => b == 0xFF));
        Assert.Equal(0xFF, output[touched - 1]);
    }

    /// <summary>
    /// Start 3 with length 3 needs 6 bytes of 5. The length -1 that means everything from start 0
    /// is refused from start 1. The int.MaxValue rows would wrap if start and length were added as
    /// ints. An empty code has its own message, apart from a null one, since a code of length zero
    /// cannot be repeated.
    /// </summary>
    public static TheoryData<byte[]?, int, int, byte[]?, string> XorMisuseCases => new()
    {
        { new byte[5], 3, 3, new byte[] { 1 }, "Start index or length is invalid." },
        { new byte[5], -1, 2, new byte[] { 1 }, "Start index or length is invalid." },
        { new byte[5], 1, -1, new byte[] { 1 }, "Start index or length is invalid." },
        { new byte[5], 1, int.MaxValue, new byte[] { 1 }, "Start index or length is invalid." },
        { new byte[5], int.MaxValue, 1, new byte[] { 1 }, "Start index or length is invalid." },
        { new byte[5], 0, 5, null, "Code is invalid." },
        { new byte[5], 0, 5, Array.Empty<byte>(), "Code length is invalid." },
    };

    [Theory]
    [MemberData(nameof(XorMisuseCases))]
    public void Xor_misuse_throws_its_message(byte[]? bytes, int start, int length, byte[]? code, string message)
    {
        Assert.Equal(message, Assert.Throws<TolvaneException>(() => Utility.Encryption.GetXorBytes(bytes, start, length, code!)).Message);
    }

    [Fact]
    public void Xor_of_null_is_null()
    {
        Assert.Null(Utility.Encryption.GetXorBytes(null, 0, -1, new byte[] { 1 }));
    }

    /// <summary>
    /// The cipher text is two blocks long, so the second block also tests the chaining, which mixes
    /// in the previous cipher block.
    /// </summary>
    [Fact]
    public void DecryptByte_reads_the_standard_AES_128_CBC_vector()
    {
        byte[] cipher = Convert.FromHexString("7649abac8119b246cee98e9b12e9197d5086cb9b507219ee95db113a917678b2");

        byte[] plain = Utility.Encryption.DecryptByte(cipher, Key, Vector);

        Assert.Equal(Convert.FromHexString("6bc1bee22e409f96e93d7e117393172aae2d8a571e03ac9c9eb76fac45af8e51"), plain);
    }

    /// <summary>
    /// 20 bytes are filled up to the next multiple of 16, which is 32, and the 12 zeros come back
    /// on decryption. The data itself holds no zero, so those at the end can only be padding. A
    /// caller that needs the exact length has to keep it separately.
    /// </summary>
    [Fact]
    public void Encrypt_pads_with_zeros_and_DecryptByte_keeps_them()
    {
        byte[] data = Enumerable.Range(1, 20).Select(i => (byte)i).ToArray();

        byte[] cipher = Utility.Encryption.Encrypt(data, Key, Vector);
        byte[] plain = Utility.Encryption.DecryptByte(cipher, Key, Vector);

        Assert.Equal(32, cipher.Length);
        Assert.Equal(32, plain.Length);
        Assert.Equal(data, plain[..20]);
        Assert.All(plain[20..], b => Assert.Equal(0, b));
    }

    /// <summary>
    /// 17 bytes are one block and one byte over. The failure surfaces as the platform's exception
    /// type, not as TolvaneException, so callers must catch accordingly.
    /// </summary>
    [Fact]
    public void DecryptByte_of_a_partial_block_fails_with_the_platform_error()
    {
        Assert.ThrowsAny<CryptographicException>(() => Utility.Encryption.DecryptByte(new byte[17], Key, Vector));
    }

    /// <summary>
    /// The two helpers differ in shape: MD5 takes and returns bytes, while the SHA-256 one takes
    /// text and returns lower-case hex.
    /// </summary>
    [Fact]
    public void Digests_match_their_standard_values()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Convert.ToHexStringLower(Utility.Encryption.MD5("abc"u8.ToArray())));
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Utility.Encryption.CalculateSHA256("abc"));
    }
}
