namespace Engine;

/// <summary>
/// A check of the server's certificate attached to one <see cref="HttpTransfer"/>. The platform's validation of
/// the chain and the host name always runs first and its refusal is final: a check is asked only about a
/// certificate the platform accepted, so it can refuse more but never accept what the platform refuses.
/// </summary>
public abstract class CertificateCheck
{
    /// <summary>
    /// Whether the check may refuse a certificate that the platform accepted. Transfers whose check adds nothing
    /// share the pooled connections; the others get connections of their own, so their check sees every
    /// connection they use.
    /// </summary>
    public virtual bool AddsToPlatformValidation => true;

    /// <summary>Whether to trust the server's certificate (its DER bytes), which the platform's validation accepted.</summary>
    public abstract bool ValidateCertificate(byte[] certificateData);
}
