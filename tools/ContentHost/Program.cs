using System.Runtime.InteropServices;
using Tolvane.CommandLine;

namespace Tolvane.ContentHost;

/// <summary>The executable front: serves a folder until Ctrl+C, SIGTERM or (optionally) the end of standard input.</summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        HostCommandLine options;
        try
        {
            options = HostCommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            return Wrong(e.Message);
        }
        if (options.Help)
        {
            Console.WriteLine(HostCommandLine.Usage);
            return 0;
        }

        if (WhyNotServable(options.Root!) is { } unusable)
            return Wrong(unusable);
        ReportFile? reportFile = null;
        if (options.ReportsFile is not null && (reportFile = ReportFile.Open(options.ReportsFile, out var problem)) is null)
            return Wrong(problem!);

        using var reports = reportFile;
        ContentHostServer server;
        try
        {
            server = await ContentHostServer.StartAsync(new ContentHostOptions
            {
                RootPath = options.Root!,
                Port = options.Port,
                Address = options.Address,
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await Console.Error.WriteLineAsync($"content host: {e.Message}");
            return 1;
        }

        await using (server)
        {
            server.ReportReceived += report =>
            {
                try
                {
                    reportFile?.Append(report);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"content host: cannot append to the reports file: {e.Message}");
                }
                Console.WriteLine(report.ToNotice());
            };

            var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            void OnSignal(PosixSignalContext context)
            {
                context.Cancel = true;
                stop.TrySetResult();
            }
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
            if (options.ExitOnStdinClose)
                _ = Task.Run(() => WaitForEndOfInput(stop));

            // Scripts read this line to learn the port; it is printed only once connections are accepted.
            Console.WriteLine($"listening on {server.BaseUrl}");
            await stop.Task;
        }
        return 0;
    }

    private static int Wrong(string problem) => UsageError.Report("content host", problem, HostCommandLine.Usage);

    private static string? WhyNotServable(string root) => PathCheck.Folder("--root", root, mustExist: true);

    private static void WaitForEndOfInput(TaskCompletionSource stop)
    {
        try
        {
            using var input = Console.OpenStandardInput();
            var buffer = new byte[4096];
            while (input.Read(buffer, 0, buffer.Length) > 0)
            {
            }
        }
        catch (IOException)
        {
            // A broken input pipe means the parent is gone too.
        }
        stop.TrySetResult();
    }
}
