namespace GameBase;

/// <summary>The outcome of checking a hot-update payload's signature; anything but <see cref="Valid"/> refuses the payload.</summary>
public enum HotFixSignatureResult
{
    /// <summary>The signature was made over these bytes with the private half of the configured key.</summary>
    Valid = 0,

    /// <summary>No public key is configured, so nothing can be trusted.</summary>
    NoPublicKey = 1,

    /// <summary>The configured public key is not a P-256 public key in the expected form.</summary>
    BadPublicKey = 2,

    /// <summary>The payload came without its signature file.</summary>
    MissingSignature = 3,

    /// <summary>The signature does not match: the payload was altered, signed with another key, or signed for another address or resource version.</summary>
    Mismatch = 4,
}
