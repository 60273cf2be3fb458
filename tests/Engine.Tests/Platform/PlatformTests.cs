/*
 * Checks the static Application and Screen classes: version text, folders, quitting, opening
 * links, reachability and screen settings. Link tests replace Application.UrlOpener with a
 * recorder and capture the debug log, so they can see both what reached the opener and what was
 * written instead. Because the settings are static, Dispose resets both classes after each test
 * case.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Engine.Tests.Platform;

[Collection("Engine")]
public sealed class PlatformTests : IDisposable
{
    public void Dispose()
    {
        Application.Reset();
        Screen.Reset();
    }

    [Theory]
    [InlineData("1.4.2+3f9c2ab", "1.4.2")]
    [InlineData("2.0.0-beta.1", "2.0.0-beta.1")]
    [InlineData(null, "3.1.0")]
    public void Version_is_the_informational_version_without_build_metadata(string? informational, string expected)
    {
        var name = new AssemblyName("VersionProbe" + Guid.NewGuid().ToString("N")) { Version = new Version(3, 1, 0, 9) };
        var asm = AssemblyBuilder.DefineDynamicAssembly(name, AssemblyBuilderAccess.Run);
        // With null the attribute is left out, which forces ReadVersion to fall back to the
        // assembly version.
        if (informational != null)
            asm.SetCustomAttribute(new CustomAttributeBuilder(
                typeof(AssemblyInformationalVersionAttribute).GetConstructor([typeof(string)])!, [informational]));

        Assert.Equal(expected, Application.ReadVersion(asm));
    }

    [Fact]
    public void Folders_follow_the_host_and_quit_is_a_flag()
    {
        var content = Path.Combine(Path.GetTempPath(), "c");
        var data = Path.Combine(Path.GetTempPath(), "d");
        Application.SetFolders(content, data);

        Assert.Equal(content, Application.streamingAssetsPath);
        Assert.Equal(data, Application.persistentDataPath);
        // The cache folder is derived from the data folder and is not set separately by the host.
        Assert.Equal(Path.Combine(data, "cache"), Application.temporaryCachePath);
        Assert.True(Application.isPlaying);
        Assert.Equal("Android", Application.platform);

        Assert.False(Application.QuitRequested);
        Application.Quit();
        Assert.True(Application.QuitRequested);
        Assert.True(Application.isQuitting);
    }

    [Fact]
    public void OpenURL_goes_through_the_hook_and_the_default_logs_without_the_query()
    {
        // The capture must start before the first OpenURL, since the default opener's only visible
        // effect here is its log entry. The address has to be logged, but nothing from its query.
        using var log = Debug.Capture();
        Application.OpenURL("https://example.test/pay?token=secret");
        Assert.True(log.Contains("https://example.test/pay"));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("secret"));

        var opened = new List<string>();
        Application.UrlOpener = opened.Add;
        Application.OpenURL("https://example.test/a");
        // An empty address must not reach the hook, so the list still holds one entry.
        Application.OpenURL("");
        Assert.Equal(["https://example.test/a"], opened);

        // An opener that throws must not break the caller: the exception's message goes to the log
        // and OpenURL returns normally.
        Application.UrlOpener = _ => throw new InvalidOperationException("no browser");
        Application.OpenURL("https://example.test/b");
        Assert.True(log.Contains("no browser"));
    }

    /// <summary>
    /// Pairs a link with whether it may reach the opener. Near misses sit beside the limits they
    /// test: 64 letters is one more than a DNS label allows, and 256 is one more than an IPv4 part
    /// can hold. International names and IPv6 literals must pass, while user names, invisible or
    /// control characters and other schemes are refused.
    /// </summary>
    public static TheoryData<string, bool> Links => new()
    {
        { "https://example.test/pay?id=7", true },
        { "http://127.0.0.1:8080/", true },
        { "http://[::1]/", true },
        { "https://m\u00fcnchen.example/", true },           // an international name: its ASCII form is a DNS name
        { "http://example.test./", true },
        { "http://user@example.test/", false },              // reads as one host, opens another
        { "http://bank.example:pw@example.test/", false },
        { "http://@example.test/", false },
        { "http://exa\u200Bmple.test/", false },              // zero-width space
        { "https://example.test/\u200Dpay", false },          // zero-width joiner
        { "https://example.test/\u202Egnp.exe", false },      // right-to-left override
        { "http://example.test/a\u0007b", false },            // control character
        { "http://a_b.example/", false },                    // hosts that are neither a DNS name nor an IP literal
        { "http://-a.example/", false },
        { "http://a-.example/", false },
        { "http://256.1.1.1/", false },
        { "http://" + new string('a', 64) + ".example/", false },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Only_web_addresses_reach_the_opener_whoever_calls_OpenURL(string link, bool opened)
    {
        // The check is tested directly and then through OpenURL, so a caller that skips
        // IsWebAddress still gets the same decision.
        Assert.Equal(opened, Application.IsWebAddress(link, out _));
        var seen = new List<string>();
        Application.UrlOpener = seen.Add;
        using var log = Debug.Capture();

        Application.OpenURL(link);

        Assert.Equal(opened ? 1 : 0, seen.Count);
        // A refused link leaves exactly one warning with this prefix and an opened one leaves
        // none. Changing the wording in Application means changing it here too.
        Assert.Equal(opened ? 0 : 1, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("OpenURL: not an absolute http or https address, not opened: ", StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("id=7"));
    }

    [Fact]
    public void Reachability_is_answered_without_throwing()
    {
        Assert.True(Enum.IsDefined(Application.internetReachability));
        // Only the carrier answer is ruled out; the result otherwise depends on the network of the
        // machine running the test.
        Assert.NotEqual(NetworkReachability.ReachableViaCarrierDataNetwork, Application.internetReachability);
    }

    [Fact]
    public void Screen_records_orientation_and_sleep()
    {
        Screen.orientation = ScreenOrientation.AutoRotation;
        // Only portrait is switched off, so the landscape flag read below shows that the flags are
        // independent and start out true.
        Screen.autorotateToPortrait = false;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;

        Assert.Equal(ScreenOrientation.AutoRotation, Screen.orientation);
        Assert.Equal(-1, Screen.sleepTimeout);
        Assert.True(Screen.autorotateToLandscapeLeft);
    }
}
