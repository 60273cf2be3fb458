using System.Text.Json;
using System.Text.Json.Serialization;

namespace PlatformCommon;

/// <summary>
/// Reads a record member as its default when the answer holds anything but a JSON object there: the services
/// answer an error with {"code": "ng", "result": null}, "result": [] or a text, and the code must still reach
/// the caller as data. An object is read as usual (one of the wrong shape stays a JSON error).
/// </summary>
public sealed class EmptyAsDefaultConverter<T> : JsonConverter<T> where T : struct
{
    public override bool HandleNull => true;

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.StartObject) return JsonSerializer.Deserialize<T>(ref reader, options);
        // A record is only ever an object: whatever else stands here is passed over whole.
        reader.Skip();
        return default;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value, options);
}
