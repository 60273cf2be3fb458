/*
 * Checks the quadratic easing functions, both as plain formulas and as sequences driven by ticks,
 * and the small helpers for averaging and looping over a sequence. The sequence test needs an
 * engine host with a manual clock, since the tween takes its time from the engine's frames and the
 * ticks only make it look.
 */
using System.Numerics;
using System.Reactive.Subjects;
using Engine;
using Tessil.Quarn;
using Tessil.Quarn.Utils;

namespace Tessil.Tests.Drawer;

[Collection("Engine")]
public sealed class TweenAndExtensionsTests
{
    [Fact]
    public void The_quadratic_eases_meet_their_halfway_values_and_end_at_the_whole_change()
    {
        // The arguments are elapsed time, start, change and duration. At half time ease-out gives
        // 1 - 0.5² = 0.75 and ease-in 0.5² = 0.25. The third is a change, not a target: (1, 1)
        // plus (2, -2) ends at (3, -1).
        Assert.Equal(0.75f, Tween.QuadEaseOut(0.15f, 0f, 1f, 0.3f), 5);
        Assert.Equal(0.25f, Tween.QuadEaseIn(0.15f, 0f, 1f, 0.3f), 5);
        Assert.Equal(new Vector2(3f, -1f), Tween.QuadEaseOut(0.3f, new Vector2(1f, 1f), new Vector2(2f, -2f), 0.3f));
        Assert.Equal(new Vector2(3f, -1f), Tween.QuadEaseIn(0.3f, new Vector2(1f, 1f), new Vector2(2f, -2f), 0.3f));
    }

    [Theory]
    [InlineData("out")]
    [InlineData("in")]
    public void A_tween_sequence_emits_while_within_its_duration_and_completes_at_the_first_tick_past_it(string kind)
    {
        var clock = new ManualClock();
        // The host is static state, so it is cleared before a new one is made and again in the
        // finally block, even if an assertion fails.
        EngineHost.Reset();
        var dir = Path.Combine(Path.GetTempPath(), "tessil-tween-tests");
        var host = new EngineHost(new EngineOptions { ContentDir = dir, DataDir = dir, Clock = clock, LoadConfig = false, OpenSettings = false });
        try
        {
            host.Frame();   // the first frame counts one nominal frame whatever the clock says
            var ticks = new Subject<System.Reactive.Unit>();
            var values = new List<Vector2>();
            bool done = false;
            var delta = new Vector2(10f, -10f);
            var source = kind == "out" ? Tween.QuadEaseOut(ticks, Vector2.Zero, delta, 0.3f) : Tween.QuadEaseIn(ticks, Vector2.Zero, delta, 0.3f);
            using var s = source.Subscribe(values.Add, () => done = true);
            // The first tick comes at 0.15 s and emits; the second, at 0.35 s, is past 0.3 s and
            // only completes. The end value is therefore not emitted here, and a subscriber that
            // needs it must set it on completion.
            foreach (var step in new[] { 0.15, 0.2 })
            {
                clock.Advance(step);
                host.Frame();
                ticks.OnNext(default);
            }
            var half = kind == "out" ? Tween.QuadEaseOut(0.15f, Vector2.Zero, delta, 0.3f) : Tween.QuadEaseIn(0.15f, Vector2.Zero, delta, 0.3f);
            // Of a change of 10, ease-out has covered 7.5 at half time and ease-in 2.5.
            Assert.Equal(kind == "out" ? 7.5f : 2.5f, half.X, 4);
            Assert.Equal(half.X, Assert.Single(values).X, 3);
            Assert.True(done);
        }
        finally
        {
            EngineHost.Reset();
        }
    }

    [Fact]
    public void The_sequence_helpers_refuse_null_and_average_nothing_to_not_a_number()
    {
        Assert.Equal("enumerable", Assert.Throws<ArgumentNullException>(() => ((IEnumerable<float>)null!).FloatAverage()).ParamName);
        Assert.Equal("enumerable", Assert.Throws<ArgumentNullException>(() => ((IEnumerable<int>)null!).ForEach(_ => { })).ParamName);
        // Unlike LINQ's Average, which throws on an empty float sequence, FloatAverage returns
        // NaN, so callers have to allow for it.
        Assert.True(float.IsNaN(Array.Empty<float>().FloatAverage()));
        Assert.Equal(2f, new[] { 1f, 3f }.FloatAverage());
        var seen = new List<int>();
        new[] { 3, 1, 2 }.ForEach(seen.Add);
        Assert.Equal([3, 1, 2], seen);
    }
}
