/*
 * Drives the telemetry client through a TestWorld against a loopback CollectorServer and checks
 * the queue, the saved store, the received uploads and the captured log after each failure. The
 * upload tests share one path: Start builds the world, Init and StartUp queue something, two
 * Network calls bring the first upload, and AdvanceWithNetwork plays out the retries. The
 * answer-cutting theory calls WebRequestManager.AnswerForLog directly, with no server. Clock and
 * error interval are static state, so a test that changes the interval puts it back.
 */
using Engine;
using SaldriGames.Data;
using Telemetry.Tests.Support;

namespace Telemetry.Tests;

/// <summary>A collector that redirects, answers megabytes, or a store that cannot be written: nothing undelivered is lost, the log stays small.</summary>
[Collection("Engine")]
public class HostileCollectorTests
{
    /// <summary>
    /// The caller owns the returned world and disposes it. UtcNow is pinned to one instant, so the
    /// client's wall clock stands still while a test advances frames.
    /// </summary>
    private static TestWorld Start(CollectorServer server)
    {
        var world = new TestWorld(server.BaseUrl);
        PermanentDataManager.UtcNow = () => DateTime.UnixEpoch.AddSeconds(1_700_000_000);
        return world;
    }

    [Fact]
    public void AnUploadAnsweredWithARedirectIsAFailedAttemptSentNowhereElseAndItsBatchStays()
    {
        using var elsewhere = new CollectorServer();  // would accept anything with {"code":200}
        using var server = new CollectorServer { LogAnswer = _ => (307, "{\"code\":200}") };
        server.RedirectLocation = elsewhere.BaseUrl + "/v3/app-key/log";
        using var world = Start(server);
        world.Init();
        SaldriData.StartUp("k");
        SaldriData.Device();
        world.Network();
        world.Network();
        // The first attempt has been answered by now, and the refused batch must still be queued
        // in its old order.
        Assert.Single(server.Uploads);
        Assert.Equal(new[] { "startup", "device" }, TestWorld.Queued.Select(i => i.tag));

        // One first attempt and three retries make the four uploads counted next.
        world.AdvanceWithNetwork(95);           // three retries more than 30 s apart, then the failure callback
        Assert.Equal(4, server.Uploads.Count);
        // The other server accepts whatever it gets, so a followed redirect would show up here as
        // a request.
        Assert.Empty(elsewhere.All);
        // Ticks that were queued while the 95 seconds passed are filtered out; the two undelivered
        // events must remain in order.
        Assert.Equal(new[] { "startup", "device" }, TestWorld.Queued.Select(i => i.tag).Where(t => t != "tick"));
        // The saved copy is checked as well as the memory queue, because it is what a restarted
        // client would load.
        Assert.Contains("\"startup\"", SettingsStore.GetString(SendDataCache.c_CacheSaveKey));
    }

    [Fact]
    public void AFailedUploadLogsTheStartOfALongAnswerAndItsLength()
    {
        using var server = new CollectorServer { LogAnswer = _ => (500, new string('x', 100_000)) };
        using var world = Start(server);
        world.Init();
        SaldriData.StartUp("k");
        using var log = Debug.Capture();
        world.Network();
        world.Network();
        world.AdvanceWithNetwork(95);

        // Single also demands that the four attempts together log the answer once, not once per
        // attempt.
        var line = Assert.Single(log.Entries, e => e.Message.StartsWith("xxx", StringComparison.Ordinal));
        Assert.Equal(new string('x', WebRequestManager.LoggedAnswerChars) + "... (answer of 100000 bytes)", line.Message);
    }

    [Theory]
    [InlineData("oops", "oops")]
    [InlineData("", "")]
    [InlineData(512, "=512")]        // exactly the bound: whole
    [InlineData(513, "cut")]
    [InlineData(-511, "cut before the pair")] // a surrogate pair would straddle the bound
    public void AnAnswerIsLoggedWholeUpToTheBoundAndCutPastIt(object body, string expect)
    {
        // Text is used as it stands, and a positive number gives that many letters. For -511 the
        // text is 511 letters, a surrogate pair at indexes 511 and 512, then 600 letters: a cut at
        // 512 would split the pair, so 511 characters are expected. The length reported is in
        // UTF-8 bytes, here 511 + 4 + 600 = 1115.
        string text = body switch
        {
            string s => s,
            int n when n < 0 => new string('a', -n) + "\U0001F600" + new string('b', 600),
            int n => new string('a', n),
            _ => throw new ArgumentException("body"),
        };
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text);
        string logged = WebRequestManager.AnswerForLog(bytes);
        switch (expect)
        {
            case "cut":
                Assert.Equal(new string('a', 512) + $"... (answer of {bytes.Length} bytes)", logged);
                break;
            case "cut before the pair":
                Assert.Equal(new string('a', 511) + $"... (answer of {bytes.Length} bytes)", logged);
                break;
            default:
                Assert.Equal(text, logged);
                break;
        }
    }

    [Fact]
    public void AStoreThatCannotBeWrittenIsReportedOnceAndItsRepeatsCounted()
    {
        using var server = new CollectorServer { LogAnswer = _ => (500, "down") };
        using var world = Start(server);
        world.Init();
        world.Network();
        // The interval is static and would leak into other tests, so it is kept here and restored
        // in the finally block.
        var interval = RepeatedErrors.CountInterval;
        // The data folder goes away under the running client: every write of the queue fails, as on a full disk,
        // each time through a temporary file of a new name.
        Directory.Delete(world.DataDir, recursive: true);
        var place = "Settings could not be saved to " + Path.Combine(Path.GetFullPath(world.DataDir), SettingsStore.FileName);
        try
        {
            using var log = Debug.Capture();
            // With an hour between reports, the 50 failures of the loop all fall into one interval
            // and may leave a single entry.
            RepeatedErrors.CountInterval = TimeSpan.FromHours(1);
            for (int i = 0; i < 50; i++)
            {
                SaldriData.StartUp("k" + i);  // every frame changes the queue, so every frame writes it
                world.Frame(0.02);
            }
            var full = Assert.Single(log.Entries, e => e.Message.StartsWith(place, StringComparison.Ordinal));
            // The temporary name differs at each write, so a message that carried it would never
            // equal the one before and could not be counted as a repeat.
            Assert.DoesNotContain(".tmp", full.Message);

            // A zero interval makes the very next failure due for a report, which must now carry
            // the repeat wording.
            RepeatedErrors.CountInterval = TimeSpan.Zero;
            SaldriData.StartUp("last");
            world.Frame(0.02);
            Assert.Contains(log.Entries, e => e.Message.StartsWith(place + ": the same error ", StringComparison.Ordinal));
            // The loop queued 50 startup events and the last call one more.
            Assert.Equal(51, TestWorld.Queued.Count(i => i.tag == "startup")); // nothing lost meanwhile
        }
        finally
        {
            RepeatedErrors.CountInterval = interval;
        }
    }
}
