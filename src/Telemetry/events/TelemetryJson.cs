using System.Text.Json;
using System.Text.Json.Serialization;

namespace SaldriGames.Data;

/// <summary>JSON of the event records (fields as keys), generated at build time so sealing a batch stays cheap.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(BaseEvent))]
[JsonSerializable(typeof(CommonEvent))]
[JsonSerializable(typeof(ChargeEvent))]
[JsonSerializable(typeof(CustomEvent))]
[JsonSerializable(typeof(LoginEvent))]
[JsonSerializable(typeof(MarketEvent))]
[JsonSerializable(typeof(MissionEvent))]
[JsonSerializable(typeof(MissionProcessEvent))]
[JsonSerializable(typeof(TokenEvent))]
[JsonSerializable(typeof(DeviceEvent))]
[JsonSerializable(typeof(LevelEvent))]
[JsonSerializable(typeof(StartUpEvent))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(JsonElement))]
internal partial class TelemetryJsonContext : JsonSerializerContext
{
}

/// <summary>The JSON of one event record (its fields as keys), as it travels and is stored.</summary>
public static class TelemetryJson
{
    /// <summary>Writes one record as a JSON object with the keys of its runtime type.</summary>
    internal static void WriteLog(Utf8JsonWriter writer, BaseEvent log)
        => JsonSerializer.Serialize(writer, log, log.GetType(), TelemetryJsonContext.Default);

    public static byte[] LogToUtf8(BaseEvent log)
        => JsonSerializer.SerializeToUtf8Bytes(log, log.GetType(), TelemetryJsonContext.Default);

    internal static BaseEvent? ReadLog(JsonElement element, Type recordType)
        => (BaseEvent?)element.Deserialize(recordType, TelemetryJsonContext.Default);
}
