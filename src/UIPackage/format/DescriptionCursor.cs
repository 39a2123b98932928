using System.Buffers.Binary;
using Engine;

namespace UIPackage;

/// <summary>
/// Reads the body of a description field by field. Every read checks the bytes left and names what it was reading
/// when they do not fit, so that a damaged file is refused with a message instead of a wrong package.
/// </summary>
internal sealed class DescriptionCursor
{
    private readonly byte[] _data;
    private readonly int _end;
    private int _position;

    public DescriptionCursor(byte[] data, int start, int end)
    {
        _data = data;
        _position = start;
        _end = end;
    }

    public int Remaining => _end - _position;

    public int Position => _position;

    public byte ReadByte(string what)
    {
        Need(1, what);
        return _data[_position++];
    }

    /// <summary>A count of things that follow, each of which takes at least one byte: more than the bytes left is damage.</summary>
    public int ReadCount(string what)
    {
        int count = ReadNumber(what);
        if (count > Remaining)
        {
            throw Fail($"{what} is {count}, more than the {Remaining} bytes left");
        }

        return count;
    }

    /// <summary>An unsigned number in 7-bit groups, low group first, at most int.MaxValue.</summary>
    public int ReadNumber(string what)
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte(what);
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (value > int.MaxValue || (shift == 28 && b > 0x0F))
                {
                    break;
                }

                return (int)value;
            }
        }

        throw Fail($"{what} is not a number of at most 31 bits");
    }

    public float ReadFloat(string what)
    {
        Need(4, what);
        float value = BinaryPrimitives.ReadSingleLittleEndian(_data.AsSpan(_position, 4));
        _position += 4;
        if (!float.IsFinite(value))
        {
            throw Fail($"{what} is not a finite number");
        }

        return value;
    }

    public string ReadString(string what)
    {
        int length = ReadCount(what + " (its length)");
        try
        {
            string text = DescriptionFormat.Text.GetString(_data, _position, length);
            _position += length;
            return text;
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw Fail($"{what} is not UTF-8 text");
        }
    }

    public Rgba ReadColour(string what)
    {
        Need(4, what);
        var colour = new Rgba(_data[_position], _data[_position + 1], _data[_position + 2], _data[_position + 3]);
        _position += 4;
        return colour;
    }

    public InvalidDataException Fail(string message) => DescriptionReader.Invalid($"{message} (at byte {_position})");

    private void Need(int count, string what)
    {
        if (Remaining < count)
        {
            throw Fail($"the description ends inside {what}");
        }
    }
}
