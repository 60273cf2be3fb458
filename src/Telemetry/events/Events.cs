using System.Text.Json.Serialization;

namespace SaldriGames.Data;

// Event records: every public field is written to JSON under its own name, so the field names
// are the wire keys of the collection service and of the stored queue. Keys are written base record
// first, as the records declare them.

public class BaseEvent
{
    /// <summary>Seconds since 1970 UTC on the device clock; the server offset is added per send.</summary>
    [JsonPropertyOrder(-2)] public long timestamp;
    [JsonPropertyOrder(-2)] public string? platform;
    [JsonPropertyOrder(-2)] public string? channel;
    [JsonPropertyOrder(-2)] public string? version;

    /// <summary>A copy for one send, its times moved to the server clock by <paramref name="diffSeconds"/>.</summary>
    internal BaseEvent ShiftedCopy(long diffSeconds, bool shiftEventTime)
    {
        var copy = (BaseEvent)MemberwiseClone();
        copy.timestamp += diffSeconds;
        if (shiftEventTime) copy.ShiftEventTime(diffSeconds * 1000);
        return copy;
    }

    private protected virtual void ShiftEventTime(long diffMilliseconds) { }
}

public class CommonEvent : BaseEvent
{
    [JsonPropertyOrder(-1)] public string? account;
    [JsonPropertyOrder(-1)] public string? deviceid;
    [JsonPropertyOrder(-1)] public string? region;
    [JsonPropertyOrder(-1)] public string? gameserver;
    [JsonPropertyOrder(-1)] public int level1;
    [JsonPropertyOrder(-1)] public int level2;
    [JsonPropertyOrder(-1)] public int level3;
    [JsonPropertyOrder(-1)] public int level4;
    [JsonPropertyOrder(-1)] public int level5;
}

public class ChargeEvent : CommonEvent
{
    public string? orderid;
    public string? iapid;
    public double amount;
    public string? currency_type;
    public string? payment_type;
}

public class CustomEvent : CommonEvent
{
    public string? eventid;
    public Dictionary<string, object?>? event_data;
    /// <summary>Milliseconds since 1970 UTC.</summary>
    public long event_time;

    private protected override void ShiftEventTime(long diffMilliseconds) => event_time += diffMilliseconds;
}

public class LoginEvent : CommonEvent
{
    public string? account_type;
}

public class MarketEvent : CommonEvent
{
    public string? marketid;
    public long quantity;
    public string? operate;
    public string? alter_key;
    public long alter_quantity;
    public int free;
}

public class MissionEvent : CommonEvent
{
    public string? missionid;
    public string? operate;
    public string? reason;
    public int sequence;
}

public class MissionProcessEvent : CommonEvent
{
    public string? missionid;
    public Dictionary<string, object?>? mission_data;
}

public class TokenEvent : CommonEvent
{
    public string? tokenid;
    public string? key;
    public long quantity;
    public string? operate;
    public string? alter_key;
    public long alter_quantity;
    public int free;
}

public class DeviceEvent : BaseEvent
{
    public string? deviceid;
    public string? model;
    public string? os;
    public string? display;
    public string? ram;
    public string? cpu;
    public string? region;
}

public class LevelEvent : BaseEvent
{
    public string? account;
    public string? deviceid;
    public string? region;
    public string? gameserver;
    public int level;
    public string? level_type;
}

public class StartUpEvent : BaseEvent
{
    public string? key;
    public string? deviceid;
    public string? region;
    public int sequence;
    public string? model;
    public string? os;
    /// <summary>Milliseconds since 1970 UTC.</summary>
    public long event_time;

    private protected override void ShiftEventTime(long diffMilliseconds) => event_time += diffMilliseconds;
}
