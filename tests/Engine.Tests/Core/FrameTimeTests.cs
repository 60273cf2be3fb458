namespace Engine.Tests;

/// <summary>What a frame counts: one nominal frame first, then the real span capped; the unscaled figures stay real.</summary>
[Collection("Engine")]
public sealed class FrameTimeTests
{
    [Fact]
    public void The_first_frame_counts_one_nominal_frame_whatever_the_start_up_took()
    {
        using var w = new TestWorld();
        w.Step(1, 0.94);
        Assert.Equal(1f / 60, Time.deltaTime, 6);
        Assert.Equal(1f / 60, Time.time, 6);
        Assert.Equal(0.94f, Time.unscaledDeltaTime, 6);
        Assert.Equal(0.94f, Time.unscaledTime, 6);
        Assert.Equal(0.94f, Time.realtimeSinceStartup, 6);
    }

    [Theory]
    [InlineData(0.1, 1f, 0.1f)]
    [InlineData(0.5, 1f, 1f / 3)]          // a window drag or a slow load: capped
    [InlineData(2.0, 0.5f, 1f / 6)]        // the cap bounds the real span, then the scale applies
    [InlineData(0.5, 0f, 0f)]
    public void A_frame_counts_its_real_span_capped_at_the_maximum_then_scaled(double seconds, float scale, float counted)
    {
        using var w = new TestWorld();
        w.Step();
        double before = Time.timeAsDouble;
        Time.timeScale = scale;
        w.Step(1, seconds);
        Assert.Equal(counted, Time.deltaTime, 5);
        Assert.Equal(counted, Time.timeAsDouble - before, 5);
        Assert.Equal((float)seconds, Time.unscaledDeltaTime, 5);
    }

    [Fact]
    public void A_longer_maximum_lets_a_longer_frame_count_and_fixed_steps_cover_no_more_than_it()
    {
        using var w = new TestWorld();
        w.Step();
        Time.maximumDeltaTime = 1f;
        w.Step(1, 0.8);
        Assert.Equal(0.8f, Time.deltaTime, 5);
        w.Step(1, 3.0);
        Assert.Equal(1f, Time.deltaTime, 5);
        Assert.True(Time.timeAsDouble - Time.fixedTime < 0.02 + 1e-6, "the fixed steps caught up with the capped frame");
    }

    [Fact]
    public void A_changed_fixed_step_length_takes_effect_at_the_next_frame_and_a_new_engine_starts_from_its_own()
    {
        using (var w = new TestWorld())
        {
            var counter = new GameObject("C").AddComponent<FixedCounter>();
            w.Step();                                // 1/60 s: no fixed step yet
            Time.fixedDeltaTime = 0.1f;
            w.Step(10, 0.1);                         // 1/60 s + 1 s of game time: ten steps of 0.1 s
            Assert.Equal(10, counter.Fixed);
        }
        using (var w = new TestWorld())              // back to 0.02 s
        {
            var counter = new GameObject("C").AddComponent<FixedCounter>();
            w.Step();
            w.Step(5, 0.02);                         // 1/60 s + 0.1 s: five steps of 0.02 s
            Assert.Equal(5, counter.Fixed);
        }
    }

    private sealed class FixedCounter : MonoBehaviour
    {
        public int Fixed;
        protected internal override void FixedUpdate() => Fixed++;
    }
}
