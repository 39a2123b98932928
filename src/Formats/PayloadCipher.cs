using System.Security.Cryptography;

namespace Tolvane.Formats;

/// <summary>
/// The cipher of the hot-update payloads: AES in CBC mode with zero padding over the whole file, the key size
/// following the key (16 bytes for the payloads). The padding is never removed, so a payload decrypts to its plain
/// bytes followed by the zeros up to a whole 16-byte block.
/// </summary>
public static class PayloadCipher
{
    /// <summary>Encrypts; the output is the input padded with zeros to whole 16-byte blocks.</summary>
    public static byte[] Encrypt(ReadOnlySpan<byte> plain, ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv)
    {
        using Aes aes = Aes.Create();
        aes.SetKey(key);
        return aes.EncryptCbc(plain, iv, PaddingMode.Zeros);
    }

    /// <summary>
    /// Decrypts; the output is as long as the input. Input that is no whole number of blocks fails with the
    /// platform's cryptographic error.
    /// </summary>
    public static byte[] Decrypt(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv)
    {
        using Aes aes = Aes.Create();
        aes.SetKey(key);
        return aes.DecryptCbc(data, iv, PaddingMode.Zeros);
    }
}
