/*
 * Exercises SendDataManager directly, without uploads: events go in through PushEvent under a
 * version number, come out as batches from GetSendEvents, and leave through RemoveSendedData,
 * eviction or a clear. Ids are counted from 0 separately for each version and go on after
 * removals, so the first id left in a list tells which events are gone. Each test opens a
 * TestWorld before building its queue. Fill supplies token events, whose timestamps count up from
 * 0 in each call.
 */
using Engine;
using SaldriGames.Data;
using Telemetry.Tests.Support;

namespace Telemetry.Tests;

/// <summary>The queue on its own: per-tag limits, the 300-event cap, 200-event batches, removal and time shifts.</summary>
[Collection("Engine")]
public class QueueTests
{
    private static SendDataManager NewQueue()
    {
        var queue = new SendDataManager();
        queue.Init();
        return queue;
    }

    private static CommonEvent Tick(long timestamp = 1000) => new() { timestamp = timestamp };

    /// <summary>
    /// The assertion on each push makes a test stop here if the tag's own limit is reached, so
    /// later counts can be blamed on the 300-event cap alone. Token events are the default because
    /// the tests push several hundred of them.
    /// </summary>
    private static void Fill(SendDataManager queue, int count, int version, string tag = Tag.TOKEN_TAG)
    {
        for (int i = 0; i < count; i++) Assert.NotNull(queue.PushEvent(tag, new TokenEvent { timestamp = i }, version));
    }

    [Theory]
    [InlineData(Tag.TICK_TAG, 100)]
    [InlineData(Tag.LOGIN_TAG, 100)]
    [InlineData(Tag.DEVICE_TAG, 100)]
    [InlineData(Tag.MISSION_TAG, 100)]
    [InlineData(Tag.CUSTOM_EVENT_TAG, 200)]
    [InlineData(Tag.PROCESS_TAG, 200)]
    public void TagStopsAtItsMaximumForTheRunEvenWithAnEmptyQueue(string tag, int max)
    {
        using var world = new TestWorld();
        var queue = NewQueue();
        for (int i = 0; i < max; i++)
        {
            var item = queue.PushEvent(tag, Tick(), 3);
            Assert.NotNull(item);
            // Both maxima are multiples of 50, so this empties the list right after the last
            // accepted push. The refusal that follows therefore comes from the count of pushes in
            // the run, not from what is queued.
            if (i % 50 == 49) queue.Remove(queue.Events(3)); // keep the queue empty-ish
        }
        Assert.Null(queue.PushEvent(tag, Tick(), 3));
        // Resetting the counts opens the tag again without a new queue.
        queue.ResetTriggerCount();
        Assert.NotNull(queue.PushEvent(tag, Tick(), 3));
    }

    [Fact]
    public void UnknownTagIsLoggedAndDropped()
    {
        using var world = new TestWorld();
        var queue = NewQueue();
        using var log = Debug.Capture();
        Assert.Null(queue.PushEvent("spin", Tick(), 3));
        // The push returns null instead of throwing, so the log entry is the sign that a tag is
        // unknown.
        Assert.True(log.Contains("limit dic not contain spin", LogLevel.Error));
        Assert.Equal(0, queue.CurrentEventCount);
    }

    [Fact]
    public void FullQueueEvictsTheOldestOfItsOnlyVersion()
    {
        using var world = new TestWorld();
        var queue = NewQueue();
        Fill(queue, 300, 3);
        // This is the 301st event: id 0 makes room, and the new one gets id 300.
        queue.PushEvent(Tag.CHARGE_TAG, new ChargeEvent(), 3);
        var items = queue.Events(3);
        Assert.Equal(300, queue.CurrentEventCount);
        Assert.Equal(300, items.Count);
        Assert.Equal(1, items[0].id);
        Assert.Equal(300, items[^1].id);
        Assert.Equal(Tag.CHARGE_TAG, items[^1].tag);
    }

    [Fact]
    public void FullQueueEvictsFromTheLowestPositiveVersionFirst()
    {
        using var world = new TestWorld();
        var queue = NewQueue();
        Fill(queue, 150, 3);
        Fill(queue, 150, 2);
        // The new event belongs to version 3, yet version 2 pays for it, being the lowest positive
        // one: 150 - 1 = 149 there and 150 + 1 = 151 here.
        queue.PushEvent(Tag.TICK_TAG, Tick(), 3);
        Assert.Equal(149, queue.Events(2).Count);
        Assert.Equal(1, queue.Events(2)[0].id);
        Assert.Equal(151, queue.Events(3).Count);
        Assert.Equal(new[] { 3, 2 }, queue.Versions);
    }

    [Fact]
    public void VersionZeroIsNotEvictedFromButTheNewEventsVersionIs()
    {
        using var world = new TestWorld();
        var queue = NewQueue();
        Fill(queue, 100, 0);
        Fill(queue, 200, 3);
        // 100 + 200 events fill the queue. Version 0 is passed over although it is the lowest, so
        // version 3 loses id 0 and gains the tick, which leaves it at 200.
        queue.PushEvent(Tag.TICK_TAG, Tick(), 3);
        Assert.Equal(100, queue.Events(0).Count);
        Assert.Equal(200, queue.Events(3).Count);
        Assert.Equal(1, queue.Events(3)[0].id);
    }

    [Fact]
    public void AcceptedBatchMakesRoomForAsManyNewEvents()
    {
        using var world = new TestWorld();
        var queue = NewQueue();
        Fill(queue, 120, 3);
        Fill(queue, 180, 4);
        var infos = new Dictionary<int, SendDataRemoveInfo>();
        // Besides the batch, the call fills one removal record per version, which is handed back
        // once the server has accepted that version's events.
        var batch = queue.GetSendEvents(0, infos);
        Assert.Equal(120, batch[3].Count);
        queue.RemoveSendedData(infos[3]);
        Assert.Equal(180, queue.CurrentEventCount);

        // The freed 120 places are filled without an eviction. These events get ids 120 to 239, so
        // the tick pushed afterwards evicts id 120 and leaves 121 in front.
        Fill(queue, 120, 3);
        Assert.Equal(300, queue.CurrentEventCount);
        Assert.Equal(180, queue.Events(4).Count);
        queue.PushEvent(Tag.TICK_TAG, Tick(), 3);  // eviction starts again, from the lowest version
        Assert.Equal(300, queue.CurrentEventCount);
        Assert.Equal(180, queue.Events(4).Count);
        Assert.Equal(121, queue.Events(3)[0].id);
    }

    /// <summary>
    /// A version holding more than 200 events ends the walk, so with 250 in version 3 version 4
    /// gets no entry. Exactly 200 is still taken whole, and the walk goes on.
    /// </summary>
    [Theory]
    [InlineData(250, 200, false)]
    [InlineData(200, 200, true)]
    [InlineData(10, 10, true)]
    public void BatchTakesAtMost200PerVersionAndStopsAfterALongerList(int first, int taken, bool secondVisited)
    {
        using var world = new TestWorld();
        var queue = NewQueue();
        Fill(queue, first, 3);
        Fill(queue, 5, 4);
        var infos = new Dictionary<int, SendDataRemoveInfo>();
        var batch = queue.GetSendEvents(0, infos);
        Assert.Equal(taken, batch[3].Count);
        Assert.Equal(taken, infos[3].m_PreSendData.Count);
        Assert.Equal(0, infos[3].m_StartIndex);
        Assert.Equal(secondVisited, batch.ContainsKey(4));
        Assert.Equal(first + 5, queue.CurrentEventCount); // a batch marks nothing
    }

    /// <summary>
    /// The offset is in seconds: 5 turns timestamp 1000 into 1005, while event_time is in
    /// milliseconds and grows by 5000. If the shift were written into the stored event, the second
    /// round would give 1010.
    /// </summary>
    [Fact]
    public void EachSendShiftsACopyByTheOffsetOfThatSend()
    {
        using var world = new TestWorld();
        var queue = NewQueue();
        queue.PushEvent(Tag.STARTUP_TAG, new StartUpEvent { timestamp = 1000, event_time = 1_000_000 }, 3);
        queue.PushEvent(Tag.CUSTOM_EVENT_TAG, new CustomEvent { timestamp = 1000, event_time = 1_000_000 }, 3);
        queue.PushEvent(Tag.TICK_TAG, new CommonEvent { timestamp = 1000 }, 3);
        for (int round = 0; round < 3; round++)
        {
            var batch = queue.GetSendEvents(5, new Dictionary<int, SendDataRemoveInfo>())[3];
            Assert.All(batch, e => Assert.Equal(1005, e.log.timestamp));
            Assert.Equal(1_005_000, ((StartUpEvent)batch[0].log).event_time);
            Assert.Equal(1_005_000, ((CustomEvent)batch[1].log).event_time);
        }
        Assert.Equal(1000, queue.Events(3)[0].log.timestamp);
        Assert.Equal(1_000_000, ((StartUpEvent)queue.Events(3)[0].log).event_time);
    }

    [Fact]
    public void TwoBatchesBeforeAnAnswerHoldTheSameEventsAndTheSecondRemovalDoesNothing()
    {
        using var world = new TestWorld();
        var queue = NewQueue();
        Fill(queue, 30, 3);
        var first = new Dictionary<int, SendDataRemoveInfo>();
        var second = new Dictionary<int, SendDataRemoveInfo>();
        var a = queue.GetSendEvents(0, first)[3];
        var b = queue.GetSendEvents(0, second)[3];
        // No answer has come between the two calls, so both batches start from the same first
        // event.
        Assert.Equal(a.Select(e => e.log.timestamp), b.Select(e => e.log.timestamp));
        Fill(queue, 5, 3);

        queue.RemoveSendedData(first[3]);
        Assert.Equal(5, queue.CurrentEventCount);
        // The second record names ids 0 to 29, which are already gone. The five newer events, from
        // id 30 on, must not be taken in their place, so removal goes by event and not by position
        // or count.
        queue.RemoveSendedData(second[3]);
        Assert.Equal(5, queue.CurrentEventCount);
        Assert.Equal(30, queue.Events(3)[0].id);
    }

    [Fact]
    public void RemovalToleratesEventsEvictedMeanwhile()
    {
        using var world = new TestWorld();
        var queue = NewQueue();
        Fill(queue, 300, 3);
        var infos = new Dictionary<int, SendDataRemoveInfo>();
        queue.GetSendEvents(0, infos);        // ids 0..199
        Fill(queue, 50, 3);                    // evicts ids 0..49
        // Of the 200 recorded events 150 are still present. Removing them from 300 leaves ids 200
        // to 349.
        queue.RemoveSendedData(infos[3]);      // removes 50..199
        var left = queue.Events(3);
        Assert.Equal(150, left.Count);
        Assert.Equal(200, left[0].id);
        Assert.Equal(150, queue.CurrentEventCount);
    }

    [Fact]
    public void ClearEmptiesEveryVersion()
    {
        using var world = new TestWorld();
        var queue = NewQueue();
        Fill(queue, 3, 2);
        Fill(queue, 3, 3);
        queue.ClearCacheSendData();
        Assert.Equal(0, queue.CurrentEventCount);
        Assert.Empty(queue.GetSendEvents(0, []));
        // A cleared queue takes events again without another Init.
        Assert.NotNull(queue.PushEvent(Tag.TICK_TAG, Tick(), 3));
    }
}
