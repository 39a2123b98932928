using System.Net;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tolvane.ContentHost.Tests;

public sealed partial class ExecutableTests : IDisposable
{
    private readonly ContentTree _tree = new();

    public void Dispose() => _tree.Dispose();

    private static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(ContentHostServer).Assembly.Location);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        return Process.Start(info) ?? throw new InvalidOperationException("the content host process did not start");
    }

    private static async Task<string> ReadLineAsync(Process process, string what)
    {
        var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
        return line ?? throw new InvalidOperationException($"the host ended before {what}: {await process.StandardError.ReadToEndAsync()}");
    }

    private static async Task<string> StartedBaseUrlAsync(Process process)
    {
        var line = await ReadLineAsync(process, "printing its address");
        var match = ListeningLine().Match(line);
        Assert.True(match.Success, $"unexpected first line: \"{line}\"");
        return match.Groups[1].Value;
    }

    private static async Task WaitForExitAsync(Process process)
    {
        try
        {
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        }
        catch (TimeoutException)
        {
            process.Kill();
            throw new TimeoutException("the content host did not stop within 30 s");
        }
    }

    [Fact]
    public async Task Executable_prints_its_address_serves_files_records_reports_and_stops_when_stdin_closes()
    {
        _tree.Add("GameRes/GameConfig/AndroidAppVersion.ver", "{\"v\":1}"u8.ToArray());
        var reportsFile = Path.Combine(Directory.CreateDirectory(Path.Combine(_tree.Top, "reports")).FullName, "reports.jsonl");
        using var process = Start("--root", _tree.Root, "--port", "0", "--reports", reportsFile, "--exit-on-stdin-close");
        var baseUrl = await StartedBaseUrlAsync(process);

        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        Assert.Equal("{\"v\":1}", await client.GetStringAsync(baseUrl + "/GameRes/GameConfig/AndroidAppVersion.ver?638712345678901234"));
        using (await client.GetAsync(baseUrl + "/report?APIVersion=0.6.0&log=" + Uri.EscapeDataString("加载失败\n第二行") + "&userid=42"))
        {
        }

        Assert.Equal("report: 加载失败 (userid=42, plat=, vercode=)", await ReadLineAsync(process, "noting the report"));
        var line = Assert.Single(await File.ReadAllLinesAsync(reportsFile));
        var report = JsonSerializer.Deserialize<ErrorReport>(line)!;
        Assert.Equal(("加载失败\n第二行", "42"), (report.Log, report.UserId));

        process.StandardInput.Close();
        await WaitForExitAsync(process);
        Assert.Equal(0, process.ExitCode);
    }

    [Fact]
    public async Task A_request_that_fails_is_printed_with_the_clients_path_defused()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // A socket file is listed like a file but cannot be opened as one: serving it fails inside the host.
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(Path.Combine(_tree.Root, "s\u001b[2J\u001b]0;x\u0007")));
        using var process = Start("--root", _tree.Root, "--exit-on-stdin-close");
        var baseUrl = await StartedBaseUrlAsync(process);

        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        using (var answer = await client.GetAsync(baseUrl + "/s%1B%5B2J%1B%5D0;x%07"))
            Assert.Equal(HttpStatusCode.InternalServerError, answer.StatusCode);
        process.StandardInput.Close();
        var error = await process.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await WaitForExitAsync(process);

        Assert.Contains("content host: GET /s?[2J?]0;x? failed: ", error);
        Assert.Contains("\n   at ", error);
        Assert.DoesNotContain(error, c => c is '\u001b' or '\u0007');
    }

    [Fact]
    public async Task Executable_stops_cleanly_on_sigterm()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return;
        using var process = Start("--root", _tree.Root);
        var baseUrl = await StartedBaseUrlAsync(process);
        Assert.StartsWith("http://127.0.0.1:", baseUrl);

        Assert.Equal(0, SendSignal(process.Id, 15));
        await WaitForExitAsync(process);
        Assert.Equal(0, process.ExitCode);
    }

    public static TheoryData<string[], string> BadArguments => new()
    {
        { ["--port", "0"], "missing --root" },
        { ["--root"], "--root needs a value" },
        { ["--root", "--port", "0"], "--root needs a value" },
        { ["--root="], "--root needs a value" },
        { ["--root", "ROOT", "--bogus"], "unknown option '--bogus'" },
        { ["--root", "ROOT", "--port", "70000"], "--port needs a whole number from 0 to 65535, not '70000'" },
        { ["--root", "TOP/no/such/folder"], "--root: there is no folder 'TOP/no/such/folder'" },
        { ["--root", "TOP/a-file"], "--root: 'TOP/a-file' is a file, not a folder" },
        { ["--root", "ROOT", "--reports", "TOP/missing/deeper/reports.jsonl"], "--reports: there is no folder 'TOP/missing/deeper'" },
        { ["--root", "ROOT", "--reports", "TOP/a-file/reports.jsonl"], "--reports: 'TOP/a-file' is a file, not a folder" },
        { ["--root", "ROOT", "--reports", "TOP"], "--reports: 'TOP' is a folder, not a file" },
        { ["--root", "ROOT", "--reports", "/sys/kernel/osrelease"], "--reports: '/sys/kernel/osrelease' cannot be written" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public async Task Executable_refuses_bad_arguments_before_it_serves_with_exit_code_2_and_makes_no_folder(string[] args, string problem)
    {
        File.WriteAllText(Path.Combine(_tree.Top, "a-file"), "not a folder");
        string[] resolved = args.Select(a => a.Replace("ROOT", _tree.Root, StringComparison.Ordinal).Replace("TOP", _tree.Top, StringComparison.Ordinal)).ToArray();

        using var process = Start(resolved);
        string error;
        Task<string> output;
        try
        {
            output = process.StandardOutput.ReadToEndAsync();
            error = await process.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
            await WaitForExitAsync(process);
        }
        finally
        {
            // A host that took the arguments serves until stopped.
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }

        Assert.Equal(2, process.ExitCode);
        Assert.StartsWith("content host: " + problem.Replace("ROOT", _tree.Root, StringComparison.Ordinal).Replace("TOP", _tree.Top, StringComparison.Ordinal) + "\n", error);
        Assert.Contains("usage: ContentHost", error);
        Assert.DoesNotContain("listening on", await output);
        Assert.False(Directory.Exists(Path.Combine(_tree.Top, "missing")), "a folder was made for the reports file");
    }

    [Fact]
    public void Command_line_reads_both_option_forms()
    {
        var options = HostCommandLine.Parse(["--root=/srv/tree", "--port", "8081", "--address", "::1", "--reports", "r.jsonl", "--exit-on-stdin-close"]);
        Assert.Equal(("/srv/tree", 8081, "::1", "r.jsonl", true), (options.Root, options.Port, options.Address.ToString(), options.ReportsFile, options.ExitOnStdinClose));
        var defaults = HostCommandLine.Parse(["--root", "tree"]);
        Assert.Equal((0, "127.0.0.1", (string?)null, false), (defaults.Port, defaults.Address.ToString(), defaults.ReportsFile, defaults.ExitOnStdinClose));
    }

    [GeneratedRegex(@"^listening on (http://127\.0\.0\.1:\d+)$")]
    private static partial Regex ListeningLine();

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}
