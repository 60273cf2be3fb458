using System.Collections.Immutable;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Order;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Benchmarks;

/// <summary>
/// The default order, kept within each benchmark class. A summary joined over several classes would otherwise put
/// rows of different classes with the same parameter values into one group and take every ratio in it against
/// the first class's baseline; here each class's rows stand together and are measured against their own baseline.
/// </summary>
internal sealed class PerClassOrderer : IOrderer
{
    private static readonly IOrderer Inner = DefaultOrderer.Instance;

    public bool SeparateLogicalGroups => Inner.SeparateLogicalGroups;

    public IEnumerable<BenchmarkCase> GetExecutionOrder(ImmutableArray<BenchmarkCase> benchmarksCase, IEnumerable<BenchmarkLogicalGroupRule>? order = null) =>
        ByClass(benchmarksCase).SelectMany(cases => Inner.GetExecutionOrder(cases, order));

    public IEnumerable<BenchmarkCase> GetSummaryOrder(ImmutableArray<BenchmarkCase> benchmarksCases, Summary summary) =>
        ByClass(benchmarksCases).SelectMany(cases => Inner.GetSummaryOrder(cases, summary));

    public string? GetHighlightGroupKey(BenchmarkCase benchmarkCase) => Inner.GetHighlightGroupKey(benchmarkCase);

    public string GetLogicalGroupKey(ImmutableArray<BenchmarkCase> allBenchmarksCases, BenchmarkCase benchmarkCase) =>
        ClassOf(benchmarkCase) + "|" + Inner.GetLogicalGroupKey(
            allBenchmarksCases.Where(other => ClassOf(other) == ClassOf(benchmarkCase)).ToImmutableArray(), benchmarkCase);

    public IEnumerable<IGrouping<string, BenchmarkCase>> GetLogicalGroupOrder(IEnumerable<IGrouping<string, BenchmarkCase>> logicalGroups, IEnumerable<BenchmarkLogicalGroupRule>? order = null) =>
        logicalGroups.GroupBy(group => ClassOf(group.First()))
            .SelectMany(groupsOfClass => Inner.GetLogicalGroupOrder(groupsOfClass, order));

    private static string ClassOf(BenchmarkCase benchmarkCase) => benchmarkCase.Descriptor.Type.FullName ?? benchmarkCase.Descriptor.Type.Name;

    private static IEnumerable<ImmutableArray<BenchmarkCase>> ByClass(ImmutableArray<BenchmarkCase> benchmarksCases) =>
        benchmarksCases.GroupBy(ClassOf).Select(cases => cases.ToImmutableArray());
}
