using System.Text;

namespace Tolvane.GamePack;

/// <summary>Reads and writes the NUL-terminated UTF-8 text held in a fixed-size byte field of a record.</summary>
public static class TextField
{
    /// <summary>The text up to the first NUL; a field without any NUL is read whole.</summary>
    public static string Read(ReadOnlySpan<byte> field)
    {
        int end = field.IndexOf((byte)0);
        return Encoding.UTF8.GetString(end < 0 ? field : field[..end]);
    }

    /// <summary>
    /// Stores <paramref name="text"/> followed by a NUL and zeroes the rest of the field. A text whose UTF-8 form needs
    /// more than the field's length minus one bytes is refused whole, so that no name or card string is cut silently.
    /// </summary>
    public static void Write(Span<byte> field, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int needed = Encoding.UTF8.GetByteCount(text);
        if (needed > field.Length - 1)
            throw new ArgumentException(
                $"Text needs {needed} UTF-8 bytes but the field holds at most {field.Length - 1}.", nameof(text));
        int written = Encoding.UTF8.GetBytes(text, field);
        field[written..].Clear();
    }
}
