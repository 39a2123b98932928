using System.Text;

namespace Tolvane.LogReader;

/// <summary>
/// Reads a log file from where it was last read and turns the new bytes into text. Bytes are unscrambled by their
/// place in the file, and a character cut between two reads is finished by the next one. A file that became shorter
/// was written again from empty (the app started again) and is read from its start.
/// </summary>
public sealed class LogFollower(string path, byte[]? key)
{
    private readonly Decoder _decoder = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetDecoder();
    private readonly byte[] _buffer = new byte[64 * 1024];
    private readonly char[] _chars = new char[(64 * 1024) + 4];
    private long _position;

    /// <summary>Whether the last read found a file shorter than what was read before.</summary>
    public bool Restarted { get; private set; }

    /// <summary>The text added since the last read; empty when nothing was added. The file must exist.</summary>
    public string ReadNew()
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        Restarted = stream.Length < _position;
        if (Restarted)
        {
            _position = 0;
            _decoder.Reset();
        }

        stream.Position = _position;
        var text = new StringBuilder();
        int read;
        while ((read = stream.Read(_buffer, 0, _buffer.Length)) > 0)
        {
            if (key is { Length: > 0 })
            {
                for (int i = 0; i < read; i++)
                {
                    _buffer[i] ^= key[(_position + i) % key.Length];
                }
            }

            _position += read;
            int count = _decoder.GetChars(_buffer, 0, read, _chars, 0, flush: false);
            text.Append(_chars, 0, count);
        }

        return text.ToString();
    }
}
