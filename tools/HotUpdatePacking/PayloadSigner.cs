using System.Security.Cryptography;

namespace Tolvane.HotUpdatePacking;

/// <summary>
/// The private half of the hot-update signing key: signs payloads as the app checks them (ECDSA P-256, SHA-256, the
/// 64 bytes r and s). The private key never goes into the repository or the content; only <see cref="PublicKey"/>
/// goes to the app.
/// </summary>
public sealed class PayloadSigner : IDisposable
{
    private readonly ECDsa m_Key;

    private PayloadSigner(ECDsa key)
    {
        m_Key = key;
        PublicKey = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
    }

    /// <summary>The public key as the app reads it: base64 of its DER SubjectPublicKeyInfo.</summary>
    public string PublicKey { get; }

    /// <summary>A new key pair that lives only in memory (tests, one-off packs).</summary>
    public static PayloadSigner CreateEphemeral() => new(ECDsa.Create(ECCurve.NamedCurves.nistP256));

    /// <summary>
    /// The key pair kept at <paramref name="privateKeyPath"/> (PKCS#8 PEM), made there on first use, readable by the
    /// owner only. Give a path outside the tracked files (under obj/, or a user folder).
    /// </summary>
    /// <exception cref="InvalidDataException">The file holds no P-256 private key.</exception>
    public static PayloadSigner LoadOrCreate(string privateKeyPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(privateKeyPath);
        if (!File.Exists(privateKeyPath))
        {
            using (ECDsa created = ECDsa.Create(ECCurve.NamedCurves.nistP256))
            {
                // Another build that made the file in the meantime wins: its key is read back below.
                WriteIfAbsent(privateKeyPath, created.ExportPkcs8PrivateKeyPem());
            }
        }

        return Load(privateKeyPath);
    }

    /// <summary>The signature of the payload's bytes (the encrypted file, exactly as delivered).</summary>
    public byte[] Sign(byte[] payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        return m_Key.SignData(payload, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <inheritdoc />
    public void Dispose() => m_Key.Dispose();

    private static PayloadSigner Load(string privateKeyPath)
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

            return new PayloadSigner(key);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new InvalidDataException($"{privateKeyPath} holds no hot-update signing key (a P-256 private key in PKCS#8 PEM): {e.Message}", e);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    private static void WriteIfAbsent(string path, string pem)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            using var writer = new StreamWriter(path, options);
            writer.Write(pem);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Made by someone else first; that file is the key.
        }
    }
}
