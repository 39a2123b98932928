using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Text from outside (a host's status line, header or body, a name read from a manifest, a log file's content) as a
/// line quotes it: control characters and the characters that reorder text are written as "\uXXXX", so a terminal,
/// a log file or a log reader never acts on them and a quote stays on its line. Everything else, Chinese included,
/// stays as it is.
/// </summary>
public static class ControlText
{
    /// <summary>The text with every control and text-direction character written as "\uXXXX".</summary>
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
                escaped.Append(Escape(c));
            }
            else
            {
                escaped.Append(c);
            }
        }

        return escaped.ToString();
    }

    /// <summary>The one character as "\uXXXX".</summary>
    public static string Escape(char c) => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture);

    /// <summary>Whether <paramref name="c"/> is a control or text-direction character, which <see cref="Escape(string)"/> writes as "\uXXXX".</summary>
    public static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
