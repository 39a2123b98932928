namespace GameBase;

/// <summary>How an address given from outside (an environment variable, a stored preference) is shown in a log line.</summary>
internal static class AddressText
{
    /// <summary>What log lines show in place of a user name and password.</summary>
    internal const string HiddenCredentials = "***";

    /// <summary>
    /// The text with the user name and password of its authority (what stands before the last "@" in front of the
    /// first "/", "?" or "#" after the scheme's "://") replaced by "***"; every other text unchanged. Log lines reach
    /// the log file and the error reports, where a password must never go.
    /// </summary>
    internal static string WithoutCredentials(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int scheme = text.IndexOf("://", StringComparison.Ordinal);
        int start = scheme < 0 ? 0 : scheme + 3;
        int end = text.IndexOfAny(['/', '?', '#'], start);
        int at = text.AsSpan(start, (end < 0 ? text.Length : end) - start).LastIndexOf('@');
        return at < 0 ? text : string.Concat(text.AsSpan(0, start), HiddenCredentials, text.AsSpan(start + at));
    }
}
