using System.Globalization;
using System.Text;

namespace Tolvane.LogReader;

/// <summary>
/// Log text as the terminal gets it: the file holds whatever the app and the hot-update code logged, hosts' answers
/// among it, so control characters (terminal escape sequences, a carriage return that overwrites a line) and the
/// characters that reorder text are printed as "\uXXXX". Line feeds and tabs, which lay out the entries and their
/// stack traces, and all other text, Chinese included, stay as they are.
/// </summary>
public static class TerminalText
{
    /// <summary>The text with every control character but line feed and tab, and every text-direction character, as "\uXXXX".</summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int first = 0;
        while (first < text.Length && !NeedsEscape(text[first]))
        {
            first++;
        }

        if (first == text.Length)
        {
            return text;
        }

        var escaped = new StringBuilder(text.Length + 16).Append(text, 0, first);
        foreach (char c in text.AsSpan(first))
        {
            if (NeedsEscape(c))
            {
                escaped.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                escaped.Append(c);
            }
        }

        return escaped.ToString();
    }

    /// <summary>Whether the terminal gets <paramref name="c"/> as "\uXXXX".</summary>
    public static bool NeedsEscape(char c) =>
        (char.IsControl(c) && c is not '\n' and not '\t')
        || c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
