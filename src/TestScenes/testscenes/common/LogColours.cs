using Engine;
using Reactive.Diagnostics;

namespace TestScenes.Common;

/// <summary>The colour of a log line by its entry's type.</summary>
public sealed record LogColours(Color Error, Color Warning, Color Exception, Color Log)
{
    /// <summary>Errors and asserts red, warnings yellow, exceptions magenta, everything else white.</summary>
    public static readonly LogColours Standard = new(
        Error: new Color(255, 0, 0),
        Warning: new Color(255, 235, 4),
        Exception: new Color(255, 0, 255),
        Log: Color.White);

    public Color For(DiagnosticLevel level) => level switch
    {
        DiagnosticLevel.Error or DiagnosticLevel.Assert => Error,
        DiagnosticLevel.Warning => Warning,
        DiagnosticLevel.Exception => Exception,
        _ => Log,
    };
}
