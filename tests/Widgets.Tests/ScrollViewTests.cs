/*
 * Drives a scroll view through simulated pointer input and through its own calls, and checks where
 * its content ends up. The constructor builds one list for all tests: a clipped panel with the
 * scroll view on the same object and ten rows under it that pass drags on. Scrolling moves that
 * object and shifts the panel's clip offset the other way, so the tests read localPosition.Y as
 * the scroll distance, 0 at the top and 700 at the bottom. The view's callbacks write to _events
 * in the order they come.
 */
using Engine;
using System.Numerics;

namespace Widgets.Tests;

[Collection("Engine")]
public class ScrollViewTests : IDisposable
{
    readonly UiWorld _w = new();
    readonly UIScrollView _sv;
    readonly UIPanel _panel;
    readonly List<string> _events = new();

    public ScrollViewTests()
    {
        // A 200×300 window over ten 100-unit rows (1000 units of content), rows dragged through a collider behind them.
        var go = UITools.AddChild(_w.Root, "list");
        _panel = go.AddComponent<UIPanel>();
        _panel.clipping = UIDrawCall.Clipping.SoftClip;
        _panel.clipSoftness = Vector2.Zero;
        _panel.baseClipRegion = new Vector4(0f, 0f, 200f, 300f);
        _sv = go.AddComponent<UIScrollView>();
        _sv.movement = UIScrollView.Movement.Vertical;
        _sv.onDragStarted = () => _events.Add("started");
        _sv.onDragFinished = () => _events.Add("finished");
        _sv.onStoppedMoving = () => _events.Add("stopped");
        for (int i = 0; i < 10; i++)
        {
            // Row 0 is centred at 100 and spans 50 to 150, flush with the window's top edge; row 9
            // is centred at -800 and ends at -850, 700 below the window's bottom edge at -150.
            var row = _w.AddWidget<UISprite>("row" + i, 0f, 100f - i * 100f, 200, 100, parent: go);
            row.GameObject.AddComponent<BoxCollider>();
            row.GameObject.AddComponent<UIDragScrollView>();
        }
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Leaves the button held, so the caller decides when to release. The press gets its own frame
    /// before the pointer moves in equal steps, one frame each: 0 to 120 in 6 steps is 20 units a
    /// frame.
    /// </summary>
    void Drag(float fromY, float toY, int steps)
    {
        var p = UiWorld.ScreenAt(0f, fromY);
        _w.MoveTo(p.X, p.Y);
        _w.Press();
        _w.Frame();
        for (int i = 1; i <= steps; i++)
        {
            var q = UiWorld.ScreenAt(0f, fromY + (toY - fromY) * i / steps);
            _w.MoveTo(q.X, q.Y);
            _w.Frame();
        }
    }

    [Fact]
    public void Dragging_moves_the_panel_and_the_clip_offset_by_opposite_amounts()
    {
        _w.Frame();
        _sv.dragEffect = UIScrollView.DragEffect.None;
        Drag(0f, 120f, 6);
        float y = _sv.Transform.localPosition.Y;
        Assert.True(y > 100f, $"moved {y}");
        Assert.Equal(-y, _panel.clipOffset.Y, 3);
        Assert.Equal(0f, _sv.Transform.localPosition.X);
        _w.Release();
        _w.Frame();
        // Take(2) leaves out whatever follows, such as a stop event.
        Assert.Equal(new[] { "started", "finished" }, _events.Take(2));
    }

    [Fact]
    public void Momentum_carries_on_after_release_then_stops_once()
    {
        _w.Frame();
        Drag(0f, 200f, 5);
        _w.Release();
        _w.Frame();
        // Read one frame after the release, so further travel comes from momentum and not from the
        // drag.
        float atRelease = _sv.Transform.localPosition.Y;
        _w.Frames(120);
        Assert.True(_sv.Transform.localPosition.Y > atRelease + 1f);
        Assert.Single(_events, "stopped");
    }

    [Fact]
    public void Content_dragged_past_its_end_springs_back_inside_the_panel()
    {
        _w.Frame();
        Drag(0f, -200f, 5); // pulls the first row down, away from the top edge
        _w.Release();
        _w.Frames(240);
        Assert.Equal(0f, _sv.Transform.localPosition.Y, 1);
        Assert.Equal(0f, _panel.clipOffset.Y, 1);
        Assert.Contains("stopped", _events);
    }

    [Fact]
    public void Reset_position_and_the_scroll_bar_follow_the_content()
    {
        var barGo = UITools.AddChild(_w.Root, "bar");
        var bg = _w.AddWidget<UISprite>("bg", 0f, 0f, 10, 300, parent: barGo);
        var fg = _w.AddWidget<UISprite>("fg", 0f, 0f, 10, 30, parent: barGo);
        var bar = barGo.AddComponent<UIScrollBar>();
        bar.backgroundWidget = bg;
        bar.foregroundWidget = fg;
        bar.fillDirection = UIScrollBar.FillDirection.TopToBottom;
        _sv.verticalScrollBar = bar;
        _w.Frame();
        // 300 units of window over 1000 of content.
        Assert.Equal(0.3f, bar.barSize, 3);
        _sv.SetDragAmount(0f, 1f, true);
        // The full amount scrolls by the content that does not fit, 1000 - 300 = 700, and so the
        // bar's 0.5 further down gives 350.
        Assert.Equal(700f, _sv.Transform.localPosition.Y, 2);
        Assert.Equal(1f, bar.value, 3);
        _sv.ResetPosition();
        Assert.Equal(0f, _sv.Transform.localPosition.Y, 2);
        Assert.Equal(0f, bar.value, 3);
        bar.value = 0.5f; // the bar drives the view too
        Assert.Equal(350f, _sv.Transform.localPosition.Y, 2);
        Assert.Equal(0f, fg.Transform.localPosition.Y, 2); // half way: the thumb sits in the middle of the bar
    }

    [Fact]
    public void Center_on_child_springs_the_nearest_child_to_the_middle()
    {
        var content = UITools.AddChild(_sv.GameObject, "content");
        for (int i = 0; i < 5; i++) UITools.AddChild(content, "c" + i).Transform.localPosition = new Vector3(0f, -i * 100f, 0f);
        var center = content.AddComponent<UICenterOnChild>();
        GameObject? centred = null;
        center.onCenter = go => centred = go;
        _w.Frame();
        // 160 up puts c2 at -40 and c1 at 60, so c2 wins by 20 units; centring it then takes the
        // view to 200.
        _sv.MoveRelative(new Vector3(0f, 160f, 0f)); // c2 (at −200) is now nearest to the centre
        center.Recenter();
        _w.Frames(200);
        Assert.Equal("c2", centred!.Name);
        Assert.Equal(200f, _sv.Transform.localPosition.Y, 1);
    }
}
