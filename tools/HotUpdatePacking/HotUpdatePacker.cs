using GameBase;

namespace Tolvane.HotUpdatePacking;

/// <summary>
/// Packs hot-update payloads (code modules and ahead-of-time metadata images): AES-128-CBC with zero padding under
/// the key and IV of the key tables, then an ECDSA P-256 signature over the encrypted bytes.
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
    public static string SignatureAddress(string payloadAddress) => HotFixSignature.SignatureAddress(payloadAddress);

    /// <summary>Encrypts without signing: the app decrypts this back to the plain bytes followed by zeros up to a whole block.</summary>
    public byte[] Encrypt(byte[] plain)
    {
        ArgumentNullException.ThrowIfNull(plain);
        return Utility.Encryption.Encrypt(plain, m_Keys.KeyBytes, m_Keys.IVBytes);
    }

    /// <summary>Encrypts and signs one payload.</summary>
    public PackedPayload Pack(byte[] plain)
    {
        byte[] encrypted = Encrypt(plain);
        return new PackedPayload(encrypted, m_Signer.Sign(encrypted));
    }

    /// <summary>Packs the file at <paramref name="sourcePath"/> into <paramref name="payloadPath"/> and its signature beside it (payload path + ".sig").</summary>
    public PackedPayload PackFile(string sourcePath, string payloadPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(sourcePath);
        ArgumentException.ThrowIfNullOrEmpty(payloadPath);
        PackedPayload packed = Pack(File.ReadAllBytes(sourcePath));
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
