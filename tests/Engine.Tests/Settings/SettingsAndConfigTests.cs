/*
 * Covers two stores kept as JSON files: settings, which scripts write and the engine saves, and
 * configuration, which is merged from the content and data folders. The settings tests restart the
 * host on the same folder, start it on a damaged file, or quit it, and then look at the file and
 * the values. The config tests start from one prepared pair of files whose keys partly overlap.
 * Both stores are static, so each test works through a world of its own.
 */
namespace Engine.Tests;

[Collection("Engine")]
public sealed class SettingsAndConfigTests
{
    private static string SettingsFile(TestWorld w) => Path.Combine(w.DataDir, "settings.json");

    [Fact]
    public void Settings_survive_a_restart_and_every_write_is_a_whole_file()
    {
        using var w = new TestWorld();
        SettingsStore.SetString("name", "浅野 \"quoted\"");
        SettingsStore.SetInt("level", 42);
        SettingsStore.SetFloat("volume", 0.75f);
        SettingsStore.SetString("gone", "x");
        SettingsStore.DeleteKey("gone");
        // A leftover temporary file would mean that a write had not been finished.
        Assert.False(File.Exists(SettingsFile(w) + ".tmp"));

        // A new run on the same folder reads what the old one wrote.
        EngineHost.Reset();
        // With the host reset, nothing is left in memory, so the values read after the next line
        // must come from the file.
        Assert.False(SettingsStore.HasKey("level"));
        _ = new EngineHost(new EngineOptions { ContentDir = w.ContentDir, DataDir = w.DataDir, Clock = w.Clock });
        Assert.Equal("浅野 \"quoted\"", SettingsStore.GetString("name"));
        Assert.Equal(42, SettingsStore.GetInt("level"));
        Assert.Equal(0.75f, SettingsStore.GetFloat("volume"));
        // A whole number may be read as a float, but the line for "volume" shows that 0.75 is not
        // cut down to an int: the default comes back.
        Assert.Equal(42f, SettingsStore.GetFloat("level"));
        Assert.Equal(7, SettingsStore.GetInt("name", 7));                    // wrong kind: the default
        Assert.Equal(7, SettingsStore.GetInt("volume", 7));
        Assert.False(SettingsStore.HasKey("gone"));
        Assert.Equal("fallback", SettingsStore.GetString("missing", "fallback"));
    }

    [Theory]
    [InlineData("{ \"name\": \"half")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"nested\": { \"a\": 1 } }")]
    [InlineData("{ \"name\": \"a\", \"name\": \"b\" }")]
    [InlineData("{ \"name\": \"caf\u00e9\" }")] // written as Latin-1: not UTF-8
    [InlineData("{ \"name\": \"\\ud800\" }")]      // escapes of lone surrogates: text the reader refuses
    [InlineData("{ \"name\": \"a\\udc00b\" }")]
    [InlineData("{ \"\\ud800\": \"x\" }")]
    public void A_damaged_settings_file_is_reported_and_set_aside_not_lost(string damaged)
    {
        // Latin-1 keeps ASCII as it is and turns other characters into bytes that are not UTF-8.
        var bytes = System.Text.Encoding.Latin1.GetBytes(damaged);
        // The callback puts the bytes in place before the host starts, so the damage is met during
        // startup.
        using var w = new TestWorld((content, data) => File.WriteAllBytes(Path.Combine(data, "settings.json"), bytes));
        Assert.True(w.Log.Contains("is damaged", LogLevel.Error));
        var aside = Directory.GetFiles(w.DataDir, "settings.json.damaged-*");
        Assert.Single(aside);
        // The set-aside copy must match byte for byte, so that its owner can still recover the
        // text.
        Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
        Assert.False(SettingsStore.HasKey("name"));
        SettingsStore.SetString("name", "fresh");
        // Writing goes on from an empty store, so the new file holds this key alone. Line endings
        // are evened out because they may differ by platform.
        Assert.Equal("{\n  \"name\": \"fresh\"\n}", File.ReadAllText(SettingsFile(w)).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Quit_saves_settings()
    {
        using var w = new TestWorld();
        // Removed first, so that a file found afterwards can only have been written by Quit.
        File.Delete(SettingsFile(w));
        w.Host.Quit();
        Assert.True(File.Exists(SettingsFile(w)));
    }

    /// <summary>
    /// Builds a world whose two config files overlap: the data folder's file replaces two of the
    /// content file's keys and adds one, and "made.up" is left unregistered on purpose to draw the
    /// warning.
    /// </summary>
    private static TestWorld ConfigWorld()
    {
        // The keys' owners register them before the files are read.
        foreach (var key in new[] { "zeq.endpoint", "inland.plugin", "union.plugin", "telemetry.channel", "telemetry.appSecret" })
            Config.RegisterKnownKey(key);
        return new((content, data) =>
    {
        Directory.CreateDirectory(Path.Combine(content, "plugins"));
        File.WriteAllText(Path.Combine(content, "config.json"), """
            { "zeq.endpoint": "https://zeq.example/api", "inland.plugin": "plugins/inland.json",
              "union.plugin": "plugins/union.json", "telemetry.channel": "dev", "made.up": 1 }
            """);
        File.WriteAllText(Path.Combine(data, "config.json"), """
            { "zeq.endpoint": "http://127.0.0.1:9000/api", "union.plugin": "mine/union.json", "telemetry.appSecret": "s3cret" }
            """);
    });
    }

    [Fact]
    public void The_data_folders_config_overrides_key_by_key_and_paths_resolve_against_their_file()
    {
        using var w = ConfigWorld();
        Assert.Equal("http://127.0.0.1:9000/api", Config.Get("zeq.endpoint"));
        Assert.Equal(new Uri("http://127.0.0.1:9000/api"), Config.GetUrl("zeq.endpoint"));
        Assert.Equal("dev", Config.Get("telemetry.channel"));
        Assert.Equal("s3cret", Config.Get("telemetry.appSecret"));
        // Only the content file sets this key, so its relative path starts at the content folder.
        // The next key is overridden in the data folder, and its path starts there instead.
        Assert.Equal(Path.Combine(w.ContentDir, "plugins", "inland.json"), Config.GetPath("inland.plugin"));
        Assert.Equal(Path.Combine(w.DataDir, "mine", "union.json"), Config.GetPath("union.plugin"));
        // Neither file sets this key, so there is no path, and the next line gets the default it
        // passes in.
        Assert.Null(Config.GetPath("device.plugin"));
        Assert.Equal("x", Config.Get("device.plugin", "x"));
        Assert.True(Config.Has("made.up"));
        Assert.True(w.Log.Contains("unknown key \"made.up\"", LogLevel.Warning));
        Assert.False(w.Log.Contains("zeq.endpoint", LogLevel.Warning));
        Assert.False(w.Log.Contains("s3cret"));                            // values are never logged
    }

    [Fact]
    public void Bad_values_name_their_key_and_registered_keys_are_not_reported()
    {
        using var w = ConfigWorld();
        Config.Set("retry.count", "many");
        var e = Assert.Throws<ConfigException>(() => Config.GetInt("retry.count", 1));
        Assert.Equal("retry.count", e.Key);
        Assert.Contains("\"retry.count\"", e.Message);
        // The value is "dev", which is text but not a URL.
        Assert.Throws<ConfigException>(() => Config.GetUrl("telemetry.channel"));

        Config.RegisterKnownKey("made.up");
        // The warning from the first load is still in the log and would make the check below fail.
        w.Log.Clear();
        Config.Load(w.ContentDir, w.DataDir);
        Assert.False(w.Log.Contains("made.up"));

        // A value must be a single one, not an array, and the error still names the key it belongs
        // to.
        File.WriteAllText(Path.Combine(w.DataDir, "config.json"), "{ \"zeq.endpoint\": [1] }");
        var bad = Assert.Throws<ConfigException>(() => Config.Load(w.ContentDir, w.DataDir));
        Assert.Equal("zeq.endpoint", bad.Key);
    }
}
