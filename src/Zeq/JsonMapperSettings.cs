using System.Text;
using System.Text.Json;
using PlatformCommon;

namespace Zeq.Quarn;

/// <summary>Registers the SDK's JSON importers (text to integer, integer and boolean to text, text to date-time).</summary>
public static class JsonMapperSettings
{
    internal static void Initialize() => JsonMapper.RegisterImporters();
}

/// <summary>The SDK's JSON mapper: records are read and written by exact member name, fields included.</summary>
internal static class JsonMapper
{
    static readonly JsonSerializerOptions Shared = new() { IncludeFields = true };
    static int _registrations;

    /// <summary>How many times importers were actually added (once per process).</summary>
    internal static int ImporterRegistrations => Volatile.Read(ref _registrations);

    internal static void RegisterImporters()
    {
        lock (Shared)
            if (JsonImporters.AddTo(Shared)) _registrations++;
    }

    /// <summary>The options, with the importers registered before their first use.</summary>
    internal static JsonSerializerOptions Options
    {
        get
        {
            if (ImporterRegistrations == 0) RegisterImporters();
            return Shared;
        }
    }

    internal static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Options)!;
    internal static T Read<T>(byte[] utf8) => JsonSerializer.Deserialize<T>(utf8, Options)!;
    internal static T Read<T>(JsonElement element) => element.Deserialize<T>(Options)!;
    internal static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
    internal static byte[] WriteUtf8<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);
    internal static string Text(byte[] body) => Encoding.UTF8.GetString(body);
}
