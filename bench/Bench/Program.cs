using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Bench.desktop;
using Bench.Paced;

// `bash bench/run paced [--runs N] [case...]` runs the app's modules at the app's own frame rate beside curl;
// `bash bench/run window-starts [--starts N] ...` starts the app's window again and again under load;
// `bash bench/run [filter]` runs every benchmark class whose name matches the filter (all by default).
if (args.Length > 0 && args[0] == "paced")
{
    return PacedCommand.Run(args[1..]);
}

if (args.Length > 0 && args[0] == "window-starts")
{
    return WindowStartsCommand.Run(args[1..]);
}

Summary[] summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args).ToArray();

// An unknown option or a filter that matches nothing leaves no summary; only the options that merely print
// something are expected to end that way.
string[] printOnly = ["--help", "-h", "-?", "--version", "--list", "--info"];
if (summaries.Length == 0 && !args.Any(printOnly.Contains))
{
    Console.Error.WriteLine("bench: no benchmark ran (an unknown option, or a --filter that matches no benchmark)");
    return 1;
}

return 0;
