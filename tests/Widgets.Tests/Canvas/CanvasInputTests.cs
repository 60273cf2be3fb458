/*
 * Tests how pointer and key input reaches canvas widgets: which object a raycast hits, when a
 * press is a click or a drag, and how buttons, scroll views and input fields respond. Gesture
 * plays a press through a list of screen points, and CanvasRecorder components write the events
 * they get to a static log that the tests compare. A second class puts a canvas over the older
 * retained toolkit and checks which of the two gets a press. Static logs and input state outlive a
 * single test, so the constructors clear them.
 */
using Engine;
using System.Numerics;
using Widgets.CanvasUI;

namespace Widgets.Tests.Canvas;

[Collection("Engine")]
public class CanvasInputTests : IDisposable
{
    readonly CanvasWorld _w = new();

    /// <summary>
    /// xunit constructs the class anew for each test, so each one starts with an empty log although
    /// the list is static.
    /// </summary>
    public CanvasInputTests() => CanvasRecorder.Log.Clear();

    public void Dispose() => _w.Dispose();

    static List<string> Log => CanvasRecorder.Log;

    [Fact]
    public void Raycasts_take_the_topmost_target_and_pass_through_what_is_switched_off()
    {
        // Under fills 0 to 300 both ways and is created first, so it lies below the rest and is
        // what a ray finds when it passes through something else. Coordinates start at the top
        // left with y downwards.
        _w.Box("Under", 0, 0, 300, 300);
        _w.Box("Over", 0, 0, 100, 100);
        var noTarget = _w.Box("NoTarget", 100, 0, 100, 100);
        noTarget.GameObject.GetComponent<Image>()!.raycastTarget = false;
        var group = _w.Box("Group", 200, 0, 100, 100);
        group.GameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var inGroup = _w.Box("InGroup", 0, 0, 50, 50, group.GameObject);
        var disabled = _w.Box("Disabled", 0, 100, 100, 100);
        disabled.GameObject.AddComponent<Button>().interactable = false;
        var scroll = _w.Box("Scroll", 100, 100, 100, 100);
        scroll.GameObject.AddComponent<ScrollRect>();
        // Reaches from y 100 to 400 in a scroll view that ends at 200, so its lower part lies
        // outside the clip.
        _w.Box("Long", 0, 0, 100, 300, scroll.GameObject);
        var hidden = _w.Box("Hidden", 200, 100, 100, 100);
        hidden.GameObject.SetActive(false);
        // The raycasts come after a frame, so that the boxes have been laid out.
        _w.Frame();

        string? At(float x, float y) => CanvasRaycaster.RaycastScreen(new Vector2(x, y))?.Name;
        Assert.Equal("Over", At(50, 50));
        Assert.Equal("Under", At(150, 50));     // not a raycast target
        Assert.Equal("Under", At(210, 10));     // the group does not block, its child neither
        Assert.Equal("Disabled", At(50, 150));  // a disabled button is still hit
        Assert.Equal("Long", At(150, 150));
        Assert.Equal("Under", At(150, 250));    // the part of Long outside the scroll view's clip
        Assert.Equal("Under", At(250, 150));    // inactive objects are not hit
        Assert.Null(At(400, 400));
    }

    /// <summary>
    /// The threshold is 10 pixels and belongs to the drag: 9 still clicks, 10 already drags. A drag
    /// ends with up and then end, and gives no click.
    /// </summary>
    public static TheoryData<string, float, string[]> Moves => new()
    {
        { "no move", 0f, ["Target:down", "Target:up", "Target:click"] },
        { "within the threshold", 9f, ["Target:down", "Target:up", "Target:click"] },
        { "at the threshold", 10f, ["Target:down", "Target:begin", "Target:drag 10", "Target:up", "Target:end"] },
        { "far", 40f, ["Target:down", "Target:begin", "Target:drag 40", "Target:up", "Target:end"] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_press_clicks_within_the_drag_threshold_and_drags_beyond_it(string _, float dx, string[] expected)
    {
        _w.Box("Target", 0, 0, 200, 200).GameObject.AddComponent<CanvasRecorder>();
        _w.Frame();
        _w.Gesture((50, 50), (50 + dx, 50));
        Assert.Equal(expected, Log);
    }

    [Fact]
    public void Events_reach_the_nearest_handler_up_the_parent_chain()
    {
        var panel = _w.Box("Panel", 0, 0, 400, 400);
        panel.GameObject.AddComponent<CanvasRecorder>();
        var row = _w.Box("Row", 0, 0, 400, 100, panel.GameObject);
        // Neither Icon nor Row has a recorder, so a press on Icon has to climb two levels to
        // Panel.
        _w.Box("Icon", 10, 10, 50, 50, row.GameObject);
        _w.Frame();

        _w.Gesture((20, 20), (30, 20), (60, 20));
        // The drag values are steps from point to point, 20 to 30 and 30 to 60, not the distance
        // from the press.
        Assert.Equal(["Panel:down", "Panel:begin", "Panel:drag 10", "Panel:drag 30", "Panel:up", "Panel:end"], Log);
    }

    public static TheoryData<bool, bool, int> ButtonStates => new()
    {
        { true, true, 1 },
        { false, true, 0 },
        { true, false, 0 },
    };

    [Theory]
    [MemberData(nameof(ButtonStates))]
    public void A_button_clicks_only_while_it_and_its_canvas_groups_are_interactable(bool interactable, bool groupInteractable, int clicks)
    {
        var panel = _w.Box("Panel", 0, 0, 400, 400);
        panel.GameObject.AddComponent<CanvasRecorder>();
        // The group sits on the parent, so the button's own flag stays true in the last row and it
        // is the group that stops the click.
        panel.GameObject.AddComponent<CanvasGroup>().interactable = groupInteractable;
        var rt = _w.Box("Button", 0, 0, 100, 100, panel.GameObject);
        var button = rt.GameObject.AddComponent<Button>();
        button.interactable = interactable;
        int count = 0;
        button.onClick.AddListener(() => count++);
        _w.Frame();

        _w.Gesture((50, 50));
        Assert.Equal(clicks, count);
        Assert.DoesNotContain("Panel:click", Log);          // the button takes the click, acting or not
        // The button is drawn after its parent panel, so the last rectangle is its own. A closed
        // group must give the disabled colour just as the button's own flag does.
        var drawn = _w.Backend.Commands.OfType<DrawRectCommand>().Last();
        Assert.Equal(clicks == 1 ? button.normalColor : button.disabledColor, drawn.Color);
    }

    [Fact]
    public void A_scroll_view_follows_a_drag_within_its_ends_and_its_rows_still_click()
    {
        var view = _w.Box("View", 0, 0, 200, 200);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = _w.Add("Content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero, view.GameObject, image: false);
        // The content gets its height from the rows, 10 x 50 = 500. In a view of 200 that leaves
        // 300 to scroll, the limit expected below.
        content.GameObject.AddComponent<VerticalLayoutGroup>().fitHeightToContent = true;
        scroll.content = content;
        // The rows are created with width 0. The layout group widens them, without which a press
        // at x 100 would hit none.
        var rows = Enumerable.Range(0, 10).Select(i => _w.Add("Row" + i, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0, 50), Vector2.Zero, content.GameObject)).ToList();
        rows[0].GameObject.AddComponent<CanvasRecorder>();
        _w.Frame();

        _w.Gesture((100, 150), (100, 140), (100, 50));           // up by 100 pixels
        // The full way from 150 to 50 counts, including the first 10 pixels that turn the press
        // into a drag. Dragging up makes the anchored y grow.
        Assert.Equal(100, content.anchoredPosition.Y, 3);
        _w.Gesture((100, 190), (100, 100), (100, -900));          // far past the end: 500 of content in a 200 view
        Assert.Equal(300, content.anchoredPosition.Y, 3);
        _w.Gesture((100, 10), (100, 900));                          // back past the top
        Assert.Equal(0, content.anchoredPosition.Y, 3);
        // With the content back at the top, y 20 lies in Row0, which covers 0 to 50. If the offset
        // were still 300, Row6 would be there, and it has no recorder.
        _w.Gesture((100, 20));
        Assert.Equal(["Row0:down", "Row0:up", "Row0:click"], Log.Where(l => !l.Contains("drag") && !l.Contains("begin") && !l.Contains("end")).TakeLast(3));
    }

    [Fact]
    public void An_input_field_takes_typed_text_after_a_click_and_ends_the_edit_on_enter()
    {
        var rt = _w.Box("Field", 0, 0, 300, 40);
        var field = rt.GameObject.AddComponent<InputField>();
        var label = _w.Box("Label", 0, 0, 300, 40, rt.GameObject);
        field.textComponent = label.GameObject.AddComponent<Text>();
        var changes = new List<string>();
        var ended = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ended.Add);
        _w.Frame();

        _w.Gesture((20, 20));
        Assert.True(field.isFocused);
        // One snapshot for each frame: text, Backspace, text, Return. The key snapshots carry the
        // mouse position too, so the pointer stays over the field.
        _w.Backend.QueueInput(InputSnapshot.Mouse(20, 20) with { Text = "名前a" }, InputSnapshot.WithKeys(KeyCode.Backspace) with { MousePosition = new(20, 20) },
            InputSnapshot.Mouse(20, 20) with { Text = "b" }, InputSnapshot.WithKeys(KeyCode.Return) with { MousePosition = new(20, 20) });
        for (int i = 0; i < 4; i++) { _w.Clock.Advance(0.02); _w.Host.Frame(); }

        // Each edit reports the whole new text, and Backspace removes one character. Return
        // changes nothing and appears only in the end-of-edit list.
        Assert.Equal(["名前a", "名前", "名前b"], changes);
        Assert.Equal(["名前b"], ended);
        Assert.False(field.isFocused);
        Assert.Equal("名前b", field.textComponent.text);
    }
}

[Collection("Engine")]
public class CanvasOverRetainedTests : IDisposable
{
    readonly UiWorld _w = new();

    public CanvasOverRetainedTests()
    {
        EventRecorder.Log.Clear();
        // The input state is static as well, so a press or focus left over from another test would
        // otherwise carry on into this one.
        CanvasInput.Reset();
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_canvas_is_raycast_first_and_a_press_it_misses_goes_to_the_retained_toolkit()
    {
        _w.AddTarget("Retained", 0f, 0f);                       // screen 590..690 x 310..410
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Widgets.CanvasUI.Canvas>();
        var go = new GameObject("Overlay");
        go.Transform.SetParent(canvas.Transform, false);
        // Anchored to the top left with 640 x 720 units, the overlay covers x 0 to 640. It
        // therefore hides the target's part from 590 to 640 and leaves 640 to 690 free.
        var rt = go.AddComponent<RectTransform>();
        (rt.anchorMin, rt.anchorMax, rt.pivot, rt.sizeDelta, rt.anchoredPosition) = (new(0, 1), new(0, 1), new(0, 1), new(640, 720), Vector2.Zero);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        int canvasClicks = 0;
        button.onClick.AddListener(() => canvasClicks++);
        _w.Frame();

        Click(600, 360);                                         // under the overlay's left half of the screen
        Assert.Equal(1, canvasClicks);
        Assert.Empty(EventRecorder.Log);
        // Asked directly, the retained toolkit's raycast also finds nothing at a point that the
        // canvas covers.
        Assert.Null(UICamera.Raycast(new Vector2(600, 360)));

        Click(680, 360);
        // The second press misses the overlay, so the canvas count stays at 1 and the retained
        // target gets the click.
        Assert.Equal(1, canvasClicks);
        Assert.Contains("Retained:click", EventRecorder.Log);
    }

    /// <summary>
    /// Move, press and release each get a frame of their own, so that the input code sees them as
    /// separate states.
    /// </summary>
    void Click(float x, float y)
    {
        _w.MoveTo(x, y);
        _w.Frame();
        _w.Press();
        _w.Frame();
        _w.Release();
        _w.Frame();
    }
}
