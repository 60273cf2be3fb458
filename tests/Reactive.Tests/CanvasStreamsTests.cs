/*
 * Drives canvas widgets with simulated mouse input and checks the observables made from their
 * events. The constructor builds a headless engine with a 1280 by 720 screen and one canvas,
 * Element adds widgets under it, and Pointer feeds mouse states through the engine one frame at a
 * time. The engine host is static state, so it is reset before and after each test, and the class
 * sits in the "Engine" collection to keep it from running in parallel with others there.
 */
using System.Numerics;
using Engine;
using Widgets.CanvasUI;

namespace Reactive.Tests;

[Collection("Engine")]
public sealed class CanvasStreamsTests : IDisposable
{
    readonly ManualClock _clock = new();
    readonly HeadlessBackend _backend = new(1280, 720);
    readonly EngineHost _host;
    readonly GameObject _canvas;

    public CanvasStreamsTests()
    {
        EngineHost.Reset();
        var dir = Path.Combine(Path.GetTempPath(), "reactive-tests");
        _host = new EngineHost(new EngineOptions { ContentDir = dir, DataDir = dir, Clock = _clock, Backend = _backend, LoadConfig = false, OpenSettings = false });
        _backend.Open(1280, 720, "streams");
        _canvas = new GameObject("Canvas");
        _canvas.AddComponent<RectTransform>();
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => EngineHost.Reset();

    // A 100 x 100 element at the screen's top-left corner.
    GameObject Element(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(_canvas.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        (rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition) = (new(0, 1), new(0, 1), new(0, 1), Vector2.Zero);
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>
    /// Each tuple is the mouse state for one frame. Input is set before the frame runs, and a press
    /// or release exists only as a change of down between neighbouring tuples.
    /// </summary>
    void Pointer(params (float x, float y, bool down)[] frames)
    {
        foreach (var (x, y, down) in frames)
        {
            _backend.SetInput(down ? InputSnapshot.Mouse(x, y, 0) : InputSnapshot.Mouse(x, y));
            _clock.Advance(0.02);
            _host.Frame();
        }
    }

    [Fact]
    public void Clicks_stream_while_the_button_acts_and_none_while_it_is_disabled()
    {
        var button = Element("Button").AddComponent<Button>();
        int clicks = 0;
        using var _ = button.OnClickAsObservable().Subscribe(_ => clicks++);
        Pointer((50, 50, false), (50, 50, true), (50, 50, false));
        button.interactable = false;
        // The same press and release at the same spot, now on a disabled button, must leave the
        // count at 1.
        Pointer((50, 50, true), (50, 50, false));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Drag_streams_carry_begin_each_move_and_end_of_one_drag()
    {
        var strip = Element("Strip");
        var seen = new List<string>();
        using var a = strip.GetComponent<Image>()!.OnBeginDragAsObservable().Subscribe(_ => seen.Add("begin"));
        using var b = strip.GetComponent<Image>()!.OnDragAsObservable().Subscribe(e => seen.Add("drag " + e.delta.X));
        using var c = strip.GetComponent<Image>()!.OnEndDragAsObservable().Subscribe(_ => seen.Add("end"));
        // The deltas are 30 - 10 = 20 and 45 - 30 = 15. The press itself and the release at an
        // unchanged position add no drag entry.
        Pointer((10, 50, false), (10, 50, true), (30, 50, true), (45, 50, true), (45, 50, false));
        Assert.Equal(["begin", "drag 20", "drag 15", "end"], seen);
    }

    [Fact]
    public void An_input_field_streams_its_text_at_once_then_each_change_and_completes_with_its_object()
    {
        var field = Element("Field").AddComponent<InputField>();
        // Set before subscribing, so the "a" seen later is the current text sent on subscription,
        // not a change.
        field.text = "a";
        var seen = new List<string>();
        bool completed = false;
        using var _ = field.OnValueChangedAsObservable().Subscribe(seen.Add, () => completed = true);
        field.text = "ab";
        // Assigning equal text is no change and sends nothing.
        field.text = "ab";
        // Destroys at once, so completion must arrive without a frame being run.
        GameObject.DestroyImmediate(field.GameObject);
        Assert.Equal(["a", "ab"], seen);
        Assert.True(completed);
    }
}
