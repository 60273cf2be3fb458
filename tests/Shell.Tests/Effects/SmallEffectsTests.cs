/*
 * Runs four small effect components in a simulated world, giving the length of a frame by hand
 * wherever timing matters, so each expected state follows from a sum of frame times. The helpers
 * build an object with its children and component, a test steps the world, and the asserts read
 * the component, its children or the log. xUnit makes a new instance, and so a new world, for each
 * test. The tweens are cleared from a static list, which is why the class joins the collection
 * that runs one test at a time.
 */
using System.Numerics;
using Engine;
using Shell.Tests.LuaHost;

namespace Shell.Tests.Effects;

/// <summary>The click ripple, the effect delay, the countdown and the spinner.</summary>
[Collection("Engine")]
public sealed class SmallEffectsTests : IDisposable
{
    readonly LuaHostWorld _w = new();

    /// <summary>
    /// Tweens are cleared before the world goes, because the static list would otherwise carry them
    /// into the next test.
    /// </summary>
    public void Dispose()
    {
        UITweener.ClearAll();
        _w.Dispose();
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// The object is inactive while it is built, so the children and delayTime are in place when
    /// SetActive(true) brings the component to life.
    /// </summary>
    EffectDelay Delay(float delay)
    {
        var go = new GameObject("Delayed");
        go.SetActive(false);
        Child(go, "a");
        Child(go, "b");
        var d = go.AddComponent<EffectDelay>();
        d.delayTime = delay;
        go.SetActive(true);
        return d;
    }

    /// <summary>
    /// Shown and Hidden are not opposites: with one of the two children active both are false, so
    /// each assert covers both children.
    /// </summary>
    static bool Shown(EffectDelay d) => d.Transform.Children.All(c => c.GameObject.ActiveSelf);
    static bool Hidden(EffectDelay d) => d.Transform.Children.All(c => !c.GameObject.ActiveSelf);

    [Fact]
    public void Effect_delay_0_shows_before_the_first_frame_and_again_in_the_frame_after_a_restart()
    {
        var d = Delay(0f);
        Assert.True(Hidden(d));
        _w.Frame();
        Assert.True(Shown(d));
        // restart hides the children inside the call itself; the assert comes before another frame
        // runs.
        d.restart();
        Assert.True(Hidden(d));
        _w.Frame();
        Assert.True(Shown(d));
    }

    [Fact]
    public void Effect_delay_counts_from_a_nominal_first_frame_and_a_long_frame_counts_at_most_a_third_of_a_second()
    {
        var d = Delay(0.5f);
        _w.Frame(0.94);                 // loading the scene and scripts took 0.94 s before the first frame
        Assert.True(Hidden(d));         // 1/60 s counted
        _w.Frame(0.4);                  // a window drag: 1/3 s counted, 0.35 s in all
        Assert.True(Hidden(d));
        // 0.35 s counted so far plus 0.2 s is 0.55 s, past the delay of 0.5 s.
        _w.Frame(0.2);
        Assert.True(Shown(d));
    }

    [Fact]
    public void Effect_delay_stop_clears_the_flag_but_the_count_down_goes_on()
    {
        var d = Delay(0.5f);
        // Counted time is 1/60 s for this first frame, about 0.317 s after the 0.3 s frame (still
        // hidden) and about 0.517 s after the 0.2 s one (shown), although stop was called in
        // between.
        _w.Frame(0.1);
        d.stop();
        Assert.False(d.activeTool);
        _w.Frame(0.3);
        Assert.True(Hidden(d));
        _w.Frame(0.2);
        Assert.True(Shown(d));
        d.restart();
        Assert.True(d.activeTool);
    }

    [Fact]
    public void Two_ripple_clicks_0_3_s_apart_leave_one_ripple_that_grows_and_fades_once()
    {
        var template = new GameObject("RippleTemplate");
        template.Transform.position = new Vector3(5, 6, 0);
        template.AddComponent<UISprite>();
        var fade = template.AddComponent<TweenAlpha>();
        fade.from = 1f;
        fade.to = 0f;
        fade.duration = 0.3f;
        fade.enabled = false;
        var parent = new GameObject("Taps");
        var ripple = new GameObject("Ripple").AddComponent<DravelRipple>();
        ripple.Prefabdravel = template;
        ripple.parent = parent;
        _w.Frame();

        ripple.isTureClick();
        var first = ripple.color!;
        // Six frames of 0.05 s make the 0.3 s between the clicks, so the second click comes while
        // the first ripple is still there.
        for (int i = 0; i < 6; i++) _w.Frame(0.05);
        ripple.isTureClick();
        var second = ripple.color!;
        Assert.True(first.IsDestroyed);
        Assert.Single(parent.Transform.Children);
        Assert.Equal(Vector3.Zero, second.Transform.localScale);
        // One frame catches the ripple between its start scale of 0 and its end scale of 2; the
        // 0.6 s after it completes the growth, and another 0.6 s the fade and the removal.
        _w.Frame(0.4);
        var half = second.Transform.localScale;
        Assert.True(half.X > 0 && half.X < 2);
        for (int i = 0; i < 12; i++) _w.Frame(0.05);
        Assert.Equal(new Vector3(2, 2, 1), second.Transform.localScale);
        for (int i = 0; i < 12; i++) _w.Frame(0.05);
        Assert.True(second.IsDestroyed);
        Assert.DoesNotContain(parent.Transform.Children, c => !c.GameObject.IsDestroyed);
        // Two clicks log the line of plus signs twice but the other two lines once each, so the
        // replaced ripple adds no second pass through those steps.
        Assert.Equal(1, _w.Log.Entries.Count(e => e.Message.StartsWith("55555555555555555555555")));
        Assert.Equal(1, _w.Log.Entries.Count(e => e.Message == "sssssssssssssssssssssssssss"));
        Assert.Equal(2, _w.Log.Entries.Count(e => e.Message.StartsWith("+++++++++++++++++++")));
    }

    /// <summary>
    /// Returns the countdown inactive: FadeAnimCtrl has to activate it, which the ActiveSelf assert
    /// of the test depends on.
    /// </summary>
    FadeAnim Countdown()
    {
        var go = new GameObject("Countdown");
        go.AddComponent<UISprite>().type = UISprite.Type.Filled;
        Child(go, "Label").AddComponent<UILabel>();
        var anim = go.AddComponent<FadeAnim>();
        go.SetActive(false);
        return anim;
    }

    // (seconds after the start, label, fill): the label changes just after each whole second, the fill falls by 1/60.
    [Theory]
    [InlineData(0.0, "6", 1f)]
    [InlineData(0.9, "6", 0.85f)]
    [InlineData(1.0, "6", 0.8333333f)]
    [InlineData(1.1, "5", 0.8166667f)]
    [InlineData(2.0, "5", 0.6666666f)]
    [InlineData(2.1, "4", 0.65f)]
    [InlineData(3.1, "3", 0.4833335f)]
    [InlineData(4.1, "2", 0.3166669f)]
    [InlineData(5.0, "2", 0.1666670f)]
    [InlineData(5.1, "1", 0.1500004f)]
    [InlineData(6.0, "1", 5.364418e-7f)]
    [InlineData(6.1, "0", 0f)]
    public void The_countdown_shows_its_label_and_fill_at_each_tenth_until_it_hides_at_6_1_s(double at, string label, float fill)
    {
        var anim = Countdown();
        _w.Frame();
        anim.FadeAnimCtrl();
        // One frame per step, each half a step after it is due.
        int steps = (int)Math.Round(at * 10) + 1;
        // The first frame of 0.05 s puts each later one midway between two ticks, so rounding
        // cannot move a tick to the wrong side. For at = 1.1 there are 12 steps and the clock ends
        // at 0.05 + 11 * 0.1 = 1.15 s.
        for (int i = 0; i < steps; i++) _w.Frame(i == 0 ? 0.05 : 0.1);
        Assert.Equal(label, anim.Transform.Find("Label")!.GameObject.GetComponent<UILabel>()!.text);
        Assert.Equal(fill, anim.GetComponent<UISprite>()!.fillAmount, 5);
        // 6.05 separates the last two rows: at 6.0 the object is active and the repeating call
        // pending, at 6.1 both have ended.
        Assert.Equal(at < 6.05, anim.GameObject.ActiveSelf);
        Assert.Equal(at < 6.05, anim.IsInvoking("StartFade"));
        Assert.Equal(steps, _w.Log.Entries.Count(e => e.Message.StartsWith("^^^^^^^^^^^^^^^^^^^")));
    }

    [Fact]
    public void The_spinner_turns_minus_10_degrees_a_frame()
    {
        var spinner = new GameObject("Spinner").AddComponent<Loading>();
        // This frame already turns the spinner once, hence i + 1 below: after the first pass it
        // has turned twice and stands at 360 - 20 = 340 degrees.
        _w.Frame();
        for (int i = 1; i <= 3; i++)
        {
            _w.Frame();
            Assert.Equal(360f - 10f * (i + 1), spinner.Transform.localEulerAngles.Z, 2);
        }
    }
}
