using System.Text.Json;
using System.Text.Json.Serialization;

namespace PlatformCommon;

/// <summary>
/// Reads a record member as its default when the answer holds null or an empty array there: the services
/// answer an error with {"code": "ng", "result": null} or "result": [], and the code must still reach the
/// caller as data. Any other value is read as usual (a non-empty array stays a JSON error).
/// </summary>
public sealed class EmptyAsDefaultConverter<T> : JsonConverter<T> where T : struct
{
    public override bool HandleNull => true;

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return default;
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            var ahead = reader;
            if (ahead.Read() && ahead.TokenType == JsonTokenType.EndArray)
            {
                reader.Read();
                return default;
            }
        }
        return JsonSerializer.Deserialize<T>(ref reader, options);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value, options);
}
