using System.Diagnostics;

namespace Bench.Paced;

/// <summary>
/// The content host as a process of its own, serving one folder on 127.0.0.1 with a port it picks, so its sockets
/// and threads compete with the app's as a real host's would not, but its work stays out of the app's process.
/// </summary>
public sealed class HostProcess : IDisposable
{
    private const string ListeningPrefix = "listening on ";
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    private readonly Process _process;

    private HostProcess(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    /// <summary>The root URL, "http://127.0.0.1:PORT", as the host printed it.</summary>
    public string BaseUrl { get; }

    /// <summary>Starts the built host beside this program and waits for its "listening on" line.</summary>
    public static HostProcess Start(string root)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Tolvane.ContentHost.dll");
        if (!File.Exists(dll))
        {
            throw new FileNotFoundException("The content host is not built beside the benchmarks.", dll);
        }

        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in new[] { dll, "--root", root, "--port", "0", "--exit-on-stdin-close" })
        {
            start.ArgumentList.Add(argument);
        }

        Process process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        Task<string?> line = ReadListeningLine(process);
        if (!line.Wait(StartLimit) || line.Result is null)
        {
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw new InvalidOperationException($"The content host printed no \"{ListeningPrefix}...\" line within {StartLimit.TotalSeconds} s.");
        }

        // Its later output (report notices) is drained so a full pipe never blocks it.
        _ = process.StandardOutput.ReadToEndAsync();
        return new HostProcess(process, line.Result[ListeningPrefix.Length..].Trim().TrimEnd('/'));
    }

    public void Dispose()
    {
        try
        {
            // The host ends by itself once its standard input closes.
            _process.StandardInput.Close();
            if (!_process.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
        }
        finally
        {
            _process.Dispose();
        }
    }

    private static async Task<string?> ReadListeningLine(Process process)
    {
        while (await process.StandardOutput.ReadLineAsync() is { } line)
        {
            if (line.StartsWith(ListeningPrefix, StringComparison.Ordinal))
            {
                return line;
            }
        }

        return null;
    }
}
