using BenchmarkDotNet.Running;
using Bench.Paced;

// `bash bench/run paced [--runs N] [case...]` runs the app's modules at the app's own frame rate beside curl;
// `bash bench/run [filter]` runs every benchmark class whose name matches the filter (all by default).
if (args.Length > 0 && args[0] == "paced")
{
    return PacedCommand.Run(args[1..]);
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
