using Tolvane.Formats;
using Tolvane.HotUpdatePacking;

namespace Tolvane.ContentBuilder;

/// <summary>
/// The two transforms that pack hot-update payloads from built modules: "hot-update-payload" gives the encrypted
/// module as the app reads it, "hot-update-signature" the signature file that goes beside it (same source: the
/// signature is made over exactly the bytes the payload transform gives). Key tables and signing key are read on
/// first use, so a source without payloads needs neither.
/// </summary>
/// <remarks>
/// Signatures are randomised, so a signature once made for a payload is kept in a folder beside the signing key and
/// used again while it still checks out: the same source and the same key give the same tree.
/// </remarks>
public sealed class HotUpdateTransforms : IDisposable
{
    /// <summary>Name of the transform that encrypts a module.</summary>
    public const string PayloadName = "hot-update-payload";

    /// <summary>Name of the transform that gives the signature of the encrypted module.</summary>
    public const string SignatureName = "hot-update-signature";

    /// <summary>File written at the top of the output when payloads were signed: the public key, one line of base64, for the run to trust.</summary>
    public const string PublicKeyFileName = "hot-update-public-key.txt";

    private readonly Func<PayloadKeys> m_loadKeys;
    private readonly Func<PayloadSigner> m_loadSigner;
    private readonly string? m_signatureFolder;
    private readonly string? m_signingKeyFile;
    private readonly object m_gate = new();
    private HotUpdatePacker? m_packer;
    private PayloadSigner? m_signer;
    private bool m_signed;

    /// <summary>Transforms over key tables and a signer made when first needed; signatures kept in <paramref name="signatureFolder"/> when one is given.</summary>
    public HotUpdateTransforms(Func<PayloadKeys> keys, Func<PayloadSigner> signer, string? signatureFolder = null)
        : this(keys, signer, signatureFolder, null)
    {
    }

    private HotUpdateTransforms(Func<PayloadKeys> keys, Func<PayloadSigner> signer, string? signatureFolder, string? signingKeyFile)
    {
        m_loadKeys = keys ?? throw new ArgumentNullException(nameof(keys));
        m_loadSigner = signer ?? throw new ArgumentNullException(nameof(signer));
        m_signatureFolder = signatureFolder;
        m_signingKeyFile = signingKeyFile;
        Payload = new Transform(PayloadName, (_, source) => Packer.Encrypt(source));
        Signature = new Transform(SignatureName, (file, source) => Sign(PayloadAddress(file), file.Version, Packer.Encrypt(source)));
    }

    /// <summary>The transform "hot-update-payload".</summary>
    public IRawFileTransform Payload { get; }

    /// <summary>The transform "hot-update-signature".</summary>
    public IRawFileTransform Signature { get; }

    /// <summary>Both transforms.</summary>
    public IReadOnlyList<IRawFileTransform> All => [Payload, Signature];

    /// <summary>The public key the signatures were made with; null while nothing was signed.</summary>
    public string? PublicKey
    {
        get
        {
            lock (m_gate)
            {
                return m_signed ? m_signer!.PublicKey : null;
            }
        }
    }

    /// <summary>The signing key file when these transforms made it, a new key; null when it was there already or none was loaded.</summary>
    public string? NewSigningKeyFile
    {
        get
        {
            lock (m_gate)
            {
                return m_signer is { Created: true } && m_signingKeyFile is not null ? m_signingKeyFile : null;
            }
        }
    }

    /// <summary>
    /// The transforms of a build: key tables from a DeploySetting file (the app's own), the signing key kept at
    /// <paramref name="signingKeyFile"/> (made there on first use) and its signatures in the folder beside it.
    /// </summary>
    public static HotUpdateTransforms FromFiles(string signingKeyFile, string deploySettingFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(signingKeyFile);
        ArgumentException.ThrowIfNullOrEmpty(deploySettingFile);
        return new HotUpdateTransforms(
            () => PayloadKeys.FromDeploySetting(deploySettingFile),
            () => PayloadSigner.LoadOrCreate(signingKeyFile),
            signingKeyFile + ".signatures",
            signingKeyFile);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (m_gate)
        {
            m_signer?.Dispose();
        }
    }

    private HotUpdatePacker Packer
    {
        get
        {
            lock (m_gate)
            {
                if (m_packer is null)
                {
                    PayloadKeys keys = m_loadKeys();
                    m_signer ??= m_loadSigner();
                    m_packer = new HotUpdatePacker(keys, m_signer);
                }

                return m_packer;
            }
        }
    }

    private static string PayloadAddress(RawFileContext file)
    {
        if (!file.Address.EndsWith(PayloadSignature.Suffix, StringComparison.Ordinal)
            || file.Address.Length == PayloadSignature.Suffix.Length)
        {
            throw new InvalidDataException(
                $"{file.PackageName}: asset '{file.AssetPath}': a \"{SignatureName}\" file needs the address of its payload followed by \"{PayloadSignature.Suffix}\", not '{file.Address}'.");
        }

        return file.Address[..^PayloadSignature.Suffix.Length];
    }

    // Called with the output of the payload transform, so the packer (and with it the signer) exists.
    private byte[] Sign(string address, string version, byte[] payload)
    {
        PayloadSigner signer;
        lock (m_gate)
        {
            m_signed = true;
            signer = m_signer!;
        }

        // Kept under the digest of what is signed, so the same payload published at another address or version gets
        // a signature of its own.
        string? kept = m_signatureFolder is null
            ? null
            : Path.Combine(m_signatureFolder, ContentBuild.Sha256Name(PayloadSignature.Message(address, version, payload)) + ".sig");
        if (kept is not null && File.Exists(kept))
        {
            byte[] earlier = File.ReadAllBytes(kept);
            if (signer.Verify(address, version, payload, earlier))
            {
                return earlier;
            }
        }

        byte[] signature = signer.Sign(address, version, payload);
        if (kept is not null)
        {
            // Written aside and moved in, so a concurrent build never reads half a signature.
            Directory.CreateDirectory(m_signatureFolder!);
            string part = kept + "." + Guid.NewGuid().ToString("N") + ".part";
            File.WriteAllBytes(part, signature);
            File.Move(part, kept, overwrite: true);
        }

        return signature;
    }

    private sealed class Transform(string name, Func<RawFileContext, byte[], byte[]> apply) : IRawFileTransform
    {
        public string Name => name;

        public byte[] Apply(RawFileContext file, byte[] source)
        {
            ArgumentNullException.ThrowIfNull(file);
            ArgumentNullException.ThrowIfNull(source);
            return apply(file, source);
        }
    }
}
