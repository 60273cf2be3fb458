/*
 * Checks the static language, channel, address and cache members of GlobalConstant, from C# and
 * from Lua scripts. xUnit builds a new instance of this class for each test case, so the
 * ChannelWorld field is set up before the test body and disposed after it. The tests depend on
 * that, because they change static state and compare it with its starting values. The shared
 * "Engine" collection keeps them from running in parallel with other classes in it.
 */
using Engine;
using LuaBinding;

namespace Shell.Tests.Channel;

[Collection("Engine")]
public sealed class GlobalConstantTests : IDisposable
{
    private readonly ChannelWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Returns the names of the flags that are on, so one comparison proves both that the expected
    /// flag is on and that the other five are off.
    /// </summary>
    private static string[] LanguagesOn() =>
        new (string Name, bool On)[]
        {
            ("JP", GlobalConstant.IS_JP), ("CN", GlobalConstant.IS_CN), ("TC", GlobalConstant.IS_TC),
            ("EN", GlobalConstant.IS_EN), ("KR", GlobalConstant.IS_KR), ("TH", GlobalConstant.IS_TH),
        }.Where(l => l.On).Select(l => l.Name).ToArray();

    [Theory]
    [InlineData("", "CN")]            // no override: the package language
    [InlineData("3", "EN")]           // EN on, CN off
    [InlineData("9", "CN")]           // not a language: no change
    [InlineData("3,9", "EN")]         // ... also after an override
    [InlineData("3,-1", "CN")]        // back to the package language
    [InlineData("0", "JP")]
    [InlineData(" 5 ", "TH")]
    [InlineData("99999999999", "CN")] // a number, but no language
    public void Language_overrides_switch_exactly_one_flag(string steps, string on)
    {
        // Applies the steps in order; blank ones are dropped and make no call. For "3,9" the first
        // step turns EN on and the second, naming no language, leaves it on. For "3,-1" the second
        // step removes the override, so CN is back.
        foreach (var step in steps.Split(',', StringSplitOptions.RemoveEmptyEntries)) GlobalConstant.setLangDynamic(step);
        Assert.Equal(new[] { on }, LanguagesOn());
    }

    [Theory]
    [InlineData("x")]
    [InlineData("")]
    [InlineData("1.5")]
    [InlineData("0x3")]
    public void A_language_that_is_not_a_whole_number_is_an_error_and_changes_nothing(string lang)
    {
        // Starting from EN makes a wrong reset visible: a rejected text has to leave EN in place,
        // not fall back to ALPHA.
        GlobalConstant.setLangDynamic("3");
        Assert.Throws<ArgumentException>(() => GlobalConstant.setLangDynamic(lang));
        Assert.Equal(GlobalConstant.LanguageType.EN, GlobalConstant.languageDynamic);
    }

    [Fact]
    public void A_script_passing_a_text_that_is_not_a_number_gets_an_error()
    {
        // pcall turns the C# exception into ok = false and a message; both are Lua globals so that
        // the test can read them through Env.Global.
        _world.Lua("ok, err = pcall(function() CS.GlobalConstant.setLangDynamic('x') end)");
        Assert.False(_world.Env.Global.Get<bool>("ok"));
        Assert.Contains("is not a number", _world.Env.Global.Get<string>("err"));
        _world.Lua("CS.GlobalConstant.setLangDynamic('3'); en = CS.GlobalConstant.IS_EN; cn = CS.GlobalConstant.IS_CN");
        Assert.True(_world.Env.Global.Get<bool>("en"));
        Assert.False(_world.Env.Global.Get<bool>("cn"));
    }

    [Theory]
    [InlineData("languageDynamic = 3")]
    [InlineData("language = 3")]
    [InlineData("sdkEditor = 7")]
    [InlineData("WebUrlSpecial = 'x'")]
    [InlineData("IS_iOS_REVIEW = true")]
    public void Scripts_cannot_write_the_channel_state(string assignment)
    {
        _world.Lua($"ok, err = pcall(function() CS.GlobalConstant.{assignment} end)");
        Assert.False(_world.Env.Global.Get<bool>("ok"));
        Assert.Contains("no writable member", _world.Env.Global.Get<string>("err"));
        // The tuple holds the starting values, ALPHA being the one without a language override, so
        // an assignment that raised its error but still stored the value would fail here.
        Assert.Equal((GlobalConstant.LanguageType.ALPHA, GlobalConstant.SDKType.NONE, "", false),
            (GlobalConstant.languageDynamic, GlobalConstant.sdkEditor, GlobalConstant.WebUrlSpecial, GlobalConstant.IS_iOS_REVIEW));
        Assert.True(GlobalConstant.IS_CN);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void The_override_is_the_package_language_only_when_absent_or_CN(string? lang, bool same)
    {
        // null makes no call, and no override counts as the package language. "1" selects CN, the
        // package language itself, while "0" selects JP.
        if (lang != null) GlobalConstant.setLangDynamic(lang);
        Assert.Equal(same, GlobalConstant.isLangDynamicSameWithPack());
    }

    [Fact]
    public void The_build_is_the_inland_publishers_but_the_editor_channel_stays_none()
    {
        // The setter takes ZEQ without an error, yet the getter still reports NONE. CurLanguage
        // below behaves the same way and stays CN.
        GlobalConstant.CurSDK = GlobalConstant.SDKType.ZEQ;
        Assert.Equal(GlobalConstant.SDKType.NONE, GlobalConstant.CurSDK);
        Assert.True(GlobalConstant.IS_PELLAM_INLAND);
        Assert.False(GlobalConstant.IS_ZEQ);
        Assert.True(GlobalConstant.IS_PRD);

        GlobalConstant.CurLanguage = GlobalConstant.LanguageType.EN;
        Assert.Equal(GlobalConstant.LanguageType.CN, GlobalConstant.CurLanguage);
        Assert.Equal(GlobalConstant.LanguageType.CN, GlobalConstant.language);
        // setLangDynamic selects a language by its number, "5" being TH, so renumbering the enum
        // would change what a script's number selects.
        Assert.Equal((-1, 0, 5, 10, 11), ((int)GlobalConstant.LanguageType.ALPHA, (int)GlobalConstant.LanguageType.JP,
            (int)GlobalConstant.LanguageType.TH, (int)GlobalConstant.SDKType.PELLAM_INLAND, (int)GlobalConstant.SDKType.KESP));
    }

    [Theory]
    [InlineData(null, null, "https://res.landscape.example/game2.0/", "https://game.landscape.example/")]
    [InlineData("http://127.0.0.1:8080/game2.0", "http://127.0.0.1:9090", "http://127.0.0.1:8080/game2.0/", "http://127.0.0.1:9090/")]
    public void Content_addresses_come_from_the_configured_resource_server(string? baseUrl, string? gameUrl, string expectedBase, string expectedGame)
    {
        if (baseUrl != null) Config.Set(GlobalConstant.WebUrlBaseKey, baseUrl);
        if (gameUrl != null) Config.Set(GlobalConstant.GameUrlKey, gameUrl);
        // The second row sets both addresses without a final slash while the expected values have
        // one, so it has to be added on reading.
        var web = expectedBase + "cn/android/";
        Assert.Equal(web, GlobalConstant.WebUrl);
        Assert.Equal(web + "static/android/", GlobalConstant.StaticDataPath);
        Assert.Equal(web + "android_version/", GlobalConstant.VersionCSVPath);
        Assert.Equal(web + "android/", GlobalConstant.ServerDataPath);
        Assert.Equal(expectedGame, GlobalConstant.GameURL);
        Assert.Equal(Application.persistentDataPath + "/Android/", GlobalConstant.PersistentDataPath);
        Assert.Equal(Application.streamingAssetsPath + "/", GlobalConstant.StreamingAssetsPath);
    }

    [Fact]
    public void A_resource_server_that_is_not_a_web_address_is_an_error_naming_its_key()
    {
        Config.Set(GlobalConstant.WebUrlBaseKey, "res.landscape.example/game2.0/");
        // The address has no scheme. Storing it succeeds; reading WebUrl raises the error.
        var e = Assert.Throws<ConfigException>(() => GlobalConstant.WebUrl);
        Assert.Equal(GlobalConstant.WebUrlBaseKey, e.Key);
    }

    [Fact]
    public void The_cache_lists_the_hashes_of_cached_versions_and_clears()
    {
        var a = Hash128.Parse("0123456789abcdef0123456789abcdef");
        var b = Hash128.Parse("ffffffffffffffff0000000000000001");
        // b is created before a but expected after it, so the list must not follow creation order.
        ContentPackageCache.VersionFolder("ui/login", b);
        ContentPackageCache.VersionFolder("ui/login", a);
        // A folder name that does not parse as a hash has to be skipped.
        Directory.CreateDirectory(Path.Combine(ContentPackageCache.Root, "ui", "login", "not-a-hash"));

        Assert.Equal(new[] { a, b }, GlobalConstant.GetCachedVersions("ui/login"));
        Assert.Empty(GlobalConstant.GetCachedVersions("ui/other"));
        Assert.Equal("0123456789abcdef0123456789abcdef", a.ToString());
        Assert.Equal(new[] { ContentPackageCache.Root }, GlobalConstant.GetAllCachePaths());
        Assert.StartsWith(Application.persistentDataPath, ContentPackageCache.Root);

        Assert.True(GlobalConstant.ClearCache());
        Assert.Empty(GlobalConstant.GetCachedVersions("ui/login"));
        // Root itself must survive the clearing, since enumerating a missing directory throws.
        Assert.Empty(Directory.EnumerateFileSystemEntries(ContentPackageCache.Root));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc")]
    [InlineData("ui//login")]
    [InlineData("")]
    public void Package_names_that_leave_the_cache_are_refused(string name) =>
        Assert.Throws<ArgumentException>(() => GlobalConstant.GetCachedVersions(name));

    [Fact]
    public void Reachability_follows_the_engine()
    {
        var expected = Application.internetReachability != NetworkReachability.NotReachable;
        Assert.Equal(expected, GlobalConstant.IsNetworkReachability);
    }
}
