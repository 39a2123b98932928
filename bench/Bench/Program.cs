using BenchmarkDotNet.Running;

// `bash bench/run [filter]` runs every benchmark class whose name matches the filter (all by default).
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
