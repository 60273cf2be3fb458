using System.Numerics;
using Engine;
using PlatformCommon.Drawer;
using Widgets.CanvasUI;

namespace PlatformCommon.Tests.Drawer;

/// <summary>The shared mechanics under the other platform's switches: what its drawer changes must be reachable here.</summary>
public sealed class DrawerMechanicsTests : IDisposable
{
    const float W = 300f;
    readonly ManualClock _clock = new();
    readonly EngineHost _host;
    readonly RectTransform _menu;
    readonly CanvasGroup _glass;
    readonly List<bool> _slides = new();
    readonly DrawerMechanics _m;

    public DrawerMechanicsTests()
    {
        EngineHost.Reset();
        var dir = Path.Combine(Path.GetTempPath(), "drawer-mechanics-tests");
        _host = new EngineHost(new EngineOptions { ContentDir = dir, DataDir = dir, Clock = _clock, LoadConfig = false, OpenSettings = false });
        var drawer = new GameObject("Drawer");
        drawer.AddComponent<RectTransform>();
        drawer.AddComponent<Widgets.CanvasUI.Canvas>();
        _menu = Child(drawer, "Menu", new Vector2(W, 0));
        var strip = Child(_menu.GameObject, "Strip", new Vector2(40, 0));
        _glass = Child(drawer, "Glass", Vector2.Zero).GameObject.AddComponent<CanvasGroup>();
        _m = new DrawerMechanics(drawer, _menu, strip, _glass, slideInLeft: true, swipe: true, new DrawerVariant
        {
            GlassPaneReleasedByLayout = false,
            GlassPaneReleasedWhenClosing = true,
            GlassPaneCaughtByDrag = false,
            TracksSliding = false,
            DragCancelsSlide = true,
            SlideStarted = _slides.Add,
        });
        _m.InitLayout();
    }

    static RectTransform Child(GameObject parent, string name, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        return rt;
    }

    public void Dispose() => EngineHost.Reset();

    void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _clock.Advance(0.02);
            _host.Frame();
        }
    }

    float X => _menu.anchoredPosition.X;

    [Fact]
    public void Only_a_real_slide_is_reported_and_no_slide_is_flagged()
    {
        _menu.anchoredPosition = new Vector2(-2, 0);
        _m.SlideIn();                                            // a snap: not reported
        _m.SlideOut();
        Assert.False(_m.IsSlideAnimating);
        Frames(20);
        _m.SlideIn();
        Assert.False(_m.IsSlideAnimating);                       // this variant keeps no flag; the drag filter lets all through
        Assert.True(_m.DragFilter(new PointerEventData()));
        Frames(20);
        Assert.Equal(0f, X);
        Assert.Equal([false, true], _slides);
    }

    [Fact]
    public void Closing_releases_the_glass_pane_at_once_even_when_already_shut_and_the_layout_leaves_it()
    {
        _glass.blocksRaycasts = true;
        _m.InitLayout();
        Assert.True(_glass.blocksRaycasts);
        _m.SlideOut();                                           // already shut
        Assert.False(_glass.blocksRaycasts);
        Assert.Empty(_slides);
    }

    [Fact]
    public void A_drag_cancels_the_running_slide_and_leaves_the_glass_pane()
    {
        _m.SlideIn();
        Frames(5);
        float during = X;
        _glass.blocksRaycasts = false;
        _m.DragMove(new PointerEventData { delta = new Vector2(10, 0) });
        Frames(20);
        Assert.Equal(during + 10, X, 3);                         // no slide moved it after the drag
        Assert.False(_glass.blocksRaycasts);
    }
}
