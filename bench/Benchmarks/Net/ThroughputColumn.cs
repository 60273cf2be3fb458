using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Benchmarks.Net;

/// <summary>A column that turns the mean time of one operation into a rate (records, bytes or messages per second).</summary>
internal sealed class ThroughputColumn(string name, string legend, Func<BenchmarkCase, double> unitsPerOperation, double scale = 1) : IColumn
{
    public string Id => nameof(ThroughputColumn) + "." + name;
    public string ColumnName => name;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => legend;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // A summary joined over several classes shows one column per id for all their rows: each row is counted
        // by the column its own class declared, and a row whose class declared none gets "-".
        var own = OwnColumn(summary, benchmarkCase);
        var stats = summary[benchmarkCase]?.ResultStatistics;
        if (own is null || stats is null || stats.Mean <= 0) return "-";
        double perSecond = own.PerSecond(benchmarkCase, stats.Mean);
        return perSecond >= 100 ? perSecond.ToString("N0") : perSecond.ToString("N2");
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;

    private double PerSecond(BenchmarkCase benchmarkCase, double meanNanoseconds) =>
        unitsPerOperation(benchmarkCase) / (meanNanoseconds / 1e9) / scale;

    private ThroughputColumn? OwnColumn(Summary summary, BenchmarkCase benchmarkCase) =>
        benchmarkCase.Config.GetColumnProviders()
            .SelectMany(provider => provider.GetColumns(summary))
            .OfType<ThroughputColumn>()
            .FirstOrDefault(column => column.Id == Id);

    public static int IntParam(BenchmarkCase benchmarkCase, string name) =>
        benchmarkCase.Parameters[name] is int value
            ? value
            : throw new InvalidOperationException($"{benchmarkCase.Descriptor.Type.Name} has no int parameter {name}");
}

/// <summary>Runs actions on one long-lived thread, so starting the other side of a two-thread benchmark costs no thread start.</summary>
internal sealed class PartnerThread : IDisposable
{
    private readonly Thread _thread;
    private readonly SemaphoreSlim _go = new(0);
    private readonly ManualResetEventSlim _done = new(false);
    private Action? _work;
    private volatile bool _stop;

    public PartnerThread()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "bench partner" };
        _thread.Start();
    }

    private void Loop()
    {
        while (true)
        {
            _go.Wait();
            if (_stop) return;
            _work!();
            _done.Set();
        }
    }

    public void Start(Action work)
    {
        _done.Reset();
        _work = work;
        _go.Release();
    }

    public void Wait() => _done.Wait();

    public void Dispose()
    {
        _stop = true;
        _go.Release();
        _thread.Join();
    }
}
