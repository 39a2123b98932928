namespace Tolvane.ContentHost;

/// <summary>
/// Outside text (a client's request path, an app's report) as the operator's console gets it: control and formatting
/// characters, such as terminal escape sequences and bidi overrides, are shown as '?', so none of them steers the
/// terminal.
/// </summary>
internal static class ConsoleText
{
    /// <summary>The text with every control and formatting character shown as '?' (line feeds kept when asked).</summary>
    public static string Safe(string text, bool keepLineFeeds = false)
    {
        return string.Create(text.Length, (text, keepLineFeeds), static (span, state) =>
        {
            var (source, keep) = state;
            for (var i = 0; i < source.Length; i++)
            {
                var c = source[i];
                var unsafeChar = (char.IsControl(c) && !(keep && c == '\n'))
                    || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format;
                span[i] = unsafeChar ? '?' : c;
            }
        });
    }
}
