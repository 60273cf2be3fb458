/*
 * Runs small Lua snippets in an environment wired as the executable wires it, and checks which
 * types, overloads and callbacks scripts can reach. The constructor fills the script lists,
 * registers the assemblies and only then calls Prepare; xUnit repeats this for each test, and
 * Dispose undoes it. Values go in through the environment's Global table and come back through
 * Eval. The lists are static and shared by the tests, and the named collection keeps its tests
 * from running in parallel.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Xml;
using Engine;
using LuaBinding;

namespace App.Tests;

/// <summary>A type of this test assembly with two overloads, one of them black-listed.</summary>
public sealed class OverloadFixture
{
    /// <summary>
    /// The prefix of the result tells which overload ran.
    /// </summary>
    public string Pick(int n) => "int " + n;
    public string Pick(string s) => "text " + s;
    public string Other() => "other";
}

/// <summary>What scripts reach with the executable's wiring of the script lists.</summary>
[Collection("Exposure")]
public sealed class ExposureTests : IDisposable
{
    private readonly LuaEnv _env;

    public ExposureTests()
    {
        AppWiring.RegisterScriptTypes();
        _env = new LuaEnv();
        foreach (var a in new[]
                 {
                     typeof(object).Assembly, typeof(GameObject).Assembly, typeof(UILabel).Assembly, typeof(ExampleGenConfig).Assembly,
                     typeof(SaldriGames.Data.SaldriData).Assembly, typeof(OverloadFixture).Assembly, typeof(XmlDocument).Assembly,
                 })
            _env.RegisterAssembly(a);
        ExampleGenConfig.Prepare(_env);
    }

    public void Dispose()
    {
        // Reset runs after each test, though only the listener test creates an EngineHost.
        EngineHost.Reset();
        _env.Dispose();
    }

    /// <summary>
    /// Reflection joins a nested type with a plus sign, where scripts use a dot:
    /// UIEventListener+BoolDelegate becomes CS.UIEventListener.BoolDelegate.
    /// </summary>
    private static string ScriptName(Type t) => "CS." + t.FullName!.Replace('+', '.');

    /// <summary>
    /// Takes one expression, so statements must be wrapped as (function() ... end)(). The first
    /// result counts; nil and no result both give null.
    /// </summary>
    private object? Eval(string expression) => _env.DoString("return " + expression, "probe").FirstOrDefault();

    [Fact]
    public void The_lists_hold_every_assembly_and_the_black_list_its_39_entries()
    {
        Assert.Equal(["engine", "widgets", "shell", "telemetry"], ScriptTypeLists.Owners);
        Assert.Equal(39, ExampleGenConfig.BlackList.Count);
        Assert.Contains(typeof(SaldriGames.Data.SaldriData), ExampleGenConfig.LuaCallCSharp);
        Assert.Contains(typeof(UIInput), ExampleGenConfig.LuaCallCSharp);
        Assert.Contains(typeof(Mathf), ExampleGenConfig.LuaCallCSharp);
        // Except leaves the wanted types that the list lacks, so a failure names the missing ones.
        Assert.Empty(new[]
        {
            typeof(Camera), typeof(MeshRenderer), typeof(Renderer), typeof(TweenFill), typeof(Widgets.Immediate.GUI),
            typeof(TestEffect), typeof(Rig2DModel), typeof(DravelRipple),
        }.Except(ExampleGenConfig.LuaCallCSharp));
        Assert.Contains(typeof(UIEventListener.BoolDelegate), ExampleGenConfig.CSharpCallLua);
    }

    [Fact]
    public void Every_listed_type_resolves_from_a_script()
    {
        // Generic types are skipped because their FullName holds a backtick and bracketed
        // arguments, which is no path a script could write.
        var unresolved = ExampleGenConfig.LuaCallCSharp
            .Where(t => !t.IsGenericType)
            .Where(t => Eval(ScriptName(t)) == null)
            .Select(t => t.FullName)
            .ToList();
        Assert.Empty(unresolved);
        // The generic ones are reached through their values.
        Assert.Equal([typeof(List<int>), typeof(Action<string>)], ExampleGenConfig.LuaCallCSharp.Where(t => t.IsGenericType));
        _env.Global.Set("numbers", new List<int> { 4 });
        // The list starts with 4 alone, so adding 5 gives 2. Lua integers come back as long, hence
        // 2L.
        Assert.Equal(2L, Eval("(function() numbers:Add(5) return numbers.Count end)()"));
    }

    /// <summary>The types the lists name that need a runtime this build lacks.</summary>
    [Theory]
    [InlineData("Engine.VideoPlayer")]
    [InlineData("Engine.VideoClip")]
    [InlineData("Engine.ParticleSystem")]
    [InlineData("Engine.ParticleSystemRenderer")]
    [InlineData("Engine.Light")]
    [InlineData("Engine.Animation")]
    [InlineData("Engine.AnimationState")]
    [InlineData("Engine.AnimationClip")]
    [InlineData("Engine.AnimatorStateInfo")]
    [InlineData("Engine.SkinnedMeshRenderer")]
    [InlineData("Spine.Unity.SkeletonAnimation")]
    [InlineData("Spine.AnimationState")]
    [InlineData("Spine.AnimationStateData")]
    [InlineData("Spine.Skeleton")]
    [InlineData("Spine.TrackEntry")]
    [InlineData("Spine.Event")]
    [InlineData("Spine.Unity.SkeletonGhost")]
    public void A_left_out_type_is_not_there(string fullName)
    {
        // Not there: nil, or an error for a namespace this build does not have.
        Assert.Null(Eval($"(function() local ok, v = pcall(function() return CS.{fullName} end) if ok then return v end end)()"));
        Assert.DoesNotContain(ExampleGenConfig.LuaCallCSharp, t => t.FullName == fullName);
    }

    /// <summary>
    /// Gives one value per parameter type; a type not named here gets null, which the script should
    /// see as nil. The fractions are exact in binary: 1.5f prints as 1.5 on both sides, while 0.1f
    /// would widen to a longer number in Lua.
    /// </summary>
    private static object? Sample(Type t) =>
        t == typeof(string) ? "s" : t == typeof(int) ? 3 : t == typeof(double) ? 1.5 : t == typeof(float) ? 1.5f
        : t == typeof(bool) ? true : t == typeof(uint) ? 7u : t == typeof(KeyCode) ? KeyCode.A
        : t == typeof(Vector2) ? new Vector2(1f, 2f) : t == typeof(object) ? "o" : null;

    /// <summary>
    /// Writes a value as Lua's tostring would, with lower-case booleans and a decimal point
    /// whatever the machine's culture, so both sides can be compared as text.
    /// </summary>
    private static string Shown(object? v) => v switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        double d => d.ToString(System.Globalization.CultureInfo.InvariantCulture),
        float f => f.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => v.ToString()!,
    };

    [Fact]
    public void Each_script_callable_type_converts_a_script_function_or_table_and_passes_its_arguments()
    {
        // The note function records the argument count and then each argument, so a call with 3
        // and null leaves "2 3 nil"; select('#') also counts trailing nils, which a table's length
        // may miss. The probe function stands in for delegates. The layer table stands in for
        // interfaces: its __index answers any method name, and the assert checks that the table
        // itself arrives as self.
        _env.DoString("""
            seen = {}
            local function note(...)
              local parts = { tostring(select('#', ...)) }
              for i = 1, select('#', ...) do
                local v = select(i, ...)
                parts[#parts + 1] = type(v) == 'userdata' and 'host' or tostring(v)
              end
              seen[#seen + 1] = table.concat(parts, ' ')
            end
            probe = function(...) note(...) return 2.5 end
            layer = setmetatable({}, { __index = function(t, k)
              if k == 'Current' then return 'current' end
              return function(self, ...) assert(self == t) note(...) return true end
            end })
            """);
        // The target type is known only at run time, so the generic Get is closed over it by
        // reflection for each listed type.
        MethodInfo get = typeof(LuaTable).GetMethod(nameof(LuaTable.Get), [typeof(string)])!;
        foreach (var type in ExampleGenConfig.CSharpCallLua)
        {
            bool isDelegate = typeof(Delegate).IsAssignableFrom(type);
            object converted = get.MakeGenericMethod(type).Invoke(_env.Global, [isDelegate ? "probe" : "layer"])
                               ?? throw new Xunit.Sdk.XunitException(type + " did not convert");
            // A delegate has just its Invoke to try. For an interface, IsSpecialName drops
            // property accessors such as get_Current, and GetMethods leaves out methods inherited
            // from other interfaces.
            var methods = isDelegate ? [type.GetMethod("Invoke")!]
                : type.GetMethods().Where(m => !m.IsSpecialName).ToArray();
            foreach (var m in methods)
            {
                var args = m.GetParameters().Select(p => Sample(p.ParameterType)).ToArray();
                // Emptied before each call, so that seen[1] belongs to this method and not to an
                // earlier one.
                _env.DoString("seen = {}");
                m.Invoke(converted, args);
                // The count comes first, as in note: "s" and a Vector2 give "2 s host", since a
                // userdata argument is recorded only as host.
                string want = string.Join(" ", args.Select(a => a is Vector2 ? "host" : Shown(a)).Prepend(args.Length.ToString()));
                Assert.True(want == Eval("seen[1]") as string, $"{type}.{m.Name}: {Eval("seen[1]")} instead of {want}");
            }
        }
    }

    [Fact]
    public void Script_functions_set_on_the_listener_fire_for_scroll_drag_drop_and_key()
    {
        using var backend = new HeadlessBackend();
        var host = new EngineHost(new EngineOptions { Backend = backend, LoadConfig = false, OpenSettings = false, ContentDir = AppContext.BaseDirectory, DataDir = Path.Combine(Path.GetTempPath(), "exposure-tests") });
        var go = new GameObject("target");
        go.AddComponent<BoxCollider>();
        var other = new GameObject("other");
        _env.Global.Set("go", go);
        _env.DoString("""
            fired = {}
            local l = CS.UIEventListener.Get(go)
            l.onScroll = function(g, d) fired[#fired + 1] = 'scroll ' .. d end
            l.onDrag = function(g, d) fired[#fired + 1] = 'drag ' .. d.X end
            l.onDrop = function(g, o) fired[#fired + 1] = 'drop ' .. o.name end
            l.onKey = function(g, k) fired[#fired + 1] = 'key ' .. tostring(k) end
            """);
        Widgets.UIEventDispatch.Send(go, "OnScroll", 0.5f);
        Widgets.UIEventDispatch.Send(go, "OnDrag", new Vector2(3f, 0f));
        Widgets.UIEventDispatch.Send(go, "OnDrop", other);
        Widgets.UIEventDispatch.Send(go, "OnKey", KeyCode.Escape);
        // The drag's 3f reaches Lua as a float, whose text keeps the ".0". The order also proves
        // that each event fired once and in turn.
        Assert.Equal("scroll 0.5|drag 3.0|drop other|key 27",
            Eval("table.concat(fired, '|')"));
        // Lets go of the script functions while the environment is still alive; Dispose closes it
        // after the test.
        _env.DoString("local l = CS.UIEventListener.Get(go) l.onScroll, l.onDrag, l.onDrop, l.onKey = nil, nil, nil, nil");
        // Keeps the host reachable up to here, as the local is not read after its construction and
        // could otherwise be collected during the test.
        GC.KeepAlive(host);
    }

    [Fact]
    public void A_black_listed_member_reads_as_nil_and_refuses_a_call_or_write_beside_a_working_one()
    {
        // Which entries name a member this build has (the rest name members of other builds and platforms).
        var present = ExampleGenConfig.BlackList.Where(e => Exists(e)).Select(e => string.Join(" ", e)).ToList();
        // An exact match: if another entry starts to name a real member, this fails and that
        // member needs a check like the one below.
        Assert.Equal(["System.Xml.XmlNodeList ItemOf"], present);

        var doc = new XmlDocument();
        doc.LoadXml("<a><b/><c/></a>");
        _env.Global.Set("nodes", doc.DocumentElement!.ChildNodes);
        // The two child elements, b and c, are counted through the same object, which shows that
        // only the listed member is closed and not its type.
        Assert.Equal(2L, Eval("nodes.Count"));
        Assert.Null(Eval("nodes.ItemOf"));
        Assert.Throws<LuaException>(() => _env.DoString("nodes:ItemOf(0)"));
        Assert.Throws<LuaException>(() => _env.DoString("nodes.ItemOf = 1"));
    }

    [Fact]
    public void An_overload_entry_refuses_only_that_overload()
    {
        // An entry is the type, the member and then the parameter types. Without the third part it
        // would name the member as a whole.
        ScriptTypeLists.Hide([[typeof(OverloadFixture).FullName!, nameof(OverloadFixture.Pick), "System.String"]]);
        _env.Global.Set("fixture", new OverloadFixture());
        Assert.Equal("int 4", Eval("fixture:Pick(4)"));
        Assert.Equal("other", Eval("fixture:Other()"));
        Assert.Throws<LuaException>(() => _env.DoString("fixture:Pick('a')"));
    }

    private static bool Exists(IReadOnlyList<string> entry)
    {
        // Searches only the assemblies already loaded; the constructor's typeof(XmlDocument) makes
        // sure that the XML one is among them.
        var type = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(entry[0])).FirstOrDefault(t => t != null);
        if (type == null) return false;
        var members = type.GetMember(entry[1], BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
        // Two parts match any public member of that name. With more, some overload must have
        // exactly these parameter types in this order: "System.String" fits Pick(string) but not
        // Pick(int).
        if (entry.Count == 2) return members.Length > 0;
        return members.OfType<MethodBase>().Any(m => m.GetParameters().Select(p => p.ParameterType.FullName).SequenceEqual(entry.Skip(2)));
    }
}
