/*
 * Checks tweeners: the easing curves as plain functions, then the timing of a pass, what runs when
 * it finishes and in which order, and how disposal and restarts behave. ProbeTween has no visible
 * effect and records its samples; MakeTween puts one on a new object. A positive duration needs
 * UiWorld frames to pass, while a duration of 0 finishes inside PlayForward, which lets a test see
 * callbacks and exceptions at the call itself. UITweener.current and ScriptCallbacks.Releaser are
 * static, so tests that change them reset them.
 */
using Engine;
using System.Numerics;

namespace Widgets.Tests;

sealed class ProbeTween : UITweener
{
    public readonly List<(float value, bool finished)> Samples = new();
    protected override void OnUpdate(float factor, bool isFinished) => Samples.Add((factor, isFinished));
}

[Collection("Engine")]
public class TweenTests : IDisposable
{
    readonly UiWorld _w = new();
    public void Dispose() => _w.Dispose();

    ProbeTween MakeTween(float duration = 1f)
    {
        var go = new GameObject("tween");
        var t = go.AddComponent<ProbeTween>();
        t.duration = duration;
        return t;
    }

    /// <summary>
    /// Some rows can be checked against one another: steeper EaseIn is the square of the plain
    /// value (0.29289² = 0.08579), plain EaseOut at 0.5 is 1 minus plain EaseIn there, and the
    /// steeper EaseInOut rows at 0.25 and 0.75 add up to 1.
    /// </summary>
    [Theory]
    [InlineData(UITweener.Method.Linear, 0.25f, false, 0.25f)]
    [InlineData(UITweener.Method.EaseIn, 0.5f, false, 0.29289323f)]
    [InlineData(UITweener.Method.EaseIn, 0.5f, true, 0.085786454f)]
    [InlineData(UITweener.Method.EaseOut, 0.5f, false, 0.70710677f)]
    [InlineData(UITweener.Method.EaseOut, 0.5f, true, 0.75f)]
    [InlineData(UITweener.Method.EaseInOut, 0.25f, false, 0.09084506f)]
    [InlineData(UITweener.Method.EaseInOut, 0.25f, true, 0.125f)]
    [InlineData(UITweener.Method.EaseInOut, 0.75f, true, 0.875f)]
    [InlineData(UITweener.Method.BounceIn, 0.2f, false, 0.30274f)]       // first branch: 7.5685 v²
    [InlineData(UITweener.Method.BounceIn, 0.5f, false, 0.765625f)]      // second branch
    [InlineData(UITweener.Method.BounceIn, 0.8f, false, 0.9399998f)]     // third branch
    [InlineData(UITweener.Method.BounceIn, 0.95f, false, 0.98453125f)]   // last branch
    [InlineData(UITweener.Method.BounceOut, 0.8f, false, 0.69726f)]      // 1 − bounce(0.2)
    [InlineData(UITweener.Method.EaseIn, 1f, false, 1f)]
    [InlineData(UITweener.Method.BounceIn, 1f, false, 1f)]
    [InlineData(UITweener.Method.BounceOut, 0f, false, 0f)]
    public void Easing_values(UITweener.Method method, float f, bool steeper, float expected)
    {
        Assert.Equal(expected, Easing.Apply(method, f, steeper), 5);
    }

    [Fact]
    public void Bounce_first_branch_uses_7_5685()
    {
        // Compared without tolerance, because the first branch's factor is close to the 7.5625 of
        // the second: at 0.3 they give 0.681165 and 0.680625.
        Assert.Equal(7.5685f * 0.3f * 0.3f, Easing.Bounce(0.3f));
        Assert.Equal(7.5625f * (0.4f - 0.545454f) * (0.4f - 0.545454f) + 0.75f, Easing.Bounce(0.4f), 6);
    }

    /// <summary>
    /// Each row's frames add up to one second, but sums such as ten times 0.1 are not exact in
    /// floating point; the factor must still land on 1 and not just near it.
    /// </summary>
    [Theory]
    [InlineData(10, 0.1f)]
    [InlineData(60, 1f / 60f)]
    [InlineData(3, 1f / 3f)]
    public void A_pass_ends_with_factor_exactly_one_on_the_frame_its_time_is_up(int frames, float dt)
    {
        var t = MakeTween(1f);
        // The first frame's start step fixes the clock, its per-frame step then moves by one frame.
        for (int i = 0; i < frames - 1; i++) _w.Frame(dt);
        Assert.True(t.Enabled);
        Assert.True(t.tweenFactor < 1f);
        _w.Frame(dt);
        Assert.False(t.Enabled);
        Assert.Equal(1f, t.tweenFactor);
        var last = t.Samples[^1];
        Assert.True(last.finished);
        Assert.Equal(1f, last.value);
        Assert.Single(t.Samples, s => s.finished);
    }

    [Fact]
    public void Finish_order_one_shot_entries_and_script_callback()
    {
        var t = MakeTween(0.1f);
        var log = new List<string>();
        t.AddOnFinished(() => log.Add("a"));
        EventDelegate.Add(t.onFinished, () => log.Add("once"), true);
        t.AddOnFinished(() => log.Add("b"));
        t.onMyFinished = () => log.Add("script");
        // Three frames of 0.1 seconds outlast the tween. The one-shot entry runs in its place
        // between a and b and is dropped afterwards, so two entries remain for the replay; the
        // script callback comes after the list.
        _w.Frames(3, 0.1f);
        Assert.Equal(new[] { "a", "once", "b", "script" }, log);
        Assert.Equal(2, t.onFinished.Count);
        log.Clear();
        t.RePlay();
        _w.Frames(3, 0.1f);
        Assert.Equal(new[] { "a", "b", "script" }, log);
    }

    [Fact]
    public void A_throwing_finish_callback_keeps_the_other_entries_and_restores_current()
    {
        var t = MakeTween(0.1f);
        var log = new List<string>();
        // Serves as the tweener that was current before the pass, to show that the old value comes
        // back and not just null.
        var outer = MakeTween(1f);
        t.AddOnFinished(() => log.Add("first"));
        t.AddOnFinished(() => throw new InvalidOperationException("boom"));
        EventDelegate.Add(t.onFinished, () => log.Add("unrun once"), true);
        t.AddOnFinished(() => log.Add("unrun"));
        t.onMyFinished = () => log.Add("script");
        t.duration = 0f; // finishes in the step that Play runs
        UITweener.current = outer;
        Assert.Throws<InvalidOperationException>(() => t.PlayForward());
        Assert.Same(outer, UITweener.current);
        Assert.Equal(new[] { "first" }, log); // the rest of the pass did not run
        Assert.Equal(4, t.onFinished.Count);  // nothing lost, not even the one-shot entry that never ran
        UITweener.current = null;
    }

    [Fact]
    public void A_throwing_script_callback_restores_current_so_the_next_pass_finishes_again()
    {
        var t = MakeTween(0f);
        int entries = 0;
        t.AddOnFinished(() => entries++);
        t.onMyFinished = () => throw new InvalidOperationException("script error");
        Assert.Throws<InvalidOperationException>(() => t.PlayForward());
        Assert.Null(UITweener.current);
        Assert.Throws<InvalidOperationException>(() => t.PlayForward());
        Assert.Equal(2, entries);
    }

    [Theory]
    [InlineData(true, 1f)]    // forward from its end
    [InlineData(false, 0f)]   // in reverse from its start
    public void A_tween_played_from_its_end_finishes_on_the_next_step_not_inside_play(bool forward, float factor)
    {
        var t = MakeTween(0.5f);
        _w.Frames(40);                               // the first pass is over
        // Sets the tween at the end it is about to be played towards, so there is nothing left to
        // move.
        t.tweenFactor = factor;
        int finished = 0;
        t.AddOnFinished(() => finished++);

        if (forward) t.PlayForward(); else t.PlayReverse();
        // Unlike a zero duration, this does not finish inside the play call; the entry runs in the
        // next frame's step.
        Assert.Equal(0, finished);
        Assert.True(t.Enabled);

        _w.Frame();
        Assert.Equal(1, finished);
        Assert.False(t.Enabled);
        Assert.Equal(factor, t.tweenFactor);
    }

    [Theory]
    [InlineData("clear all")]
    [InlineData("destroy now")]
    public void A_dispose_inside_a_finish_pass_releases_the_entries_already_moved_aside(string how)
    {
        var released = new List<Delegate>();
        // Releaser is static, so the old one goes back in finally even when an assertion fails.
        var before = ScriptCallbacks.Releaser;
        ScriptCallbacks.Releaser = released.Add;
        try
        {
            var t = MakeTween(0f);
            // Disposes of the tween from within its own finish pass, while its entries are moved
            // aside; the release has to cover those too, second as well as the running first.
            EventDelegate.Callback first = () =>
            {
                if (how == "clear all") UITweener.ClearAll();
                else GameObject.DestroyImmediate(t);
            };
            EventDelegate.Callback second = () => { };
            t.AddOnFinished(first);
            t.AddOnFinished(second);

            t.PlayForward();

            Assert.Contains(first, released);
            Assert.Contains(second, released);
            Assert.Empty(t.onFinished);
        }
        finally { ScriptCallbacks.Releaser = before; }
    }

    sealed class FinishReceiver : Behaviour
    {
        public int Calls;
        /// <summary>
        /// Found by the name in callWhenFinished, so a rename would still compile but leave Calls
        /// at 0.
        /// </summary>
        void Done() => Calls++;
    }

    [Fact]
    public void The_finish_message_reaches_its_receiver_and_a_missing_method_is_no_error()
    {
        var t = MakeTween(0f);
        var receiver = new GameObject("receiver").AddComponent<FinishReceiver>();
        t.eventReceiver = receiver.GameObject;
        t.callWhenFinished = "Done";
        using var log = Debug.Capture();
        t.PlayForward();
        Assert.Equal(1, receiver.Calls);
        t.callWhenFinished = "NoSuchMethod";
        t.PlayForward();
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_finish_callback_can_remove_itself_for_good()
    {
        var t = MakeTween(0f);
        int runs = 0;
        EventDelegate? self = null;
        // The lambda needs the delegate that wraps it, hence the null declaration first. The
        // removal happens during the pass and must hold once the pass is over, or the second play
        // would run it again.
        self = new EventDelegate(() => { runs++; t.RemoveOnFinished(self!); });
        t.AddOnFinished(self);
        t.PlayForward();
        t.PlayForward();
        Assert.Equal(1, runs);
        Assert.Empty(t.onFinished);
    }

    [Fact]
    public void OneFrameMaxTime_caps_a_long_frame()
    {
        var capped = MakeTween(1f);
        capped.oneFrameMaxTime = true;
        var plain = MakeTween(1f);
        _w.Frame(1f / 60f);
        _w.Frame(0.5f);
        // The 0.5-second frame counts as 0.06 for the capped tween and in full for the other; the
        // first frame of 1/60 is below the cap and counts the same for both.
        Assert.Equal(1f / 60f + 0.06f, capped.tweenFactor, 5);
        Assert.Equal(1f / 60f + 0.5f, plain.tweenFactor, 5);
    }

    [Fact]
    public void Delay_holds_the_tween_then_it_moves()
    {
        var t = MakeTween(1f);
        t.delay = 0.5f;
        _w.Frames(5, 0.1f);
        // Five frames use up the 0.5-second delay, so the factor is still 0; movement shows within
        // the two frames after.
        Assert.Equal(0f, t.tweenFactor);
        _w.Frames(2, 0.1f);
        Assert.True(t.tweenFactor > 0f);
    }

    [Fact]
    public void PingPong_turns_at_the_ends()
    {
        var t = MakeTween(1f);
        t.style = UITweener.Style.PingPong;
        _w.Frames(13, 0.1f);
        // 1.3 seconds is 0.3 past the end, and the overshoot is reflected: 1 - 0.3 = 0.7, now
        // moving backwards.
        Assert.Equal(0.7f, t.tweenFactor, 3);
        Assert.Equal(-1, t.direction);
        Assert.True(t.Enabled);
    }

    [Fact]
    public void RePlay_activates_the_object_and_plays_forward_from_the_start()
    {
        var t = MakeTween(1f);
        _w.Frames(5, 0.1f);
        t.GameObject.SetActive(false);
        t.RePlay();
        Assert.True(t.GameObject.ActiveSelf);
        Assert.Equal(1, t.direction);
        Assert.Equal(0f, t.tweenFactor);
    }

    [Fact]
    public void ClearAll_releases_each_tweener_once_and_empties_the_registry()
    {
        var t = MakeTween(0.1f);
        bool fired = false;
        var ed = new EventDelegate(() => fired = true);
        t.AddOnFinished(ed);
        t.onMyFinished = () => fired = true;
        Assert.True(UITweener.uitweeners.Contains(t));
        UITweener.ClearAll();
        Assert.Equal(0, UITweener.uitweeners.Count);
        Assert.True(t.m_b_dised);
        Assert.Null(t.onMyFinished);
        Assert.False(ed.isValid);
        // Destroying the object after ClearAll meets a tweener that is already disposed; the flag
        // stays set and neither callback has run.
        GameObject.Destroy(t.GameObject);
        Assert.True(t.m_b_dised);
        Assert.False(fired);
    }

    [Fact]
    public void Begin_restarts_a_position_tween_from_the_current_value()
    {
        var go = new GameObject("mover");
        go.Transform.localPosition = new Vector3(10f, 0f, 0f);
        var tp = TweenPosition.Begin(go, 0.2f, new Vector3(110f, 0f, 0f));
        _w.Frame(0.1f);
        // Half of 0.2 seconds covers half the way from 10, the position at the time of Begin, to
        // 110: 10 + 50 = 60.
        Assert.Equal(60f, go.Transform.localPosition.X, 3);
        _w.Frame(0.1f);
        Assert.Equal(110f, go.Transform.localPosition.X, 3);
        Assert.False(tp.Enabled);
    }
}
