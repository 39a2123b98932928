using Engine;

namespace Tolvane.WebRequest;

/// <summary>Makes the certificate check for a request to <paramref name="uri"/>; null leaves the default one.</summary>
public delegate CertificateCheck? CreateCertificateHandler(string uri);
