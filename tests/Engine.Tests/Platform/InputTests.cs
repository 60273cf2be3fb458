/*
 * Feeds hand-made snapshots to the static Input class and checks what its queries answer. A test
 * passes one snapshot per frame to BeginFrame, then reads the query members; down, up and touch
 * phases come from comparing that snapshot with the one before, so the order of BeginFrame calls
 * matters. The state is static, so the constructor and Dispose both reset it, and the shared
 * collection keeps xUnit from running these tests beside others that use the engine.
 */
using System.Numerics;

namespace Engine.Tests.Platform;

[Collection("Engine")]
public sealed class InputTests : IDisposable
{
    public InputTests() => Input.Reset();
    public void Dispose() => Input.Reset();

    [Fact]
    public void Buttons_report_down_held_and_up_across_frames()
    {
        // Button 0 is in the first two snapshots and missing from the third, which must read as
        // down and held, then held alone, then up alone.
        var frames = new[] { InputSnapshot.Mouse(1, 2, 0), InputSnapshot.Mouse(1, 2, 0), InputSnapshot.Mouse(5, 6) };
        var seen = new List<(bool down, bool held, bool up)>();
        foreach (var f in frames)
        {
            Input.BeginFrame(f);
            seen.Add((Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0)));
            Assert.False(Input.GetMouseButton(1));
        }
        Assert.Equal([(true, true, false), (false, true, false), (false, false, true)], seen);
        Assert.Equal(new Vector2(5, 6), Input.mousePosition);
    }

    [Fact]
    public void Keys_report_down_held_and_up_and_mouse_buttons_count_as_keys()
    {
        Input.BeginFrame(InputSnapshot.WithKeys(KeyCode.Escape) with { MouseButtons = 1 });
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Mouse0));
        Assert.True(Input.anyKeyDown);
        Assert.False(Input.GetKey(KeyCode.Space));

        // The mouse button is released here and Escape stays down, so nothing is newly pressed: a
        // release must not set anyKeyDown.
        Input.BeginFrame(InputSnapshot.WithKeys(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.False(Input.anyKeyDown);

        Input.BeginFrame(InputSnapshot.Empty);
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.anyKey);
    }

    [Fact]
    public void Injected_snapshots_replace_the_polled_input_one_frame_each_in_order()
    {
        var polled = InputSnapshot.Mouse(900, 900);
        // Two injections cover the first two frames below and hide the polled position 900,900;
        // the third frame finds the queue empty and falls back to it.
        Input.Inject(InputSnapshot.Mouse(10, 10, 0));
        Input.Inject(InputSnapshot.Mouse(10, 10));

        Input.BeginFrame(polled);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(10, 10), Input.mousePosition);

        Input.BeginFrame(polled);
        Assert.True(Input.GetMouseButtonUp(0));

        Input.BeginFrame(polled);
        Assert.Equal(new Vector2(900, 900), Input.mousePosition);
        Assert.Equal(0, Input.PendingInjections);
    }

    [Fact]
    public void Touches_get_phases_from_consecutive_frames()
    {
        InputSnapshot Touches(params TouchPoint[] t) => new() { Touches = t };

        Input.BeginFrame(Touches(new TouchPoint(7, new Vector2(1, 1))));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);

        // Finger 7 goes from 1,1 to 4,5, so its delta is 3,4. Finger 8 is new and starts its own
        // Began.
        Input.BeginFrame(Touches(new TouchPoint(7, new Vector2(4, 5)), new TouchPoint(8, new Vector2(0, 0))));
        Assert.Equal(2, Input.touchCount);
        Assert.Equal(new Touch(7, new Vector2(4, 5), new Vector2(3, 4), TouchPhase.Moved), Input.GetTouch(0));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(1).phase);

        // A lifted finger is reported for one more frame as Ended, after those still down, which
        // puts finger 7 at index 1.
        Input.BeginFrame(Touches(new TouchPoint(8, new Vector2(0, 0))));
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Ended], Input.touches.Select(t => t.phase));
        Assert.Equal(7, Input.GetTouch(1).fingerId);

        // Finger 7 has had its Ended frame and is gone, so only finger 8 ends here.
        Input.BeginFrame(InputSnapshot.Empty);
        Assert.Equal(TouchPhase.Ended, Assert.Single(Input.touches).phase);
        Input.BeginFrame(InputSnapshot.Empty);
        Assert.Equal(0, Input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void Wheel_and_typed_text_come_from_the_snapshot()
    {
        Input.BeginFrame(new InputSnapshot { ScrollDelta = new Vector2(0, -2), Text = "你a" });
        Assert.Equal(new Vector2(0, -2), Input.mouseScrollDelta);
        Assert.Equal("你a", Input.inputString);
    }
}
