using System.Security.Cryptography;

namespace GameBase;

/// <summary>
/// Checks that a hot-update payload comes from whoever holds the signing key, before it is decrypted and run. Each
/// payload travels with a raw file beside it at <see cref="SignatureAddress"/>: an ECDSA P-256 signature with SHA-256
/// over the payload's bytes exactly as delivered (still encrypted), as the 64 bytes r and s (32 bytes each, big-endian).
/// </summary>
/// <remarks>
/// The key the app trusts is the deployment setting "HotUpdatePublicKey"; a run can replace it through the variable
/// <see cref="PublicKeyVariable"/>, as a developer run against locally built content does. The shipped setting is
/// empty, which refuses every payload until a deployment puts its key there.
/// </remarks>
public static class HotFixSignature
{
    /// <summary>What is appended to a payload's address to give the address of its signature file.</summary>
    public const string SignatureSuffix = ".sig";

    /// <summary>The environment variable that replaces the deployment's public key for a run.</summary>
    public const string PublicKeyVariable = "TOLVANE_HOTUPDATE_KEY";

    /// <summary>Length of a signature: r and s of P-256, 32 bytes each.</summary>
    public const int SignatureLength = 64;

    private const string P256Oid = "1.2.840.10045.3.1.7";

    /// <summary>The public key this run trusts (base64 of a DER SubjectPublicKeyInfo): the variable's when it is set, else the deployment setting's.</summary>
    public static string ConfiguredPublicKey
    {
        get
        {
            string? overridden = Environment.GetEnvironmentVariable(PublicKeyVariable);
            return string.IsNullOrEmpty(overridden) ? DeploySetting.Loaded.HotUpdatePublicKey : overridden;
        }
    }

    /// <summary>The address of the signature file of the payload at <paramref name="payloadAddress"/>.</summary>
    public static string SignatureAddress(string payloadAddress)
    {
        ArgumentNullException.ThrowIfNull(payloadAddress);
        return payloadAddress + SignatureSuffix;
    }

    /// <summary>Checks a payload against its signature and a public key; touches no shared state, so any thread may call it.</summary>
    public static HotFixSignatureResult Check(byte[] payload, byte[]? signature, string? publicKey)
    {
        ArgumentNullException.ThrowIfNull(payload);
        if (string.IsNullOrWhiteSpace(publicKey))
        {
            return HotFixSignatureResult.NoPublicKey;
        }

        using ECDsa? key = ImportPublicKey(publicKey);
        if (key is null)
        {
            return HotFixSignatureResult.BadPublicKey;
        }

        if (signature is null)
        {
            return HotFixSignatureResult.MissingSignature;
        }

        // A signature of any other length cannot be one of ours; the platform answers false for it, not an error.
        return key.VerifyData(payload, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)
            ? HotFixSignatureResult.Valid
            : HotFixSignatureResult.Mismatch;
    }

    /// <summary>Refuses a payload whose signature does not check out against <see cref="ConfiguredPublicKey"/>.</summary>
    /// <exception cref="InvalidDataException">The payload is refused; the message says which one and why.</exception>
    public static void Require(string address, byte[] payload, byte[]? signature)
    {
        ArgumentNullException.ThrowIfNull(address);
        HotFixSignatureResult result = Check(payload, signature, ConfiguredPublicKey);
        if (result != HotFixSignatureResult.Valid)
        {
            throw new InvalidDataException(RefusalText(address, result));
        }
    }

    /// <summary>The line that says why the payload at <paramref name="address"/> was refused.</summary>
    public static string RefusalText(string address, HotFixSignatureResult result)
    {
        string reason = result switch
        {
            HotFixSignatureResult.NoPublicKey =>
                "no hot-update public key is configured (DeploySetting \"HotUpdatePublicKey\" or " + PublicKeyVariable + ")",
            HotFixSignatureResult.BadPublicKey =>
                "the configured hot-update public key is not a P-256 public key (base64 of a DER SubjectPublicKeyInfo)",
            HotFixSignatureResult.MissingSignature => "its signature file " + SignatureAddress(address) + " is missing",
            HotFixSignatureResult.Mismatch => "its signature does not match (the file was altered or signed with another key)",
            _ => result.ToString(),
        };
        return "Hot-update payload " + address + " refused: " + reason + ".";
    }

    private static ECDsa? ImportPublicKey(string publicKey)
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
