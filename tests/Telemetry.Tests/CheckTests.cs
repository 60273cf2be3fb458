using SaldriGames.Data;
using Telemetry.Tests.Support;

namespace Telemetry.Tests;

/// <summary>Every check of the facade, in order, with its exact message; a refused call queues nothing.</summary>
[Collection("Engine")]
public class CheckTests
{
    // A port nobody listens on: the time request fails quietly in the background.
    internal const string DeadUrl = "http://127.0.0.1:9";

    private static readonly string S16 = new('s', 16), S17 = new('s', 17), S32 = new('x', 32), S33 = new('x', 33),
        S64 = new('a', 64), S65 = new('a', 65);

    private static Dictionary<string, object?> Map(int entries) =>
        Enumerable.Range(0, entries).ToDictionary(i => "k" + i, i => (object?)i);

    public static TheoryData<string, Action<TestWorld>, string> Refused => new()
    {
        { "init appKey", _ => SaldriData.Init("", "s", "c", "Android", true), "appid is null" },
        { "init secret", _ => SaldriData.Init("k", null!, "c", "Android", true), "appSecret is null" },
        { "init channel", _ => SaldriData.Init("k", "s", "", "Android", true), "channel is null" },
        { "init channel 17", _ => SaldriData.Init("k", "s", S17, "Android", true), "channel length must less than 16 " },
        { "init platform", _ => SaldriData.Init("k", "s", "c", "", true), "platform is null" },
        { "init platform 17", _ => SaldriData.Init("k", "s", "c", S17, true), "platform length must less than 16" },

        { "login id", _ => SaldriData.Login("", "t", "srv", 1, 1, 1, 1, 1), "accountId is null " },
        { "login id 65", _ => SaldriData.Login(S65, "t", "srv", 1, 1, 1, 1, 1), "accountId length out of 64" },
        { "login level -1", _ => SaldriData.Login("id", "t", "srv", -1, 1, 1, 1, 1), "level out of range(0-1000)" },
        { "login level 1001", _ => SaldriData.Login("id", "t", "srv", 1001, 1, 1, 1, 1), "level out of range(0-1000)" },
        { "login custom1", _ => SaldriData.Login("id", "t", "srv", 1, -1, 1, 1, 1), "customizeLevel1 out of range(0-1000)" },
        { "login custom2", _ => SaldriData.Login("id", "t", "srv", 1, 1, 1001, 1, 1), "customizeLevel2 out of range(0-1000)" },
        { "login custom3", _ => SaldriData.Login("id", "t", "srv", 1, 1, 1, -5, 1), "customizeLevel3 out of range(0-1000)" },
        { "login custom4", _ => SaldriData.Login("id", "t", "srv", 1, 1, 1, 1, 2000), "customizeLevel4 out of range(0-1000)" },
        { "login type", _ => SaldriData.Login("id", "", "srv", 1, 1, 1, 1, 1), "accountType is null" },
        { "login server", _ => SaldriData.Login("id", "t", null!, 1, 1, 1, 1, 1), "serverName is null" },
        { "login server 17", _ => SaldriData.Login("id", "t", S17, 1, 1, 1, 1, 1), "serverName length out of 16" },
        { "login checks in order", _ => SaldriData.Login(S65, "", "", -1, -1, -1, -1, -1), "accountId length out of 64" },

        { "charge order", _ => SaldriData.Charge("", "item", 1, "CNY", "card"), "orderId is null" },
        { "charge item", _ => SaldriData.Charge("o1", null!, 1, "CNY", "card"), "itemID is null" },
        { "charge price", _ => SaldriData.Charge("o1", "item", -0.01, "CNY", "card"), "quantity Not less than 0" },

        // The facade's first number is the event's quantity, its second the alter_quantity, checked first.
        { "token alter", _ => SaldriData.Token(5, true, "gold", -1, false), "quantity Not less than 0" },
        { "token amount", _ => SaldriData.Token(-1, true, "gold", 2, false), "itemAmount Not less than 0" },
        { "token both", _ => SaldriData.Token(-1, true, "gold", -1, false), "quantity Not less than 0" },
        { "token name", _ => SaldriData.Token(5, true, "", 2, false), "productKey length out of 32, or productKey is null" },
        { "token name 33", _ => SaldriData.Token(5, true, S33, 2, false), "productKey length out of 32, or productKey is null" },

        { "market id", _ => SaldriData.Market("", 1, true, "p", 1, false), "marketId length out of 32, or marketId is null" },
        { "market id 33", _ => SaldriData.Market(S33, 1, true, "p", 1, false), "marketId length out of 32, or marketId is null" },
        { "market quantity", _ => SaldriData.Market("m", -1, true, "p", 1, false), "quantity Not less than 0" },
        { "market key", _ => SaldriData.Market("m", 1, true, null!, 1, false), "productKey length out of 32, or productKey is null" },
        { "market count", _ => SaldriData.Market("m", 1, true, "p", -1, false), "productCount Not less than 0" },
        { "market equal", _ => SaldriData.Market("shop", 1, true, "shop", 1, false), "productKey can not equal marketId" },

        { "mission id", _ => SaldriData.Mission("", "begin", "r"), "taskId length out of 32, or taskId is null" },
        { "mission id 33", _ => SaldriData.Mission(S33, "begin", "r"), "taskId length out of 32, or taskId is null" },
        { "mission reason", _ => SaldriData.Mission("t", "begin", null!), "reason can not be null, can be empty" },
        { "mission reason 33", _ => SaldriData.Mission("t", "begin", S33), "reason length out of 32" },
        { "mission process", _ => SaldriData.Mission("t", "done", "r"), "taskProcess must is begin or success or fail" },

        { "process id 33", w => { w.Maps[SaldriData.MissionProcessGlobal] = Map(1); SaldriData.MissionProcess(S33, null); }, "taskId length out of 32" },
        { "process no global", _ => SaldriData.MissionProcess("t", new Dictionary<string, object> { ["ignored"] = 1 }), "json contain keyvalue count must less than 50" },
        { "process 51", w => { w.Maps[SaldriData.MissionProcessGlobal] = Map(51); SaldriData.MissionProcess("t", null); }, "json contain keyvalue count must less than 50" },
        { "process bool", w => { w.Maps[SaldriData.MissionProcessGlobal] = new Dictionary<string, object?> { ["b"] = true }; SaldriData.MissionProcess("t", null); }, "assist dic value must int or float or long or string" },

        { "startup key", _ => SaldriData.StartUp(""), "conversionKey is null" },

        { "event id", w => { w.Maps[SaldriData.EventGlobal] = Map(1); SaldriData.Event("", null); }, "eventId length out of 32, or eventId is null" },
        { "event id 33", w => { w.Maps[SaldriData.EventGlobal] = Map(1); SaldriData.Event(S33, null); }, "eventId length out of 32, or eventId is null" },
        { "event no global", _ => SaldriData.Event("e", new Dictionary<string, object> { ["ignored"] = 1 }), "json contain keyvalue count must less than 50" },
        { "event 51", w => { w.Maps[SaldriData.EventGlobal] = Map(51); SaldriData.Event("e", null); }, "json contain keyvalue count must less than 50" },
        { "event double", w => { w.Maps[SaldriData.EventGlobal] = new Dictionary<string, object?> { ["d"] = 1.5d }; SaldriData.Event("e", null); }, "assist dic value must int or float or long or string" },
        { "event null value", w => { w.Maps[SaldriData.EventGlobal] = new Dictionary<string, object?> { ["n"] = null }; SaldriData.Event("e", null); }, "assist dic value must int or float or long or string" },
        { "event nested", w => { w.Maps[SaldriData.EventGlobal] = new Dictionary<string, object?> { ["m"] = new Dictionary<string, object?>() }; SaldriData.Event("e", null); }, "assist dic value must int or float or long or string" },

        { "level -1", _ => SaldriData.SetLevel(-1), "level out of range(0-1000)" },
        { "level 1001", _ => SaldriData.SetLevel(1001), "level out of range(0-1000)" },
        { "custom1 level", _ => SaldriData.SetCustomizeLevel1(1001), "level out of range(0-1000)" },
        { "custom2 level", _ => SaldriData.SetCustomizeLevel2(-1), "level out of range(0-1000)" },
        { "custom3 level", _ => SaldriData.SetCustomizeLevel3(5000), "level out of range(0-1000)" },
        { "custom4 level", _ => SaldriData.SetCustomizeLevel4(-2), "level out of range(0-1000)" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void RefusedCallRaisesItsMessageAndQueuesNothing(string name, Action<TestWorld> call, string message)
    {
        using var world = new TestWorld(DeadUrl);
        world.Init();
        int before = TestWorld.Queue.CurrentEventCount;

        var e = Assert.ThrowsAny<Exception>(() => call(world));

        Assert.True(message == e.Message, $"{name}: expected \"{message}\", got \"{e.Message}\"");
        Assert.Equal(before, TestWorld.Queue.CurrentEventCount);
        // Nothing is stored either: no account, no level slot.
        var data = PermanentDataManager.Instance;
        Assert.Equal(("", "", ""), (data.GetAccountID(), data.GetAcctounType(), data.GetServerName()));
        Assert.All(new[] { "level1", "level2", "level3", "level4", "level5" }, slot => Assert.Equal(0, data.GetLevel(slot)));
    }

    public static TheoryData<string, Action<TestWorld>> Accepted => new()
    {
        { "channel and platform of 16", _ => SaldriData.Init("k", "s", S16, S16, true) },
        { "login at the bounds", _ => SaldriData.Login(S64, "t", S16, 0, 1000, 0, 1000, 0) },
        { "charge of 0", _ => SaldriData.Charge("o", "i", 0, null!, null!) },
        { "token of 32", _ => SaldriData.Token(0, false, S32, 0, true) },
        { "market keys of other case", _ => SaldriData.Market("Shop", 0, true, "shop", 0, false) },
        { "mission empty reason, 32", _ => SaldriData.Mission(S32, "fail", S32) },
        { "process empty id", w => { w.Maps[SaldriData.MissionProcessGlobal] = Map(50); SaldriData.MissionProcess("", null); } },
        { "event of every kind", w => { w.Maps[SaldriData.EventGlobal] = new Dictionary<string, object?> { ["i"] = 1, ["l"] = 2L, ["f"] = 1.5f, ["s"] = "t" }; SaldriData.Event(S32, null); } },
        { "event of 50", w => { w.Maps[SaldriData.EventGlobal] = Map(50); SaldriData.Event("e", null); } },
        { "levels 0 and 1000", _ => { SaldriData.SetLevel(0); SaldriData.SetCustomizeLevel4(1000); } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void LimitsArePartOfTheRange(string name, Action<TestWorld> call)
    {
        using var world = new TestWorld(DeadUrl);
        world.Init();
        var e = Record.Exception(() => call(world));
        Assert.True(e == null, $"{name}: {e?.Message}");
    }

    public static TheoryData<string, Action> BeforeInit => new()
    {
        { "Login", () => SaldriData.Login("id", "t", "s", 1, 1, 1, 1, 1) },
        { "Charge", () => SaldriData.Charge("o", "i", 1, "c", "p") },
        { "StartUp", () => SaldriData.StartUp("k") },
        { "Token", () => SaldriData.Token(1, true, "g", 1, true) },
        { "Device", SaldriData.Device },
        { "SetLevel", () => SaldriData.SetLevel(1) },
        { "SetCustomizeLevel2", () => SaldriData.SetCustomizeLevel2(1) },
        { "Event", () => SaldriData.Event("e", null) },
        { "Market", () => SaldriData.Market("m", 1, true, "p", 1, true) },
        { "Mission", () => SaldriData.Mission("t", "begin", "") },
        { "MissionProcess", () => SaldriData.MissionProcess("t", null) },
    };

    [Theory]
    [MemberData(nameof(BeforeInit))]
    public void EveryCallButInitAndPauseNeedsInit(string name, Action call)
    {
        using var world = new TestWorld(DeadUrl);
        var e = Assert.ThrowsAny<Exception>(call);
        Assert.True(e.Message == "please call init method at first", $"{name}: {e.Message}");
        SaldriData.Pause(true); // works before Init
        Assert.True(TestWorld.Manager.Pause);
    }

    [Fact]
    public void FailedInitChangesNothing()
    {
        using var world = new TestWorld(DeadUrl);
        world.Init();
        SaldriData.Login("player", "guest", "s1", 3, 0, 0, 0, 0);
        Assert.Throws<Exception>(() => SaldriData.Init("k2", "s2", S17, "iOS", false));
        Assert.Equal(TestWorld.AppKey, PermanentDataManager.Instance.GetAppKey());
        Assert.Equal(TestWorld.Channel, PermanentDataManager.Instance.GetChannel());
        Assert.Equal("player", PermanentDataManager.Instance.GetAccountID());
    }

    [Fact]
    public void GameVersionLongerThan32FailsEveryEventThatCarriesIt()
    {
        using var world = new TestWorld(DeadUrl);
        Engine.Application.version = new string('9', 33);
        world.Init();
        Assert.Equal("quarnVersion length out of 32", Assert.Throws<Exception>(() => SaldriData.StartUp("k")).Message);
        Assert.Equal("quarnVersion length out of 32", Assert.Throws<Exception>(SaldriData.Device).Message);
        Assert.Equal(0, TestWorld.Queue.CurrentEventCount);
    }
}
