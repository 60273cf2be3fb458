using Engine;

namespace Shell.Tests.LuaHost;

/// <summary>
/// A Lua-bound component takes a per-frame step only when its module had that step's function as the component
/// was created; the frame makes no empty call for the others. What reaches the script stays as it was.
/// </summary>
[Collection("Engine")]
public sealed class StepMembershipTests : IDisposable
{
    /// <summary>Records which steps the engine put it in, each time it was enabled.</summary>
    public class StepProbe : LuaBehaviourBase
    {
        public readonly List<FrameStep> Taken = new();

        protected override bool TakesStep(FrameStep step)
        {
            bool takes = base.TakesStep(step);
            if (takes) Taken.Add(step);
            return takes;
        }
    }

    /// <summary>Does its own fixed and late work besides the script's.</summary>
    public sealed class OwnStepsProbe : StepProbe
    {
        public int Fixed, Late;

        protected override void FixedUpdate() { Fixed++; base.FixedUpdate(); }

        protected override void LateUpdate() { Late++; base.LateUpdate(); }
    }

    private readonly LuaHostWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A module "m" with the named step functions, each recording its name.</summary>
    private void WriteModule(params string[] steps)
    {
        var functions = string.Concat(steps.Select(s => $"m.{s} = function() record('{s}') end\n"));
        _world.WriteLua("m", "m = {}\n" + functions + "return m\n");
    }

    /// <summary>Three frames, a switch off and on, one frame more: four of each step but the fixed one.</summary>
    private void RunFrames(LuaBehaviourBase component)
    {
        for (int i = 0; i < 3; i++) _world.Frame(Time.fixedDeltaTime);
        component.Enabled = false;
        component.Enabled = true;
        _world.Frame(Time.fixedDeltaTime);
    }

    /// <summary>How often <see cref="RunFrames"/> calls a step: the first frame counts 1/60 s, too short for a fixed step.</summary>
    private static int Expected(string step) => step == "fixedUpdate" ? 3 : 4;

    [Theory]
    [InlineData("", "")]
    [InlineData("update", "Update")]
    [InlineData("fixedUpdate", "FixedUpdate")]
    [InlineData("lateUpdate", "LateUpdate")]
    [InlineData("fixedUpdate update lateUpdate", "FixedUpdate Update LateUpdate")]
    [InlineData("fixedUpdate lateUpdate", "FixedUpdate LateUpdate")]
    public void Only_the_steps_the_module_defines_are_taken_and_called(string defined, string taken)
    {
        var steps = defined.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        WriteModule(steps);
        var probe = _world.Create<StepProbe>("P", "m");
        RunFrames(probe);

        var once = taken.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<FrameStep>).ToList();
        Assert.Equal(once.Concat(once), probe.Taken);     // asked again at the second enabling
        foreach (var step in steps) Assert.Equal(Expected(step), _world.Calls().Count(c => c == step));
        Assert.Equal(steps.Sum(Expected), _world.Calls().Count);
    }

    [Fact]
    public void A_function_the_module_gains_or_loses_after_creation_changes_nothing()
    {
        // The module's functions are read once, when the component is created.
        WriteModule("fixedUpdate");
        var probe = _world.Create<StepProbe>("P", "m");
        _world.Env.DoString("""
            m.lateUpdate = function() record('lateUpdate') end
            m.update = function() record('update') end
            m.fixedUpdate = nil
            """);
        RunFrames(probe);

        Assert.Equal(new[] { FrameStep.FixedUpdate, FrameStep.FixedUpdate }, probe.Taken);
        Assert.Equal(Enumerable.Repeat("fixedUpdate", Expected("fixedUpdate")), _world.Calls());
    }

    [Fact]
    public void A_subclass_that_does_its_own_step_work_takes_the_step_without_a_script_function()
    {
        WriteModule("update");
        var probe = _world.Create<OwnStepsProbe>("P", "m");
        RunFrames(probe);

        Assert.Equal(Expected("fixedUpdate"), probe.Fixed);
        Assert.Equal(Expected("lateUpdate"), probe.Late);
        Assert.Equal(Enumerable.Repeat("update", Expected("update")), _world.Calls());
    }
}
