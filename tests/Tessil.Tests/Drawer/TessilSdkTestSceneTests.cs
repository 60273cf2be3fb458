/*
 * Walks through the whole test scene as a user would: wait for the promotions, open the drawer
 * with its button, choose the FAQ page and close the drawer by clicking beside it. Each step waits
 * for the effect of the one before, because the promotions and tracking events travel through the
 * fake service and the slides need frames to finish.
 */
using Engine;
using Tessil.Quarn;
using Widgets.CanvasUI;

namespace Tessil.Tests.Drawer;

/// <summary>The Tessil test scene loaded headless, driven by synthetic clicks, against the fake service.</summary>
[Collection("Engine")]
public sealed class TessilSdkTestSceneTests : IDisposable
{
    const string Body = "Canvas/Navigation Drawer/MenuList/Body";
    readonly TessilSceneWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_menu_button_opens_the_drawer_with_the_services_promotions_and_a_page_button_reaches_the_plug_in()
    {
        SdkPlugin.Initialize();
        _w.Load();
        _w.Step(2);
        var drawer = _w.Get<NavigationDrawer>("Canvas/Navigation Drawer");
        var content = _w.Get<RectTransform>(Body + "/Promotions/Content").Transform;
        // Four items come from the service and the fifth child is the Footer, which must stay
        // last.
        _w.StepUntil(() => content.ChildCount == 5, "the promotions were never built");
        Assert.Equal(["WideBanner(Clone)", "Subtitle(Clone)", "ThumbnailButton(Clone)", "CreditsStoreButton(Clone)", "Footer"],
            content.Children.Select(c => c.GameObject.Name));
        Assert.Equal("Harbour Tales: sail the seven harbours and tr…", content.GetChild(2).GameObject.GetComponent<ThumbnailButton>()!.mainText!.text);

        _w.Click(drawer.menuButton!);
        _w.StepUntil(() => drawer.menuList!.anchoredPosition.X == 0f, "the drawer never opened");
        Assert.True(drawer.glassPane!.blocksRaycasts);

        _w.Click(drawer.faqButton!);
        _w.StepUntil(() => _w.Plugin.Calls.Contains("openFaq") && _w.Platform.Tracked.Count == 2);
        // The two events are separate requests that may arrive in either order, so they are sorted
        // before the comparison.
        Assert.Equal(["open", "tap_faq"], _w.Platform.Tracked.Select(t => t.Action).Order());

        _w.Click(1000, 400);                   // the glass pane beside the open menu
        _w.StepUntil(() => drawer.menuList!.anchoredPosition.X == -drawer.menuList.sizeDelta.X, "the drawer never closed");
        Assert.False(drawer.glassPane.blocksRaycasts);
    }
}
