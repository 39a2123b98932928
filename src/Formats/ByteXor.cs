namespace Tolvane.Formats;

/// <summary>
/// The XOR scrambling of the app's files: every byte XORed with a key that cycles, the key's position following the
/// byte's place in the whole, so a range (or a block read from the middle of a file) is unscrambled by where it lies.
/// Applying it twice gives the bytes back.
/// </summary>
public static class ByteXor
{
    /// <summary>XORs <paramref name="bytes"/> in place, the first of them lying at <paramref name="position"/> in the whole.</summary>
    /// <exception cref="ArgumentException">The key is empty.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The position is negative.</exception>
    public static void Apply(Span<byte> bytes, ReadOnlySpan<byte> key, long position = 0)
    {
        if (key.IsEmpty)
        {
            throw new ArgumentException("An XOR key holds at least one byte.", nameof(key));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(position);
        int at = (int)(position % key.Length);
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] ^= key[at];
            if (++at == key.Length)
            {
                at = 0;
            }
        }
    }
}
