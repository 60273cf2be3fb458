/*
 * Opens the sample content's draw screen from Lua in a headless 1280 × 720 window, skips it at two
 * moments and expects the summary label to name all five items either way. The constructor sets
 * the content folders and the script root before any script is required. Dispose runs the teardown
 * steps while the script environment still exists, then disposes the world.
 */
using Engine;
using Shell.Tests.LuaHost;

namespace Shell.Tests.UI;

/// <summary>The sample content's draw screen, ended with Skip.</summary>
[Collection("Engine")]
public sealed class DrawScreenContentTests : IDisposable
{
    readonly LuaHostWorld _w = new();

    public DrawScreenContentTests()
    {
        var content = MenuScreenTests.FindContent();
        Application.SetFolders(content, Path.Combine(_w.Root, "data"));
        _w.Env.ScriptRoot = Path.Combine(content, "lua");
        ((HeadlessBackend)_w.Host.Backend!).Open(1280, 720, "draw");
    }

    public void Dispose()
    {
        ClientTeardown.Run(ClientTeardown.EventListeners, ClientTeardown.Tweeners);
        ClientTeardown.RunCallbackReleases();
        _w.Dispose();
    }

    [Theory]
    [InlineData(0)]     // skipped before the first item's art came up
    [InlineData(240)]   // skipped on the first reveal
    public void Skip_lists_every_drawn_item_whether_its_art_was_shown_or_not(int framesBeforeSkip)
    {
        _w.Env.DoString("require('adventure.DrawScreen').open(5)");
        for (int i = 0; i < framesBeforeSkip; i++) _w.Frame();
        // With 0 frames this click comes before any frame has run since open(5); the single frame
        // after it must be enough to fill the summary.
        GameObject.Find("DrawRoot/Reveal")!.GetComponent<TestEffect>()!.OnClickSkip();
        _w.Frame();

        Assert.Equal("抽到 · You drew\n霜刃 · Frost Blade\n晨盾 · Dawn Shield\n星露 · Star Dew\n龙晶 · Dragon Gem\n古卷 · Old Scroll",
            GameObject.Find("DrawRoot/bg2/Summary")!.GetComponent<UILabel>()!.text);
    }
}
