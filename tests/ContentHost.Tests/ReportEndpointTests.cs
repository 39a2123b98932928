/*
 * Sends error reports to the server as the query string of a GET and checks what it stores, raises
 * and prints. ReportUrl builds the request with one of two escaping styles, and the tests read the
 * result from the server's Reports list. That list belongs to the shared host, so it is cleared
 * after each test. The last three tests need no request: they build an ErrorReport and check its
 * JSON line and console notice.
 */
using System.Net;
using System.Text.Json;

namespace Tolvane.ContentHost.Tests;

public sealed class ReportEndpointTests : IClassFixture<HostFixture>, IDisposable
{
    /// <summary>
    /// The `&amp;`, `#`, `+`, `%` and `?` all have a meaning in a URL, so a slip in escaping or
    /// decoding cuts or alters the text.
    /// </summary>
    private const string Message = "资源更新失败：网络错误 code=5 & retry #2 + 100% 完成?";
    /// <summary>
    /// Mixes `\n`, `\r\n` and a tab, so that any tidying of line ends shows up.
    /// </summary>
    private const string StackTrace = "  at Tolvane.Resources.ResourceComponent.UpdateAsync () [0x00012] in <5f1c>:0\n"
        + "  at GameBase.Launcher.Run () [0x00000] in <5f1c>:0\r\n\tat 入口.Main ()\n";

    private readonly HostFixture _host;

    public ReportEndpointTests(HostFixture host) => _host = host;

    /// <summary>
    /// xUnit creates and disposes one instance of the class per test, so Assert.Single and
    /// Assert.Empty see only the current test's reports.
    /// </summary>
    public void Dispose() => _host.Server.ClearReports();

    private static string ReportUrl(string baseUrl, Func<string, string> escape, string log, string stack) =>
        $"{baseUrl}/report?APIVersion=0.6.0&log={escape(log)}&stacktrace={escape(stack)}&userid={escape("10086")}"
        + $"&time={escape("1767081600")}&plat={escape("Android")}&vercode={escape("27")}";

    public static TheoryData<string> Escapers() => ["percent", "form"];

    /// <summary>
    /// The styles differ on a space: percent escaping writes `%20` and form escaping writes `+`.
    /// Both write a real plus as `%2B`, so the server can tell them apart.
    /// </summary>
    private static Func<string, string> Escaper(string name) =>
        name == "percent" ? Uri.EscapeDataString : WebUtility.UrlEncode;

    [Theory]
    [MemberData(nameof(Escapers))]
    public async Task Escaped_chinese_message_and_multi_line_stack_trace_arrive_intact(string escaper)
    {
        using var response = await _host.Client.GetAsync(ReportUrl(_host.Server.BaseUrl, Escaper(escaper), Message, StackTrace));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());

        var report = Assert.Single(_host.Server.Reports);
        Assert.Equal(new ErrorReport("0.6.0", Message, StackTrace, "10086", "1767081600", "Android", "27"), report);
    }

    [Fact]
    public async Task Long_stack_trace_of_many_escaped_lines_is_still_received()
    {
        // A Chinese character takes nine characters once escaped, so the four in a line cost 36
        // and 300 lines give 10,800 from these alone. The length check below keeps the test from
        // passing with a URL that has become short.
        var stack = string.Concat(Enumerable.Range(0, 300).Select(i => $"  at 模块{i}.方法 () [0x{i:x5}] in <5f1c>:0\n"));
        var url = ReportUrl(_host.Server.BaseUrl, Uri.EscapeDataString, Message, stack);
        Assert.True(url.Length > 16 * 1024, $"the report URL is only {url.Length} characters");
        using var response = await _host.Client.GetAsync(url);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(stack, Assert.Single(_host.Server.Reports).StackTrace);
    }

    [Fact]
    public async Task Missing_values_are_null_and_each_request_is_one_report()
    {
        var received = new List<ErrorReport>();
        // The handler must come off again because the server outlives this test. Removing
        // `received.Add` works although it is a new delegate, since delegates with the same target
        // and method are equal.
        _host.Server.ReportReceived += received.Add;
        try
        {
            using (await _host.Client.GetAsync(_host.Server.BaseUrl + "/report?log=only%20this"))
            using (await _host.Client.GetAsync(_host.Server.BaseUrl + "/report?log=only%20this"))
            {
            }
        }
        finally
        {
            _host.Server.ReportReceived -= received.Add;
        }
        // Parameters absent from the query are null, not empty strings, and two identical requests
        // are not merged into one report.
        var expected = new ErrorReport(null, "only this", null, null, null, null, null);
        Assert.Equal([expected, expected], _host.Server.Reports);
        Assert.Equal([expected, expected], received);
    }

    [Fact]
    public async Task Only_get_is_a_report()
    {
        // The query would make a valid report, so only the method can be the reason for the
        // refusal.
        using var response = await _host.Client.PostAsync(_host.Server.BaseUrl + "/report?log=x", new StringContent(""));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        Assert.Empty(_host.Server.Reports);
    }

    [Fact]
    public void Json_line_holds_the_whole_report_on_one_line_and_reads_back_equal()
    {
        var report = new ErrorReport("0.6.0", Message, StackTrace, "10086", null, "Android", "27");
        var line = report.ToJsonLine();
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        Assert.Contains("资源更新失败", line);
        Assert.Contains("\"stacktrace\":", line);
        Assert.Equal(report, JsonSerializer.Deserialize<ErrorReport>(line));
    }

    [Fact]
    public void Console_notice_shows_the_first_line_and_defuses_terminal_control_characters()
    {
        // The escape character, the right-to-left override and the bell each become `?`, while the
        // printable `[2J` stays. The line feed ends the notice, so `second line` is dropped.
        var report = new ErrorReport("0.6.0", "\u001b[2J\u202e坏了\nsecond line", StackTrace, "u\u0007", null, "Android", "27");
        var notice = report.ToNotice();
        Assert.Equal("report: ?[2J?坏了 (userid=u?, plat=Android, vercode=27)", notice);
    }

    [Fact]
    public void Console_notice_cuts_long_messages_without_splitting_a_character()
    {
        // The emoji is a surrogate pair at indexes 159 and 160. A cut at 160 would keep only its
        // first half, so the notice stops at 159 characters.
        var report = new ErrorReport(null, new string('a', 159) + "😀tail", null, null, null, null, null);
        Assert.StartsWith("report: " + new string('a', 159) + "... ", report.ToNotice(160));
    }
}
