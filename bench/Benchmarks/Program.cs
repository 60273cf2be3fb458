using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;
using Benchmarks;

// Runs every benchmark of this assembly, or those picked with BenchmarkDotNet's --filter, and prints one summary
// for all of them, each class's rows against that class's own baseline.
var config = DefaultConfig.Instance
    .WithOptions(ConfigOptions.JoinSummary)
    .WithOrderer(new PerClassOrderer());
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
