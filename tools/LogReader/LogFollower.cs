using System.Text;
using Tolvane.Formats;

namespace Tolvane.LogReader;

/// <summary>
/// Reads a log file from where it was last read and writes the new bytes out as text, block by block, so a file of
/// any size (or a device that never ends) is read in the same small memory. Bytes are unscrambled by their place in
/// the file, and a character cut between two reads is finished by the next one. The app writes its file again from
/// empty at every start; a file that is shorter than what was read, or whose first bytes or the bytes just before
/// the place read to are no longer the ones read there, is another run's file and is read from its start.
/// </summary>
public sealed class LogFollower(string path, byte[]? key)
{
    private const int Block = 64 * 1024;

    // How many bytes of the file's start and of the end of what was read are kept to tell a rewrite: a new run's
    // first entry carries its own start time, and an unchanged file has the same bytes before the place read to.
    private const int Witness = 256;

    private readonly Decoder _decoder = LogFileFormat.Encoding.GetDecoder();
    private readonly byte[] _buffer = new byte[Block];
    private readonly char[] _chars = new char[Block + 4];
    private readonly byte[] _head = new byte[Witness];
    private readonly byte[] _tail = new byte[Witness];
    private readonly byte[] _check = new byte[Witness];
    private int _headLength;
    private long _position;

    /// <summary>Whether the last read found another run's file in place of the one read before.</summary>
    public bool Restarted { get; private set; }

    /// <summary>
    /// Writes the text added since the last read to <paramref name="output"/>, after calling
    /// <paramref name="restarted"/> when the file is another run's; the file must exist.
    /// </summary>
    public void CopyAdded(TextWriter output, Action? restarted = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        Restarted = false;
        int count;
        if (!stream.CanSeek)
        {
            // A pipe has no places to look back at: it is read on as it comes.
            while ((count = stream.Read(_buffer, 0, _buffer.Length)) > 0)
            {
                Copy(_buffer.AsSpan(0, count), output);
            }

            return;
        }

        if (_position > 0 && (stream.Length < _position || !Holds(stream, 0, _head.AsSpan(0, _headLength))))
        {
            Restart(restarted);
        }

        // Every read takes the bytes just before the place read to along with the added ones, so a new run written in
        // place between two reads shows at once, and is read from its start rather than from the old run's place.
        while (true)
        {
            int tailLength = (int)Math.Min(Witness, _position);
            stream.Position = _position - tailLength;
            count = stream.ReadAtLeast(_buffer, tailLength + 1, throwOnEndOfStream: false);
            if (count < tailLength || !_buffer.AsSpan(0, tailLength).SequenceEqual(_tail.AsSpan(Witness - tailLength)))
            {
                Restart(restarted);
                continue;
            }

            if (count == tailLength)
            {
                return;
            }

            Copy(_buffer.AsSpan(tailLength, count - tailLength), output);
        }
    }

    private void Restart(Action? restarted)
    {
        Restarted = true;
        _position = 0;
        _headLength = 0;
        _decoder.Reset();
        restarted?.Invoke();
    }

    // Remembers the bytes as the file holds them, then unscrambles them in place and writes them out as text.
    private void Copy(Span<byte> bytes, TextWriter output)
    {
        if (bytes.IsEmpty)
        {
            return;
        }

        Remember(bytes);
        LogFileFormat.Scramble(bytes, key, _position);
        _position += bytes.Length;
        int count = _decoder.GetChars(bytes, _chars, flush: false);
        output.Write(_chars, 0, count);
    }

    private bool Holds(FileStream stream, long offset, ReadOnlySpan<byte> expected)
    {
        stream.Position = offset;
        Span<byte> actual = _check.AsSpan(0, expected.Length);
        return stream.ReadAtLeast(actual, actual.Length, throwOnEndOfStream: false) == actual.Length && actual.SequenceEqual(expected);
    }

    // Keeps the file's first bytes and the last bytes read, as they are in the file (still scrambled).
    private void Remember(ReadOnlySpan<byte> bytes)
    {
        if (_headLength < Witness && _position < Witness)
        {
            int take = Math.Min(Witness - _headLength, bytes.Length);
            bytes[..take].CopyTo(_head.AsSpan(_headLength));
            _headLength += take;
        }

        if (bytes.Length >= Witness)
        {
            bytes[^Witness..].CopyTo(_tail);
        }
        else
        {
            _tail.AsSpan(bytes.Length).CopyTo(_tail);
            bytes.CopyTo(_tail.AsSpan(Witness - bytes.Length));
        }
    }
}
