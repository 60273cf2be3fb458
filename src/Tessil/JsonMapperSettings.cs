using System.Text.Json;
using PlatformCommon;

namespace Tessil.Quarn;

/// <summary>Registers the SDK's JSON importers (text to integer, integer and boolean to text, text to date-time).</summary>
public static class JsonMapperSettings
{
    internal static void Initialize() => JsonMapper.RegisterImporters();
}

/// <summary>The SDK's JSON mapper: records are read and written by exact member name, fields included.</summary>
internal static class JsonMapper
{
    static readonly JsonSerializerOptions Shared = new() { IncludeFields = true };
    static volatile bool _registered;

    // Options become read-only at their first use, so the importers go in before that, once.
    internal static void RegisterImporters()
    {
        if (_registered) return;
        lock (Shared)
        {
            JsonImporters.AddTo(Shared);
            _registered = true;
        }
    }

    internal static JsonSerializerOptions Options
    {
        get
        {
            RegisterImporters();
            return Shared;
        }
    }

    internal static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Options)!;
    internal static T Read<T>(byte[] utf8) => JsonSerializer.Deserialize<T>(utf8, Options)!;
    internal static T Read<T>(JsonElement element) => element.Deserialize<T>(Options)!;
    internal static byte[] WriteUtf8<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);
}
