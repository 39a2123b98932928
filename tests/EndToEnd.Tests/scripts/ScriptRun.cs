using System.Diagnostics;

namespace EndToEnd.Tests.Scripts;

/// <summary>One run of a repository script (bash) to its end, with everything it printed.</summary>
public sealed record ScriptRun(int ExitCode, string Output)
{
    /// <summary>Bound on one run: scripts here build and test, which on a busy machine takes minutes.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(8);

    /// <summary>Runs <paramref name="script"/> with bash in <paramref name="folder"/>; standard output and error are kept together.</summary>
    public static ScriptRun Bash(string folder, string script, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null) =>
        Start(folder, "bash", [script, .. args], environment);

    /// <summary>Runs <paramref name="program"/> in <paramref name="folder"/> to its end.</summary>
    public static ScriptRun Start(string folder, string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = folder,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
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

        var output = new System.Text.StringBuilder();
        using Process process = Process.Start(start)!;
        process.StandardInput.Close();
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not end within {Patience}; it printed:\n{output}");
        }

        process.WaitForExit();
        lock (output)
        {
            return new ScriptRun(process.ExitCode, output.ToString());
        }
    }

    /// <summary>The last line printed that is not empty.</summary>
    public string LastLine => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";

    private static void Append(System.Text.StringBuilder output, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.Append(line).Append('\n');
        }
    }
}

/// <summary>
/// The script tests run one at a time: several of them build the repository's projects, and two builds of the same
/// project at once would fight over its output files.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScriptCollection
{
    public const string Name = "repository scripts";
}
