using System.Globalization;
using System.Text;

namespace Tolvane.Formats;

/// <summary>
/// The app's log file: entries one after another, each the local date and time in the current culture's general
/// form, a blank, the message and a line feed; error and exception entries add the stack trace and another line feed.
/// Stored as UTF-8 without a byte-order mark, every byte XORed with the one-byte log key (<see cref="ByteXor"/>),
/// except in a test build, whose file is plain. The key being one byte, any part of the file is unscrambled without
/// knowing where entries begin.
/// </summary>
public static class LogFileFormat
{
    /// <summary>Length of the log key.</summary>
    public const int KeyLength = 1;

    /// <summary>
    /// The test-build marker: a file of this name in the persistent-data folder makes the run a test build, which
    /// writes its log in plain text.
    /// </summary>
    public const string TestBuildMarker = "kelocs";

    /// <summary>The text encoding of the entries: UTF-8, no byte-order mark.</summary>
    public static UTF8Encoding Encoding { get; } = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Appends one entry's text; a stack trace is given for error and exception entries only.</summary>
    public static void AppendEntry(StringBuilder text, DateTime time, string message, string? stackTrace)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.Append(CultureInfo.CurrentCulture, $"{time} ").Append(message).Append('\n');
        if (stackTrace is not null)
        {
            text.Append(stackTrace).Append('\n');
        }
    }

    /// <summary>
    /// Scrambles (or unscrambles) the bytes in place with the key, the first of them lying at
    /// <paramref name="position"/> in the file; an empty key is a test build's plain file and leaves them as they are.
    /// </summary>
    public static void Scramble(Span<byte> bytes, ReadOnlySpan<byte> key, long position = 0)
    {
        if (!key.IsEmpty)
        {
            ByteXor.Apply(bytes, key, position);
        }
    }

    /// <summary>
    /// The text of log-file bytes (the whole file or its tail): unscrambled with the key, then read as UTF-8. An empty
    /// key reads a test build's plain file. A tail that starts inside a character begins with a replacement character.
    /// </summary>
    public static string Decode(ReadOnlySpan<byte> bytes, ReadOnlySpan<byte> key)
    {
        if (key.IsEmpty)
        {
            return Encoding.GetString(bytes);
        }

        byte[] plain = bytes.ToArray();
        ByteXor.Apply(plain, key);
        return Encoding.GetString(plain);
    }
}
