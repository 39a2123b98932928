using System.Buffers.Binary;
using System.Text;

namespace GameBase;

/// <summary>
/// Reads the values of a config table, front to back, from its binary form.
/// </summary>
/// <remarks>
/// Format: the values follow each other without gaps or alignment, all numbers little-endian.
/// <list type="bullet">
/// <item>bool: one byte, 0 is false and anything else true;</item>
/// <item>byte: one byte; short: 2 bytes; int and float (IEEE 754 single): 4 bytes; long and double: 8 bytes;</item>
/// <item>size: an int count that must not be negative (the length of a list that follows);</item>
/// <item>string: a size in bytes, then that many bytes of UTF-8;</item>
/// <item>bytes: a size, then that many raw bytes.</item>
/// </list>
/// Reading past the end, or a negative size, throws <see cref="InvalidDataException"/> naming the offset.
/// </remarks>
public sealed class ConfigBufferReader
{
    private readonly byte[] _data;
    private int _position;

    /// <summary>A reader at the start of the bytes.</summary>
    public ConfigBufferReader(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
    }

    /// <summary>Offset of the next value.</summary>
    public int Position => _position;

    /// <summary>Bytes not read yet.</summary>
    public int Remaining => _data.Length - _position;

    /// <summary>Whether every byte was read.</summary>
    public bool IsEnd => _position >= _data.Length;

    /// <summary>Reads a bool.</summary>
    public bool ReadBool() => Take(1)[0] != 0;

    /// <summary>Reads a byte.</summary>
    public byte ReadByte() => Take(1)[0];

    /// <summary>Reads a 16-bit integer.</summary>
    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    /// <summary>Reads a 32-bit integer.</summary>
    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    /// <summary>Reads a 64-bit integer.</summary>
    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    /// <summary>Reads a single-precision number.</summary>
    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>Reads a double-precision number.</summary>
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>Reads a count that is not negative.</summary>
    public int ReadSize()
    {
        int start = _position;
        int size = ReadInt();
        if (size < 0)
        {
            throw new InvalidDataException($"Config buffer has a negative size {size} at byte {start}.");
        }

        return size;
    }

    /// <summary>Reads a UTF-8 text with its size in bytes before it.</summary>
    public string ReadString() => Encoding.UTF8.GetString(Take(ReadSize()));

    /// <summary>Reads raw bytes with their count before them.</summary>
    public byte[] ReadBytes() => Take(ReadSize()).ToArray();

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining)
        {
            throw new InvalidDataException(
                $"Config buffer ends at byte {_data.Length}: {count} bytes needed at byte {_position}.");
        }

        var span = new ReadOnlySpan<byte>(_data, _position, count);
        _position += count;
        return span;
    }
}
