/*
 * Tests small scene components: one that scales pictures to wide screens, a canvas rectangle's
 * screen measure, a button that empties the package cache, an object kept across scene loads and a
 * label with clickable links. They share a UI harness and the list _opened, which stands in for
 * the browser through Application.UrlOpener. The opener and the switch enabelAdjustAlways are
 * static, so Dispose resets both to keep them from leaking into other tests.
 */
using System.Numerics;
using Engine;
using Widgets.CanvasUI;

namespace Shell.Tests.UI;

[Collection("Engine")]
public sealed class SceneHelperTests : IDisposable
{
    private readonly UiHarness _ui = new();
    private readonly List<string> _opened = new();

    public SceneHelperTests() => Application.UrlOpener = _opened.Add;

    public void Dispose()
    {
        Application.UrlOpener = null!;
        AdjustObjAspect.enabelAdjustAlways = false;
        _ui.Dispose();
    }

    private void ScreenSize(int width, int height) => _ui.Backend.Open(width, height, "ui");

    [Theory]
    [InlineData(2400, 1080, 1.25f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2048, 1536, 1f)]
    public void The_fit_widens_only_screens_wider_than_16_to_9(int width, int height, float factor)
    {
        ScreenSize(width, height);
        var picture = _ui.Widget<UITexture>(null, "picture", 0, 0, 100, 100);
        picture.GameObject.AddComponent<AdjustObjAspect>();
        // An object without a picture component keeps its own scale, even on the wide screen.
        var plain = _ui.Child(null, "plain");
        plain.Transform.localScale = new Vector3(2f, 2f, 2f);
        plain.AddComponent<AdjustObjAspect>();

        Assert.Equal(factor, AdjustObjAspect.FitFactor(width, height), 5);
        // Checked without running a frame: adding the component already applies the fit.
        Assert.Equal(new Vector3(factor), picture.Transform.localScale);
        Assert.Equal(new Vector3(2f), plain.Transform.localScale);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1.25f)]
    public void A_size_change_refits_only_with_the_switch(bool always, float after)
    {
        ScreenSize(1920, 1080);
        AdjustObjAspect.enabelAdjustAlways = always;
        var go = _ui.Child(null, "sprite");
        go.AddComponent<SpriteRenderer>();
        var fit = go.AddComponent<AdjustObjAspect>();
        _ui.Frame();
        ScreenSize(2400, 1080);
        _ui.Frame();

        Assert.Equal(new Vector3(after), go.Transform.localScale);
        // mOriginWidth is the width of the last fit, so it stays at 1920 when the switch is off.
        Assert.Equal(always ? 2400 : 1920, fit.mOriginWidth);
    }

    [Fact]
    public void A_scaled_canvas_rectangle_measures_in_screen_pixels_from_the_top_left()
    {
        var go = _ui.Child(null, "rect");
        var rect = go.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(100f, 50f);
        rect.pivot = new Vector2(0.25f, 0.5f);
        rect.anchoredPosition = new Vector2(300f, 200f);
        go.Transform.localScale = new Vector3(2f, 3f, 1f);

        var r = rect.worldRect();

        // The scaled size is 100 × 2 by 50 × 3. The left edge is 300 - 50 = 250, and the top edge
        // is 275 above the bottom of a 720 high screen, so 445 from its top.
        Assert.Equal(new RectF(300f - 200f * 0.25f, 720f - (200f + 150f * 0.5f), 200f, 150f), r);
    }

    [Fact]
    public void The_cache_button_hides_itself_and_empties_only_the_package_cache()
    {
        Directory.CreateDirectory(Path.Combine(ContentPackageCache.Root, "ui", "login"));
        File.WriteAllText(Path.Combine(ContentPackageCache.Root, "ui", "login", "data"), "x");
        var beside = Path.Combine(Application.persistentDataPath, "settings-beside.txt");
        File.WriteAllText(beside, "kept");

        var go = _ui.Child(null, "clean");
        var button = go.AddComponent<CleanCacheBtn>();
        Assert.False(go.ActiveSelf);
        // The handler is called directly because the button has hidden itself and cannot be
        // clicked.
        button.OnBtnClick(go);

        // Listing the folder would throw if it were gone, so the root itself has to survive the
        // emptying.
        Assert.Empty(Directory.EnumerateFileSystemEntries(ContentPackageCache.Root));
        Assert.Equal("kept", File.ReadAllText(beside));
    }

    [Fact]
    public void A_kept_object_survives_a_scene_load_and_another_does_not()
    {
        _ui.World.WriteScene("Next", """{ "objects": [] }""");
        new GameObject("Keeper").AddComponent<DontDestroy>();
        new GameObject("Passer");
        SceneManager.LoadScene("Next");
        // The scene change is given two frames to take effect before the objects are looked up.
        _ui.Frame();
        _ui.Frame();

        Assert.NotNull(GameObject.Find("Keeper"));
        Assert.Null(GameObject.Find("Passer"));
    }

    private LabelClickUrl LinkLabel(string text)
    {
        var label = _ui.Widget<UILabel>(null, "label", 0, 0, 400, 40);
        label.text = text;
        // The label needs a collider for the simulated click to hit it.
        label.GameObject.AddComponent<BoxCollider>();
        return label.GameObject.AddComponent<LabelClickUrl>();
    }

    [Fact]
    public void A_click_opens_the_link_under_it_and_text_without_one_opens_nothing()
    {
        // The shown text has 16 characters and the link covers the 5th to the 12th, so a click on
        // the label's centre falls inside it.
        var click = LinkLabel("see [url=https://example.com/credits]the site[/url] now");
        _ui.Frame();
        _ui.Click(0, 0);
        Assert.Equal(["https://example.com/credits"], _opened);
        Assert.Equal("see the site now", click.GetComponent<UILabel>()!.processedText);

        click.GetComponent<UILabel>()!.text = "no link here at all";
        _ui.Frame();
        _ui.Click(0, 0);
        Assert.Single(_opened);
    }

    [Fact]
    public void Callbacks_take_the_link_instead_and_one_may_remove_a_later_one()
    {
        var click = LinkLabel("see [url=file:///bin/sh]the site[/url] now");
        var got = new List<string>();
        // Kept in a variable because Remove has to be given the same delegate that was added.
        Action<string> second = url => got.Add("second " + url);
        click.onClick.Add(url =>
        {
            got.Add("first " + url);
            click.onClick.Remove(second);
        });
        click.onClick.Add(second);
        _ui.Frame();
        _ui.Click(0, 0);

        // The first callback removes the second during the same click, and the second must then
        // not run. The link is handed over as written, although its scheme would not be opened
        // without callbacks.
        Assert.Equal(["first file:///bin/sh"], got);
        Assert.Empty(_opened);
    }

    [Theory]
    [InlineData("file:///bin/sh")]
    [InlineData("javascript:alert(1)")]
    [InlineData("credits/page.html")]
    public void A_link_that_is_not_a_web_address_is_logged_and_not_opened(string link)
    {
        LinkLabel($"see [url={link}]the site[/url] now");
        _ui.Frame();
        _ui.Click(0, 0);

        Assert.Empty(_opened);
        Assert.True(_ui.Log.Contains("LabelClickUrl: not an absolute http or https address", LogLevel.Warning));
    }
}
