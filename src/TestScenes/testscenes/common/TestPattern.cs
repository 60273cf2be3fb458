using System.Reactive;
using System.Reactive.Linq;
using Reactive.Diagnostics;

namespace TestScenes.Common;

/// <summary>
/// The shape every screen test takes: a start step when subscribed (a blank line, the start line, then the
/// caller's preconditions, request line and call), a success step for the result (the success line, then the
/// caller's lines and recording), a failure step for any error on the way — a precondition, the call, or the
/// success step itself — and then nothing: the error is swallowed and the test completes, with one unit
/// value when its result got through.
/// </summary>
public static class TestPattern
{
    public static IObservable<Unit> Build<T>(DiagnosticLogger logger, TestLines lines, string label,
        Func<IObservable<T>> start, Action<T> success, Action<Exception> dumpError)
    {
        ArgumentNullException.ThrowIfNull(logger);
        ArgumentNullException.ThrowIfNull(lines);
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(success);
        ArgumentNullException.ThrowIfNull(dumpError);
        return Observable.Defer(() =>
            {
                logger.Log("");
                logger.Log(label + lines.StartSuffix);
                return start();
            })
            .Take(1)
            .Select(result =>
            {
                logger.Log(label + lines.SuccessSuffix);
                success(result);
                return Unit.Default;
            })
            .Catch<Unit, Exception>(error =>
            {
                logger.LogError(label + lines.FailureSuffix);
                dumpError(error);
                return Observable.Empty<Unit>();
            });
    }
}
