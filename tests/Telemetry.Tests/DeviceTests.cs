using Engine;
using SaldriGames.Data;
using Telemetry.Tests.Support;

namespace Telemetry.Tests;

/// <summary>The device, account and version records, the stable device id, the device plug-in and the nonce.</summary>
[Collection("Engine")]
public class DeviceTests
{
    private static Device Full() => new("id", "model", "os", "1x1", "4GB", "cpu", "CN");

    public static TheoryData<Action<Device, string?>, Func<Device, string>, string, int> GuardedReads => new()
    {
        { (d, v) => d.deviceid = v, d => d.GetDeviceID(), "deviceid is null", 128 },
        { (d, v) => d.model = v, d => d.GetDeviceModel(), "model is null", 32 },
        { (d, v) => d.os = v, d => d.GetOperatingSystem(), "OperatingSystem is null", 64 },
        { (d, v) => d.display = v, d => d.GetResolusion(), "ResolusionStr is null", 32 },
        { (d, v) => d.ram = v, d => d.GetMemorySize(), "ramSizeStr is null", 16 },
        { (d, v) => d.cpu = v, d => d.GetCpu(), "cpuName is null", 64 },
    };

    [Theory]
    [MemberData(nameof(GuardedReads))]
    public void GuardedReadRefusesMissingAndCutsLongValues(Action<Device, string?> set, Func<Device, string> read, string message, int cap)
    {
        var device = Full();
        set(device, null);
        Assert.Equal(message, Assert.Throws<Exception>(() => read(device)).Message);
        set(device, "");
        Assert.Equal(message, Assert.Throws<Exception>(() => read(device)).Message);

        string exact = new('e', cap);
        set(device, exact);
        Assert.Equal(exact, read(device));

        string longer = new string('L', cap) + "tail";
        set(device, longer);
        Assert.Equal(new string('L', cap), read(device));
        Assert.Equal(new string('L', cap), read(device)); // the cut value was stored back
    }

    [Fact]
    public void RegionHasNoCheck()
    {
        var device = Full();
        device.SetRegion(null);
        Assert.Null(device.GetRegion());
    }

    [Theory]
    [InlineData(null, "quarnVersion is null")]
    [InlineData("", "quarnVersion is null")]
    [InlineData("123456789012345678901234567890123", "quarnVersion length out of 32")]
    public void VersionIsChecked(string? text, string message)
        => Assert.Equal(message, Assert.Throws<Exception>(() => new SaldriGames.Data.Version(text).GetVersion()).Message);

    [Fact]
    public void VersionOf32PassesAndTheSdkVersionIs3()
    {
        var v = new SaldriGames.Data.Version(new string('1', 32));
        Assert.Equal(32, v.GetVersion().Length);
        Assert.Equal(3, v.GetCurrentSdkVersion());
    }

    [Fact]
    public void StoredDeviceIdWinsAndIsWrittenBack()
    {
        using var world = new TestWorld();
        SettingsStore.SetString(SaldriDataUtils.DeviceIdKey, "stored-id");
        Assert.Equal("stored-id", SaldriDataUtils.GetDeviceID());
        Assert.Contains("stored-id", File.ReadAllText(Path.Combine(world.DataDir, SettingsStore.FileName)));
    }

    [Theory]
    [InlineData("engine-id", "plugin-id", "engine-id")]
    [InlineData("n/a", "plugin-id", "plugin-id")]
    [InlineData("NaN", "plugin-id", "plugin-id")]
    [InlineData("", "plugin-id", "plugin-id")]
    public void DeviceIdComesFromTheEngineThenThePlugin(string engineId, string pluginId, string expected)
    {
        using var world = new TestWorld();
        UsePluginFile(world, $"{{\"combineDeviceId\":\"{pluginId}\"}}");
        DeviceFacts.UniqueIdentifier = engineId;
        Assert.Equal(expected, SaldriDataUtils.GetDeviceID());
        Assert.Equal(expected, SettingsStore.GetString(SaldriDataUtils.DeviceIdKey));
    }

    [Fact]
    public void MadeUpDeviceIdStartsWithTheSecondsAndIsReusedByTheNextRun()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "telemetry-tests", Guid.NewGuid().ToString("N"));
        string made;
        using (var world = new TestWorld(dataDir: dataDir))
        {
            DeviceFacts.UniqueIdentifier = "n/a";
            long before = (long)(DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
            made = SaldriDataUtils.GetDeviceID();
            Assert.InRange(made.Length, 1, 64);
            Assert.StartsWith(before.ToString()[..8], made);
        }
        using (var world = new TestWorld(dataDir: dataDir))
        {
            DeviceFacts.UniqueIdentifier = "a-new-engine-id";
            Assert.Equal(made, SaldriDataUtils.GetDeviceID());
        }
        Directory.Delete(dataDir, true);
    }

    [Theory]
    [InlineData(1_048_576_000L, "1GB")]
    [InlineData(1_048_576_001L, "2GB")]
    [InlineData(3_865_470_566L, "4GB")]
    [InlineData(0L, "0GB")]
    public void MemoryIsWholeGigabytesOf1000MiBRoundedUp(long bytes, string expected)
    {
        using var world = new TestWorld();
        UsePluginFile(world, $"{{\"memorySize\":{bytes}}}");
        Assert.Equal(expected, SaldriDataUtils.GetAndroidMemorySize());
    }

    [Fact]
    public void PluginAnswersFromItsFileAndFallsBackToDesktopAnswers()
    {
        using var world = new TestWorld();
        UsePluginFile(world, "{\"countryCode\":\"JP\"}");
        Assert.Equal("JP", SaldriDataUtils.GetCountryCode());
        Assert.Equal("", SaldriDataUtils.GetCombineDeviceID());
        Assert.EndsWith("GB", SaldriDataUtils.GetMemorySize());

        UsePluginFile(world, "{\"countryCode\":\"\",\"memorySize\":\"lots\"}");
        using var log = Debug.Capture();
        Assert.Equal("unknow", SaldriDataUtils.GetCountryCode());
        Assert.Matches("^[0-9]+GB$", SaldriDataUtils.GetMemorySize());
        Assert.True(log.Contains("\"memorySize\" must be a whole number of bytes", LogLevel.Error));
    }

    [Fact]
    public void PluginWithoutItsFileOrWithABadFileStillAnswers()
    {
        using var world = new TestWorld();
        Assert.Equal("", SaldriDataUtils.GetCombineDeviceID());
        UsePluginFile(world, "{ this is not json");
        using var log = Debug.Capture();
        Assert.Equal("", SaldriDataUtils.GetCombineDeviceID());
        Assert.True(log.Contains("is not valid JSON", LogLevel.Error));
    }

    [Fact]
    public void PluginRefusesUnknownMethodsLikeJava()
    {
        using var world = new TestWorld();
        using var plugin = new AndroidJavaClass(DivedaPlugin.JavaClassName);
        var e = Assert.Throws<AndroidJavaException>(() => plugin.CallStatic<string>("GetImei"));
        Assert.Contains("NoSuchMethodError", e.Message);
    }

    [Fact]
    public void EmptyEngineFactsFallBackToUnknow()
    {
        using var world = new TestWorld();
        DeviceFacts.Model = "";
        DeviceFacts.OperatingSystem = "";
        DeviceFacts.Processor = "";
        Assert.Equal("unknow", SaldriDataUtils.GetDeviceModel());
        Assert.Equal("unknow", SaldriDataUtils.GetOpreatingSystem());
        Assert.Equal("unknow", SaldriDataUtils.GetCpuName());
        Application.version = "";
        Assert.Equal("1.0.0", SaldriDataUtils.GetVersion());
        Assert.Equal("1280x720", SaldriDataUtils.GetResolution());
    }

    [Fact]
    public void NonceIsOneToTenCharactersOfAGuid()
    {
        var lengths = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            string nonce = SaldriDataUtils.GenerateCheckCodeStr(10);
            Assert.Matches("^[0-9a-f]{1,8}-?[0-9a-f]?$", nonce);
            lengths.Add(nonce.Length);
        }
        Assert.Equal(Enumerable.Range(1, 10), lengths.Order());
    }

    [Fact]
    public void AccountStartsEmptyWithChannelAndPlatform()
    {
        var account = new Account("chan", "iOS");
        Assert.Equal(("", "", "", 0), (account.GetAccountId(), account.GetGameServer(), account.GetAccountType(), account.GetLevel()));
        Assert.Equal(("chan", "iOS"), (account.GetChannel(), account.GetPlatform()));
        Assert.Equal(2, (int)Account.PlatformType.PCWeb);
    }

    private static void UsePluginFile(TestWorld world, string json)
    {
        string path = Path.Combine(world.Root, "device-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        Config.Set(DivedaPlugin.ConfigKey, path);
        TelemetryPlugins.Register(); // a fresh plug-in reads its file on first call
    }
}
