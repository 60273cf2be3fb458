using System.Reactive.Linq;

namespace Zeq.Quarn;

/// <summary>The SDK's observable helpers.</summary>
public static class ObservableExtensions
{
    /// <summary>At each subscription, asks <paramref name="dueTimeGetter"/> for the delay and subscribes to
    /// <paramref name="source"/> delayed by it.</summary>
    public static IObservable<T> Delay<T>(this IObservable<T> source, Func<TimeSpan> dueTimeGetter)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(dueTimeGetter);
        return Observable.Defer(() => Observable.Delay(source, dueTimeGetter()));
    }
}
