using Tolvane.Formats;

namespace GameBase;

/// <summary>
/// Checks that a hot-update payload comes from whoever holds the signing key, before it is decrypted and run. Each
/// payload travels with a raw file beside it at <see cref="SignatureAddress"/>: an ECDSA P-256 signature with SHA-256
/// over <see cref="SignedMessage"/> (the payload's address, the resource version it was published under and the
/// SHA-256 of its bytes exactly as delivered, still encrypted), as the 64 bytes r and s (32 bytes each, big-endian).
/// </summary>
/// <remarks>
/// Binding address and version means a payload signed for one module, or for an older build, does not check out
/// under another module's address or in a launch of another resource version.
/// The key the app trusts is the deployment setting "HotUpdatePublicKey"; a run can replace it through the variable
/// <see cref="PublicKeyVariable"/>, as a developer run against locally built content does. The shipped setting is
/// empty, which refuses every payload until a deployment puts its key there.
/// </remarks>
public static class HotFixSignature
{
    /// <summary>What is appended to a payload's address to give the address of its signature file.</summary>
    public const string SignatureSuffix = PayloadSignature.Suffix;

    /// <summary>The environment variable that replaces the deployment's public key for a run.</summary>
    public const string PublicKeyVariable = "TOLVANE_HOTUPDATE_KEY";

    /// <summary>Length of a signature: r and s of P-256, 32 bytes each.</summary>
    public const int SignatureLength = PayloadSignature.Length;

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
    public static string SignatureAddress(string payloadAddress) => PayloadSignature.FileAddress(payloadAddress);

    /// <summary>
    /// The bytes a signature is made over: a fixed label, then the address and the version (each as a 2-byte
    /// big-endian UTF-8 length and its UTF-8 bytes), then the 32-byte SHA-256 of the payload.
    /// </summary>
    /// <exception cref="ArgumentException">The address or the version is longer than 65535 UTF-8 bytes.</exception>
    public static byte[] SignedMessage(string address, string version, ReadOnlySpan<byte> payload) =>
        PayloadSignature.Message(address, version, payload);

    /// <summary>Checks a payload against its signature and a public key, importing the key for this one check; touches no shared state.</summary>
    public static HotFixSignatureResult Check(string address, string version, byte[] payload, byte[]? signature, string? publicKey)
    {
        using HotFixPublicKey key = HotFixPublicKey.Import(publicKey);
        return key.Check(address, version, payload, signature);
    }

    /// <summary>Refuses a payload whose signature does not check out against <see cref="ConfiguredPublicKey"/> for that address and version.</summary>
    /// <exception cref="InvalidDataException">The payload is refused; the message says which one and why.</exception>
    public static void Require(string address, string version, byte[] payload, byte[]? signature)
    {
        ArgumentNullException.ThrowIfNull(address);
        HotFixSignatureResult result = Check(address, version, payload, signature, ConfiguredPublicKey);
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
            HotFixSignatureResult.Mismatch =>
                "its signature does not match (the file was altered, signed with another key, or signed for another module or resource version)",
            _ => result.ToString(),
        };
        return "Hot-update payload " + address + " refused: " + reason + ".";
    }
}
