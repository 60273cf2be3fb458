namespace Shell.Tests.Net;

/// <summary>
/// A clock for the socket layer that stands still until the test moves it, so a time-out or a delay is reached
/// exactly when the test says and never by a slow machine. It counts its readings: the network thread reads it
/// at the start of each timed wait and then every few milliseconds while the wait lasts.
/// </summary>
internal sealed class ManualClock : TimeProvider
{
    private long _milliseconds = 1_000_000;
    private long _reads;

    public override long TimestampFrequency => 1000;

    public override long GetTimestamp()
    {
        Interlocked.Increment(ref _reads);
        return Interlocked.Read(ref _milliseconds);
    }

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch.AddMilliseconds(Interlocked.Read(ref _milliseconds));

    public long Reads => Interlocked.Read(ref _reads);

    public void Advance(int milliseconds) => Interlocked.Add(ref _milliseconds, milliseconds);

    /// <summary>Waits until the clock has been read <paramref name="more"/> times after <paramref name="since"/>
    /// readings: a wait that began by then has fixed its deadline, and one still running has seen the time now.</summary>
    public void WaitForReads(long since, int more = 1, string what = "the network thread to read the clock") =>
        Wait.Until(() => Reads >= since + more, what);

    /// <summary>
    /// Queues messages with <paramref name="queue"/> (false once the send ring is full) to a peer that does not
    /// read until the network thread is held in one send: over several polls in a row the ring stays full while
    /// the clock is read on (only a send in progress reads it then), so that send's deadline is already fixed.
    /// </summary>
    public void WaitUntilSendStalls(Func<bool> queue)
    {
        int stalledPolls = 0;
        Wait.Until(() =>
        {
            if (queue())
            {
                stalledPolls = 0;
                return false;
            }
            long reads = Reads;
            Thread.Sleep(50);   // a polling interval: what counts is the readings in it, not its length
            stalledPolls = Reads > reads ? stalledPolls + 1 : 0;
            return stalledPolls >= 4;
        }, "a send to stall on the peer that does not read");
    }
}
