using System.Globalization;
using System.Text;

namespace Tolvane.WebRequest;

/// <summary>
/// An answer as a log line quotes it: cut to a bounded length, so a huge answer never makes a huge line, and with its
/// control characters written as "\uXXXX", so that nothing a host sends acts on the terminal that shows the log, or
/// splits a line of the log file.
/// </summary>
public static class AnswerQuote
{
    /// <summary>The most characters of an answer a log line quotes.</summary>
    public const int MaxLength = 256;

    /// <summary>The text itself when short enough; otherwise its start and how long the whole was; escaped either way.</summary>
    public static string For(string? text)
    {
        if (text is null || text.Length <= MaxLength)
        {
            return Escape(text ?? string.Empty);
        }

        // A cut between the halves of a surrogate pair would leave a lone half in the log file.
        int cut = char.IsHighSurrogate(text[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        return Escape(text[..cut]) + "…(" + text.Length + " chars)";
    }

    /// <summary>
    /// The text with every control character (terminal escape sequences, line breaks, tabs) and every character that
    /// reorders text written as "\uXXXX"; everything else, Chinese included, as it is.
    /// </summary>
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

    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
