using System.Security.Cryptography;
using Tolvane.Formats;

namespace Tolvane.HotUpdatePacking;

/// <summary>
/// The private half of the hot-update signing key: signs payloads as the app checks them (ECDSA P-256, SHA-256 over
/// the payload's address, its resource version and its digest, the 64 bytes r and s). The private key never goes into the repository or the content; only <see cref="PublicKey"/>
/// goes to the app.
/// </summary>
public sealed class PayloadSigner : IDisposable
{
    private readonly ECDsa m_Key;

    private PayloadSigner(ECDsa key, bool created)
    {
        m_Key = key;
        Created = created;
        PublicKey = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
    }

    /// <summary>The public key as the app reads it: base64 of its DER SubjectPublicKeyInfo.</summary>
    public string PublicKey { get; }

    /// <summary>True when this key is new: made in memory, or written to its file by the <see cref="LoadOrCreate"/> that gave it.</summary>
    public bool Created { get; }

    /// <summary>A new key pair that lives only in memory (tests, one-off packs).</summary>
    public static PayloadSigner CreateEphemeral() => new(ECDsa.Create(ECCurve.NamedCurves.nistP256), created: true);

    /// <summary>
    /// The key pair kept at <paramref name="privateKeyPath"/> (PKCS#8 PEM), made there on first use, readable by the
    /// owner only, in a folder that must exist already. Give a path outside the tracked files (under obj/, or a user
    /// folder).
    /// </summary>
    /// <exception cref="InvalidDataException">The file holds no P-256 private key.</exception>
    /// <exception cref="DirectoryNotFoundException">There is no key file and its folder does not exist.</exception>
    public static PayloadSigner LoadOrCreate(string privateKeyPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(privateKeyPath);
        bool made = false;
        if (!File.Exists(privateKeyPath))
        {
            // A mistyped folder would otherwise quietly get a new key, and content signed with it that the app refuses.
            string folder = Path.GetDirectoryName(Path.GetFullPath(privateKeyPath))!;
            if (!Directory.Exists(folder))
            {
                throw new DirectoryNotFoundException(
                    $"the signing key {privateKeyPath} does not exist and neither does its folder {folder}; make the folder first to have a new key made there");
            }

            using (ECDsa created = ECDsa.Create(ECCurve.NamedCurves.nistP256))
            {
                // Another build that made the file in the meantime wins: its key is read back below.
                made = WriteIfAbsent(privateKeyPath, created.ExportPkcs8PrivateKeyPem());
            }
        }

        return Load(privateKeyPath, made);
    }

    /// <summary>
    /// A warning when the key file at <paramref name="privateKeyPath"/> gives other users of the machine any access
    /// (group or others may read or change it), else null: whoever reads the key can sign code every app runs.
    /// </summary>
    public static string? AccessWarning(string privateKeyPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(privateKeyPath);
        if (OperatingSystem.IsWindows() || !File.Exists(privateKeyPath))
        {
            return null;
        }

        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        UnixFileMode mode = File.GetUnixFileMode(privateKeyPath);
        if ((mode & others) == 0)
        {
            return null;
        }

        string full = Path.GetFullPath(privateKeyPath);
        string octal = Convert.ToString((int)mode & 0x1FF, 8).PadLeft(3, '0');
        return $"the signing key {full} can be read or changed by other users of this machine (mode {octal}); make it the owner's only: chmod 600 {full}";
    }

    /// <summary>
    /// The signature of the payload's bytes (the encrypted file, exactly as delivered) for the address it is published
    /// at and the resource version it is published under; the app accepts it for that address and version only.
    /// </summary>
    public byte[] Sign(string address, string version, byte[] payload)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        ArgumentNullException.ThrowIfNull(version);
        ArgumentNullException.ThrowIfNull(payload);
        return PayloadSignature.Sign(m_Key, address, version, payload);
    }

    /// <summary>Whether <paramref name="signature"/> is this key's signature of the payload for that address and resource version, as the app would find it.</summary>
    public bool Verify(string address, string version, byte[] payload, byte[] signature)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(version);
        ArgumentNullException.ThrowIfNull(payload);
        ArgumentNullException.ThrowIfNull(signature);
        return PayloadSignature.Verify(m_Key, address, version, payload, signature);
    }

    /// <inheritdoc />
    public void Dispose() => m_Key.Dispose();

    private static PayloadSigner Load(string privateKeyPath, bool created)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(privateKeyPath));

            // Asking for the private parameters fails for a file that holds only a public key.
            ECParameters parameters = key.ExportParameters(includePrivateParameters: true);
            if (parameters.Curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
            {
                throw new InvalidDataException($"{privateKeyPath} holds an EC key that is not on P-256.");
            }

            return new PayloadSigner(key, created);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            // The platform's own text names its parameters and formats, which tells a user nothing more.
            key.Dispose();
            throw new InvalidDataException($"{privateKeyPath} holds no hot-update signing key (a P-256 private key in PKCS#8 PEM)", e);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    private static bool WriteIfAbsent(string path, string pem)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            using var writer = new StreamWriter(path, options);
            writer.Write(pem);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Made by someone else first; that file is the key.
            return false;
        }
    }
}
