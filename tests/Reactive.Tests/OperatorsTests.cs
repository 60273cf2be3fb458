/*
 * Checks the error-handling operators for observables: swallowing an error, retrying a limited
 * number of times, and routing failures in a handler or on a pool thread to an error callback. The
 * sources are mostly built with Defer, which runs its lambda anew for each subscription, so a
 * counter inside it shows how often a retry subscribed again.
 */
using System.Net;
using System.Reactive;
using System.Reactive.Concurrency;
using System.Reactive.Linq;

namespace Reactive.Tests;

public class OperatorsTests
{
    [Fact]
    public void CatchIgnore_ends_quietly()
    {
        var values = new List<int>();
        bool completed = false;
        // The value 1 passes before the error, which then turns into a normal completion.
        Observable.Return(1).Concat(Observable.Throw<int>(new IOException())).CatchIgnore().Subscribe(values.Add, () => completed = true);
        Assert.Equal([1], values);
        Assert.True(completed);

        var seen = new List<Exception>();
        Observable.Throw<int>(new WebException("w")).CatchIgnore<int, WebException>(seen.Add).Subscribe(_ => { }, () => completed = true);
        Assert.Single(seen);
        Exception? other = null;
        // Only the named exception type is caught. This one is not a WebException, so it reaches
        // the subscriber's error handler.
        Observable.Throw<int>(new InvalidOperationException()).CatchIgnore<int, WebException>(seen.Add).Subscribe(_ => { }, e => other = e);
        Assert.IsType<InvalidOperationException>(other);
    }

    /// <summary>
    /// The count is the total number of attempts, not of extra ones: 1 means a single try with no
    /// retry. The handler also sees the last error, which is then passed on.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void OnErrorRetry_stops_after_the_count_and_passes_the_last_error(int retryCount, int expectedAttempts)
    {
        int attempts = 0;
        var source = Observable.Defer(() => { attempts++; return Observable.Throw<int>(new WebException("attempt " + attempts)); });
        var seen = new List<WebException>();
        Exception? error = null;
        source.OnErrorRetry<int, WebException>(seen.Add, retryCount).Subscribe(_ => { }, e => error = e);
        Assert.Equal(expectedAttempts, attempts);
        Assert.Equal(expectedAttempts, seen.Count);
        Assert.Equal("attempt " + expectedAttempts, error!.Message);
    }

    [Fact]
    public void OnErrorRetry_passes_other_errors_at_once_and_succeeds_after_a_failure()
    {
        int attempts = 0;
        Exception? error = null;
        Observable.Defer(() => { attempts++; return Observable.Throw<int>(new FormatException()); })
            .OnErrorRetry<int, WebException>(_ => { }, 3).Subscribe(_ => { }, e => error = e);
        Assert.Equal(1, attempts);
        Assert.IsType<FormatException>(error);

        attempts = 0;
        // The first attempt makes the counter 1 and fails. The second makes it 2 and returns that,
        // so one retry is enough.
        var got = Observable.Defer(() => ++attempts < 2 ? Observable.Throw<int>(new WebException()) : Observable.Return(attempts))
            .OnErrorRetry<int, WebException>(_ => { }, 3).Wait();
        Assert.Equal(2, got);
    }

    [Fact]
    public void Time_outs_retried_on_virtual_time()
    {
        var clock = new HistoricalScheduler(DateTimeOffset.UnixEpoch);
        int attempts = 0;
        Exception? error = null;
        // Timeout sits before the retry, so each attempt gets its own 15 seconds: they expire at
        // 15, 30 and 45.
        Observable.Defer(() => { attempts++; return Observable.Never<int>(); })
            .Timeout(TimeSpan.FromSeconds(15), clock)
            .OnErrorRetry<int, TimeoutException>(_ => { }, 3)
            .Subscribe(_ => { }, e => error = e);
        // At 44 seconds the third attempt, begun at 30, is still waiting, so no error has come out
        // yet. One more second ends it and uses up the count.
        clock.AdvanceBy(TimeSpan.FromSeconds(44));
        Assert.Equal(3, attempts);
        Assert.Null(error);
        clock.AdvanceBy(TimeSpan.FromSeconds(1));
        Assert.IsType<TimeoutException>(error);
    }

    [Fact]
    public void AsUnit_and_SubscribeHandled()
    {
        Assert.Equal([Unit.Default, Unit.Default], Observable.Range(0, 2).AsUnitObservable().ToList().Wait());
        var errors = new List<Exception>();
        // The exception thrown by the value handler at 1 goes to the error callback, exactly once.
        Observable.Range(0, 3).SubscribeHandled(i => { if (i == 1) throw new InvalidOperationException("next"); }, errors.Add);
        Assert.Equal("next", Assert.Single(errors).Message);
    }

    [Fact]
    public async Task A_failure_on_a_pool_thread_reaches_the_handler_and_not_the_process()
    {
        // Carries the exception from the pool thread back to the test. Left unhandled there, it
        // would bring down the process.
        var done = new TaskCompletionSource<Exception>();
        Observable.Start(() => throw new WebException("pool"), ThreadPoolScheduler.Instance)
            .SubscribeHandled(_ => { }, e => done.SetResult(e));
        Assert.Equal("pool", (await done.Task).Message);
    }
}
