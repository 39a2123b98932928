using Tolvane;

namespace GameBase;

/// <summary>
/// Lets a run send its error reports to another endpoint than the shipped one (a local content host's "/report", for
/// a developer run), through the environment, without touching the shipped settings. The rule on which endpoints
/// may receive reports at all still applies to the address given here.
/// </summary>
internal static class ReportUrlOverride
{
    /// <summary>The variable: an absolute http or https address without query or fragment.</summary>
    internal const string Variable = "TOLVANE_REPORT_URL";

    private static string? s_WarnedText;

    /// <summary>The endpoint to use instead of <paramref name="shippedUrl"/>: the variable's when it is set and valid.</summary>
    internal static string Apply(string shippedUrl)
    {
        string? text = Environment.GetEnvironmentVariable(Variable);
        string url = Apply(shippedUrl, text);
        if (!string.IsNullOrEmpty(text) && ReferenceEquals(url, shippedUrl) && !string.Equals(text, s_WarnedText, StringComparison.Ordinal))
        {
            // A warning, not an error: an error line would itself be reported, through this very endpoint choice.
            s_WarnedText = text;
            Log.Warning(Variable + " is not an http or https address without query and is ignored: " + AddressText.WithoutCredentials(text));
        }

        return url;
    }

    /// <summary><paramref name="text"/> when it is an address reports can be added to, else <paramref name="shippedUrl"/>.</summary>
    internal static string Apply(string shippedUrl, string? text) =>
        !string.IsNullOrEmpty(text)
        && Uri.TryCreate(text, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0
        && uri.Query.Length == 0
        && uri.Fragment.Length == 0
            ? text
            : shippedUrl;
}
