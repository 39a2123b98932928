namespace Tolvane.CommandLine;

/// <summary>How a program answers a command line it cannot take: the reason in one line, the usage, exit code 2.</summary>
public static class UsageError
{
    /// <summary>The exit code of a command line that was not understood, which scripts tell from a failed run.</summary>
    public const int ExitCode = 2;

    /// <summary>Writes "<paramref name="program"/>: reason" and the usage to standard error; returns <see cref="ExitCode"/>.</summary>
    public static int Report(string program, string reason, string usage)
    {
        TextWriter error = Console.Error;
        error.WriteLine($"{program}: {reason}");
        error.WriteLine(usage);
        return ExitCode;
    }
}
