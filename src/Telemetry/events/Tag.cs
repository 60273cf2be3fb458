namespace SaldriGames.Data;

/// <summary>The tags that travel beside every event record; each tag names one record kind.</summary>
public static class Tag
{
    public const string CHARGE_TAG = "charge";
    public const string DEVICE_TAG = "device";
    public const string LEVEL_TAG = "level";
    public const string LOGIN_TAG = "login";
    public const string STARTUP_TAG = "startup";
    public const string TICK_TAG = "tick";
    public const string TOKEN_TAG = "token";
    public const string CUSTOM_EVENT_TAG = "event";
    public const string MARKET_TAG = "market";
    public const string MISSION_TAG = "mission";
    public const string PROCESS_TAG = "process";

    /// <summary>The record type stored under a tag, or null for a tag we do not know.</summary>
    public static Type? RecordType(string? tag) => tag switch
    {
        TICK_TAG => typeof(CommonEvent),
        MISSION_TAG => typeof(MissionEvent),
        STARTUP_TAG => typeof(StartUpEvent),
        TOKEN_TAG => typeof(TokenEvent),
        LEVEL_TAG => typeof(LevelEvent),
        PROCESS_TAG => typeof(MissionProcessEvent),
        MARKET_TAG => typeof(MarketEvent),
        CHARGE_TAG => typeof(ChargeEvent),
        LOGIN_TAG => typeof(LoginEvent),
        DEVICE_TAG => typeof(DeviceEvent),
        CUSTOM_EVENT_TAG => typeof(CustomEvent),
        _ => null,
    };
}
