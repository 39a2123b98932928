using System.Globalization;
using System.Text;

namespace AssetPackages;

/// <summary>
/// Text a host sent (a body, a name read from a manifest) as an error text quotes it: control characters and the
/// characters that reorder text are written as "\uXXXX", so a terminal, a log file or a log reader never acts on
/// them and a quote stays on its line. Everything else, Chinese included, stays as it is.
/// </summary>
internal static class HostText
{
    /// <summary>The text with every control and text-direction character written as "\uXXXX".</summary>
    public static string Escape(string text)
    {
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
