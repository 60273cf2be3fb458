using System.Text.Json;

namespace PlatformCommon;

/// <summary>What a REST answer's "entry" member holds.</summary>
public enum EntryShape
{
    /// <summary>No "entry" member.</summary>
    Missing,
    /// <summary>An array: the whole answer is a list result.</summary>
    List,
    /// <summary>An object: the whole answer is a one-record result.</summary>
    Single,
    /// <summary>Null, a text, a number or a boolean: an empty result.</summary>
    Other,
}

/// <summary>JSON shapes both platforms' services share.</summary>
public static class PlatformJson
{
    /// <summary>The shape of the answer's "entry"; an answer whose top level is not an object is a JSON error.</summary>
    public static EntryShape ShapeOfEntry(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the answer is not a JSON object");
        if (!root.TryGetProperty("entry", out var entry)) return EntryShape.Missing;
        return entry.ValueKind switch
        {
            JsonValueKind.Array => EntryShape.List,
            JsonValueKind.Object => EntryShape.Single,
            _ => EntryShape.Other,
        };
    }

    /// <summary>
    /// The UTF-8 JSON of a core API command: {"command": name, "params": {...}}, "command" first, the
    /// parameters in their order, each value written by <paramref name="options"/> (null as JSON null).
    /// </summary>
    public static byte[] CommandEnvelope(string command, IEnumerable<KeyValuePair<string, object?>>? parameters, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(command);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("command", command);
            w.WritePropertyName("params");
            w.WriteStartObject();
            if (parameters != null)
                foreach (var (name, value) in parameters)
                {
                    w.WritePropertyName(name);
                    JsonSerializer.Serialize(w, value, value?.GetType() ?? typeof(object), options);
                }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
