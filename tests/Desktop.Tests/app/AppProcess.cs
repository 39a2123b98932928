using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The executable run as a user runs it: its own process, on a display or none, with its exit code and what it printed.</summary>
internal static class AppProcess
{
    // Only a stuck run meets it: on a busy machine (the start tests add a busy loop on every core) a run can take a minute.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    /// <summary>
    /// Runs the built executable with these arguments; <paramref name="display"/> null runs it without one. Variables
    /// given null are removed from its environment.
    /// </summary>
    public static (int Code, string Output, string Errors) Run(
        string? display, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tolvane.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }

        foreach ((string name, string? value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"tolvane {string.Join(' ', args)} did not exit within {Limit.TotalSeconds} s.");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>As <see cref="Run(string?, IReadOnlyDictionary{string, string?}?, string[])"/> with the environment as it is.</summary>
    public static (int Code, string Output, string Errors) Run(string? display, params string[] args) => Run(display, environment: null, args);
}
