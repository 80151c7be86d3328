using BenchmarkDotNet.Running;

// Each benchmark class compares its measurement with a baseline in the same run.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
