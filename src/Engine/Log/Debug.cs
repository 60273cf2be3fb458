using System.Text;

namespace Engine;

public enum LogLevel { Log, Warning, Error, Exception }

/// <summary>One line of the debug log as a capture sees it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime TimeUtc);

/// <summary>
/// The debug log: standard error, optionally a file, and any number of captures (tests).
/// Every member is thread-safe; one lock orders lines from all threads.
/// </summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = new();
    private static StreamWriter? _file;
    private static string? _filePath;

    /// <summary>When false, lines are not written to standard error (captures and the file still get them).</summary>
    public static bool WriteToStandardError { get; set; } = true;

    /// <summary>Raised for every line, on the thread that logged it. Handlers must not log.</summary>
    public static event Action<LogEntry>? Logged;

    public static string? FilePath { get { lock (Gate) return _filePath; } }

    public static void Log(object? message) => Write(LogLevel.Log, Text(message));
    public static void LogWarning(object? message) => Write(LogLevel.Warning, Text(message));
    public static void LogError(object? message) => Write(LogLevel.Error, Text(message));

    /// <summary>One line at the given severity (for sinks that forward entries logged elsewhere).</summary>
    public static void Log(LogLevel level, object? message) => Write(level, Text(message));

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (exception is System.Reflection.TargetInvocationException { InnerException: { } inner })
            exception = inner;
        Write(LogLevel.Exception, exception.ToString());
    }

    public static void LogFormat(string format, params object?[] args) => Log(string.Format(format, args));
    public static void LogWarningFormat(string format, params object?[] args) => LogWarning(string.Format(format, args));
    public static void LogErrorFormat(string format, params object?[] args) => LogError(string.Format(format, args));

    /// <summary>Appends every later line to <paramref name="path"/> (created with its folder if missing).</summary>
    public static void OpenFile(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        lock (Gate)
        {
            _file?.Dispose();
            _file = writer;
            _filePath = full;
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _filePath = null;
        }
    }

    /// <summary>Starts recording lines until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate) Captures.Add(capture);
        return capture;
    }

    internal static void Release(LogCapture capture)
    {
        lock (Gate) Captures.Remove(capture);
    }

    private static string Text(object? message) => message?.ToString() ?? "Null";

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[Warning] ",
        LogLevel.Error => "[Error] ",
        LogLevel.Exception => "[Exception] ",
        _ => "",
    };

    private static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        Action<LogEntry>? handlers;
        lock (Gate)
        {
            for (int i = 0; i < Captures.Count; i++) Captures[i].Add(entry);
            var line = Prefix(level) + message;
            if (WriteToStandardError)
            {
                try { Console.Error.WriteLine(line); } catch (IOException) { }
            }
            if (_file != null)
            {
                try { _file.WriteLine(entry.TimeUtc.ToString("yyyy-MM-dd HH:mm:ss.fff ") + line); }
                catch (IOException) { }
                catch (ObjectDisposedException) { }
            }
            handlers = Logged;
        }
        if (handlers != null)
        {
            try { handlers(entry); } catch (Exception) { /* a broken listener must not break logging */ }
        }
    }
}

/// <summary>Lines logged while the capture is open (from any thread).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private bool _disposed;

    internal LogCapture() { }

    internal void Add(LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    /// <summary>A snapshot of the lines so far.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    /// <summary>True when some line contains <paramref name="text"/> (ordinal).</summary>
    public bool Contains(string text) => Contains(text, null);

    public bool Contains(string text, LogLevel? level)
    {
        lock (_entries)
        {
            foreach (var e in _entries)
                if ((level == null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal))
                    return true;
        }
        return false;
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        lock (_entries)
            foreach (var e in _entries)
                if (e.Level == level) n++;
        return n;
    }

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Debug.Release(this);
    }
}
