using System.Diagnostics;
using System.Text;

namespace Tolvane.Testing;

/// <summary>Runs one of the project's command-line tools, by its built assembly, as a process of its own.</summary>
public static class ToolProcess
{
    /// <summary>How the tool is started: the test's own dotnet host, both outputs read as UTF-8.</summary>
    public static ProcessStartInfo StartInfo(string assembly, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(assembly);
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }

    /// <summary>Runs the tool to its end; <paramref name="what"/> names it in the failure when it does not end.</summary>
    public static (int Code, string Output, string Error) Run(string assembly, string what, params string[] arguments)
    {
        using Process process = Process.Start(StartInfo(assembly, arguments))!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), $"{what} did not exit within 60 s");
        return (process.ExitCode, output.Result, error.Result);
    }
}
