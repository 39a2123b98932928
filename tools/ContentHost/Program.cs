using System.Runtime.InteropServices;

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
        catch (ArgumentException e)
        {
            await Console.Error.WriteLineAsync($"content host: {e.Message}\n\n{HostCommandLine.Usage}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostCommandLine.Usage);
            return 0;
        }

        ReportFile? reportFile;
        ContentHostServer server;
        try
        {
            reportFile = options.ReportsFile is null ? null : new ReportFile(options.ReportsFile);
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
