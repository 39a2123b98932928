using Engine;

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
            return ControlText.Escape(text ?? string.Empty);
        }

        // A cut between the halves of a surrogate pair would leave a lone half in the log file.
        int cut = char.IsHighSurrogate(text[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        return ControlText.Escape(text[..cut]) + "…(" + text.Length + " chars)";
    }
}
