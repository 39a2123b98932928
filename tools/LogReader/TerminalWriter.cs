using System.Text;
using Engine;

namespace Tolvane.LogReader;

/// <summary>
/// Writes log text to the terminal a block at a time as it is read. The file holds whatever the app and the hot-update
/// code logged, hosts' answers among it, so control characters (terminal escape sequences, a carriage return that
/// overwrites a line) and the characters that reorder text are printed as "\uXXXX". Line feeds and tabs, which lay out
/// the entries and their stack traces, and all other text, Chinese included, stay as they are.
/// </summary>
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
            if (ControlText.NeedsEscape(buffer[i]) && buffer[i] is not '\n' and not '\t')
            {
                terminal.Write(buffer[start..i]);
                terminal.Write(ControlText.Escape(buffer[i]));
                start = i + 1;
            }
        }

        terminal.Write(buffer[start..]);
    }

    /// <inheritdoc />
    public override void Flush() => terminal.Flush();
}
