/*
 * Tests time-driven behaviour by stepping a test world with chosen frame lengths: scale tweens,
 * rig models and motions, and the blinking eye. The constructor first gets past the special first
 * frame and raises the frame limit, so a step given as 0.4 s really counts as 0.4 s. Rig tests
 * call RigRuntime.Init before loading, then let a motion queue write parameters into a model,
 * which works out its part rectangles from them.
 */
using System.Numerics;
using System.Text;

namespace Engine.Tests.Rendering;

/// <summary>The scale tween and the rig runtime's formats, queue and blink.</summary>
[Collection("Engine")]
public sealed class TweenAndRigTests : IDisposable
{
    readonly TestWorld _w = new();

    public TweenAndRigTests()
    {
        _w.Step();                      // past the first frame, which counts one nominal frame whatever the clock says
        Time.maximumDeltaTime = 10f;    // the steps below are long on purpose
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_scale_tween_eases_out_to_its_value_and_completes_once()
    {
        var go = new GameObject("t");
        go.Transform.localScale = Vector3.Zero;
        int completed = 0;
        ScaleTween.To(go, new Vector3(2, 2, 1), 0.8f).OnComplete(() => completed++);
        _w.Step(1, 0.4);
        // Half of the 0.8 s has passed, and the start scale is zero, so the value is the target 2
        // times the ease at 0.5.
        Assert.Equal(2f * ScaleTween.DefaultEase(0.5f), go.Transform.localScale.X, 4);
        _w.Step(1, 0.4);
        // The tween ended on the previous step. These extra frames would show a second completion
        // call, and by then the component must have removed itself.
        _w.Step(3, 0.1);
        Assert.Equal(new Vector3(2, 2, 1), go.Transform.localScale);
        Assert.Equal(1, completed);
        Assert.Null(go.GetComponent<ScaleTween>());
    }

    [Fact]
    public void A_scale_tween_whose_target_is_destroyed_never_completes()
    {
        var go = new GameObject("t");
        int completed = 0;
        ScaleTween.To(go, Vector3.One * 3, 0.2f).OnComplete(() => completed++);
        _w.Step(1, 0.1);
        GameObject.DestroyImmediate(go);
        // Half a second runs well past the 0.2 s duration, so a tween that outlived its object
        // would have completed by now.
        _w.Step(5, 0.1);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void Models_and_motions_need_the_runtime_started_and_bad_files_are_refused()
    {
        RigRuntime.Init();
        // Three kinds of bad file give the same exception: a canvas of zero width, text that is
        // not JSON, and a motion without a duration.
        Assert.Throws<InvalidDataException>(() => RigModel.Load(Encoding.UTF8.GetBytes("""{ "canvasWidth": 0, "canvasHeight": 1, "parts": [] }""")));
        Assert.Throws<InvalidDataException>(() => RigModel.Load(Encoding.UTF8.GetBytes("not json")));
        Assert.Throws<InvalidDataException>(() => RigMotion.Load(Encoding.UTF8.GetBytes("""{ "curves": {} }""")));
    }

    [Fact]
    public void Parameters_move_and_squash_parts_and_motion_curves_are_linear_between_keys()
    {
        RigRuntime.Init();
        var model = RigModel.Load(Encoding.UTF8.GetBytes("""
            { "canvasWidth": 100, "canvasHeight": 100, "parameters": { "X": 0, "OPEN": 1 },
              "parts": [ { "rect": [10, 10, 20, 40], "move": { "X": [2, 1] }, "squashY": "OPEN" } ] }
            """));
        var motion = RigMotion.Load(Encoding.UTF8.GetBytes("""{ "duration": 2, "curves": { "X": [[0, 0], [1, 10], [2, 0]], "OPEN": [[0, 0.5]] } }"""));
        var queue = new RigMotionQueue();
        queue.StartMotion(motion);
        _w.Step(1, 0.5);
        // The order matters: UpdateParam writes the curve values at the current time into the
        // model, and Update then computes the rectangles from them.
        queue.UpdateParam(model);
        model.Update();
        // At 0.5 s X is halfway from 0 to 10. The move factors 2 and 1 turn that 5 into 10 across
        // and 5 down, while the single OPEN key holds 0.5 throughout.
        Assert.Equal(5f, model.GetParam("X"));
        Assert.Equal(new RectF(20, 15 + 10, 20, 20), model.PartRect(0));   // moved by (10, 5), half as tall about its centre
        // The total is now 2.1 s, past the motion's two seconds.
        _w.Step(1, 1.6);
        queue.UpdateParam(model);
        Assert.True(queue.IsFinished());
    }

    [Fact]
    public void The_eyes_close_after_the_interval_and_open_again()
    {
        var blink = new RigEyeBlink();
        Assert.Equal(1f, blink.Openness());
        // Ends in the middle of closing, so the eye is half open.
        _w.Step(1, RigEyeBlink.Interval + RigEyeBlink.Closing / 2);
        Assert.Equal(0.5f, blink.Openness(), 3);
        // Finishes closing and stops halfway through the closed time, away from either edge, so
        // the zero can be compared exactly.
        _w.Step(1, RigEyeBlink.Closing / 2 + RigEyeBlink.Closed / 2);
        Assert.Equal(0f, blink.Openness());
        // The rest of the closed time plus the full opening brings the eye exactly to the end of
        // the blink.
        _w.Step(1, RigEyeBlink.Closed / 2 + RigEyeBlink.Opening);
        Assert.Equal(1f, blink.Openness(), 3);
    }
}
