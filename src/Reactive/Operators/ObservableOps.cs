using System.Reactive;
using System.Reactive.Linq;

namespace Reactive;

/// <summary>Operators the platform SDKs use that Rx.NET does not ship.</summary>
public static class ObservableOps
{
    /// <summary>Ends the sequence quietly on any error.</summary>
    public static IObservable<T> CatchIgnore<T>(this IObservable<T> source) =>
        source.Catch<T, Exception>(_ => Observable.Empty<T>());

    /// <summary>Ends the sequence quietly on an error of type <typeparamref name="TException"/>, after telling <paramref name="onError"/>.</summary>
    public static IObservable<T> CatchIgnore<T, TException>(this IObservable<T> source, Action<TException> onError)
        where TException : Exception =>
        source.Catch<T, TException>(e =>
        {
            onError(e);
            return Observable.Empty<T>();
        });

    /// <summary>
    /// Re-subscribes after an error of type <typeparamref name="TException"/> until <paramref name="retryCount"/>
    /// subscriptions in all have failed that way; the error that reaches the count is passed on. Other errors
    /// pass at once. <paramref name="onError"/> sees every error of that type.
    /// </summary>
    public static IObservable<T> OnErrorRetry<T, TException>(this IObservable<T> source, Action<TException> onError, int retryCount)
        where TException : Exception
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfLessThan(retryCount, 1);
        return Observable.Defer(() =>
        {
            int failures = 0;
            IObservable<T> attempt = null!;
            attempt = Observable.Defer(() => source).Catch<T, TException>(e =>
            {
                onError(e);
                failures++;
                return failures >= retryCount ? Observable.Throw<T>(e) : attempt;
            });
            return attempt;
        });
    }

    /// <summary>Each value becomes <see cref="Unit.Default"/>.</summary>
    public static IObservable<Unit> AsUnitObservable<T>(this IObservable<T> source) => source.Select(_ => Unit.Default);

    /// <summary>Subscribes with a required error handler, so a failure never goes unobserved on a pool thread.</summary>
    public static IDisposable SubscribeHandled<T>(this IObservable<T> source, Action<T> onNext, Action<Exception> onError, Action? onCompleted = null)
    {
        ArgumentNullException.ThrowIfNull(onError);
        return source.Subscribe(
            v =>
            {
                try { onNext(v); }
                catch (Exception e) { onError(e); }
            },
            e =>
            {
                try { onError(e); }
                catch (Exception inner) { Console.Error.WriteLine("error handler failed: " + inner); }
            },
            () =>
            {
                try { onCompleted?.Invoke(); }
                catch (Exception e) { onError(e); }
            });
    }
}
