// Runs the benchmarks that the command-line arguments select from this whole assembly;
// PreferenceBenchmarks only locates it.
BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Fletchwood.Benchmarks.PreferenceBenchmarks).Assembly).Run(args);
