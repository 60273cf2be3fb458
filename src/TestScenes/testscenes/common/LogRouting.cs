using System.Reactive.Disposables;
using System.Reactive.Linq;
using Reactive;
using Reactive.Diagnostics;

namespace TestScenes.Common;

/// <summary>Where a test screen's own logger goes: the debug log with the screen's prefix, and its log view.</summary>
public static class LogRouting
{
    /// <summary>
    /// Takes the entries of the logger named exactly <paramref name="loggerName"/> from the shared stream and,
    /// on the main thread, writes a copy with "[name]: " before its message to the debug log and hands the entry
    /// itself to <paramref name="toView"/>. Disposing ends both.
    /// </summary>
    public static IDisposable Route(string loggerName, Action<DiagnosticEntry> toView)
    {
        ArgumentNullException.ThrowIfNull(loggerName);
        ArgumentNullException.ThrowIfNull(toView);
        var prefix = $"[{loggerName}]: ";
        var entries = DiagnosticStream.For(loggerName);
        return new CompositeDisposable(
            entries.Select(e => e with { Message = prefix + e.Message }).ObserveOnMainThread()
                .SubscribeHandled(DebugLogSink.Write, e => Engine.Debug.LogException(e)),
            entries.ObserveOnMainThread().SubscribeHandled(toView, e => Engine.Debug.LogException(e)));
    }
}
