/*
 * Runs telemetry against a loopback collection service and checks what arrives there, what stays
 * queued and what is logged. Start builds a TestWorld on a hand-driven clock and pins the device
 * time; SaldriData calls then queue events, and Network or AdvanceWithNetwork lets requests go out
 * and answers be handled. Upload rounds, retries and heartbeats follow the manual clock, so the
 * seconds passed to the world decide which of them fire. The device time stays fixed throughout,
 * which makes every expected timestamp exact. Engine and telemetry state is process-wide, so the
 * tests share the "Engine" collection and do not run beside each other.
 */
using System.Text.Json.Nodes;
using Engine;
using SaldriGames.Data;
using Telemetry.Tests.Support;

namespace Telemetry.Tests;

/// <summary>Time request, sealed uploads, answers and retries, heartbeat and focus, against a loopback collection service.</summary>
[Collection("Engine")]
public class UploadTests
{
    /// <summary>
    /// The two times lie 100,000,000 seconds apart, so a stamp that missed the server offset, or
    /// got it twice, cannot pass for a right one.
    /// </summary>
    private const long DeviceSeconds = 1_700_000_000;
    private const long ServerSeconds = 1_800_000_000;

    /// <summary>
    /// Leaves the world ready but not started, so a test can still seed the store, change the
    /// version or cut the network before calling Init. With a dataDir the world does not delete
    /// that folder on Dispose, and the caller must.
    /// </summary>
    private static TestWorld Start(CollectorServer server, string? dataDir = null)
    {
        var world = new TestWorld(server.BaseUrl, dataDir);
        // Has to follow the constructor, which sets UtcNow back to the real time. Frames advance
        // only the manual clock, so this value does not move during a test.
        PermanentDataManager.UtcNow = () => DateTime.UnixEpoch.AddSeconds(DeviceSeconds);
        server.ServerTime = ServerSeconds;
        return world;
    }

    /// <summary>
    /// Covers the start-up order: the time answer gives the offset first, and only then does the
    /// batch leave, without waiting for the next upload round.
    /// </summary>
    [Fact]
    public void NothingIsUploadedBeforeTheTimeAnswerAndTheFirstBatchFollowsItAtOnce()
    {
        using var server = new CollectorServer();
        // Keeps the service from answering the time request until Set is called.
        server.HoldTime.Reset();
        using var world = Start(server);
        world.Init();
        SaldriData.StartUp("conv");
        SaldriData.Device();
        // Plain Advance is needed here. Network waits until no exchange is in flight, so with the
        // answer held it would run into its timeout. The 25 seconds span more than two upload
        // rounds, so a round that ignored the wait would show.
        world.Advance(25);
        Assert.Empty(server.Uploads);

        server.HoldTime.Set();
        world.Network();   // the time answer; its handler sends the batch at once
        world.Network();   // the batch's answer

        var time = Assert.Single(server.TimeRequests);
        Assert.Equal("GET", time.Method);
        Assert.Equal("/v3/app-key/time", time.Path);
        Assert.Equal("?sdk_version=3", time.Query);
        // 1,800,000,000 - 1,700,000,000 = 100,000,000 seconds, which is added to device times from
        // here on.
        Assert.Equal(ServerSeconds - DeviceSeconds, PermanentDataManager.Instance.GetServerTimeDiff());

        var upload = Assert.Single(server.Uploads);
        Assert.Equal("POST", upload.Method);
        Assert.Equal("/v3/app-key/log", upload.Path);
        Assert.StartsWith("application/json", upload.ContentType);
        Assert.Equal("app-key", (string)upload.Json!["app_key"]!);
        Assert.Equal(ServerSeconds, (long)upload.Json["timestamp"]!);
        // The keys are compared as a sequence, so their order in the body is checked as well as
        // their names.
        Assert.Equal(new[] { "app_key", "timestamp", "encrypt" }, upload.Json.Select(p => p.Key));

        var opened = upload.Opened!;
        Assert.Equal(new[] { "timestamp", "events", "nonce", "sdk_version" }, opened.Select(p => p.Key));
        Assert.Equal(ServerSeconds, (long)opened["timestamp"]!);
        Assert.Equal(3, (int)opened["sdk_version"]!);
        Assert.InRange(((string)opened["nonce"]!).Length, 1, 10);
        var events = opened["events"]!.AsArray();
        Assert.Equal(new[] { "startup", "device" }, events.Select(e => (string)e!["tag"]!));
        // Both events were queued while the offset was still 0, at device time 1,700,000,000. They
        // arrive as 1,800,000,000, so the offset is applied on the way out and not only when an
        // event is created.
        Assert.All(events, e => Assert.Equal(ServerSeconds, (long)e!["log"]!["timestamp"]!));
        Assert.Equal("conv", (string)events[0]!["log"]!["key"]!);

        Assert.Equal(0, TestWorld.Queue.CurrentEventCount);
        Assert.Equal("[]", SettingsStore.GetString(SendDataCache.c_CacheSaveKey)); // written after the accepted batch
    }

    /// <summary>
    /// The HTTP status is 200 in each case; the "code" in the JSON body is what varies and what
    /// decides that the batch leaves the queue.
    /// </summary>
    [Theory]
    [InlineData(200)]
    [InlineData(201)]
    [InlineData(202)]
    public void AcceptedCodesRemoveTheBatch(int code)
    {
        using var server = new CollectorServer { LogAnswer = _ => (200, $"{{\"code\":{code}}}") };
        using var world = Start(server);
        world.Init();
        SaldriData.StartUp("k");
        world.Network();
        world.Network();
        Assert.Single(server.Uploads);
        Assert.Equal(0, TestWorld.Queue.CurrentEventCount);
    }

    /// <summary>
    /// Code 205 refuses the batch but carries a newer server time. The batch must stay queued, take
    /// the new offset and go out in a later upload round, not through the 30-second retry.
    /// </summary>
    [Fact]
    public void RefusedWith205TheBatchStaysAndGoesOutAgainWithTheNewOffset()
    {
        int uploads = 0;
        using var server = new CollectorServer();
        // The first upload gets 205 with a time 50 seconds ahead of the one the time request gave;
        // later uploads are accepted.
        server.LogAnswer = _ => Interlocked.Increment(ref uploads) == 1
            ? (200, $"{{\"code\":205,\"data\":{{\"timestamp\":{ServerSeconds + 50}}}}}")
            : (200, "{\"code\":200}");
        using var world = Start(server);
        world.Init();
        SaldriData.StartUp("k");
        world.Network();
        world.Network();

        Assert.Single(server.Uploads);
        Assert.Equal(1, TestWorld.Queue.CurrentEventCount);
        // The offset moves from 100,000,000 to 100,000,050 as soon as the refusal is handled,
        // before anything is sent again.
        Assert.Equal(ServerSeconds + 50 - DeviceSeconds, PermanentDataManager.Instance.GetServerTimeDiff());

        // Eleven seconds cover one upload round but stay well below the 30-second retry, so the
        // second upload can only come from the round.
        world.AdvanceWithNetwork(11);
        Assert.Equal(2, server.Uploads.Count);
        var again = server.Uploads[1].Opened!["events"]![0]!;
        // The stored event takes the new offset once, from its device time: 1,700,000,000 +
        // 100,000,050 = 1,800,000,050. Adding it on top of the first offset would give
        // 1,900,000,050.
        Assert.Equal(ServerSeconds + 50, (long)again["log"]!["timestamp"]!);
        // event_time is in milliseconds, so the offset is multiplied by 1000 too:
        // 1,700,000,000,000 + 100,000,050,000 = 1,800,000,050,000.
        Assert.Equal((DeviceSeconds * 1000) + (ServerSeconds + 50 - DeviceSeconds) * 1000, (long)again["log"]!["event_time"]!);
        Assert.Equal(0, TestWorld.Queue.CurrentEventCount);
    }

    /// <summary>
    /// Follows one batch through the whole retry cycle: a first send, three repeats, then a final
    /// failure that returns it to the ordinary upload rounds with nothing lost.
    /// </summary>
    [Fact]
    public void FailingWith500IsSentFourTimesThenKept()
    {
        using var server = new CollectorServer { LogAnswer = _ => (500, "oops") };
        using var world = Start(server);
        world.Init();
        SaldriData.StartUp("k");
        // Capture starts before the first failure, so the check further down also proves that
        // attempts with a retry left log no error.
        using var log = Debug.Capture();
        world.Network();
        world.Network();
        Assert.Single(server.Uploads);

        world.AdvanceWithNetwork(92);          // retries after more than 30 s each: at about 31 s and 62 s
        Assert.Equal(3, server.Uploads.Count); // one upload per version at a time: no pile-up meanwhile
        Assert.False(log.Contains("oops", LogLevel.Error));

        world.AdvanceWithNetwork(3);           // the fourth send at about 93 s fails for good
        Assert.Equal(4, server.Uploads.Count);
        Assert.True(log.Contains("oops", LogLevel.Error));
        Assert.Single(TestWorld.Queued, i => i.tag == "startup"); // kept (beside the heartbeat's ticks)

        world.AdvanceWithNetwork(11);          // the next upload round sends the kept batch again
        Assert.Equal(5, server.Uploads.Count);
    }

    /// <summary>
    /// An answer with HTTP status 200 but no JSON counts as a failed attempt and is retried. The
    /// agent that handled it must come back to the pool, or repeated bad answers would use up all
    /// five.
    /// </summary>
    [Fact]
    public void NonJsonAnswersAreFailedAttemptsAndNeverStickThePool()
    {
        int uploads = 0;
        using var server = new CollectorServer();
        server.LogAnswer = _ => Interlocked.Increment(ref uploads) <= 2 ? (200, "<html>busy</html>") : (200, "{\"code\":200}");
        using var world = Start(server);
        world.Init();
        SaldriData.StartUp("k");
        world.Network();
        world.Network();
        // With retries at about 31 s and 62 s, 65 seconds reach the third send, the first to get a
        // proper answer.
        world.AdvanceWithNetwork(65);
        // A lower bound, because the heartbeat queues a tick in this time that may travel in an
        // upload of its own.
        Assert.True(server.Uploads.Count >= 3);
        // Skips the two uploads answered with HTML, then requires "startup" exactly once in the
        // rest: sent again, but not again after it was accepted.
        Assert.Equal(1, server.Uploads.Skip(2).SelectMany(u => u.Opened!["events"]!.AsArray()).Count(e => (string)e!["tag"]! == "startup"));
        Assert.DoesNotContain(TestWorld.Queued, i => i.tag == "startup");
        Assert.Equal(5, QuarnWebRequestComponent.Instance.Pool.FreeAgentCount);
    }

    /// <summary>
    /// The answer is well formed and has an accepted code but brings no time. The wait must end all
    /// the same, or uploads would be blocked for good, and the offset must not be overwritten.
    /// </summary>
    [Fact]
    public void TimeAnswerWithoutATimestampClearsTheWaitButKeepsTheOffsetAndTheAgent()
    {
        using var server = new CollectorServer();
        server.TimeAnswer = _ => (200, "{\"code\":200}");
        using var world = Start(server);
        world.Init();
        SaldriData.StartUp("k");
        using var log = Debug.Capture();
        world.Network();

        Assert.False(TestWorld.Manager.WaitingForServerTime);
        Assert.Equal(0, PermanentDataManager.Instance.GetServerTimeDiff());
        Assert.Contains(log.Entries, e => e.Message.Contains("has no \"data\".\"timestamp\""));
        Assert.Equal(5, QuarnWebRequestComponent.Instance.Pool.FreeAgentCount);

        world.AdvanceWithNetwork(11); // uploads go on with the old offset
        var upload = Assert.Single(server.Uploads);
        // With the offset still 0, the upload carries the bare device time.
        Assert.Equal(DeviceSeconds, (long)upload.Opened!["timestamp"]!);
        // This flag is separate from WaitingForServerTime on the request manager: that one clears
        // with any handled answer, while this one stays set until a time update is raised.
        Assert.True(SaldriData.Manager!.WaitServerTime); // no time update was raised
    }

    /// <summary>
    /// Unlike the 200 without a timestamp, a 205 answer to the time request counts as a failure: it
    /// is logged as an error and uploads keep waiting for the repeat.
    /// </summary>
    [Fact]
    public void FailedTimeRequestIsLoggedAndRepeatedEverySixtySeconds()
    {
        using var server = new CollectorServer();
        server.TimeAnswer = _ => (200, "{\"code\":205}");
        using var world = Start(server);
        using var log = Debug.Capture();
        world.Init();
        SaldriData.StartUp("k");
        world.Network();
        Assert.True(log.Contains("request server time fail", LogLevel.Error));
        Assert.Single(server.TimeRequests);

        // Swapped before the clock moves, so the repeat at 60 seconds is the first request to get
        // a good answer; 62 seconds leave room for it and for the batch that follows at once.
        server.TimeAnswer = _ => (200, CollectorServer.TimeOk(ServerSeconds));
        world.AdvanceWithNetwork(62);
        Assert.Equal(2, server.TimeRequests.Count);
        Assert.Single(server.Uploads);
        // Opened is null when the seal does not open with the expected secret, so each upload must
        // be readable.
        Assert.DoesNotContain(server.Uploads, u => u.Opened == null);
    }

    /// <summary>
    /// A failing time request is retried for about 93 seconds, longer than the 60-second repeat
    /// interval. The repeat must not start a second request beside it.
    /// </summary>
    [Fact]
    public void TimeRequestsDoNotPileUpWhileTheServiceFails()
    {
        using var server = new CollectorServer();
        server.TimeAnswer = _ => (500, "down");
        using var world = Start(server);
        world.Init();
        var pool = QuarnWebRequestComponent.Instance.Pool;
        int most = 0;
        for (int s = 0; s < 130; s++)
        {
            world.Step(1);
            // Counts running and waiting requests together, since a pile-up could also sit in the
            // pool's queue without taking an agent.
            most = Math.Max(most, pool.UsingAgentCount + pool.WaitingTaskCount);
        }
        Assert.Equal(1, most); // the 60-second repeat waits for the request still being retried
        // Sends fall at about 0, 31, 62 and 93 seconds; the repeat then adds a fifth before 130
        // seconds, and the range allows one more for timing.
        Assert.InRange(server.TimeRequests.Count, 5, 6); // four sends, then the next repeat
        Assert.True(TestWorld.Manager.WaitingForServerTime);
    }

    /// <summary>
    /// The 30 seconds are counted from the time answer, not from Init: 45 seconds of waiting yield
    /// no tick, and the count then starts from zero.
    /// </summary>
    [Fact]
    public void HeartbeatTicksThirtySecondsAfterTheTimeIsKnown()
    {
        using var server = new CollectorServer();
        server.HoldTime.Reset();
        using var world = Start(server);
        Time.timeScale = 0; // the timers run on unscaled frame time
        world.Init();
        world.Advance(45);  // no tick while the time is awaited
        Assert.Empty(TestWorld.Queued);

        server.HoldTime.Set();
        world.Network();
        // Half-second steps place the two checks at 29.5 and 30.5 seconds, one on each side of the
        // interval.
        world.AdvanceWithNetwork(29.5, 0.5);
        Assert.Empty(Ticks());

        world.AdvanceWithNetwork(1, 0.5);
        Assert.Equal(new[] { "tick" }, Ticks());

        // Joins queued and uploaded tags, because an upload round may already have taken the tick
        // out of the queue when the check runs.
        List<string> Ticks() => TestWorld.Queued.Select(i => i.tag).Concat(server.UploadedEvents.Select(e => (string)e["tag"]!)).ToList();
    }

    /// <summary>
    /// A heartbeat that throws on each try must wait for its next interval instead of failing every
    /// frame, and must not stop the request handling that runs in the same frames.
    /// </summary>
    [Fact]
    public void TickThatCannotBeStampedFailsOncePerIntervalAndTheRequestsGoOn()
    {
        using var server = new CollectorServer { LogAnswer = _ => (500, "oops") };
        using var world = Start(server);
        // Seeds the store before Init, which loads it. This event is already stamped, so there is
        // a batch to upload although no new event can be created.
        SettingsStore.SetString(SendDataCache.c_CacheSaveKey,
            "[{\"tag\":\"tick\",\"sdk_version\":3,\"log\":{\"timestamp\":1000},\"id\":0}]");
        // Must follow Start, whose world sets the version to "1.2.3". One character above the
        // limit of 32 is enough to make stamping fail.
        Application.version = new string('9', 33); // every new event fails its stamp
        world.Init();
        using var log = Debug.Capture();
        world.Network();
        world.Network();
        Assert.Single(server.Uploads);

        world.AdvanceWithNetwork(70);
        // The seeded batch is sent at about 0, 31 and 62 seconds.
        Assert.Equal(3, server.Uploads.Count); // the agent's retries still run after the failing ticks
        // Ticks fall due at about 30 and 60 seconds, so 70 seconds give two failures; a heartbeat
        // that did not reset its interval would log one per frame.
        Assert.Equal(2, log.Entries.Count(e => e.Message.Contains("quarnVersion length out of 32")));
    }

    /// <summary>
    /// 3,000,000,000 is above the largest signed 32-bit value, 2,147,483,647. The offset,
    /// 1,300,000,000, would still fit, so the sum in the upload is checked as well.
    /// </summary>
    [Fact]
    public void ServerTimeBeyond32BitsKeepsItsFullValue()
    {
        const long late = 3_000_000_000;
        using var server = new CollectorServer();
        using var world = Start(server);
        server.TimeAnswer = _ => (200, CollectorServer.TimeOk(late));
        world.Init();
        SaldriData.StartUp("k");
        world.Network();
        world.Network();
        Assert.Equal(late - DeviceSeconds, PermanentDataManager.Instance.GetServerTimeDiff());
        Assert.Equal(late, (long)Assert.Single(server.Uploads).Opened!["timestamp"]!);
    }

    /// <summary>
    /// No clock time passes in this test, so each upload here is caused by the regained focus and
    /// not by a round or the heartbeat.
    /// </summary>
    [Fact]
    public void RegainedFocusTicksAndReannouncesAKnownLoginThenUploadsAtOnce()
    {
        using var server = new CollectorServer();
        using var world = Start(server);
        world.Init();
        world.Network();
        world.Network();

        FocusChange(world, false);
        FocusChange(world, true);
        world.Network();
        // Without a login, a regained focus has nothing to announce and sends the tick alone.
        Assert.Equal(new[] { "tick" }, server.UploadedEvents.Select(e => (string)e["tag"]!));

        SaldriData.Login("acc", "guest", "s1", 4, 0, 0, 0, 9);
        FocusChange(world, false);
        Assert.Contains("\"login\"", SettingsStore.GetString(SendDataCache.c_CacheSaveKey)); // losing focus writes the store
        FocusChange(world, true);
        world.Network();
        // The first tick is from the earlier focus change and the first login from the Login call,
        // which queues a single event. The regained focus adds device, login and tick, in that
        // order.
        Assert.Equal(new[] { "tick", "login", "device", "login", "tick" }, server.UploadedEvents.Select(e => (string)e["tag"]!));
        // The repeated login carries the last argument of the Login call, so the announcement is
        // built from the remembered account data.
        Assert.Equal(9, (int)server.UploadedEvents.Last(e => (string)e["tag"]! == "login")["log"]!["level5"]!);
    }

    /// <summary>
    /// On this platform a regained focus must queue neither a tick nor a login, unlike on the
    /// default "Android".
    /// </summary>
    [Fact]
    public void RegainedFocusOnPcWebQueuesNothing()
    {
        using var server = new CollectorServer();
        using var world = Start(server);
        world.Init(platform: "PCWeb");
        world.Network();
        world.Network();
        FocusChange(world, true);
        Assert.Empty(TestWorld.Queued);
    }

    /// <summary>
    /// Changes the focus and runs one frame to have it handled. The frame is zero seconds long, so
    /// no timer can fire and be mistaken for an effect of the focus.
    /// </summary>
    private static void FocusChange(TestWorld world, bool focus)
    {
        world.Host.SetFocus(focus);
        world.Frame(0);
    }

    /// <summary>
    /// A post names one sdk_version, so a queue holding two versions has to be split. Both posts
    /// leave in the same round and each removes its own events.
    /// </summary>
    [Fact]
    public void EventsOfTwoVersionsGoOutAsTwoSealedPosts()
    {
        using var server = new CollectorServer();
        using var world = Start(server);
        // Stored before Init, as an event left behind by version 2 would be.
        SettingsStore.SetString(SendDataCache.c_CacheSaveKey,
            "[{\"tag\":\"tick\",\"sdk_version\":2,\"log\":{\"timestamp\":1000},\"id\":0}]");
        world.Init();
        SaldriData.StartUp("k");
        world.Network();
        world.Network();

        Assert.Equal(2, server.Uploads.Count);
        // ToDictionary throws on a repeated key, so this also proves that there is one post per
        // version.
        var byVersion = server.Uploads.ToDictionary(u => (int)u.Opened!["sdk_version"]!);
        Assert.Equal("tick", (string)byVersion[2].Opened!["events"]![0]!["tag"]!);
        // Loaded events get the offset too: 1000 + 100,000,000 = 100,001,000.
        Assert.Equal(1000 + ServerSeconds - DeviceSeconds, (long)byVersion[2].Opened!["events"]![0]!["log"]!["timestamp"]!);
        Assert.Equal("startup", (string)byVersion[3].Opened!["events"]![0]!["tag"]!);
        Assert.Equal(0, TestWorld.Queue.CurrentEventCount);
    }

    /// <summary>
    /// System.Text.Json refuses to write NaN. One such event must not fail the whole batch or stay
    /// queued, where it would block each later round.
    /// </summary>
    [Fact]
    public void AnEventThatCannotBeWrittenIsDroppedAloneAndTheRestIsUploaded()
    {
        using var server = new CollectorServer();
        using var world = Start(server);
        world.Init();
        SaldriData.StartUp("k");
        SaldriData.Charge("o", "i", double.NaN, "CNY", "card"); // passes the check, cannot be JSON
        SaldriData.Device();
        using var log = Debug.Capture();
        world.Network();
        world.Network();

        Assert.Equal(new[] { "startup", "device" }, server.UploadedEvents.Select(e => (string)e["tag"]!));
        Assert.True(log.Contains("dropped 1 events that could not be written as JSON (charge: 1)", LogLevel.Error));
        Assert.Equal(0, TestWorld.Queue.CurrentEventCount);
    }

    /// <summary>
    /// Pausing holds events back without dropping them: 21 seconds cover two upload rounds with
    /// nothing sent, and one round after the resume delivers the event.
    /// </summary>
    [Fact]
    public void PausedTelemetryUploadsNothing()
    {
        using var server = new CollectorServer();
        using var world = Start(server);
        world.Init();
        SaldriData.StartUp("k");
        SaldriData.Pause(true);
        world.Network();
        world.AdvanceWithNetwork(21);
        Assert.Empty(server.Uploads);
        SaldriData.Pause(false);
        world.AdvanceWithNetwork(11);
        Assert.Single(server.Uploads);
    }

    /// <summary>
    /// Works like the pause, with reachability as the gate. The world's override reads Reachable on
    /// each query, so setting the property takes effect at once.
    /// </summary>
    [Fact]
    public void UnreachableNetworkUploadsNothingUntilItReturns()
    {
        using var server = new CollectorServer();
        using var world = Start(server);
        world.Reachable = false;
        world.Init();
        SaldriData.StartUp("k");
        world.Network();
        world.AdvanceWithNetwork(21);
        Assert.Empty(server.Uploads);
        world.Reachable = true;
        world.AdvanceWithNetwork(11);
        Assert.Single(server.Uploads);
    }

    /// <summary>
    /// A second Init replaces key, secret, channel and platform but must reuse the manager, queue,
    /// account, agents and the time request still under way.
    /// </summary>
    [Fact]
    public void SecondInitKeepsQueueAccountAndAgentsAndAsksForTheTimeOnlyOnce()
    {
        using var server = new CollectorServer();
        server.HoldTime.Reset();
        using var world = Start(server);
        world.Init();
        SaldriData.Login("acc", "guest", "s1", 1, 0, 0, 0, 0);
        var manager = SaldriData.Manager;
        // Settle instead of Network, because the held time answer keeps an exchange in flight and
        // Network would time out.
        world.Settle();

        SaldriData.Init("key-2", "secret-2", "chan2", "iOS", true);
        world.Settle();
        Assert.Single(server.TimeRequests);
        Assert.Same(manager, SaldriData.Manager);
        Assert.Equal(1, TestWorld.Queue.CurrentEventCount);
        Assert.Equal("acc", PermanentDataManager.Instance.GetAccountID());
        Assert.Equal(("chan2", "iOS", "key-2"), (PermanentDataManager.Instance.GetChannel(), PermanentDataManager.Instance.GetPlatform(), PermanentDataManager.Instance.GetAppKey()));
        // Still 5 and not 10: the second Init adds no agents to the pool.
        Assert.Equal(5, QuarnWebRequestComponent.Instance.Pool.AgentCount);

        server.HoldTime.Set();
        world.Network();
        world.Network();
        var upload = Assert.Single(server.Uploads);
        Assert.Equal("/v3/key-2/log", upload.Path);
        Assert.Null(upload.Opened); // sealed with the new secret, which the service was not told

        // Called directly, so no interval has to pass. A second event manager left by the second
        // Init would add a second tick.
        SaldriData.Manager!.HeartBeat();
        Assert.Equal(1, TestWorld.Queue.Events(3).Count(i => i.tag == "tick")); // one event manager, one tick
    }

    /// <summary>
    /// Three worlds share one data folder: the first stores events it cannot deliver, the second
    /// uploads them, and the third proves that the store was emptied. Each is disposed before the
    /// next starts, because they use the same process-wide state.
    /// </summary>
    [Fact]
    public void EventsQueuedBeforeACrashAreLoadedAndUploadedOnceByTheNextStart()
    {
        // Lies outside the worlds' own roots and is passed in, so it survives their Dispose; the
        // last line of the test removes it.
        string dataDir = Path.Combine(Path.GetTempPath(), "telemetry-tests", Guid.NewGuid().ToString("N"));
        using (var dead = new TestWorld(CheckTests.DeadUrl, dataDir))
        {
            dead.Init();
            SaldriData.StartUp("before-crash");
            SaldriData.Mission("m1", "begin", "");
            dead.AdvanceWithNetwork(11); // the stored queue is brought up to date within 10 s
            dead.Crash();
        }

        using var server = new CollectorServer();
        using (var world = Start(server, dataDir))
        {
            world.Init();
            Assert.Equal(2, TestWorld.Queue.CurrentEventCount);
            world.Network();
            world.Network();
            // Long enough for two more upload rounds, which would reveal a second delivery, yet
            // below the 30-second heartbeat, so no tick joins the list.
            world.AdvanceWithNetwork(25);
            Assert.Equal(new[] { "startup", "mission" }, server.UploadedEvents.Select(e => (string)e["tag"]!));
            world.Crash();
        }

        using (var again = Start(server, dataDir))
        {
            again.Init();
            Assert.Equal(0, TestWorld.Queue.CurrentEventCount);
        }
        Directory.Delete(dataDir, true);
    }
}
