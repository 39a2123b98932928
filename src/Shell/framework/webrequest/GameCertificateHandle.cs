using Engine;

namespace Tolvane.WebRequest;

/// <summary>
/// The certificate check attached to every web request: it accepts a server certificate exactly when the
/// platform's normal validation of the chain and the host name accepts it.
/// </summary>
public sealed class GameCertificateHandle : CertificateCheck
{
    /// <summary>Nothing beyond the platform's verdict, so these requests share the pooled connections.</summary>
    public override bool AddsToPlatformValidation => false;

    /// <summary>
    /// True: the client asks a check only about a certificate the platform's validation already accepted, and this
    /// check adds nothing to that verdict.
    /// </summary>
    public override bool ValidateCertificate(byte[] certificateData) => true;
}
