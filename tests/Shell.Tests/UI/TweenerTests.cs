/*
 * Checks three pieces of tween code: a counter that writes whole numbers into a label, a tweener
 * that carries an object to another transform, and a player that restarts a tweener on activation.
 * Some tests call Sample with a chosen factor and need no clock; the others start a tween with
 * Begin or by activation and step frames until it switches itself off. A tweener's Enabled flag is
 * the sign of a finished run that RunUntilStopped waits for.
 */
using System.Numerics;
using Engine;
using Shell.Tests.LuaHost;

namespace Shell.Tests.UI;

/// <summary>The counting tweener, the transform tweener and the tweener player, on a hand-driven clock.</summary>
[Collection("Engine")]
public sealed class TweenerTests : IDisposable
{
    readonly LuaHostWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The headless backend takes key states from the test, which the replay test needs.
    /// </summary>
    HeadlessBackend Backend => (HeadlessBackend)_w.Host.Backend!;

    static UILabel Label(string text)
    {
        var label = new GameObject("Gold").AddComponent<UILabel>();
        label.text = text;
        return label;
    }

    /// <summary>
    /// The frame limit turns a tween that never ends into a failed check instead of an endless
    /// loop.
    /// </summary>
    void RunUntilStopped(UITweener tween, int most = 600)
    {
        for (int i = 0; i < most && tween.Enabled; i++) _w.Frame();
        Assert.False(tween.Enabled, "the tween did not finish");
    }

    /// <summary>
    /// For −10 to 0 at 0.25 the mix is −7.5, shown as −7 and not −8. 100000001 has no exact
    /// single-precision form and becomes 100000000, so its half is 50000000.
    /// </summary>
    public static TheoryData<long, long, float, string> Counts => new()
    {
        { 0, 1000, 0.25f, "250" },
        { 0, 1000, 0f, "0" },
        { 0, 1000, 1f, "1000" },
        // The ends are exact even where single precision is not.
        { 123456789, 987654321, 0f, "123456789" },
        { 123456789, 987654321, 1f, "987654321" },
        // Between them the value is mixed in single precision and truncated towards zero.
        { 0, 100000001, 0.5f, "50000000" },
        { -10, 0, 0.25f, "-7" },
    };

    [Theory, MemberData(nameof(Counts))]
    public void The_counter_shows_the_mixed_value(long from, long to, float factor, string shown)
    {
        var label = Label("0");
        var tween = label.GameObject.AddComponent<TweenText>();
        tween.from = from;
        tween.to = to;
        tween.Sample(factor, false);
        Assert.Equal(shown, label.text);
        Assert.Equal(long.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), tween.value);
    }

    [Fact]
    public void Begin_counts_from_the_shown_number_and_with_no_duration_lands_at_once()
    {
        var label = Label("40");
        // The start value is parsed from the label's text, so 40 becomes from without being passed
        // in.
        var rolling = TweenText.Begin(label, 0.5f, 90);
        Assert.Equal((40L, 90L), (rolling.from, rolling.to));
        RunUntilStopped(rolling);
        Assert.Equal("90", label.text);

        // No frame runs between this call and the checks: with duration 0 the end value is written
        // inside Begin, and the tweener comes back already off.
        var instant = TweenText.Begin(label, 0f, 7);
        Assert.Equal("7", label.text);
        Assert.False(instant.Enabled);
    }

    /// <summary>
    /// None of these parses as a plain integer: a group separator, no digits, a fraction. The text
    /// has to be parsed before the component is added, or the failed call would leave a tweener
    /// behind.
    /// </summary>
    [Theory]
    [InlineData("1,000")]
    [InlineData("")]
    [InlineData("12.5")]
    public void A_label_that_shows_no_whole_number_fails_and_no_tween_runs(string text)
    {
        var label = Label(text);
        Assert.Throws<FormatException>(() => TweenText.Begin(label, 1f, 5));
        Assert.Null(label.GameObject.GetComponent<TweenText>());
        Assert.Equal(text, label.text);
    }

    [Fact]
    public void Releasing_L_replays_the_objects_tweeners_once_and_the_run_goes_on()
    {
        var label = Label("0");
        var counter = TweenText.Begin(label, 1f, 100);
        var slide = TweenPosition.Begin(label.GameObject, 1f, new Vector3(100f, 0f, 0f));
        // Thirty frames bring the one-second count near its half; the wide range avoids depending
        // on the exact timing of the first frame.
        for (int i = 0; i < 30; i++) _w.Frame();
        Assert.InRange(long.Parse(label.text, System.Globalization.CultureInfo.InvariantCulture), 40, 60);

        // A release is a change between two frames, so the key must be seen down in one frame
        // before it is seen up in the next.
        Backend.SetInput(InputSnapshot.WithKeys(KeyCode.L));
        _w.Frame();
        Backend.SetInput(InputSnapshot.WithKeys());
        _w.Frame(); // the release: both tweeners start again from their beginning
        Assert.Equal("0", label.text);
        Assert.True(label.Transform.localPosition.X < 5f);
        Assert.Equal(0f, counter.tweenFactor, 3);

        // L is not touched again, so this run reaches its end. Both tweeners last one second and
        // restarted together, so the slide has stopped too.
        RunUntilStopped(counter);
        Assert.Equal("100", label.text);
        Assert.False(slide.Enabled);
    }

    /// <summary>
    /// Sets the world position, one scale for all axes and a turn about Z, on an object without a
    /// parent.
    /// </summary>
    static GameObject Pose(string name, Vector3 position, float scale, float turnDegrees = 0f)
    {
        var go = new GameObject(name);
        go.Transform.position = position;
        go.Transform.localScale = new Vector3(scale);
        go.Transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turnDegrees * MathF.PI / 180f);
        return go;
    }

    [Fact]
    public void From_its_own_pose_the_object_moves_scales_and_turns_into_the_target()
    {
        var icon = Pose("Icon", new Vector3(0f, 0f, 0f), 1f);
        var bag = Pose("Bag", new Vector3(100f, 50f, 0f), 2f, 90f);
        // Without a start transform the icon's own pose is the start: half-way from 0 to (100, 50)
        // is (50, 25), and from scale 1 to 2 is 1.5.
        var tween = TweenTransformQz.Begin(icon, 1f, bag.Transform);
        tween.Sample(0.5f, false);
        Assert.Equal(new Vector3(50f, 25f, 0f), icon.Transform.position);
        Assert.Equal(1.5f, icon.Transform.localScale.X, 4);

        // The pose was taken at the first sample: moving the icon since changes nothing.
        icon.Transform.position = new Vector3(-500f, 0f, 0f);
        tween.Sample(1f, true);
        Assert.Equal(bag.Transform.position, icon.Transform.position);
        Assert.Equal(new Vector3(2f), icon.Transform.localScale);
        // A dot product near 1 means the same rotation and leaves room for rounding.
        Assert.True(Quaternion.Dot(bag.Transform.rotation, icon.Transform.rotation) > 0.9999f);
        // parentWhenFinished was not set, so reaching the target does not re-parent.
        Assert.Null(icon.Transform.Parent);
    }

    [Fact]
    public void From_a_start_transform_the_scale_is_kept_and_the_finish_can_re_parent()
    {
        var icon = Pose("Icon", new Vector3(5f, 5f, 0f), 0.5f);
        var start = Pose("Start", new Vector3(10f, 10f, 0f), 3f);
        var bag = Pose("Bag", new Vector3(110f, 10f, 0f), 2f);
        var tween = TweenTransformQz.Begin(icon, 0.5f, start.Transform, bag.Transform);
        tween.parentWhenFinished = true;
        _w.Frame();
        _w.Frame();
        Assert.Null(icon.Transform.Parent);
        // The icon itself stood at X = 5, outside this range, so the check also shows that the
        // move begins at the start transform.
        Assert.InRange(icon.Transform.position.X, 10f, 110f);
        Assert.Equal(new Vector3(0.5f), icon.Transform.localScale);
        RunUntilStopped(tween);
        Assert.Same(bag.Transform, icon.Transform.Parent);
        Assert.Equal(new Vector3(110f, 10f, 0f), icon.Transform.position);
        // The new parent has scale 2, so the local scale must have become 0.25 for the world scale
        // to stay at 0.5.
        Assert.Equal(new Vector3(0.5f), icon.Transform.lossyScale); // the size on screen never changed
    }

    [Fact]
    public void With_no_duration_the_transform_tween_lands_at_once()
    {
        var icon = Pose("Icon", Vector3.Zero, 1f);
        var bag = Pose("Bag", new Vector3(30f, 40f, 0f), 1f);
        var tween = TweenTransformQz.Begin(icon, 0f, bag.Transform);
        Assert.Equal(bag.Transform.position, icon.Transform.position);
        Assert.False(tween.Enabled);
    }

    [Fact]
    public void A_player_set_to_every_enable_replays_its_tweener_on_every_activation()
    {
        var go = new GameObject("Banner");
        // The object is inactive while its components are set up, so the first activation already
        // sees the target, the duration and the play mode.
        go.SetActive(false);
        var slide = go.AddComponent<TweenPosition>();
        slide.to = new Vector3(100f, 0f, 0f);
        slide.duration = 0.25f;
        var player = go.AddComponent<DoTweenAnimation>();
        player.playCyc = DoTweenAnimation.PlayCyc.EveryEnable;

        for (int round = 0; round < 2; round++)
        {
            go.SetActive(true);
            // The test never assigns baseTweener; the player picks up the tweener on its own
            // object.
            Assert.Same(slide, player.baseTweener);
            Assert.True(slide.Enabled);
            // In the second round the object was left at 100, so a value below 1 before any frame
            // shows that activation rewinds it.
            Assert.True(go.Transform.localPosition.X < 1f);
            RunUntilStopped(slide);
            Assert.Equal(100f, go.Transform.localPosition.X, 3);
            go.SetActive(false);
        }
    }
}
