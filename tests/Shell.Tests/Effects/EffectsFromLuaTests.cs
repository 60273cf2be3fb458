/*
 * Exercises the reveal, ripple and motion effects through Lua and checks that script callbacks are
 * released when effects are replaced or the client quits. LuaHostWorld supplies the Lua
 * environment, the frames, the log and the list of recorded calls. The tests build effects in C#,
 * publish them as Lua globals, run a script against them and then look at held references or at
 * the state after teardown.
 */
using Engine;
using Shell.Tests.LuaHost;

namespace Shell.Tests.Effects;

/// <summary>The effects as the scripts use them, and the teardown that lets go of what they hold.</summary>
[Collection("Engine")]
public sealed class EffectsFromLuaTests : IDisposable
{
    readonly LuaHostWorld _w = new();

    public void Dispose()
    {
        TestEffect.ClearAll();
        _w.Dispose();
    }

    [Fact]
    public void The_reveals_registry_is_cleared_after_the_tweeners_and_before_the_callback_holders()
    {
        // The check is on relative position, so other steps may be added in between without
        // breaking it.
        var steps = ClientTeardown.StepNames.ToList();
        int at = steps.IndexOf(EffectsTeardown.Reveals);
        Assert.True(at > steps.IndexOf(ClientTeardown.Tweeners));
        Assert.True(at < steps.IndexOf(ClientTeardown.CallbackHolders));
    }

    [Fact]
    public void A_second_Init_lets_go_of_the_ten_callbacks_it_replaces()
    {
        var rig = new RevealRig(_w);
        _w.Env.Global.Set("reveal", rig.Effect);
        // Init takes a number and ten callbacks: f fills nine places and a fresh function the
        // tenth.
        const string init = """
            local function f() end
            reveal:Init(2, f, f, f, f, f, f, f, f, f, function() end)
            """;
        var (before, _) = _w.RunTwiceHoldingOnce(init);
        // Disposing the effect drops the last set of callbacks, so the count must return to the
        // first value; a set leaked by the replaced Init would keep it higher.
        rig.Effect.Dispose();
        Assert.Equal(before, _w.Env.HeldReferenceCount);
    }

    [Fact]
    public void A_reveal_with_its_ten_script_callbacks_a_motion_and_a_ripple_leave_nothing_held_after_the_teardown()
    {
        _w.WriteLua("Main", "Main = {}");
        _w.Create<LuaBehaviourMain>("Main", "Main");
        _w.Frame();
        var rig = new RevealRig(_w);
        var ripple = new GameObject("Ripple").AddComponent<DravelRipple>();
        var template = new GameObject("RippleTemplate");
        template.AddComponent<TweenAlpha>().enabled = false;
        ripple.Prefabdravel = template;
        ripple.parent = new GameObject("Taps");
        var character = new GameObject("Hero").AddComponent<Rig2DModel>();
        _w.Env.Global.Set("reveal", rig.Effect);
        _w.Env.Global.Set("ripple", ripple);
        _w.Env.Global.Set("hero", character);
        _w.Env.DoString("""
            local function notice(n) return function(text) record(n .. " " .. text) end end
            reveal:Init(2,
              function(i) record("texture " .. i) end,
              function(i) record("shixiang " .. i) end,
              function(a, b) record("end " .. a .. " " .. b) end,
              notice("01"), notice("02"), notice("03"), notice("04"), notice("05"), notice("06"), notice("07"))
            reveal.RotateCircleTimer = 0.1
            ripple:isTureClick()
            hero:StartOneMotion(3)
            """, "reveal");
        // Art 1 must be shown and advanced past before art 2, as the expected call order below
        // depends on it.
        rig.ShowArt(1);
        rig.Next();
        rig.ShowArt(2);
        // The notices are recorded in the same list, hence the filter. For each picture the
        // shixiang callback comes before the texture one.
        Assert.Equal(new[] { "shixiang 1", "texture 1", "shixiang 2", "texture 2" },
            _w.Calls().Where(c => c.StartsWith("shixiang") || c.StartsWith("texture")));
        Assert.Contains(_w.Calls(), c => c.StartsWith("01 播放入场特效---01 - "));
        Assert.Equal(0.1f, rig.Effect.RotateCircleTimer);
        Assert.True(_w.Log.Contains("Rig2DModel on \"Hero\": no model file; the character is not shown"));

        // Quitting runs the teardown while the reveal, the ripple and the hero are still alive and
        // known to Lua.
        _w.Host.Quit();

        Assert.True(_w.Env.IsDisposed);
        Assert.True(rig.Effect.m_b_dised);
        // The hero has no model file on purpose, so messages starting with Rig2DModel are excused;
        // any other error or exception during the run or the teardown fails the test.
        Assert.DoesNotContain(_w.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception && !e.Message.StartsWith("Rig2DModel"));
    }
}
