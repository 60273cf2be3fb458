using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace SaldriGames.Data;

/// <summary>
/// The stored form of the queue under "StasticCache" in the settings store, and the per-version ids.
/// The stored events stay until the queue is written again, so a crash keeps every event not yet accepted.
/// </summary>
public sealed class SendDataCache
{
    public const string c_CacheSaveKey = "StasticCache";
    /// <summary>Prefix of the key under which an unreadable store is set aside rather than lost.</summary>
    public const string c_DamagedKeyPrefix = "StasticCache.damaged-";

    public const string FormatErrorMessage = "cache statistic data formatter is error";

    private readonly Dictionary<int, int> m_DiffVersionMaxEventID = [];

    public int IncreaseProgressiveID(int sdkVersion)
    {
        if (m_DiffVersionMaxEventID.TryGetValue(sdkVersion, out int last))
        {
            m_DiffVersionMaxEventID[sdkVersion] = last + 1;
            return last + 1;
        }
        m_DiffVersionMaxEventID[sdkVersion] = 0;
        return 0;
    }

    public static void AddEventAtLast(SdkVersionTagData item, int sdkVersion, SendDataManager.VersionLists map)
    {
        if (!map.TryGetValue(sdkVersion, out var list))
        {
            list = new LinkedList<SdkVersionTagData>();
            map.Add(sdkVersion, list);
        }
        item.Node = list.AddLast(item);
    }

    /// <summary>Writes the whole queue, versions in order and oldest first, and saves the settings.</summary>
    public void SaveCache(SendDataManager.VersionLists queue)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        int skipped = 0;
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var pair in queue)
            {
                foreach (var item in pair.Value)
                {
                    byte[]? log = item.StoredLog;
                    if (log == null)
                    {
                        try { log = item.StoredLog = TelemetryJson.LogToUtf8(item.log); }
                        catch (Exception) { skipped++; continue; }
                    }
                    writer.WriteStartObject();
                    writer.WriteString("tag", item.tag);
                    writer.WriteNumber("sdk_version", item.sdk_version);
                    writer.WritePropertyName("log");
                    writer.WriteRawValue(log, skipInputValidation: true);
                    writer.WriteNumber("id", item.id);
                    writer.WriteEndObject();
                }
            }
            writer.WriteEndArray();
        }
        if (skipped > 0) Debug.LogError($"telemetry store: {skipped} events could not be written as JSON and were left out");
        // Setting a value writes the settings file at once (atomically).
        SettingsStore.SetString(c_CacheSaveKey, Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    public void ClearCache() => SettingsStore.SetString(c_CacheSaveKey, "");

    /// <summary>
    /// Reads the stored queue into a new map. Elements that cannot be read are skipped (and the
    /// original text set aside); a store that is not a JSON array is set aside and refused.
    /// </summary>
    public SendDataManager.VersionLists LoadCacheData(int maxQueueCapacity, ref int currentEventCount)
    {
        _ = maxQueueCapacity; // loading applies no capacity: whatever was stored is queued again
        string text = SettingsStore.GetString(c_CacheSaveKey, "");
        Debug.Log("CS load DATA" + text);
        var map = new SendDataManager.VersionLists();
        if (string.IsNullOrEmpty(text)) return map;

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            SetAside(text);
            ClearCache();
            throw new Exception(FormatErrorMessage);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                SetAside(text);
                ClearCache();
                throw new Exception(FormatErrorMessage);
            }
            int skipped = 0;
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                if (!TryRead(element, out string tag, out int version, out BaseEvent? log))
                {
                    skipped++;
                    continue;
                }
                var item = new SdkVersionTagData { tag = tag, sdk_version = version, log = log!, id = IncreaseProgressiveID(version) };
                AddEventAtLast(item, version, map);
                currentEventCount++;
            }
            if (skipped > 0)
            {
                string key = SetAside(text);
                Debug.LogError($"telemetry store: {skipped} stored events could not be read and were skipped (the stored text is kept under \"{key}\")");
                // The readable events replace the damaged text, so the next start does not set it aside again.
                SaveCache(map);
            }
        }
        return map;
    }

    private static bool TryRead(JsonElement element, out string tag, out int version, out BaseEvent? log)
    {
        tag = "";
        version = 0;
        log = null;
        if (element.ValueKind != JsonValueKind.Object) return false;
        if (!element.TryGetProperty("tag", out var tagElement) || tagElement.ValueKind != JsonValueKind.String) return false;
        if (!element.TryGetProperty("sdk_version", out var versionElement) || versionElement.ValueKind != JsonValueKind.Number
            || !versionElement.TryGetInt32(out version)) return false;
        if (!element.TryGetProperty("log", out var logElement) || logElement.ValueKind != JsonValueKind.Object) return false;
        tag = tagElement.GetString()!;
        var type = Tag.RecordType(tag);
        if (type == null) return false;
        try
        {
            log = TelemetryJson.ReadLog(logElement, type);
        }
        catch (Exception)
        {
            return false;
        }
        return log != null;
    }

    /// <summary>Keeps an unreadable store under its own key so nothing stored is lost; returns that key.</summary>
    private static string SetAside(string text)
    {
        string key = c_DamagedKeyPrefix + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        SettingsStore.SetString(key, text);
        SettingsStore.Save();
        return key;
    }
}
