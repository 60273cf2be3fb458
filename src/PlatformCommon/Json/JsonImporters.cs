using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace PlatformCommon;

/// <summary>
/// The JSON importers both SDKs register: a text read into an integer field, an integer or a boolean read
/// into a text field ("True"/"False"), and a text read into a date-time field (the minimum date-time when it
/// does not parse). Parsing uses the invariant culture so that a player's locale cannot change the results.
/// </summary>
public static class JsonImporters
{
    /// <summary>Adds the importers to <paramref name="options"/> unless they are there already; true when added.</summary>
    public static bool AddTo(JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Converters.Any(c => c is TextToInt32Importer)) return false;
        options.Converters.Add(new TextToInt32Importer());
        options.Converters.Add(new ValueToTextImporter());
        options.Converters.Add(new TextToDateTimeImporter());
        return true;
    }

    /// <summary>Options for records with public fields read and written by exact member name.</summary>
    public static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.Strict,
        };
        AddTo(options);
        return options;
    }

    /// <summary>Integer fields: a JSON number as usual, a JSON text parsed as an integer (a format error when it is not one).</summary>
    public sealed class TextToInt32Importer : JsonConverter<int>
    {
        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.String => int.Parse(reader.GetString()!, NumberStyles.Integer, CultureInfo.InvariantCulture),
                JsonTokenType.Number => reader.GetInt32(),
                _ => throw new JsonException($"cannot read a JSON {reader.TokenType} as an integer"),
            };

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    /// <summary>Text fields: a JSON text as it is, a number as its decimal text, a boolean as "True" or "False".</summary>
    public sealed class ValueToTextImporter : JsonConverter<string>
    {
        public override bool HandleNull => false;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString(),
                JsonTokenType.Number => reader.TryGetInt64(out var l)
                    ? l.ToString(CultureInfo.InvariantCulture)
                    : reader.GetDouble().ToString("R", CultureInfo.InvariantCulture),
                JsonTokenType.True => "True",
                JsonTokenType.False => "False",
                _ => throw new JsonException($"cannot read a JSON {reader.TokenType} as a text"),
            };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
    }

    /// <summary>Date-time fields: a JSON text parsed as a date-time, or the minimum date-time when it does not parse.</summary>
    public sealed class TextToDateTimeImporter : JsonConverter<DateTime>
    {
        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException($"cannot read a JSON {reader.TokenType} as a date-time");
            return DateTime.TryParse(reader.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.None, out var value)
                ? value
                : DateTime.MinValue;
        }

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString("o", CultureInfo.InvariantCulture));
    }
}
