using Engine;

namespace Reactive.Diagnostics;

/// <summary>Forwards diagnostics entries to the engine's debug log at their own severity.</summary>
public static class DebugLogSink
{
    public static void Write(DiagnosticEntry entry)
    {
        switch (entry.Level)
        {
            case DiagnosticLevel.Log: Debug.Log(entry.Message); break;
            case DiagnosticLevel.Warning: Debug.LogWarning(entry.Message); break;
            case DiagnosticLevel.Error:
            case DiagnosticLevel.Assert: Debug.LogError(entry.Message); break;
            case DiagnosticLevel.Exception:
                Debug.Log(LogLevel.Exception, WithException(entry));
                break;
        }
    }

    // A message that already ends with the exception's full text (a logger that writes it so) is not given it twice.
    static string WithException(DiagnosticEntry entry)
    {
        if (entry.Exception == null) return entry.Message;
        var full = entry.Exception.ToString();
        return entry.Message.EndsWith(full, StringComparison.Ordinal) ? entry.Message : entry.Message + "\n" + full;
    }

    /// <summary>Forwards every entry of <paramref name="entries"/> until the subscription is disposed.</summary>
    public static IDisposable LogToDebug(this IObservable<DiagnosticEntry> entries) =>
        entries.SubscribeHandled(Write, e => Debug.LogException(e));
}
