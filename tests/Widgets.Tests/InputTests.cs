/*
 * Drives the UI camera with simulated mouse, touch, key and wheel input and checks which objects
 * get which events, and in what order. A test places targets, runs a frame so they are set up,
 * then changes the input state and runs further frames to have it processed. Targets write their
 * events as "name:event" to the static EventRecorder.Log, which the tests compare. The constructor
 * clears that log, and Dispose restores the verbose flag and ends the world.
 */
using Engine;
using System.Numerics;

namespace Widgets.Tests;

[Collection("Engine")]
public class InputTests : IDisposable
{
    readonly UiWorld _w = new();

    public InputTests()
    {
        // The log is static and outlives a test, so entries left by an earlier one would break the
        // exact comparisons below.
        EventRecorder.Log.Clear();
        EventRecorder.Verbose = false;
    }

    public void Dispose()
    {
        EventRecorder.Verbose = false;
        _w.Dispose();
    }

    /// <summary>
    /// Takes UI coordinates, with the origin at the centre targets and y up, and converts them to a
    /// screen position. It only moves the pointer; events follow at the next Frame.
    /// </summary>
    void At(float uiX, float uiY)
    {
        var p = UiWorld.ScreenAt(uiX, uiY);
        _w.MoveTo(p.X, p.Y);
    }

    List<string> Log => EventRecorder.Log;

    [Fact]
    public void A_press_and_release_over_a_collider_clicks_it()
    {
        _w.AddTarget("A", 0f, 0f);
        _w.Frame();
        At(10f, 10f);
        _w.Press();
        _w.Frame();
        _w.Release();
        _w.Frame();
        Assert.Equal(new[] { "A:press True", "A:press False", "A:click" }, Log);
    }

    [Fact]
    public void The_topmost_collider_by_depth_gets_the_event_and_clipped_parts_get_none()
    {
        // Low covers x -50 to 50 and High -30 to 70. Both lie under x = 30, where depth 5 beats 1,
        // while x = -40 touches only Low.
        _w.AddTarget("Low", 0f, 0f, 100, 100, depth: 1);
        _w.AddTarget("High", 20f, 0f, 100, 100, depth: 5);
        var clipGo = UITools.AddChild(_w.Root, "clip");
        var panel = clipGo.AddComponent<UIPanel>();
        panel.depth = 10;
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        // The region is a centre and a size, so x 250 to 350 is visible. Clipped covers 310 to
        // 410: 330 hits it, and 390 is on the collider but outside the clip.
        panel.baseClipRegion = new Vector4(300f, 0f, 100f, 100f);
        _w.AddTarget("Clipped", 360f, 0f, 100, 100, parent: clipGo); // right half lies outside the clip
        _w.Frame();
        Assert.Equal("High", UICamera.Raycast(UiWorld.ScreenAt(30f, 0f))!.Name);
        Assert.Equal("Low", UICamera.Raycast(UiWorld.ScreenAt(-40f, 0f))!.Name);
        Assert.Equal("Clipped", UICamera.Raycast(UiWorld.ScreenAt(330f, 0f))!.Name);
        Assert.Null(UICamera.Raycast(UiWorld.ScreenAt(390f, 0f)));
    }

    /// <summary>
    /// The two moves bracket the mouse threshold, which lies between 3 and 6 units. Even the longer
    /// move ends over A, so the click is expected in both rows.
    /// </summary>
    [Theory]
    [InlineData(3f, false)]
    [InlineData(6f, true)]
    public void Dragging_starts_only_past_the_threshold(float move, bool dragStarts)
    {
        _w.AddTarget("A", 0f, 0f);
        _w.Frame();
        At(0f, 0f);
        _w.Press();
        _w.Frame();
        At(move, 0f);
        _w.Frame();
        _w.Release();
        _w.Frame();
        Assert.Equal(dragStarts, Log.Contains("A:dragstart"));
        Assert.Contains("A:click", Log); // a short drag still clicks
    }

    [Fact]
    public void A_long_press_fires_once_and_cancels_the_click()
    {
        _w.AddTarget("A", 0f, 0f);
        _w.Camera.tooltipDelay = 0.5f;
        _w.Frame();
        At(0f, 0f);
        _w.Press();
        _w.Frame();
        _w.Frames(40); // 0.67 s held
        _w.Release();
        _w.Frame();
        // Single fails on a second entry, so holding on past the 0.5 s delay must not repeat the
        // event.
        Assert.Single(Log, "A:long");
        Assert.DoesNotContain("A:click", Log);
        Assert.Equal("A:press False", Log[^1]);
    }

    [Fact]
    public void No_long_press_when_the_delay_is_zero_or_after_a_drag()
    {
        _w.AddTarget("A", 0f, 0f);
        // Zero switches the long press off instead of firing it at once; 90 frames are 1.5 s of
        // holding.
        _w.Camera.tooltipDelay = 0f;
        _w.Frame();
        At(0f, 0f);
        _w.Press();
        _w.Frames(90);
        _w.Release();
        _w.Frame();
        Assert.DoesNotContain("A:long", Log);
        Assert.Contains("A:click", Log);

        Log.Clear();
        _w.Camera.tooltipDelay = 0.5f;
        // The pointer is still at the origin, so this presses A again. The move of 30 units then
        // starts a drag, and the 60 frames after it, a full second, exceed the delay without a
        // long press.
        _w.Press();
        _w.Frame();
        At(30f, 0f);
        _w.Frames(60);
        _w.Release();
        _w.Frame();
        Assert.DoesNotContain("A:long", Log);
    }

    [Fact]
    public void Drag_over_and_out_carry_the_dragged_object_and_a_drop_ends_it()
    {
        _w.AddTarget("A", -200f, 0f);
        _w.AddTarget("B", 0f, 0f);
        _w.AddTarget("C", 200f, 0f);
        _w.Frame();
        At(-200f, 0f);
        _w.Press();
        _w.Frame();
        At(0f, 0f);
        _w.Frame();
        At(200f, 0f);
        _w.Frame();
        _w.Release();
        _w.Frame();
        // The order is part of the contract. A move to another object gives out, over, then drag;
        // the release gives out, dragend and press False before the drop. A gets no click, as the
        // release is over C.
        Assert.Equal(new[]
        {
            "A:press True",
            "A:dragstart", "B:over A", "A:drag",
            "B:out A", "C:over A", "A:drag",
            "C:out A", "A:dragend", "A:press False", "C:drop A",
        }, Log);
    }

    [Fact]
    public void Hover_tooltip_select_keys_submit_and_the_wheel_reach_their_objects()
    {
        _w.AddTarget("A", 0f, 0f);
        _w.AddTarget("B", 300f, 0f);
        // Adds events such as hover and select to the log; the exact lists in the other tests rely
        // on these being left out.
        EventRecorder.Verbose = true;
        _w.Camera.tooltipDelay = 0.25f;
        _w.Frame();
        At(0f, 0f);
        _w.Frames(30);                       // hover, then still for half a second: the tooltip
        At(300f, 0f);
        _w.Frame();                          // the tooltip hides, hover moves on
        _w.Press();
        _w.Frame();
        _w.Release();
        _w.Frame();                          // B is selected by the press
        // Return is held for one frame only, and that one frame yields both the submit and the key
        // event.
        _w.Keys.Add(KeyCode.Return);
        _w.Frame();
        _w.Keys.Clear();
        _w.Wheel = 1f;
        _w.Frame();
        // Press and click entries are dropped because other tests cover them; the order of the
        // rest still counts.
        var interesting = Log.Where(e => !e.Contains("press") && !e.Contains("click")).ToList();
        Assert.Equal(new[]
        {
            "A:hover True", "A:tooltip True", "A:tooltip False", "A:hover False", "B:hover True",
            "B:select True", "B:submit", "B:key Return", "B:scroll 1",
        }, interesting);
    }

    [Fact]
    public void A_finger_taps_and_drags_like_the_mouse_with_its_own_touch_record()
    {
        _w.AddTarget("A", 0f, 0f);
        _w.AddTarget("B", 300f, 0f);
        var ids = new List<int>();
        UIEventListenerProbe.Ids = ids;
        _w.Root.Transform.Find("A")!.GameObject.AddComponent<UIEventListenerProbe>();
        _w.Frame();
        var a = UiWorld.ScreenAt(0f, 0f);
        var b = UiWorld.ScreenAt(300f, 0f);
        // Feeds one frame of touches. Calling it without points means the finger has lifted, and
        // the mouse is parked off screen so that it hits no target.
        void Touch(params TouchPoint[] points)
        {
            _w.Backend.SetInput(InputSnapshot.Mouse(-100f, -100f) with { Touches = points });
            _w.Clock.Advance(1f / 60f);
            _w.Host.Frame();
        }
        Touch(new TouchPoint(7, a));
        Touch();
        Assert.Equal(new[] { "A:press True", "A:press False", "A:click" }, Log);
        // One id for the press and one for the release: the current touch id must still be the
        // finger's when it lifts.
        Assert.Equal(new[] { 7, 7 }, ids);

        Log.Clear();
        Touch(new TouchPoint(8, a));
        Touch(new TouchPoint(8, a + new Vector2(20f, 0f)));   // under the touch threshold: no drag yet
        // The jump to B passes the touch threshold, so dragstart, over and drag come in this one
        // frame. The 20 units before it gave no event, though 6 are enough for the mouse.
        Touch(new TouchPoint(8, b));
        Touch();
        Assert.Equal(new[] { "A:press True", "A:dragstart", "B:over A", "A:drag", "B:out A", "A:dragend", "A:press False", "B:drop A" }, Log);
    }

    /// <summary>
    /// OnPress is private and has no caller here: it is found by name, so renaming it would leave
    /// Ids empty.
    /// </summary>
    sealed class UIEventListenerProbe : Behaviour
    {
        public static List<int> Ids = new();
        void OnPress(bool p) => Ids.Add(UICamera.currentTouchID);
    }

    [Fact]
    public void A_second_click_soon_after_is_a_double_click()
    {
        _w.AddTarget("A", 0f, 0f);
        _w.Frame();
        At(0f, 0f);
        // The pointer stays put and the clicks are two frames apart. The second one logs a plain
        // click as well as the double.
        for (int i = 0; i < 2; i++)
        {
            _w.Press();
            _w.Frame();
            _w.Release();
            _w.Frame();
        }
        Assert.Equal(2, Log.Count(e => e == "A:click"));
        Assert.Single(Log, "A:double");
    }

    [Fact]
    public void Drag_deltas_have_y_up()
    {
        var rec = _w.AddTarget("A", 0f, 0f);
        var deltas = new List<Vector2>();
        rec.GameObject.AddComponent<DeltaProbe>().Deltas = deltas;
        _w.Frame();
        At(0f, 0f);
        _w.Press();
        _w.Frame();
        At(0f, 20f); // up on screen
        _w.Frame();
        // Single also requires that the move gives one drag call, and the full 20 units show that
        // the threshold is not subtracted from the first delta.
        Assert.Equal(new Vector2(0f, 20f), deltas.Single());
    }

    sealed class DeltaProbe : Behaviour
    {
        public List<Vector2> Deltas = new();
        void OnDrag(Vector2 d) => Deltas.Add(d);
    }

    [Fact]
    public void Drag_and_drop_item_moves_into_the_container_under_the_pointer()
    {
        var home = UITools.AddChild(_w.Root, "home");
        var target = UITools.AddChild(_w.Root, "target");
        target.Transform.localPosition = new Vector3(300f, 0f, 0f);
        var zone = target.AddComponent<UISprite>();
        zone.SetDimensions(200, 200);
        target.AddComponent<BoxCollider>();
        target.AddComponent<UIDragDropContainer>();
        // While dragged, the item is parented here instead of under its home.
        var dragRoot = UITools.AddChild(_w.Root, "drag root");
        dragRoot.AddComponent<UIDragDropRoot>();
        var itemGo = UITools.AddChild(home, "item");
        var icon = itemGo.AddComponent<UISprite>();
        icon.SetDimensions(60, 60);
        // Puts the item above the zone, so its collider would win the raycast over the container
        // if it stayed enabled during the drag.
        icon.depth = 5;
        itemGo.AddComponent<BoxCollider>();
        itemGo.AddComponent<UIDragDropItem>();
        _w.Frame();
        At(0f, 0f);
        _w.Press();
        _w.Frame();
        At(100f, 0f);
        _w.Frame();
        Assert.Same(dragRoot.Transform, itemGo.Transform.Parent);
        Assert.False(itemGo.GetComponent<BoxCollider>()!.Enabled);
        At(300f, 0f);
        _w.Frame();
        _w.Frame();
        _w.Release();
        _w.Frame();
        Assert.Same(target.Transform, itemGo.Transform.Parent);
        Assert.True(itemGo.GetComponent<BoxCollider>()!.Enabled);
        Assert.Empty(UIDragDropItem.draggedItems);
        // The item started at x = 0 under the pointer and followed it by 300 units; changing its
        // parent on the drop must not shift its world position.
        Assert.Equal(300f, itemGo.Transform.position.X, 1);
    }
}
