using System.Globalization;

namespace Reactive.Diagnostics;

/// <summary>Severity of a diagnostics entry.</summary>
public enum DiagnosticLevel
{
    Log,
    Warning,
    Error,
    Assert,
    Exception,
}

/// <summary>One entry of the process-wide diagnostics stream.</summary>
public sealed record DiagnosticEntry(
    string LoggerName,
    DiagnosticLevel Level,
    DateTime Timestamp,
    string Message,
    object? Context = null,
    Exception? Exception = null,
    string? StackTrace = null,
    object? State = null)
{
    public override string ToString() =>
        Exception != null && Level == DiagnosticLevel.Exception ? $"{Message} {Exception}".Trim() : Message;
}

/// <summary>
/// A named logger. Every logger writes into the one process-wide <see cref="DiagnosticStream"/>; sinks
/// subscribe there and filter by name.
/// </summary>
public sealed class DiagnosticLogger
{
    /// <param name="name">The name every entry carries.</param>
    /// <param name="fullExceptionText">Whether an exception entry's message is the exception's full text
    /// (type, message and stack) rather than its message alone.</param>
    public DiagnosticLogger(string name, bool fullExceptionText = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        FullExceptionText = fullExceptionText;
    }

    public string Name { get; }

    public bool FullExceptionText { get; }

    public void Log(object? message, object? context = null) => Write(DiagnosticLevel.Log, Text(message), context);
    public void LogFormat(string format, params object?[] args) => Write(DiagnosticLevel.Log, Format(format, args), null);
    public void LogWarning(object? message, object? context = null) => Write(DiagnosticLevel.Warning, Text(message), context);
    public void LogWarningFormat(string format, params object?[] args) => Write(DiagnosticLevel.Warning, Format(format, args), null);
    public void LogError(object? message, object? context = null) => Write(DiagnosticLevel.Error, Text(message), context);
    public void LogErrorFormat(string format, params object?[] args) => Write(DiagnosticLevel.Error, Format(format, args), null);

    public void LogException(Exception exception, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        DiagnosticStream.Publish(new DiagnosticEntry(Name, DiagnosticLevel.Exception, DateTime.Now,
            FullExceptionText ? exception.ToString() : exception.Message,
            context, exception, exception.StackTrace));
    }

    public void Raw(DiagnosticEntry entry) => DiagnosticStream.Publish(entry);

    void Write(DiagnosticLevel level, string message, object? context) =>
        DiagnosticStream.Publish(new DiagnosticEntry(Name, level, DateTime.Now, message, context));

    static string Text(object? message) => message switch
    {
        null => "Null",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "",
    };

    static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

/// <summary>
/// The process-wide stream of diagnostics entries. Entries are delivered to every subscriber in turn on the
/// logging thread; a subscriber that throws is cut off from that entry only, never the logger's caller.
/// </summary>
public static class DiagnosticStream
{
    static readonly object Gate = new();
    static IObserver<DiagnosticEntry>[] _observers = [];

    /// <summary>Every entry of every named logger.</summary>
    public static IObservable<DiagnosticEntry> Entries { get; } = new EntryObservable();

    /// <summary>The entries of one named logger.</summary>
    public static IObservable<DiagnosticEntry> For(string loggerName) =>
        System.Reactive.Linq.Observable.Where(Entries, e => e.LoggerName == loggerName);

    internal static void Publish(DiagnosticEntry entry)
    {
        IObserver<DiagnosticEntry>[] observers = Volatile.Read(ref _observers);
        if (observers.Length == 0) return;
        lock (Gate)
        {
            foreach (var o in observers)
            {
                try { o.OnNext(entry); }
                catch (Exception e) { Console.Error.WriteLine("diagnostics sink failed: " + e); }
            }
        }
    }

    sealed class EntryObservable : IObservable<DiagnosticEntry>
    {
        public IDisposable Subscribe(IObserver<DiagnosticEntry> observer)
        {
            ArgumentNullException.ThrowIfNull(observer);
            lock (Gate) _observers = [.. _observers, observer];
            return System.Reactive.Disposables.Disposable.Create(() =>
            {
                lock (Gate) _observers = _observers.Where(o => !ReferenceEquals(o, observer)).ToArray();
            });
        }
    }
}
