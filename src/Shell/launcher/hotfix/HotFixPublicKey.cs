using System.Security.Cryptography;
using Tolvane.Formats;

namespace GameBase;

/// <summary>
/// A public key imported once and used for every payload of a launch, or the reason it cannot be used. Checks run
/// on the thread that owns it.
/// </summary>
public sealed class HotFixPublicKey : IDisposable
{
    private const string P256Oid = "1.2.840.10045.3.1.7";

    private readonly ECDsa? m_key;

    private HotFixPublicKey(ECDsa? key, HotFixSignatureResult problem)
    {
        m_key = key;
        Problem = problem;
    }

    /// <summary><see cref="HotFixSignatureResult.Valid"/> for a usable key; else why every payload is refused.</summary>
    public HotFixSignatureResult Problem { get; }

    /// <summary>Imports a public key given as base64 of a DER SubjectPublicKeyInfo; an absent or unusable one gives a key that refuses everything.</summary>
    public static HotFixPublicKey Import(string? publicKey)
    {
        if (string.IsNullOrWhiteSpace(publicKey))
        {
            return new HotFixPublicKey(null, HotFixSignatureResult.NoPublicKey);
        }

        ECDsa? key = TryImport(publicKey);
        return new HotFixPublicKey(key, key is null ? HotFixSignatureResult.BadPublicKey : HotFixSignatureResult.Valid);
    }

    /// <summary>Checks the payload published at <paramref name="address"/> under resource version <paramref name="version"/> against its signature.</summary>
    public HotFixSignatureResult Check(string address, string version, byte[] payload, byte[]? signature)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(version);
        ArgumentNullException.ThrowIfNull(payload);
        if (m_key is null)
        {
            return Problem;
        }

        if (signature is null)
        {
            return HotFixSignatureResult.MissingSignature;
        }

        return PayloadSignature.Verify(m_key, address, version, payload, signature)
            ? HotFixSignatureResult.Valid
            : HotFixSignatureResult.Mismatch;
    }

    /// <inheritdoc />
    public void Dispose() => m_key?.Dispose();

    private static ECDsa? TryImport(string publicKey)
    {
        byte[] der;
        try
        {
            der = Convert.FromBase64String(publicKey.Trim());
        }
        catch (FormatException)
        {
            return null;
        }

        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(der, out int read);
            if (read == der.Length && key.ExportParameters(false).Curve.Oid.Value == P256Oid)
            {
                return key;
            }
        }
        catch (CryptographicException)
        {
            // Not a public key at all: answered like a key of another curve, as unusable.
        }

        key.Dispose();
        return null;
    }
}
