using System.Numerics;
using System.Reactive;
using System.Reactive.Subjects;
using Engine;
using Zeq.Quarn;

namespace Zeq.Tests.Drawer;

[Collection("Engine")]
public sealed class TweenTests : IDisposable
{
    readonly ManualClock _clock = new();
    readonly EngineHost _host;

    public TweenTests()
    {
        EngineHost.Reset();
        var dir = Path.Combine(Path.GetTempPath(), "zeq-tween-tests");
        _host = new EngineHost(new EngineOptions { ContentDir = dir, DataDir = dir, Clock = _clock, LoadConfig = false, OpenSettings = false });
    }

    public void Dispose() => EngineHost.Reset();

    public static TheoryData<string, float, float, float, float, float> Functions => new()
    {
        { "out", 0.15f, 0f, 1f, 0.3f, 0.75f },
        { "in", 0.15f, 0f, 1f, 0.3f, 0.25f },
        { "out", 0.3f, 2f, -5f, 0.3f, -3f },
        { "in", 0.3f, 2f, -5f, 0.3f, -3f },
        { "out", 0f, 2f, -5f, 0.3f, 2f },
        { "in", 0.1f, 10f, 9f, 0.3f, 11f },
    };

    [Theory]
    [MemberData(nameof(Functions))]
    public void The_ease_functions_give_the_quadratic_values_for_numbers_and_vectors(string kind, float t, float b, float c, float d, float expected)
    {
        float number = kind == "out" ? Tween.QuadEaseOut(t, b, c, d) : Tween.QuadEaseIn(t, b, c, d);
        var vector = kind == "out" ? Tween.QuadEaseOut(t, new Vector2(b, -b), new Vector2(c, -c), d) : Tween.QuadEaseIn(t, new Vector2(b, -b), new Vector2(c, -c), d);
        Assert.Equal(expected, number, 4);
        Assert.Equal(expected, vector.X, 4);
        Assert.Equal(-expected, vector.Y, 4);
    }

    [Theory]
    [InlineData("out")]
    [InlineData("in")]
    public void A_sequence_emits_while_within_its_duration_and_completes_at_the_first_tick_past_it(string kind)
    {
        var ticks = new Subject<Unit>();
        _host.Frame();
        var values = new List<float>();
        bool completed = false;
        var source = kind == "out" ? Tween.QuadEaseOut(ticks, 0f, 1f, 0.3f) : Tween.QuadEaseIn(ticks, 0f, 1f, 0.3f);
        ticks.OnNext(Unit.Default);                              // before the subscription: not seen
        using var _ = source.Subscribe(values.Add, () => completed = true);
        foreach (var step in new[] { 0.1, 0.1, 0.05, 0.1 })
        {
            _clock.Advance(step);
            _host.Frame();
            ticks.OnNext(Unit.Default);
        }

        Assert.True(completed);
        var at = new[] { 0.1f, 0.2f, 0.25f };
        Assert.Equal(at.Select(t => kind == "out" ? Tween.QuadEaseOut(t, 0f, 1f, 0.3f) : Tween.QuadEaseIn(t, 0f, 1f, 0.3f)), values, new FloatNear());
    }

    [Fact]
    public void Each_subscription_starts_its_own_clock_and_nothing_is_computed_before_the_first_tick()
    {
        _host.Frame();  // the first frame counts one nominal frame whatever the clock says
        var ticks = new Subject<Unit>();
        var source = Tween.QuadEaseOut(ticks, Vector2.Zero, new Vector2(10, 0), 0.3f);
        var first = new List<Vector2>();
        using var a = source.Subscribe(first.Add);
        _clock.Advance(0.2);
        _host.Frame();
        var second = new List<Vector2>();
        using var b = source.Subscribe(second.Add);
        Assert.Empty(first);
        ticks.OnNext(Unit.Default);
        Assert.Equal(Tween.QuadEaseOut(0.2f, Vector2.Zero, new Vector2(10, 0), 0.3f).X, first.Single().X, 3);
        Assert.Equal(0f, second.Single().X, 3);
    }

    sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-3f;
        public int GetHashCode(float obj) => 0;
    }
}
