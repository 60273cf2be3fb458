using Reactive.Diagnostics;

namespace Tessil.Quarn;

/// <summary>The SDK's named logger; its entries join the process-wide diagnostics stream.</summary>
public static class Logger
{
    public const string NAME = "Tessil SDK Plugin";

    static readonly DiagnosticLogger Named = new(NAME);

    internal static void Log(object? message, object? context = null) => Named.Log(message, context);
    internal static void LogFormat(string format, params object?[] args) => Named.LogFormat(format, args);
    internal static void LogWarning(object? message, object? context = null) => Named.LogWarning(message, context);
    internal static void LogWarningFormat(string format, params object?[] args) => Named.LogWarningFormat(format, args);
    internal static void LogError(object? message, object? context = null) => Named.LogError(message, context);
    internal static void LogErrorFormat(string format, params object?[] args) => Named.LogErrorFormat(format, args);
    internal static void LogException(Exception exception, object? context = null) => Named.LogException(exception, context);

    /// <summary>The process-wide diagnostics stream, filtered to this logger's entries.</summary>
    internal static IObservable<DiagnosticEntry> logStream => DiagnosticStream.For(NAME);
}
