using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http;

namespace Tolvane.ContentHost;

/// <summary>One error report received at "/report"; every value is kept as the plain text the app sent (null when absent).</summary>
public sealed record ErrorReport(
    [property: JsonPropertyName("APIVersion")] string? ApiVersion,
    [property: JsonPropertyName("log")] string? Log,
    [property: JsonPropertyName("stacktrace")] string? StackTrace,
    [property: JsonPropertyName("userid")] string? UserId,
    [property: JsonPropertyName("time")] string? Time,
    [property: JsonPropertyName("plat")] string? Plat,
    [property: JsonPropertyName("vercode")] string? VerCode)
{
    // Chinese log texts stay readable in the reports file; HTML-sensitive characters are still escaped.
    private static readonly JsonSerializerOptions LineOptions = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        WriteIndented = false,
    };

    /// <summary>Reads a report from the decoded query of a report request.</summary>
    public static ErrorReport FromQuery(IQueryCollection query)
    {
        string? Value(string key) => query.TryGetValue(key, out var values) && values.Count > 0 ? values[0] : null;
        return new ErrorReport(Value("APIVersion"), Value("log"), Value("stacktrace"), Value("userid"),
            Value("time"), Value("plat"), Value("vercode"));
    }

    /// <summary>The report as one line of JSON (no line breaks inside), for an append-only reports file.</summary>
    public string ToJsonLine() => JsonSerializer.Serialize(this, LineOptions);

    /// <summary>A one-line console notice; control and formatting characters from the app are shown as '?'.</summary>
    public string ToNotice(int maxLength = 160)
    {
        var text = Log ?? "";
        var newline = text.IndexOfAny(['\r', '\n']);
        if (newline >= 0)
            text = text[..newline];
        if (text.Length > maxLength)
        {
            var cut = char.IsHighSurrogate(text[maxLength - 1]) ? maxLength - 1 : maxLength;
            text = text[..cut] + "...";
        }
        // A report is outside input: escape sequences or bidi overrides in it must not steer the operator's terminal.
        return $"report: {ConsoleText.Safe(text)} (userid={ConsoleText.Safe(UserId ?? "")}, plat={ConsoleText.Safe(Plat ?? "")}, vercode={ConsoleText.Safe(VerCode ?? "")})";
    }
}
