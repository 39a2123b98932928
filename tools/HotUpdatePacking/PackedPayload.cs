namespace Tolvane.HotUpdatePacking;

/// <summary>One packed payload: the encrypted file and the signature file that travels beside it.</summary>
/// <param name="Encrypted">The payload as delivered: the plain bytes encrypted, zero-padded to whole 16-byte blocks.</param>
/// <param name="Signature">The signature over <paramref name="Encrypted"/> for its address and resource version, the content of the file at the payload's address + ".sig".</param>
public sealed record PackedPayload(byte[] Encrypted, byte[] Signature);
