namespace Tolvane.WebRequest;

/// <summary>An answer as a log line quotes it: cut to a bounded length, so a huge answer never makes a huge line.</summary>
public static class AnswerQuote
{
    /// <summary>The most characters of an answer a log line quotes.</summary>
    public const int MaxLength = 256;

    /// <summary>The text itself when short enough; otherwise its start and how long the whole was.</summary>
    public static string For(string? text)
    {
        if (text is null || text.Length <= MaxLength)
        {
            return text ?? string.Empty;
        }

        // A cut between the halves of a surrogate pair would leave a lone half in the log file.
        int cut = char.IsHighSurrogate(text[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        return text[..cut] + "…(" + text.Length + " chars)";
    }
}
