using System.Net;
using System.Reactive.Concurrency;
using System.Reactive.Linq;
using Reactive;

namespace PlatformCommon;

/// <summary>The time-out and retries of the SDKs' convenience calls.</summary>
public static class CallPolicy
{
    /// <summary>
    /// Each attempt may take <paramref name="timeout"/> (measured on <paramref name="scheduler"/>); an attempt
    /// cut by it is unsubscribed, which cancels its HTTP request. A web error (an HTTP refusal too) starts
    /// the call again until <paramref name="retryCount"/> attempts have failed so; a time-out starts that
    /// whole again, up to <paramref name="retryCount"/> times. Other errors pass at once. A count below 1
    /// means one attempt. Each attempt subscribes anew, so a deferred request is signed anew.
    /// </summary>
    public static IObservable<T> WithTimeoutAndRetries<T>(this IObservable<T> source, TimeSpan timeout, int retryCount, IScheduler scheduler)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(scheduler);
        int attempts = Math.Max(1, retryCount);
        return source
            .Timeout(timeout, scheduler)
            .OnErrorRetry<T, WebException>(_ => { }, attempts)
            .OnErrorRetry<T, TimeoutException>(_ => { }, attempts);
    }
}
