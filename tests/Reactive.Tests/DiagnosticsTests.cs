/*
 * Checks that named loggers publish entries to one shared static stream, which sinks read whole or
 * filtered by logger name. Each test uses its own "diag-" names, because entries from other
 * loggers may pass through the same stream. The last test links the stream to the engine's debug
 * log and reads it back through a capture.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Engine;
using Reactive.Diagnostics;

namespace Reactive.Tests;

[Collection("Engine")]
public class DiagnosticsTests
{
    [Fact]
    public void Named_loggers_share_one_stream_and_For_filters_by_name()
    {
        var all = new List<DiagnosticEntry>();
        var mine = new List<DiagnosticEntry>();
        var a = new DiagnosticLogger("diag-a");
        var b = new DiagnosticLogger("diag-b");
        // The prefix check keeps entries of unrelated loggers out of the list, since this
        // subscription sees the unfiltered stream.
        using (DiagnosticStream.Entries.Subscribe(e => { if (e.LoggerName.StartsWith("diag-")) all.Add(e); }))
        using (DiagnosticStream.For("diag-a").Subscribe(mine.Add))
        {
            a.Log("one");
            b.LogWarning("two");
            a.LogErrorFormat("three {0}", 3);
            a.LogException(new InvalidOperationException("four"));
        }
        // Both subscriptions ended with the using block, so this entry must appear in neither
        // list.
        a.Log("after");
        Assert.Equal(["one", "two", "three 3", "four"], all.Select(e => e.Message));
        Assert.Equal([DiagnosticLevel.Log, DiagnosticLevel.Warning, DiagnosticLevel.Error, DiagnosticLevel.Exception], all.Select(e => e.Level));
        Assert.Equal(["one", "three 3", "four"], mine.Select(e => e.Message));
        Assert.IsType<InvalidOperationException>(mine[2].Exception);
    }

    [Fact]
    public void Formatting_uses_the_invariant_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        var got = new List<string>();
        try
        {
            // German formatting would write 1,5 and 2,5. The points expected below show that both
            // LogFormat and Log with a plain value ignore the thread's culture.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            using var _ = DiagnosticStream.For("diag-c").Subscribe(e => got.Add(e.Message));
            var c = new DiagnosticLogger("diag-c");
            c.LogFormat("{0}", 1.5);
            c.Log(2.5);
        }
        finally { CultureInfo.CurrentCulture = saved; }
        Assert.Equal(["1.5", "2.5"], got);
    }

    [Fact]
    public void A_throwing_sink_harms_neither_the_caller_nor_other_sinks()
    {
        var got = new List<string>();
        // The bad sink subscribes before the good one, so an exception let through could cut the
        // good one off. The second entry shows that delivery goes on after a failure.
        using var bad = DiagnosticStream.For("diag-d").Subscribe(_ => throw new InvalidOperationException("sink"));
        using var good = DiagnosticStream.For("diag-d").Subscribe(e => got.Add(e.Message));
        var d = new DiagnosticLogger("diag-d");
        d.Log("x");
        d.Log("y");
        Assert.Equal(["x", "y"], got);
    }

    [Fact]
    public void Entries_from_many_threads_all_arrive()
    {
        // Callbacks can run on several threads at once, which a plain List would not withstand.
        // The 1000 distinct numbers mean that a lost entry fails the test.
        var got = new ConcurrentBag<string>();
        using var _ = DiagnosticStream.For("diag-e").Subscribe(e => got.Add(e.Message));
        var e = new DiagnosticLogger("diag-e");
        Parallel.For(0, 1000, i => e.Log(i));
        Assert.Equal(1000, got.Distinct().Count());
    }

    [Fact]
    public void The_debug_sink_writes_at_each_severity()
    {
        EngineHost.Reset();
        // This switch is static, so the finally block has to turn it back on for later tests.
        Debug.WriteToStandardError = false;
        using var log = Debug.Capture();
        try
        {
            using var sink = DiagnosticStream.For("diag-f").LogToDebug();
            var f = new DiagnosticLogger("diag-f");
            f.Log("plain");
            f.LogWarning("warn");
            f.LogError("err");
            f.LogException(new Exception("boom"));
            Assert.True(log.Contains("plain", LogLevel.Log));
            Assert.True(log.Contains("warn", LogLevel.Warning));
            Assert.True(log.Contains("err", LogLevel.Error));
            Assert.True(log.Contains("boom", LogLevel.Exception));
            // An exception is logged at its own level only, not a second time as an error.
            Assert.False(log.Contains("boom", LogLevel.Error));
        }
        finally { Debug.WriteToStandardError = true; }
    }
}
