/*
 * Checks how SendDataManager keeps its queue in the settings store: saving, loading on Init, and
 * setting unreadable text aside. Some tests work on a bare queue from NewQueue, where a second
 * call plays the part of the next start because it reads what the store holds by then. Others go
 * through world.Init and SaldriData to cover start-up, the frame end and quitting. Each test opens
 * its own TestWorld before touching the store. SettingsStore and SaldriData are reached
 * statically, so the class sits in the "Engine" collection, whose tests xUnit does not run in
 * parallel with one another.
 */
using Engine;
using SaldriGames.Data;
using System.Text.Json.Nodes;
using Telemetry.Tests.Support;

namespace Telemetry.Tests;

/// <summary>The stored queue under "StasticCache": what it holds, how it is read back, and what a damaged store does.</summary>
[Collection("Engine")]
public class CacheTests
{
    /// <summary>
    /// Init does the loading, so text meant to be read back must be in the store before this call.
    /// </summary>
    private static SendDataManager NewQueue()
    {
        var queue = new SendDataManager();
        queue.Init();
        return queue;
    }

    private static string Stored => SettingsStore.GetString(SendDataCache.c_CacheSaveKey, "");

    /// <summary>
    /// Parses the settings file on disk to list its keys, so a match also proves that the copy set
    /// aside was written to the file.
    /// </summary>
    private static string[] DamagedKeys(string dataDir)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, SettingsStore.FileName)))!.AsObject();
        return root.Select(p => p.Key).Where(k => k.StartsWith(SendDataCache.c_DamagedKeyPrefix, StringComparison.Ordinal)).ToArray();
    }

    /// <summary>
    /// The log is pasted in as raw JSON, which lets a test supply one that does not fit its record.
    /// The id is 7 in every element, so it tells none of them apart.
    /// </summary>
    private static string Element(string tag, int version, string log) =>
        $"{{\"tag\":\"{tag}\",\"sdk_version\":{version},\"log\":{log},\"id\":7}}";

    [Fact]
    public void SavedQueueLoadsBackWithItsRecordsVersionsAndFreshIds()
    {
        using var world = new TestWorld();
        var queue = NewQueue();
        queue.PushEvent(Tag.CUSTOM_EVENT_TAG, new CustomEvent { eventid = "e", event_data = new() { ["n"] = 3, ["s"] = "x" }, event_time = 99 }, 3);
        queue.PushEvent(Tag.CHARGE_TAG, new ChargeEvent { orderid = "o", amount = 6.5 }, 2);
        queue.PushEvent(Tag.STARTUP_TAG, new StartUpEvent { key = "k", sequence = 4 }, 3);
        queue.SaveCache();

        var stored = JsonNode.Parse(Stored)!.AsArray();
        // Saving groups events by version, not by push order: the charge was pushed second but
        // carries version 2, so it follows both version 3 events, which keep their own order.
        Assert.Equal(new[] { "event", "startup", "charge" }, stored.Select(e => (string)e!["tag"]!));
        Assert.Equal(new[] { 3, 3, 2 }, stored.Select(e => (int)e!["sdk_version"]!));

        var loaded = NewQueue();
        Assert.Equal(3, loaded.CurrentEventCount);
        Assert.Equal(new[] { 3, 2 }, loaded.Versions);
        var v3 = loaded.Events(3);
        Assert.Equal(new[] { 0, 1 }, v3.Select(i => i.id));
        var custom = Assert.IsType<CustomEvent>(v3[0].log);
        Assert.Equal("{\"n\":3,\"s\":\"x\"}", JsonNode.Parse(TelemetryJson.LogToUtf8(custom))!["event_data"]!.ToJsonString());
        Assert.Equal(99, custom.event_time);
        Assert.Equal(4, Assert.IsType<StartUpEvent>(v3[1].log).sequence);
        Assert.Equal(6.5, Assert.IsType<ChargeEvent>(loaded.Events(2)[0].log).amount);
        // Ids run separately for each version: the two loaded version 3 events have 0 and 1, so
        // the next gets 2, and the version 2 charge does not use one up.
        Assert.Equal(2, loaded.PushEvent(Tag.TICK_TAG, new CommonEvent(), 3)!.id);

        // Loading keeps the store: events stay stored until the service has accepted them.
        Assert.Equal(3, JsonNode.Parse(Stored)!.AsArray().Count);
    }

    [Fact]
    public void LargerStoreLoadsWholeAndKeepsItsSizeUnderNewEvents()
    {
        using var world = new TestWorld();
        SettingsStore.SetString(SendDataCache.c_CacheSaveKey,
            "[" + string.Join(",", Enumerable.Range(0, 350).Select(i => Element("tick", 3, $"{{\"timestamp\":{i}}}"))) + "]");

        var loaded = NewQueue();
        Assert.Equal(350, loaded.CurrentEventCount);
        loaded.PushEvent(Tag.LOGIN_TAG, new LoginEvent(), 3);
        // The new event pushes out the oldest instead of growing the queue: timestamps 0 to 349
        // were loaded, 0 is dropped, and the first one left is 1.
        Assert.Equal(350, loaded.CurrentEventCount);
        Assert.Equal(1, loaded.Events(3)[0].log.timestamp);
    }

    [Fact]
    public void UnreadableElementsAreSkippedCountedAndKeptAside()
    {
        // Seven elements, of which only the first and last are readable, which gives the two
        // events and the five skipped ones asserted below. One bad element does not cost its
        // neighbours.
        using var world = new TestWorld();
        string text = "[" + string.Join(",",
            Element("tick", 3, "{\"timestamp\":1}"),
            Element("spin", 3, "{\"timestamp\":2}"),               // unknown tag
            "{\"tag\":\"tick\",\"sdk_version\":3}",                 // no log
            Element("login", 3, "{\"timestamp\":\"soon\"}"),        // log does not fit its record
            "{\"tag\":\"tick\",\"sdk_version\":\"3\",\"log\":{}}",  // version not a number
            "17",
            Element("device", 2, "{\"timestamp\":3,\"model\":\"m\"}")) + "]";
        SettingsStore.SetString(SendDataCache.c_CacheSaveKey, text);
        using var log = Debug.Capture();

        var queue = NewQueue();

        Assert.Equal(2, queue.CurrentEventCount);
        Assert.Equal(1, queue.Events(3)[0].log.timestamp);
        Assert.Equal("m", Assert.IsType<DeviceEvent>(queue.Events(2)[0].log).model);
        Assert.True(log.Contains("5 stored events could not be read and were skipped", LogLevel.Error));
        Assert.True(log.Contains("CS load DATA" + text));
        // The whole original text is kept under one key, readable elements included, not one key
        // per bad element.
        var aside = Assert.Single(DamagedKeys(world.DataDir));
        Assert.Equal(text, SettingsStore.GetString(aside));

        // The store now holds the readable events only; the next start loads them and sets nothing aside.
        Assert.Equal(2, JsonNode.Parse(Stored)!.AsArray().Count);
        Assert.Equal(2, NewQueue().CurrentEventCount);
        Assert.Single(DamagedKeys(world.DataDir));
    }

    [Theory]
    [InlineData("{\"tag\":\"tick\"}")]
    [InlineData("not json at all")]
    [InlineData("42")]
    public void StoreThatIsNotAnArrayFailsInitButIsKeptAside(string text)
    {
        using var world = new TestWorld(CheckTests.DeadUrl);
        SettingsStore.SetString(SendDataCache.c_CacheSaveKey, text);

        // Init moves the text to a damaged key before it throws. The cache key is then empty, and
        // that is why the second Init below succeeds on the same store.
        var e = Assert.Throws<Exception>(() => world.Init());

        Assert.Equal("cache statistic data formatter is error", e.Message);
        Assert.Equal("", Stored);
        Assert.Equal(text, SettingsStore.GetString(Assert.Single(DamagedKeys(world.DataDir))));
        // A failed Init leaves no half-built manager behind, so calls are refused with the same
        // message as before any Init.
        Assert.Null(SaldriData.Manager);
        Assert.Equal("please call init method at first", Assert.Throws<Exception>(() => SaldriData.StartUp("k")).Message);

        world.Init(); // the next start builds everything
        Assert.NotNull(SaldriData.Manager);
        SaldriData.StartUp("k");
        Assert.Equal(1, TestWorld.Queue.CurrentEventCount);
    }

    [Fact]
    public void TheEndOfTheFrameAndQuitWriteTheQueueAndAnIdleQueueIsNotRewritten()
    {
        using var world = new TestWorld(CheckTests.DeadUrl);
        world.Init();
        SaldriData.StartUp("k");
        Assert.Equal("", Stored);                    // queued, not yet written
        world.Frame();
        Assert.Contains("\"startup\"", Stored);      // by the end of the frame that queued it
        // A marker written behind the queue's back: any save would replace it, so finding it
        // intact after the time has passed proves that no save took place.
        SettingsStore.SetString(SendDataCache.c_CacheSaveKey, "untouched");
        world.Advance(11);
        Assert.Equal("untouched", Stored);           // nothing changed, nothing written

        SaldriData.Mission("m", "begin", "");
        // No frame runs after the mission event, so only quitting can have written it. The save
        // covers the whole queue, which is why "startup" returns in place of the marker.
        world.Host.Quit();
        var tags = JsonNode.Parse(Stored)!.AsArray().Select(e => (string)e!["tag"]!);
        Assert.Equal(new[] { "startup", "mission" }, tags);
    }

    [Fact]
    public void UnwritableEventIsLeftOutOfTheStoreAndTheRestIsWritten()
    {
        using var world = new TestWorld();
        var queue = NewQueue();
        // JSON has no number for NaN, so this event cannot be serialised. It is pushed first to
        // show that the failure does not stop the events after it from being saved.
        queue.PushEvent(Tag.CHARGE_TAG, new ChargeEvent { amount = double.NaN }, 3);
        queue.PushEvent(Tag.TICK_TAG, new CommonEvent { timestamp = 5 }, 3);
        using var log = Debug.Capture();
        queue.SaveCache();
        var stored = JsonNode.Parse(Stored)!.AsArray();
        Assert.Equal("tick", (string)Assert.Single(stored)!["tag"]!);
        Assert.True(log.Contains("1 events could not be written as JSON", LogLevel.Error));
    }
}
