/*
 * Drives a slider loaded from a scene with a simulated mouse and checks its value, its handle's
 * anchors and the calls made to a method bound by name. The constructor clears the static log,
 * writes and loads the scene and runs one frame, so each test starts from a fresh slider. Frame
 * passes the pointer on to the scene world, and ValueReceiver records what the slider sends.
 */
using Engine;
using Widgets.CanvasUI;

namespace Widgets.Tests.Canvas;

/// <summary>Receives a slider's value through a method the scene names.</summary>
public sealed class ValueReceiver : Behaviour
{
    public static readonly List<string> Calls = new();
    /// <summary>
    /// Private and called by no code here: the scene's "methodName" binds it. Two decimals are
    /// kept, so 0.9975 is logged as "1".
    /// </summary>
    void Took(float v) => Calls.Add($"{GameObject.Name} {v:0.##}");
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which the static call log and the static
/// scene loader rely on.
/// </summary>
[Collection("Engine")]
public sealed class SliderTests : IDisposable
{
    readonly SceneFolderWorld _world = new("slider-scene");

    public SliderTests()
    {
        ValueReceiver.Calls.Clear();
        // A slider 400 wide at (100, 100) from the top-left, its handle a child; the receiver is bound by name.
        _world.WriteScene("Sliders", """
            { "objects": [
                { "name": "Player", "components": [ { "type": "ValueReceiver" } ] },
                { "name": "Canvas", "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ],
                  "children": [
                    { "name": "Slider", "position": [100, -100, 0], "components": [
                        { "type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [400, 40] },
                        { "type": "Image", "color": "#3A4760" },
                        { "type": "Slider", "handleRect": { "ref": "Canvas/Slider/Handle" },
                          "onValueChanged": { "persistentCalls": [ { "target": { "ref": "Player" }, "methodName": "Took" } ] } } ],
                      "children": [
                        { "name": "Handle", "components": [
                            { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 1], "sizeDelta": [20, 0] },
                            { "type": "Image", "color": "#E0E0E0" } ] } ] } ] } ] }
            """);
        SceneManager.LoadScene("Sliders");
        // Runs a frame with the pointer at the corner, off the slider and not pressed, before a
        // test moves it.
        Frame(0, 0, false);
    }

    public void Dispose() => _world.Dispose();

    void Frame(float x, float y, bool down) => _world.Frame(x, y, down);

    Slider TheSlider => GameObject.Find("Canvas/Slider")!.GetComponent<Slider>()!;

    /// <summary>
    /// The value is the distance from the slider's left edge over its width: x 200 gives (200 -
    /// 100) / 400 = 0.25.
    /// </summary>
    public static TheoryData<float, float> Presses => new()
    {
        { 300f, 0.5f },  // the middle
        { 200f, 0.25f },
        { 100f, 0f },    // the left edge
        { 499f, 0.9975f },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_sets_the_value_from_the_pointer_places_the_handle_and_passes_the_value_to_the_bound_method(float x, float expected)
    {
        Frame(x, 120, false);
        Frame(x, 120, true);
        Frame(x, 120, false);
        var slider = TheSlider;
        Assert.Equal(expected, slider.value, 3);
        Assert.Equal(expected, slider.handleRect!.anchorMin.X, 3);
        // A press at the left edge leaves the value at 0, and an unchanged value calls nothing.
        Assert.Equal(expected == 0f ? [] : new[] { $"Player {expected:0.##}" }, ValueReceiver.Calls);
    }

    [Fact]
    public void A_drag_follows_the_pointer_and_stops_at_the_ends()
    {
        Frame(300, 120, false);
        Frame(300, 120, true);
        Frame(400, 130, true);
        // Far past the right end at x 500, so the value stops at 1; releasing there adds no
        // further call.
        Frame(900, 130, true);
        Frame(900, 130, false);
        Assert.Equal(1f, TheSlider.value);
        Assert.Equal(["Player 0.5", "Player 0.75", "Player 1"], ValueReceiver.Calls);
        // Moves the handle but leaves the log at its three entries.
        TheSlider.SetValueWithoutNotify(0.2f);
        Assert.Equal(3, ValueReceiver.Calls.Count);
        Assert.Equal(0.2f, TheSlider.handleRect!.anchorMax.X, 3);
    }
}
