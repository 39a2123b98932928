using Tolvane;

namespace GameBase;

/// <summary>
/// Lets a run point the built-in resource hosts at another content host (a local one, for a developer run or a
/// test) through the environment, without touching the shipped settings. Stored host overrides still apply on top.
/// </summary>
internal static class ContentHostOverride
{
    /// <summary>The variable: an http or https address (origin, optionally with a path) that replaces both built-in hosts.</summary>
    internal const string Variable = "TOLVANE_CONTENT_HOST";

    private static string? s_LastText;
    private static string? s_LastHost;

    /// <summary>The host to use instead of <paramref name="builtinHost"/>: the variable's host when it is set and valid.</summary>
    internal static string Apply(string builtinHost)
    {
        string? text = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(text))
        {
            return builtinHost;
        }

        // Parsed once per value, so a bad value is reported once rather than on every path built.
        if (!string.Equals(text, s_LastText, StringComparison.Ordinal))
        {
            s_LastHost = Parse(text);
            s_LastText = text;
            if (s_LastHost is null)
            {
                Log.Error(Variable + " is not an http or https address and is ignored: " + AddressText.WithoutCredentials(text));
            }
        }

        return s_LastHost ?? builtinHost;
    }

    /// <summary>
    /// The host text of an absolute http or https address without user name, query or fragment, with any trailing
    /// "/" removed; null for anything else.
    /// </summary>
    internal static string? Parse(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Host.Length == 0
            || uri.UserInfo.Length > 0
            || uri.Query.Length > 0
            || uri.Fragment.Length > 0)
        {
            return null;
        }

        return (uri.GetLeftPart(UriPartial.Authority) + uri.AbsolutePath).TrimEnd('/');
    }
}
