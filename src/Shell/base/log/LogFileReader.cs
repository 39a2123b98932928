using System.Text;

namespace GameBase;

/// <summary>Turns the bytes of a log file (or of its tail) back into text, for a developer reading a player's log.</summary>
public static class LogFileReader
{
    /// <summary>
    /// The text of log-file bytes: each byte XORed with the key (which cycles; the log key is one byte), then read as
    /// UTF-8. A null or empty key reads a test build's plain file. A tail that starts inside a character begins with
    /// a replacement character.
    /// </summary>
    public static string Decode(ReadOnlySpan<byte> bytes, byte[]? key)
    {
        if (key == null || key.Length == 0)
        {
            return Encoding.UTF8.GetString(bytes);
        }

        byte[] plain = bytes.ToArray();
        for (int i = 0; i < plain.Length; i++)
        {
            plain[i] ^= key[i % key.Length];
        }

        return Encoding.UTF8.GetString(plain);
    }
}
