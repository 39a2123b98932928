using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Tolvane.Formats;

/// <summary>
/// The signature of a hot-update payload: ECDSA P-256 with SHA-256 over <see cref="Message"/> (the payload's address,
/// the resource version it is published under and the SHA-256 of its bytes exactly as delivered, still encrypted), as
/// the 64 bytes r and s (32 bytes each, big-endian), stored as a file of its own at the payload's address followed by
/// <see cref="Suffix"/>.
/// </summary>
public static class PayloadSignature
{
    /// <summary>What is appended to a payload's address to give the address of its signature file.</summary>
    public const string Suffix = ".sig";

    /// <summary>Length of a signature: r and s of P-256, 32 bytes each.</summary>
    public const int Length = 64;

    // Starts every signed message, so that a signature made with this key for anything else never passes as one of these.
    private static ReadOnlySpan<byte> Label => "tolvane hot-update payload 1\n"u8;

    /// <summary>The address of the signature file of the payload at <paramref name="payloadAddress"/>.</summary>
    public static string FileAddress(string payloadAddress)
    {
        ArgumentNullException.ThrowIfNull(payloadAddress);
        return payloadAddress + Suffix;
    }

    /// <summary>
    /// The bytes a signature is made over: a fixed label, then the address and the version (each as a 2-byte
    /// big-endian UTF-8 length and its UTF-8 bytes), then the 32-byte SHA-256 of the payload.
    /// </summary>
    /// <exception cref="ArgumentException">The address or the version is longer than 65535 UTF-8 bytes.</exception>
    public static byte[] Message(string address, string version, ReadOnlySpan<byte> payload)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(version);
        int addressLength = CheckedLength(address, nameof(address));
        int versionLength = CheckedLength(version, nameof(version));
        var message = new byte[Label.Length + 2 + addressLength + 2 + versionLength + SHA256.HashSizeInBytes];
        Span<byte> rest = message;
        Label.CopyTo(rest);
        rest = rest[Label.Length..];
        rest = WriteText(rest, address, addressLength);
        rest = WriteText(rest, version, versionLength);
        SHA256.HashData(payload, rest);
        return message;
    }

    /// <summary>The signature of the payload for its address and resource version, made with a P-256 private key.</summary>
    public static byte[] Sign(ECDsa key, string address, string version, ReadOnlySpan<byte> payload)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key.SignData(Message(address, version, payload), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <summary>
    /// Whether the signature checks out against the key for the payload at that address and version. A signature of
    /// any other length cannot be one of these and gives false, not an error.
    /// </summary>
    public static bool Verify(ECDsa key, string address, string version, ReadOnlySpan<byte> payload, ReadOnlySpan<byte> signature)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key.VerifyData(Message(address, version, payload), signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    private static int CheckedLength(string text, string name)
    {
        int length = Encoding.UTF8.GetByteCount(text);
        if (length > ushort.MaxValue)
        {
            throw new ArgumentException($"A signed {name} is at most {ushort.MaxValue} UTF-8 bytes, not {length}.", name);
        }

        return length;
    }

    private static Span<byte> WriteText(Span<byte> destination, string text, int length)
    {
        BinaryPrimitives.WriteUInt16BigEndian(destination, (ushort)length);
        Encoding.UTF8.GetBytes(text, destination.Slice(2, length));
        return destination[(2 + length)..];
    }
}
