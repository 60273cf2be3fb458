using System.Buffers;
using System.Text;
using System.Text.Json;

namespace SaldriGames.Data;

/// <summary>Builds the body of one upload: the batch's JSON, sealed with XXTEA and Base64, inside the request object.</summary>
public static class UploadBody
{
    /// <summary>
    /// Writes {"app_key","timestamp","encrypt"} where "encrypt" seals
    /// {"timestamp","events":[{"tag","log"}...],"nonce","sdk_version"}. Events whose record cannot be
    /// written as JSON are left out and their positions added to <paramref name="failedIndexes"/>;
    /// the result is null when no event could be written.
    /// </summary>
    public static byte[]? Build(string appKey, string appSecret, long timestamp, string nonce, int sdkVersion,
        IReadOnlyList<TagData> events, List<int>? failedIndexes = null)
    {
        var content = new ArrayBufferWriter<byte>(256 + events.Count * 512);
        var scratch = new ArrayBufferWriter<byte>(1024);
        int written = 0;
        using (var writer = new Utf8JsonWriter(content))
        using (var logWriter = new Utf8JsonWriter(scratch))
        {
            writer.WriteStartObject();
            writer.WriteNumber("timestamp", timestamp);
            writer.WriteStartArray("events");
            for (int i = 0; i < events.Count; i++)
            {
                scratch.ResetWrittenCount();
                logWriter.Reset(scratch);
                try
                {
                    TelemetryJson.WriteLog(logWriter, events[i].log);
                    logWriter.Flush();
                }
                catch (Exception)
                {
                    failedIndexes?.Add(i);
                    continue;
                }
                writer.WriteStartObject();
                writer.WriteString("tag", events[i].tag);
                writer.WritePropertyName("log");
                writer.WriteRawValue(scratch.WrittenSpan, skipInputValidation: true);
                writer.WriteEndObject();
                written++;
            }
            writer.WriteEndArray();
            writer.WriteString("nonce", nonce);
            writer.WriteNumber("sdk_version", sdkVersion);
            writer.WriteEndObject();
        }
        if (written == 0) return null;

        string sealedContent = Xxtea.EncryptToBase64(content.WrittenSpan, Encoding.UTF8.GetBytes(appSecret));
        var body = new ArrayBufferWriter<byte>(sealedContent.Length + appKey.Length + 64);
        using (var writer = new Utf8JsonWriter(body))
        {
            writer.WriteStartObject();
            writer.WriteString("app_key", appKey);
            writer.WriteNumber("timestamp", timestamp);
            writer.WriteString("encrypt", sealedContent);
            writer.WriteEndObject();
        }
        return body.WrittenSpan.ToArray();
    }
}
