using BenchmarkDotNet.Running;

// Runs every benchmark of this assembly, or those picked with BenchmarkDotNet's --filter.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
