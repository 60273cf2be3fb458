using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using SaldriGames.Data;
using Telemetry.Tests.Support;

namespace Telemetry.Tests;

/// <summary>What each builder puts into its record, the stamps, the level slots, sequence and token ids, the clocks.</summary>
[Collection("Engine")]
public class EventModelTests
{
    private static JsonObject Json(BaseEvent e) => JsonNode.Parse(TelemetryJson.LogToUtf8(e))!.AsObject();

    private static (string tag, JsonObject log) Last()
    {
        var item = TestWorld.Queued[^1];
        return (item.tag, Json(item.log));
    }

    [Fact]
    public void FacadeTokenMapsItsFirstNumberToQuantityAndItsSecondToAlterQuantity()
    {
        using var world = new TestWorld(CheckTests.DeadUrl);
        world.Init();
        SaldriData.Login("acc", "guest", "srv", 1, 2, 3, 4, 5);
        SaldriData.Token(5, false, "gold", 2, true);

        var (tag, log) = Last();
        Assert.Equal("token", tag);
        Assert.Equal(5, (long)log["quantity"]!);
        Assert.Equal(2, (long)log["alter_quantity"]!);
        Assert.Equal("gold", (string)log["alter_key"]!);
        Assert.Equal("decrease", (string)log["operate"]!);
        Assert.Equal(1, (int)log["free"]!);
        Assert.Equal("token", (string)log["key"]!);
        Assert.Matches(new Regex(@"^\d+_acc_[0-9a-f]{10}$"), (string)log["tokenid"]!);
    }

    [Fact]
    public void TokenIdIsCutTo64Characters()
    {
        using var world = new TestWorld(CheckTests.DeadUrl);
        world.Init();
        SaldriData.Login(new string('a', 60), "guest", "srv", 0, 0, 0, 0, 0);
        string id = PermanentDataManager.Instance.GenerateTokenId();
        Assert.Equal(64, id.Length);
        Assert.StartsWith(PermanentDataManager.Instance.GetLocalTime() + "_aaaa", id);
        Assert.Equal(new string('a', 64 - id.IndexOf('_') - 1), id[(id.IndexOf('_') + 1)..]);
    }

    [Fact]
    public void CustomizeLevelGoesToItsSlotAndTheLevelEventReplacesTheStampedLevel()
    {
        using var world = new TestWorld(CheckTests.DeadUrl);
        world.Init();
        SaldriData.SetLevel(3);
        SaldriData.SetCustomizeLevel3(7);

        Assert.Equal(7, PermanentDataManager.Instance.Account.customizeLevel3);
        Assert.Equal(7, PermanentDataManager.Instance.GetLevel("level4"));
        var (tag, log) = Last();
        Assert.Equal("level", tag);
        Assert.Equal(7, (int)log["level"]!);
        Assert.Equal("level4", (string)log["level_type"]!);

        var stamp = new LevelEvent();
        PermanentDataManager.Instance.SetLevelEvent(stamp);
        Assert.Equal(3, stamp.level); // the stamp reads slot "level1"
        Assert.Equal(0, PermanentDataManager.Instance.GetLevel("level9"));
    }

    [Fact]
    public void LoginStoresTheAccountThatLaterEventsCarry()
    {
        using var world = new TestWorld(CheckTests.DeadUrl);
        world.Init();
        SaldriData.Login("player-1", "guest", "s-7", 10, 20, 30, 40, 50);
        var (loginTag, login) = Last();
        Assert.Equal("login", loginTag);
        Assert.Equal("guest", (string)login["account_type"]!);

        SaldriData.Manager!.HeartBeat();
        var (tag, tick) = Last();
        Assert.Equal("tick", tag);
        Assert.Equal("player-1", (string)tick["account"]!);
        Assert.Equal("s-7", (string)tick["gameserver"]!);
        Assert.Equal(new[] { 10, 20, 30, 40, 50 }, Enumerable.Range(1, 5).Select(i => (int)tick["level" + i]!));
        Assert.Equal("chan", (string)tick["channel"]!);
        Assert.Equal("Android", (string)tick["platform"]!);
        Assert.Equal("device-0001", (string)tick["deviceid"]!);
        Assert.Equal("1.2.3", (string)tick["version"]!);
    }

    [Fact]
    public void StartUpAndMissionEventsShareOneSequence()
    {
        using var world = new TestWorld(CheckTests.DeadUrl);
        world.Init();
        SaldriData.StartUp("a");
        SaldriData.StartUp("b");
        SaldriData.Mission("m", "begin", "");
        var items = TestWorld.Queued;
        Assert.Equal(0, ((StartUpEvent)items[0].log).sequence);
        Assert.Equal(1, ((StartUpEvent)items[1].log).sequence);
        Assert.Equal(2, ((MissionEvent)items[2].log).sequence);
        Assert.Equal("a", ((StartUpEvent)items[0].log).key);
    }

    public static TheoryData<Action<TestWorld>, string, string[]> Records => new()
    {
        { _ => SaldriData.Charge("o", "i", 9.5, "CNY", "card"), "charge", ["orderid", "iapid", "amount", "currency_type", "payment_type"] },
        { w => { w.Maps[SaldriData.EventGlobal] = new Dictionary<string, object?> { ["n"] = 1 }; SaldriData.Event("e", null); }, "event", ["eventid", "event_data", "event_time"] },
        { _ => SaldriData.Login("a", "t", "s", 0, 0, 0, 0, 0), "login", ["account_type"] },
        { _ => SaldriData.Market("m", 1, true, "p", 2, false), "market", ["marketid", "quantity", "operate", "alter_key", "alter_quantity", "free"] },
        { _ => SaldriData.Mission("t", "success", "why"), "mission", ["missionid", "operate", "reason", "sequence"] },
        { w => { w.Maps[SaldriData.MissionProcessGlobal] = new Dictionary<string, object?> { ["n"] = 1 }; SaldriData.MissionProcess("t", null); }, "process", ["missionid", "mission_data"] },
        { _ => SaldriData.Token(1, true, "g", 1, false), "token", ["tokenid", "key", "quantity", "operate", "alter_key", "alter_quantity", "free"] },
        { _ => SaldriData.Manager!.HeartBeat(), "tick", [] },
    };

    private static readonly string[] BaseKeys = ["timestamp", "platform", "channel", "version"];
    private static readonly string[] CommonKeys = ["account", "deviceid", "region", "gameserver", "level1", "level2", "level3", "level4", "level5"];

    [Theory]
    [MemberData(nameof(Records))]
    public void CommonRecordsHaveTheirWireKeys(Action<TestWorld> build, string tag, string[] own)
    {
        using var world = new TestWorld(CheckTests.DeadUrl);
        world.Init();
        build(world);
        var (actualTag, log) = Last();
        Assert.Equal(tag, actualTag);
        Assert.Equal(BaseKeys.Concat(CommonKeys).Concat(own), log.Select(p => p.Key)); // base record first, declaration order
    }

    [Fact]
    public void DeviceStartUpAndLevelRecordsHaveTheirWireKeys()
    {
        using var world = new TestWorld(CheckTests.DeadUrl);
        world.Init();
        SaldriData.Device();
        SaldriData.StartUp("k");
        SaldriData.SetLevel(1);
        var logs = TestWorld.Queued.Select(i => Json(i.log)).ToList();
        Assert.Equal(BaseKeys.Concat(["deviceid", "model", "os", "display", "ram", "cpu", "region"]).Order(), logs[0].Select(p => p.Key).Order());
        Assert.Equal(BaseKeys.Concat(["key", "deviceid", "region", "sequence", "model", "os", "event_time"]).Order(), logs[1].Select(p => p.Key).Order());
        Assert.Equal(BaseKeys.Concat(["account", "deviceid", "region", "gameserver", "level", "level_type"]).Order(), logs[2].Select(p => p.Key).Order());
        Assert.Equal("1280x720", (string)logs[0]["display"]!);
        Assert.Equal("Desk Model", (string)logs[0]["model"]!);
        Assert.Equal("Test CPU", (string)logs[0]["cpu"]!);
    }

    [Fact]
    public void MapValuesKeepTheirKinds()
    {
        using var world = new TestWorld(CheckTests.DeadUrl);
        world.Init();
        world.Maps[SaldriData.EventGlobal] = new Dictionary<string, object?> { ["i"] = 1, ["l"] = 1L << 40, ["f"] = 1.5f, ["s"] = "text" };
        SaldriData.Event("e1", new Dictionary<string, object> { ["ignored"] = "the argument" });
        var data = Last().log["event_data"]!.AsObject();
        Assert.Equal("{\"i\":1,\"l\":1099511627776,\"f\":1.5,\"s\":\"text\"}", data.ToJsonString());
    }

    [Fact]
    public void PauseBeforeInitDropsEventsWithoutUsingTheirTagAllowance()
    {
        using var world = new TestWorld(CheckTests.DeadUrl);
        SaldriData.Pause(true);
        world.Init();
        for (int i = 0; i < 100; i++) SaldriData.Device();
        Assert.Throws<Exception>(() => SaldriData.StartUp("")); // builders still check while paused
        Assert.Equal(0, TestWorld.Queue.CurrentEventCount);

        SaldriData.Pause(false);
        for (int i = 0; i < 101; i++) SaldriData.Device();
        Assert.Equal(100, TestWorld.Queue.CurrentEventCount);
    }

    [Theory]
    [InlineData(1_700_000_000.5, 1_700_000_000)]
    [InlineData(1_700_000_001.5, 1_700_000_002)]
    [InlineData(12.5, 12)]
    [InlineData(13.5, 14)]
    [InlineData(1_700_000_000.7, 1_700_000_001)]
    public void LocalTimeRoundsHalfToEven(double seconds, long expected)
    {
        using var world = new TestWorld(CheckTests.DeadUrl);
        PermanentDataManager.UtcNow = () => DateTime.UnixEpoch.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
        Assert.Equal(expected, PermanentDataManager.Instance.GetLocalTime());
    }

    [Fact]
    public void MillisecondsTruncateAndTheServerOffsetIsWholeSeconds()
    {
        using var world = new TestWorld(CheckTests.DeadUrl);
        PermanentDataManager.UtcNow = () => DateTime.UnixEpoch.AddTicks(129_999);  // 12.9999 ms
        Assert.Equal(12, PermanentDataManager.Instance.GetMillisecond());

        PermanentDataManager.UtcNow = () => DateTime.UnixEpoch.AddSeconds(1_000.25);
        var data = PermanentDataManager.Instance;
        data.SetTimeStamp(3_000_000_000); // beyond 32 bits
        Assert.Equal(2_999_999_000, data.GetServerTimeDiff());
        Assert.Equal(3_000_000_000, data.GetCurrentTime());
        Assert.Equal(1_000, data.GetLocalTime());
    }
}
