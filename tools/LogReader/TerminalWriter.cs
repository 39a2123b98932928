using System.Text;

namespace Tolvane.LogReader;

/// <summary>Writes log text to the terminal through <see cref="TerminalText"/>, a block at a time as it is read.</summary>
public sealed class TerminalWriter(TextWriter terminal) : TextWriter
{
    /// <inheritdoc />
    public override Encoding Encoding => terminal.Encoding;

    /// <inheritdoc />
    public override void Write(char value) => Write(new ReadOnlySpan<char>(in value));

    /// <inheritdoc />
    public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

    /// <inheritdoc />
    public override void Write(ReadOnlySpan<char> buffer)
    {
        int start = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            if (TerminalText.NeedsEscape(buffer[i]))
            {
                terminal.Write(buffer[start..i]);
                terminal.Write(TerminalText.Escape(buffer[i].ToString()));
                start = i + 1;
            }
        }

        terminal.Write(buffer[start..]);
    }

    /// <inheritdoc />
    public override void Flush() => terminal.Flush();
}
