using BenchmarkDotNet.Attributes;
using Engine;
using SaldriGames.Data;

namespace Benchmarks.Telemetry;

/// <summary>
/// One upload round of 200 queued events of mixed kinds: taking the batch (shifted copies), writing the
/// sealed content, XXTEA and Base64, and the request body; against writing the same 200 records as JSON
/// alone (the baseline of the ratio): what batching and sealing add around the serialisation.
/// </summary>
[MemoryDiagnoser]
public class UploadRoundBenchmarks
{
    private SendDataManager _queue = null!;
    private List<BaseEvent> _logs = [];

    [GlobalSetup]
    public void Setup()
    {
        Debug.WriteToStandardError = false;
        _queue = new SendDataManager();
        _queue.Init(); // settings in memory only: nothing stored
        for (int i = 0; i < 200; i++)
        {
            BaseEvent e = (i % 4) switch
            {
                0 => new TokenEvent { tokenid = $"1700000000_player_{i:x10}", key = "token", quantity = i, operate = "increase", alter_key = "gold", alter_quantity = 5, free = 1 },
                1 => new CustomEvent { eventid = "shop_open", event_data = new() { ["slot"] = i, ["ratio"] = 1.5f, ["tab"] = "daily" }, event_time = 1_700_000_000_000 + i },
                2 => new StartUpEvent { key = "conv", deviceid = "device-0001", region = "CN", sequence = i, model = "Desk Model", os = "Linux 6.1", event_time = 1_700_000_000_000 },
                _ => new CommonEvent(),
            };
            e.timestamp = 1_700_000_000 + i;
            e.platform = "Android";
            e.channel = "PELLAM";
            e.version = "1.2.3";
            if (e is CommonEvent c)
            {
                c.account = "player-0001";
                c.deviceid = "device-0001";
                c.region = "CN";
                c.gameserver = "s1";
                c.level1 = 42;
            }
            string tag = e switch { TokenEvent => Tag.TOKEN_TAG, CustomEvent => Tag.CUSTOM_EVENT_TAG, StartUpEvent => Tag.STARTUP_TAG, _ => Tag.TICK_TAG };
            _queue.PushEvent(tag, e, 3);
        }
        _logs = _queue.Events(3).Select(i => i.log).ToList();
        if (_logs.Count != 200) throw new InvalidOperationException("the queue should hold 200 events");
    }

    [Benchmark(Baseline = true)]
    public int SerialiseEventsAlone()
    {
        int bytes = 0;
        foreach (var log in _logs) bytes += TelemetryJson.LogToUtf8(log).Length;
        return bytes;
    }

    [Benchmark]
    public int UploadRound()
    {
        var infos = new Dictionary<int, SendDataRemoveInfo>();
        var batch = _queue.GetSendEvents(100_000_000, infos);
        int bytes = 0;
        foreach (var (version, events) in batch)
            bytes += UploadBody.Build("app-key", "app-secret-0123456789", 1_800_000_000, "1a2b3c", version, events)!.Length;
        return bytes;
    }
}
