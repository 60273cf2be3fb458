using LuaBinding.Tests.Fixtures;

namespace LuaBinding.Tests
{
    /// <summary>
    /// What a name on a host object reads as, the first time (the type's cache is filled) and the second (the cache
    /// answers): the same value or the same script error at the calling line, on the compiled and the reflection path.
    /// </summary>
    [Collection("Engine")]
    public sealed class MemberLookupTests
    {
        private const string Prelude = """
            local Gauge = CS.LuaBinding.Tests.Fixtures.Gauge
            local g = gauge
            local function show(v)
              local t = type(v)
              if t == 'function' or t == 'userdata' or t == 'table' then return t end
              return tostring(v)
            end
            """;

        private static (LuaEnv env, Gauge gauge) NewEnv(bool reflection)
        {
            var env = new LuaEnv { ReflectionCalls = reflection };
            env.RegisterAssembly(typeof(Gauge).Assembly);
            var gauge = new Gauge();
            env.Global.Set("gauge", gauge);
            return (env, gauge);
        }

        private static TheoryData<string, string, bool> BothPaths((string, string)[] rows)
        {
            var data = new TheoryData<string, string, bool>();
            foreach (bool reflection in new[] { false, true })
                foreach (var (a, b) in rows)
                    data.Add(a, b, reflection);
            return data;
        }

        public static TheoryData<string, string, bool> Reads() => BothPaths(
        [
            ("g.Level", "7"),                    // a property
            ("g.Reading", "3"),                  // a field
            ("g.Read", "function"),              // a method
            ("g:Read()", "method"),
            ("g:Read(1)", "overload"),           // an overloaded method
            ("g:Read('x')", "text"),
            ("g.Missing", "nil"),                // a name the type does not have
            ("g.Hidden", "nil"),                 // black-listed property and method
            ("g.Secret", "nil"),
            ("g.Unit", "nil"),                   // statics are not members of an instance
            ("g.Scale", "nil"),
            ("Gauge.Unit", "bar"),               // statics on the type
            ("Gauge.Scale()", "static"),
            ("Gauge.Level", "nil"),
        ]);

        [Theory]
        [MemberData(nameof(Reads))]
        public void A_name_reads_the_same_before_and_after_it_is_cached(string expression, string expected, bool reflection)
        {
            var (env, _) = NewEnv(reflection);
            using (env)
            {
                // Every other row first, so that the type's cache holds its neighbours' kinds too.
                Assert.Equal($"{expected}|{expected}|{expected}", env.DoString($$"""
                    {{Prelude}}
                    local first = show({{expression}})
                    for _, name in ipairs({ 'Level', 'Reading', 'Read', 'Missing', 'Hidden', 'Secret' }) do local _ = g[name] end
                    return first .. '|' .. show({{expression}}) .. '|' .. show({{expression}})
                    """)[0]);
                Assert.Equal(0, env.State.GetTop());
            }
        }

        public static TheoryData<string, string, bool> Failures() => BothPaths(
        [
            ("local v = g.WriteOnly", "Gauge.WriteOnly cannot be read"),
            ("g.Broken = true; local v = g.Level", "System.InvalidOperationException: gauge broke"), // a cached property that fails
            ("g:Missing()", "attempt to call a nil value (method 'Missing')"),
            ("g:Secret()", "attempt to call a nil value (method 'Secret')"),
            ("g.Read(1)", "Gauge.Read: call it on an object with ':' (obj:Read(...))"),
            ("g:Read(1, 2)", "Gauge.Read: no overload takes these 2 argument(s) (integer, integer)"),
        ]);

        [Theory]
        [MemberData(nameof(Failures))]
        public void A_failing_name_raises_the_same_error_before_and_after_it_is_cached(string statement, string message, bool reflection)
        {
            var (env, gauge) = NewEnv(reflection);
            using (env)
            {
                // The reads that fill the type's cache, then the failing statement twice.
                env.DoString($"{Prelude} local _ = g.Level, g.Reading, g.Read, g.Missing");
                for (int i = 0; i < 2; i++)
                {
                    var ex = Assert.Throws<LuaException>(() => env.DoString($"{Prelude.Replace("\n", " ")} {statement}", "fail"));
                    Assert.Equal($"[string \"fail\"]:1: {message}", ex.LuaMessage);
                    Assert.Equal(0, env.State.GetTop());
                }
                gauge.Broken = false;
                Assert.Equal(7L, env.DoString("return gauge.Level")[0]);
            }
        }
    }
}

namespace LuaBinding.Tests.Fixtures
{
    /// <summary>One member of each kind a script can name on an object.</summary>
    public sealed class Gauge
    {
        public bool Broken { get; set; }
        public int Level => Broken ? throw new InvalidOperationException("gauge broke") : 7;
        public int Reading = 3;
        public int WriteOnly { set => Reading = value; }

        public string Read() => "method";
        public string Read(int x) => "overload";
        public string Read(string s) => "text";

        [LuaHidden] public int Hidden => 1;
        [LuaHidden] public string Secret() => "secret";

        public static string Unit = "bar";
        public static string Scale() => "static";
    }
}
