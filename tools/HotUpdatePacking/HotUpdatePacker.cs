using Tolvane.Formats;

namespace Tolvane.HotUpdatePacking;

/// <summary>
/// Packs hot-update payloads (code modules and ahead-of-time metadata images): AES-128-CBC with zero padding under
/// the key and IV of the key tables, then an ECDSA P-256 signature over the encrypted bytes bound to the address the
/// payload is published at and the resource version it is published under.
/// </summary>
public sealed class HotUpdatePacker
{
    private readonly PayloadKeys m_Keys;
    private readonly PayloadSigner m_Signer;

    /// <summary>Makes a packer with the app's key material and a signing key.</summary>
    public HotUpdatePacker(PayloadKeys keys, PayloadSigner signer)
    {
        m_Keys = keys ?? throw new ArgumentNullException(nameof(keys));
        m_Signer = signer ?? throw new ArgumentNullException(nameof(signer));
    }

    /// <summary>The address of the signature file of the payload at <paramref name="payloadAddress"/>: the address + ".sig".</summary>
    public static string SignatureAddress(string payloadAddress) => PayloadSignature.FileAddress(payloadAddress);

    /// <summary>Encrypts without signing: the app decrypts this back to the plain bytes followed by zeros up to a whole block.</summary>
    public byte[] Encrypt(byte[] plain)
    {
        ArgumentNullException.ThrowIfNull(plain);
        return PayloadCipher.Encrypt(plain, m_Keys.KeyBytes, m_Keys.IVBytes);
    }

    /// <summary>Encrypts and signs one payload for its address ("GameData.dll") and resource version.</summary>
    public PackedPayload Pack(string address, string version, byte[] plain)
    {
        byte[] encrypted = Encrypt(plain);
        return new PackedPayload(encrypted, m_Signer.Sign(address, version, encrypted));
    }

    /// <summary>
    /// Packs the file at <paramref name="sourcePath"/> for its address and resource version into
    /// <paramref name="payloadPath"/>, and its signature beside it (payload path + ".sig").
    /// </summary>
    public PackedPayload PackFile(string sourcePath, string payloadPath, string address, string version)
    {
        ArgumentException.ThrowIfNullOrEmpty(sourcePath);
        ArgumentException.ThrowIfNullOrEmpty(payloadPath);
        PackedPayload packed = Pack(address, version, File.ReadAllBytes(sourcePath));
        string? folder = Path.GetDirectoryName(Path.GetFullPath(payloadPath));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(payloadPath, packed.Encrypted);
        File.WriteAllBytes(SignatureAddress(payloadPath), packed.Signature);
        return packed;
    }
}
