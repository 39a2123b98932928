namespace Tolvane.Formats;

/// <summary>
/// How the hot-update payloads' AES key and IV are made: each picked byte by byte out of one table by an index table
/// of its own, so neither is stored whole. The app picks them at start-up, the packer the same way.
/// </summary>
public static class PayloadKeyPick
{
    /// <summary>Length of the table the key and IV are picked from.</summary>
    public const int TableLength = 59;

    /// <summary>Length of the key and of the IV (AES-128), and so of each index table.</summary>
    public const int KeyLength = 16;

    /// <summary>The table's bytes at the given positions, in index order.</summary>
    /// <exception cref="ArgumentException">An index lies outside the table.</exception>
    public static byte[] Pick(ReadOnlySpan<byte> table, ReadOnlySpan<byte> indexes)
    {
        var picked = new byte[indexes.Length];
        for (int i = 0; i < indexes.Length; i++)
        {
            if (indexes[i] >= table.Length)
            {
                throw new ArgumentException(
                    $"Index {indexes[i]} at position {i} lies outside the {table.Length}-byte key table.", nameof(indexes));
            }

            picked[i] = table[indexes[i]];
        }

        return picked;
    }
}
