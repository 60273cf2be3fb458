/*
 * Checks how UI events reach script functions through a per-object listener, when the default
 * click sound plays, and how those functions are let go at teardown. Most tests make an object
 * with Button, which also publishes it as a script global, attach functions from a script chunk,
 * raise the event from C# and compare the recorded calls. Listeners and tweeners sit in static
 * registries, so Dispose empties these before the world goes. The release tests compare the number
 * of script references held before and after.
 */
using System.Numerics;
using Engine;
using Shell.Tests.LuaHost;

namespace Shell.Tests.UI;

/// <summary>
/// Classes of one xUnit collection do not run side by side, which the static registries read here
/// depend on.
/// </summary>
[Collection("Engine")]
public sealed class UIEventListenerTests : IDisposable
{
    readonly LuaHostWorld _w = new();

    /// <summary>
    /// A small script sound manager that records what is asked of it. resetPlayedSoundFlag returns
    /// the old flag and clears it, which is how the listener learns whether a callback has already
    /// played a sound.
    /// </summary>
    const string SoundManager = """
        played = false
        G_SoundManager = {}
        function G_SoundManager:playSound(path) record("play " .. path); played = true end
        function G_SoundManager:resetPlayedSoundFlag()
            local was = played
            played = false
            record("reset " .. tostring(was))
            return was
        end
        """;

    /// <summary>
    /// The registries are cleared while the script environment still exists, because their entries
    /// can hold functions that belong to it.
    /// </summary>
    public void Dispose()
    {
        UIEventListener.ClearAll();
        UITweener.ClearAll();
        _w.Dispose();
    }

    /// <summary>
    /// The object becomes a script global under its own name, so a chunk can write btn directly.
    /// </summary>
    GameObject Button(string name, bool collider = true)
    {
        var go = new GameObject(name);
        if (collider) go.AddComponent<BoxCollider>();
        _w.Env.Global.Set(name, go);
        return go;
    }

    [Fact]
    public void A_click_runs_the_script_callback_then_the_default_sound_in_order()
    {
        _w.Env.DoString(SoundManager);
        var go = Button("btn");
        _w.Env.DoString("""CS.UIEventListener.Get(btn).onClick = function(g) record("click " .. g.name) end""");
        UIEventListener.Get(go).OnClick();
        // The callback runs first. The first reset answers false, so the default sound plays; that
        // sets the flag, and the second reset clears it for the next click.
        Assert.Equal(new[] { "click btn", "reset false", "play Audio/SoundEffect/Sound_buttondown", "reset true" }, _w.Calls());
    }

    [Fact]
    public void A_script_that_plays_its_own_sound_gets_no_default_sound_but_the_next_click_does()
    {
        _w.Env.DoString(SoundManager);
        var go = Button("btn");
        _w.Env.DoString("""
            CS.UIEventListener.Get(btn).onClick = function(g) G_SoundManager:playSound("own") end
            """);
        var listener = UIEventListener.Get(go);
        listener.OnClick();
        // The script's own sound set the flag, so the reset answers true and nothing more is
        // played. The same reset clears the flag, so the next click starts afresh.
        Assert.Equal(new[] { "play own", "reset true" }, _w.Calls());
        // Empties the record that _w.Calls() reads, so the second click is judged alone.
        CallLog.Clear();
        _w.Env.DoString("CS.UIEventListener.Get(btn).onClick = function(g) end");
        listener.OnClick();
        Assert.Equal(new[] { "reset false", "play Audio/SoundEffect/Sound_buttondown", "reset true" }, _w.Calls());
    }

    [Fact]
    public void A_disabled_collider_blocks_the_callback_but_not_the_default_sound()
    {
        _w.Env.DoString(SoundManager);
        var go = Button("btn");
        go.GetComponent<BoxCollider>()!.Enabled = false;
        _w.Env.DoString("""CS.UIEventListener.Get(btn).onClick = function(g) record("click") end""");
        UIEventListener.Get(go).OnClick();
        Assert.DoesNotContain("click", _w.Calls());
        Assert.Contains("play Audio/SoundEffect/Sound_buttondown", _w.Calls());

        var listener = UIEventListener.Get(go);
        // The collider stays disabled; turning this rule off is enough to let the callback through
        // again.
        listener.needsActiveCollider = false;
        CallLog.Clear();
        listener.OnClick();
        Assert.Equal("click", _w.Calls()[0]);
    }

    [Fact]
    public void An_object_with_its_own_button_sound_never_gets_the_default_one()
    {
        _w.Env.DoString(SoundManager);
        var go = Button("btn");
        go.AddComponent<UIButton>();
        var bs = go.AddComponent<UIButtonSound>(); // empty soundPath: silent
        // The frame lets the components start, which is when the sound component looks for its
        // button.
        _w.Frame();
        UIEventListener.Get(go).OnClick();
        // Not even a reset is recorded: the listener leaves out the whole sound step when the
        // object has a UIButtonSound, even a silent one.
        Assert.Empty(_w.Calls());

        bs.soundPath = "Audio/own";
        var go2 = Button("btn2");
        go2.AddComponent<UIButton>();
        go2.AddComponent<UIButtonSound>().soundPath = "Audio/own";
        _w.Frame();
        UIEventListener.Get(go2).OnClick();           // the listener: no default sound
        go2.SendMessage("OnClick");                    // the button: its click list plays the sound
        // A single entry for two clicks shows that just the button's own path played.
        Assert.Equal(new[] { "play Audio/own" }, _w.Calls());
    }

    [Fact]
    public void Button_sound_reports_a_missing_button_and_a_missing_sound_manager()
    {
        var go = Button("lonely");
        go.AddComponent<UIButtonSound>().soundPath = "x";
        _w.Frame();
        // The text is matched letter for letter, including its spelling, so a change to the
        // message must be made here as well.
        Assert.True(_w.Log.Contains("ButtonSound Start error: not found 'UIButton' compoent, this.name=lonely"));
        // No sound manager script was loaded in this test, which brings the second message.
        Assert.True(_w.Log.Contains("ButtonSound Start error: not found 'LuaManager', this.name=lonely"));
    }

    [Fact]
    public void No_sound_manager_means_a_silent_click()
    {
        var go = Button("btn");
        _w.Env.DoString("""CS.UIEventListener.Get(btn).onClick = function(g) record("click") end""");
        UIEventListener.Get(go).OnClick();
        // Without G_SoundManager the sound step is passed over without an error, and the callback
        // still runs.
        Assert.Equal(new[] { "click" }, _w.Calls());
    }

    [Fact]
    public void A_guide_click_is_exactly_a_click()
    {
        _w.Env.DoString(SoundManager);
        var go = Button("btn");
        _w.Env.DoString("""
            local l = CS.UIEventListener.Get(btn)
            l.onClick = function(g) record("click") end
            l.onPress = function(g, p) record("press " .. tostring(p)) end
            l.onLongPress = function(g) record("long") end
            l:OnGuideClick()
            l:OnGuidePress(true)
            l:OnGuideLongPress()
            """);
        // The sound entries follow the click alone; guide press and long press run their callbacks
        // and never ask the sound manager.
        Assert.Equal(new[] { "click", "reset false", "play Audio/SoundEffect/Sound_buttondown", "reset true", "press true", "long" }, _w.Calls());
    }

    [Fact]
    public void Script_functions_work_in_the_four_delegates_with_extra_arguments()
    {
        var go = Button("btn");
        var other = Button("other");
        _w.Env.DoString("""
            local l = CS.UIEventListener.Get(btn)
            l.onScroll = function(g, d) record("scroll " .. d) end
            l.onDrag = function(g, d) record("drag " .. d.X .. "," .. d.Y) end
            l.onDrop = function(g, o) record("drop " .. o.name) end
            l.onKey = function(g, k) record("key " .. tostring(k)) end
            """);
        var listener = UIEventListener.Get(go);
        listener.OnScroll(1.5f);
        listener.OnDrag(new Vector2(3f, -4f));
        listener.OnDrop(other);
        listener.OnKey(KeyCode.A);
        var calls = _w.Calls();
        Assert.Equal("scroll 1.5", calls[0]);
        // The vector parts are floats, and Lua writes a whole float with ".0", hence 3.0 and not
        // 3.
        Assert.Equal("drag 3.0,-4.0", calls[1]);
        Assert.Equal("drop other", calls[2]);
        // Just the prefix is checked, so the test does not depend on how a key value turns into
        // text.
        Assert.StartsWith("key ", calls[3]);
    }

    [Fact]
    public void Scripts_reach_the_listener_and_tweener_but_not_their_release_or_registries()
    {
        var go = Button("btn");
        _w.Env.Global.Set("tw", new GameObject("tween").AddComponent<Probe>());
        // pcall catches the error a hidden member may raise, and a nil value counts as out of
        // reach too. A member whose value is false still counts as reachable.
        _w.Env.DoString("""
            local function reachable(f) local ok, v = pcall(f); return ok and v ~= nil end
            local l = CS.UIEventListener.Get(btn)
            record(tostring(reachable(function() return l.Clear end)))
            record(tostring(reachable(function() return l.needsActiveCollider end)))
            record(tostring(reachable(function() return l.Dispose end)))
            record(tostring(reachable(function() return l.m_b_dised end)))
            record(tostring(reachable(function() return CS.UIEventListener.eventListeners end)))
            record(tostring(reachable(function() return tw.RePlay end)))
            record(tostring(reachable(function() return tw.oneFrameMaxTime end)))
            record(tostring(reachable(function() return tw.Dispose end)))
            record(tostring(reachable(function() return tw.m_b_dised end)))
            record(tostring(reachable(function() return CS.UITweener.uitweeners end)))
            """);
        // The first five answers belong to the listener and the last five to the tweener, in the
        // order of the chunk.
        Assert.Equal(new[] { "true", "true", "false", "false", "false", "true", "true", "false", "false", "false" }, _w.Calls());
    }

    [Fact]
    public void Get_on_an_inactive_object_registers_once_also_after_activation()
    {
        var go = Button("btn");
        go.SetActive(false);
        // The object is inactive, so registration cannot wait for activation: the count is 1 at
        // once. Activating it later must not add a second entry.
        var l = UIEventListener.Get(go);
        Assert.Equal(1, UIEventListener.eventListeners.Count);
        go.SetActive(true);
        Assert.Same(l, UIEventListener.Get(go));
        Assert.Equal(1, UIEventListener.eventListeners.Count);
    }

    [Fact]
    public void After_ClearAll_a_click_delivers_nothing_and_destroying_changes_nothing()
    {
        var go = Button("btn");
        _w.Env.DoString("""CS.UIEventListener.Get(btn).onClick = function(g) record("click") end""");
        var l = UIEventListener.Get(go);
        UIEventListener.ClearAll();
        Assert.Equal(0, UIEventListener.eventListeners.Count);
        Assert.True(l.m_b_dised);
        // ClearAll dropped the callback and marked the listener as disposed, so a click that still
        // arrives finds nothing to call.
        l.OnClick();
        Assert.Empty(_w.Calls());
        // Destroying the object after ClearAll reaches a listener that is already released, and
        // neither the registry nor the flag may change.
        GameObject.DestroyImmediate(go);
        Assert.Equal(0, UIEventListener.eventListeners.Count);
        Assert.True(l.m_b_dised);
    }

    [Fact]
    public void Clear_drops_the_callbacks_but_keeps_the_registration()
    {
        var go = Button("btn");
        _w.Env.DoString("""CS.UIEventListener.Get(btn).onClick = function(g) record("click") end""");
        var l = UIEventListener.Get(go);
        // Clear empties the delegates only: the listener is not marked as disposed and stays
        // registered, so it can take new callbacks.
        l.Clear();
        Assert.Null(l.onClick);
        Assert.False(l.m_b_dised);
        Assert.True(UIEventListener.eventListeners.Contains(l));
    }

    /// <summary>
    /// A tweener that moves nothing, so tests can look at callbacks and registration without any
    /// visible effect.
    /// </summary>
    sealed class Probe : UITweener
    {
        protected override void OnUpdate(float factor, bool isFinished) { }
    }

    [Fact]
    public void The_teardown_releases_every_script_callback_so_the_environment_disposes_clean()
    {
        int before = _w.Env.HeldReferenceCount;
        var go = Button("btn");
        var tweenGo = new GameObject("tween");
        var tw = tweenGo.AddComponent<Probe>();
        _w.Env.Global.Set("tw", tw);
        // One function fills all sixteen listener events, so a delegate missed by the teardown
        // would keep a reference. The tweener gets its callbacks in four ways: the field,
        // SetOnFinished, and AddOnFinished with a wrapped and a plain function.
        _w.Env.DoString("""
            local l = CS.UIEventListener.Get(btn)
            local f = function() end
            l.onLongPress = f; l.onSubmit = f; l.onClick = f; l.onDoubleClick = f
            l.onHover = f; l.onPress = f; l.onSelect = f; l.onScroll = f
            l.onDragStart = f; l.onDrag = f; l.onDragOver = f; l.onDragOut = f
            l.onDragEnd = f; l.onDrop = f; l.onKey = f; l.onTooltip = f
            tw.onMyFinished = function() end
            tw:SetOnFinished(function() end)
            tw:AddOnFinished(CS.EventDelegate(function() end))
            tw:AddOnFinished(function() record("finished") end)
            """);
        Assert.True(_w.Env.HeldReferenceCount > before);
        ClientTeardown.Run(ClientTeardown.EventListeners, ClientTeardown.Tweeners);
        Assert.Equal(0, UIEventListener.eventListeners.Count);
        Assert.Equal(0, UITweener.uitweeners.Count);
        // Clearing the globals and running Lua's collector removes what the script side still
        // holds, so the count compared next reflects the callbacks alone.
        _w.Env.Global.Set("btn", null);
        _w.Env.Global.Set("tw", null);
        _w.Env.DoString("collectgarbage()");
        Assert.Equal(before, _w.Env.HeldReferenceCount);
        Assert.Null(tw.onMyFinished);
        Assert.Empty(tw.onFinished);
    }

    [Fact]
    public void Script_functions_in_the_toolkit_callbacks_are_released_at_teardown_too()
    {
        int before = _w.Env.HeldReferenceCount;
        var go = new GameObject("list");
        var sv = go.AddComponent<UIScrollView>();
        var button = go.AddComponent<UIButton>();
        Action hostCallback = () => { };
        // A delegate made in C# beside the script ones: the release must tell the two kinds apart.
        sv.onDragStarted = () => hostCallback();
        _w.Env.Global.Set("sv", sv);
        _w.Env.Global.Set("button", button);
        _w.Env.DoString("""
            sv.onStoppedMoving = function() end
            CS.EventDelegate.Add(button.onClick, function() end)
            """);
        _w.Env.Global.Set("sv", null);
        _w.Env.Global.Set("button", null);
        // The globals are already gone, so what is still held comes from the two callbacks.
        Assert.True(_w.Env.HeldReferenceCount > before);
        ClientTeardown.Run(ClientTeardown.EventListeners, ClientTeardown.Tweeners);
        // These callbacks sit on a scroll view and a button, not on a listener or tweener, so this
        // further pass is run for them.
        ClientTeardown.RunCallbackReleases();
        Assert.Equal(before, _w.Env.HeldReferenceCount);
        Assert.Null(sv.onStoppedMoving);
        Assert.NotNull(sv.onDragStarted); // host delegates stay
        Assert.Empty(button.onClick);
    }

    [Fact]
    public void A_derived_tweener_that_never_woke_still_lets_go_of_its_script_callback()
    {
        int before = _w.Env.HeldReferenceCount;
        var go = new GameObject("sleeping");
        go.SetActive(false);
        var tw = go.AddComponent<Probe>(); // never awake, so never in the registry
        _w.Env.Global.Set("tw", tw);
        _w.Env.DoString("tw.onMyFinished = function() end");
        _w.Env.Global.Set("tw", null);
        // Confirms the starting point: a teardown that walks the registry cannot find this
        // tweener, so its callback has to be released some other way.
        Assert.False(UITweener.uitweeners.Contains(tw));
        ClientTeardown.Run(ClientTeardown.EventListeners, ClientTeardown.Tweeners);
        ClientTeardown.RunCallbackReleases();
        Assert.Null(tw.onMyFinished);
        Assert.Equal(before, _w.Env.HeldReferenceCount);
    }

    [Fact]
    public void A_real_click_through_the_input_layer_reaches_the_listener()
    {
        _w.Env.DoString(SoundManager);
        var root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        root.AddComponent<UICamera>();
        root.AddComponent<UIPanel>();
        var go = Button("btn");
        go.Transform.SetParent(root.Transform, false);
        // The sprite is 200 × 80 at the root's centre, which on a 1280 × 720 screen lies under the
        // mouse point (640, 360).
        go.AddComponent<UISprite>().SetDimensions(200, 80);
        _w.Env.DoString("""CS.UIEventListener.Get(btn).onClick = function(g) record("click " .. g.name) end""");
        var backend = (HeadlessBackend)_w.Host.Backend!;
        backend.Open(1280, 720, "t");
        // Three frames make one click: the pointer rests on the button, button 0 goes down, then
        // comes up at the same place. Each state needs its own frame, because input is read once
        // per frame.
        backend.SetInput(InputSnapshot.Mouse(640, 360));
        _w.Frame();
        backend.SetInput(InputSnapshot.Mouse(640, 360, 0));
        _w.Frame();
        backend.SetInput(InputSnapshot.Mouse(640, 360));
        _w.Frame();
        Assert.Equal(new[] { "click btn", "reset false", "play Audio/SoundEffect/Sound_buttondown", "reset true" }, _w.Calls());
    }
}
