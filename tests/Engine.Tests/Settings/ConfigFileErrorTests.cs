/*
 * Writes one damaged config.json at a time into a world's data folder and loads it, expecting a
 * ConfigException with the right key and message. The world is created first, so its own start
 * does not meet the damage.
 */
using System.Text;

namespace Engine.Tests;

/// <summary>A config.json that cannot be read as one flat JSON object of distinct keys is an error naming the file.</summary>
[Collection("Engine")]
public sealed class ConfigFileErrorTests
{
    /// <summary>
    /// Each row holds a label, the file's bytes, the expected key and a piece of the message. Null
    /// bytes ask for a folder in the file's place, and an empty key means that the error belongs to
    /// no readable key.
    /// </summary>
    public static TheoryData<string, byte[]?, string, string> Damaged => new()
    {
        { "a key named twice", Encoding.UTF8.GetBytes("""{ "zeq.endpoint": "https://a.example", "zeq.endpoint": "https://b.example" }"""),
            "zeq.endpoint", "\"zeq.endpoint\" appears twice in " },
        { "Latin-1 text", Encoding.Latin1.GetBytes("{ \"telemetry.channel\": \"caf\u00e9\" }"), "", " is not UTF-8 text" },
        { "a folder", null, "", " is a folder, not a file" },
        // Escapes of lone surrogates: the reader refuses the text only when it is decoded.
        { "a lone surrogate in a value", Encoding.UTF8.GetBytes("""{ "telemetry.channel": "dev\ud800" }"""),
            "telemetry.channel", " is not valid JSON: the value of \"telemetry.channel\" holds text that cannot be read" },
        { "a lone surrogate in a key", Encoding.UTF8.GetBytes("""{ "telemetry.\udc00": "dev" }"""),
            "", " is not valid JSON: a key holds text that cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_config_file_is_an_error_naming_the_file_and_key(string situation, byte[]? content, string key, string message)
    {
        // The label only tells the rows apart in test output.
        _ = situation;
        using var w = new TestWorld();
        var path = Path.Combine(w.DataDir, Config.FileName);
        if (content == null) Directory.CreateDirectory(path);
        else File.WriteAllBytes(path, content);

        var e = Assert.Throws<ConfigException>(() => Config.Load(w.ContentDir, w.DataDir));

        Assert.Equal(key, e.Key);
        // Without a key, the message must follow the path directly, as in the path and then " is
        // not UTF-8 text". With a key, the two are looked for separately.
        Assert.Contains(path + (key.Length > 0 ? "" : message), e.Message);
        Assert.Contains(message, e.Message);
    }
}
