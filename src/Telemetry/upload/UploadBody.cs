using System.Buffers;
using System.Text;
using System.Text.Json;

namespace SaldriGames.Data;

/// <summary>Builds the body of one upload: the batch's JSON, sealed with XXTEA and Base64, inside the request object.</summary>
public static class UploadBody
{
    // Working buffers kept per thread: an upload round allocates only the body it hands to the request.
    [ThreadStatic] private static Buffers? t_Buffers;

    private sealed class Buffers
    {
        public readonly ArrayBufferWriter<byte> Content = new(64 * 1024);
        public readonly ArrayBufferWriter<byte> Log = new(1024);
        public readonly ArrayBufferWriter<byte> Head = new(256);
        public readonly Utf8JsonWriter ContentWriter;
        public readonly Utf8JsonWriter LogWriter;
        public readonly Utf8JsonWriter HeadWriter;

        public Buffers()
        {
            ContentWriter = new Utf8JsonWriter(Content);
            LogWriter = new Utf8JsonWriter(Log);
            HeadWriter = new Utf8JsonWriter(Head);
        }
    }

    /// <summary>
    /// Writes {"app_key","timestamp","encrypt"} where "encrypt" seals
    /// {"timestamp","events":[{"tag","log"}...],"nonce","sdk_version"}. Events whose record cannot be
    /// written as JSON are left out and their positions added to <paramref name="failedIndexes"/>;
    /// the result is null when no event could be written.
    /// </summary>
    public static byte[]? Build(string appKey, string appSecret, long timestamp, string nonce, int sdkVersion,
        IReadOnlyList<TagData> events, List<int>? failedIndexes = null)
    {
        var b = t_Buffers ??= new Buffers();
        b.Content.ResetWrittenCount();
        var writer = b.ContentWriter;
        writer.Reset(b.Content);
        int written = 0;

        writer.WriteStartObject();
        writer.WriteNumber("timestamp", timestamp);
        writer.WriteStartArray("events");
        for (int i = 0; i < events.Count; i++)
        {
            b.Log.ResetWrittenCount();
            b.LogWriter.Reset(b.Log);
            try
            {
                TelemetryJson.WriteLog(b.LogWriter, events[i].log);
                b.LogWriter.Flush();
            }
            catch (Exception)
            {
                failedIndexes?.Add(i);
                continue;
            }
            writer.WriteStartObject();
            writer.WriteString("tag", events[i].tag);
            writer.WritePropertyName("log");
            writer.WriteRawValue(b.Log.WrittenSpan, skipInputValidation: true);
            writer.WriteEndObject();
            written++;
        }
        writer.WriteEndArray();
        writer.WriteString("nonce", nonce);
        writer.WriteNumber("sdk_version", sdkVersion);
        writer.WriteEndObject();
        writer.Flush();
        if (written == 0) return null;

        // {"app_key":...,"timestamp":...,"encrypt":  then the Base64 text (no escaping needed) and "}
        b.Head.ResetWrittenCount();
        b.HeadWriter.Reset(b.Head);
        b.HeadWriter.WriteStartObject();
        b.HeadWriter.WriteString("app_key", appKey);
        b.HeadWriter.WriteNumber("timestamp", timestamp);
        b.HeadWriter.WritePropertyName("encrypt");
        b.HeadWriter.Flush();
        var head = b.Head.WrittenSpan;

        var content = b.Content.WrittenSpan;
        int sealedLength = Xxtea.SealedBase64Length(content.Length);
        var body = new byte[head.Length + 1 + sealedLength + 2];
        head.CopyTo(body);
        body[head.Length] = (byte)'"';
        int n = Xxtea.EncryptToBase64Utf8(content, Encoding.UTF8.GetBytes(appSecret), body.AsSpan(head.Length + 1));
        body[head.Length + 1 + n] = (byte)'"';
        body[head.Length + 2 + n] = (byte)'}';
        return body;
    }
}
