/*
 * Checks how AndroidJavaObject, AndroidJavaClass and AndroidJavaProxy behave when the Java class
 * behind them is a C# plug-in looked up in JavaPlugins. The constructor registers EchoPlugin under
 * an invented class name, once as a factory for instances and once as a ready object for static
 * calls. The tests then call it by method name, and its switches decide what is returned, what
 * throws and what runs on another thread. ResultProxy covers the other direction, from plug-in
 * code back into C#. The registry is static, so it is reset before and after each test.
 */
namespace Engine.Tests.Platform;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other, which matters because
/// JavaPlugins is static and shared.
/// </summary>
[Collection("Engine")]
public sealed class AndroidInteropTests : IDisposable
{
    private const string Echo = "com.test.EchoPlugin";

    public AndroidInteropTests()
    {
        // xunit builds a new instance of this class for each test case, so every case starts from
        // the built-ins plus the two registrations below.
        JavaPlugins.Reset();
        // The arguments after the class name reach the factory: new AndroidJavaObject(Echo,
        // "made") gives a plug-in whose ctorArgs[0] is "made".
        JavaPlugins.Register(Echo, args => new EchoPlugin(args));
        // Static calls and field reads go to this one object. Its constructor arguments can be
        // empty because only the instance method "ctorArg" reads them.
        JavaPlugins.RegisterStatic(Echo, new EchoPlugin([]));
    }

    public void Dispose() => JavaPlugins.Reset();

    private sealed class EchoPlugin(object?[] ctorArgs) : DesktopJavaPlugin
    {
        public bool Disposed;

        /// <summary>
        /// Results are returned in their own type, such as a boxed int 42, so that any conversion
        /// has to happen on the caller's side. "boom" throws on the calling thread, while
        /// "failLater" throws on a worker, where the caller cannot catch it.
        /// </summary>
        public override object? OnCall(string method, object?[] args) => method switch
        {
            "ctorArg" => ctorArgs[0],
            "echo" => args[0],
            "number" => 42,
            "self" => this,
            "boom" => throw new InvalidOperationException("plug-in bug"),
            "callBack" => StartCallback(Arg<AndroidJavaProxy>(args, 0, method)),
            "failLater" => Later(() => throw new InvalidOperationException("worker broke")),
            _ => throw UnknownMethod(method),
        };

        /// <summary>
        /// Returns a long although the test asks for an int, so the result has to be narrowed on
        /// the way back.
        /// </summary>
        public override object? OnCallStatic(string method, object?[] args) =>
            method == "version" ? 7L : throw UnknownMethod(method, isStatic: true);

        public override object? OnGetStatic(string field) =>
            field == "NAME" ? "echo" : throw UnknownField(field, isStatic: true);

        public override void OnDispose() => Disposed = true;

        /// <summary>
        /// Returns null at once. The name given to RunInBackground appears in the log when the work
        /// throws.
        /// </summary>
        private object? Later(Action work)
        {
            RunInBackground("failLater", work);
            return null;
        }

        private static object? StartCallback(AndroidJavaProxy proxy)
        {
            // The arguments are a string and a boxed int, while onResult takes a long, so Invoke
            // must convert. A background thread cannot keep the test process alive.
            new Thread(() => proxy.Invoke("onResult", ["ok", 3])) { IsBackground = true }.Start();
            return null;
        }
    }

    private sealed class ResultProxy() : AndroidJavaProxy("com.test.Callback")
    {
        public readonly ManualResetEventSlim Done = new();
        public string? Text;
        public long Code;
        public int ThreadId;

        /// <summary>
        /// Invoke is given this name as a string, so renaming the method or changing its parameter
        /// count breaks the callback.
        /// </summary>
        public void onResult(string text, long code)
        {
            Text = text;
            Code = code;
            ThreadId = Environment.CurrentManagedThreadId;
            // Set last: the test reads the fields once Done is set, so they must all be written by
            // then.
            Done.Set();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unknown_class_raises_ClassNotFoundException(bool asClass)
    {
        var e = Assert.Throws<AndroidJavaException>(() =>
        {
            // The constructor itself must throw. An unknown class is reported on creation, for
            // both wrappers alike, and not at the first call.
            using var _ = asClass ? new AndroidJavaClass("com.nowhere.Missing") : new AndroidJavaObject("com.nowhere.Missing");
        });
        Assert.Equal("java.lang.ClassNotFoundException: com.nowhere.Missing", e.Message);
    }

    [Fact]
    public void Unknown_methods_and_fields_raise_the_Java_errors()
    {
        using var obj = new AndroidJavaObject(Echo, "x");
        using var cls = new AndroidJavaClass(Echo);

        // The name falls through to the default arm of OnCall, whose UnknownMethod exception
        // supplies this message.
        Assert.Equal("java.lang.NoSuchMethodError: no non-static method with name='nope'",
            Assert.Throws<AndroidJavaException>(() => obj.Call("nope")).Message);
        Assert.Equal("java.lang.NoSuchMethodError: no static method with name='nope'",
            Assert.Throws<AndroidJavaException>(() => cls.CallStatic<int>("nope")).Message);
        Assert.Equal("java.lang.NoSuchMethodError: no non-static method with name='echo'",
            Assert.Throws<AndroidJavaException>(() => cls.Call("echo", "a")).Message); // a class has no instance
        Assert.StartsWith("java.lang.NoSuchFieldError: no static field with name='OTHER'",
            Assert.Throws<AndroidJavaException>(() => cls.GetStatic<string>("OTHER")).Message);
    }

    [Fact]
    public void Calls_reach_the_plugin_and_results_convert()
    {
        using var obj = new AndroidJavaObject(Echo, "made");
        using var cls = new AndroidJavaClass(Echo);

        Assert.Equal("made", obj.Call<string>("ctorArg"));
        Assert.Equal(42, obj.Call<int>("number"));
        // The plug-in returns the same boxed int each time and the type argument picks the
        // conversion. A plain unboxing cast to long or double would throw here.
        Assert.Equal(42L, obj.Call<long>("number"));
        Assert.Equal(42.0, obj.Call<double>("number"));
        Assert.Equal(42f, obj.Call<float>("number"));
        Assert.Equal("42", obj.Call<string>("number"));
        Assert.True(obj.Call<bool>("echo", true));
        // The brackets pass one argument that is null. A bare null would be taken as the whole
        // argument array, leaving "echo" no args[0] to return.
        Assert.Null(obj.Call<string>("echo", [null]));
        // A plug-in returned as a result comes back wrapped, and the wrapper holds that same
        // instance.
        Assert.Same(obj.DesktopInstance, obj.Call<AndroidJavaObject>("self").DesktopInstance);
        Assert.Equal(7, cls.CallStatic<int>("version"));
        Assert.Equal("echo", cls.GetStatic<string>("NAME"));
        // A result that cannot be converted surfaces as a Java exception, not as a
        // FormatException.
        Assert.Throws<AndroidJavaException>(() => obj.Call<int>("echo", "not a number"));
    }

    [Fact]
    public void A_plugin_failure_reaches_the_caller_as_a_Java_exception_and_dispose_releases()
    {
        // No using here, because Dispose is itself under test.
        var obj = new AndroidJavaObject(Echo, "x");
        var e = Assert.Throws<AndroidJavaException>(() => obj.Call("boom"));
        Assert.StartsWith("java.lang.RuntimeException:", e.Message);
        // The plug-in's own exception is kept as the inner one, so its type is not lost in the
        // wrapping.
        Assert.IsType<InvalidOperationException>(e.InnerException);

        // Fetched before Dispose, so the check does not depend on what the wrapper exposes
        // afterwards.
        var plugin = (EchoPlugin)obj.DesktopInstance!;
        obj.Dispose();
        Assert.True(plugin.Disposed);
        Assert.Throws<ObjectDisposedException>(() => obj.Call("echo", "a"));
    }

    [Fact]
    public void Player_class_hands_out_the_desktop_activity()
    {
        using var player = new AndroidJavaClass(JavaPlugins.PlayerClassName);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");

        Assert.Same(JavaPlugins.Activity, activity.DesktopInstance);
        Assert.Equal(JavaPlugins.ActivityClassName, activity.ClassName);
    }

    [Fact]
    public void HashMap_puts_gets_and_counts()
    {
        using var map = new AndroidJavaObject("java.util.HashMap");

        // As in Java, put returns the value it replaces: null for a new key, then "1" when "a" is
        // put again.
        Assert.Null(map.Call<string>("put", "a", "1"));
        Assert.Equal("1", map.Call<string>("put", "a", "2"));
        map.Call("put", "b", 3);
        map.Call("put", null, "null key");

        // Five puts would be wrong to expect: "a" was replaced, so the keys are "a", "b" and null.
        Assert.Equal(3, map.Call<int>("size"));
        Assert.Equal("2", map.Call<string>("get", "a"));
        Assert.Equal("null key", map.Call<string>("get", [null]));
        Assert.True(map.Call<bool>("containsKey", "b"));
        Assert.False(map.Call<bool>("containsKey", "zzz"));
        Assert.Null(map.Call<string>("get", "zzz"));
        // The value is still the int 3 in the map; only get and put results are converted for the
        // caller.
        Assert.Contains(new KeyValuePair<object?, object?>("b", 3), ((JavaHashMap)map.DesktopInstance!).Entries);
    }

    [Fact]
    public void RunOnUiThread_logs_a_failing_action_and_runs_the_next()
    {
        using var log = Debug.Capture();
        using var player = new AndroidJavaClass(JavaPlugins.PlayerClassName);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        int callerThread = Environment.CurrentManagedThreadId, uiThread = 0;
        var ran = new ManualResetEventSlim();

        // If this exception ended the UI thread, the second action would never set ran and the
        // wait below would time out.
        activity.Call("runOnUiThread", new AndroidJavaRunnable(() => throw new InvalidOperationException("ui action broke")));
        activity.Call("runOnUiThread", new AndroidJavaRunnable(() =>
        {
            uiThread = Environment.CurrentManagedThreadId;
            ran.Set();
        }));

        Assert.True(ran.Wait(TimeSpan.FromSeconds(10)));
        // Lets the UI thread finish its queued work before the log is read.
        Assert.True(JavaPlugins.WaitForUiThread(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(callerThread, uiThread);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("ui action broke"));
    }

    [Fact]
    public void A_plugin_calls_a_proxy_back_from_its_own_thread()
    {
        using var obj = new AndroidJavaObject(Echo, "x");
        var proxy = new ResultProxy();

        obj.Call("callBack", proxy);

        // Call returns before the callback has run, so the test must wait. The limit turns a lost
        // callback into a failure instead of a hang.
        Assert.True(proxy.Done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(("ok", 3L), (proxy.Text, proxy.Code)); // int argument converted to the long parameter
        Assert.NotEqual(Environment.CurrentManagedThreadId, proxy.ThreadId);
    }

    [Fact]
    public void Background_work_of_a_plugin_that_fails_is_logged()
    {
        using var log = Debug.Capture();
        using var obj = new AndroidJavaObject(Echo, "x");

        obj.Call("failLater");

        // The result is ignored on purpose: if the message never arrives, the assertion below
        // fails.
        SpinWait.SpinUntil(() => log.Contains("worker broke"), TimeSpan.FromSeconds(10));
        Assert.True(log.Contains($"{Echo}: failLater failed", LogLevel.Error));
    }

    [Fact]
    public void A_proxy_without_the_method_raises_NoSuchMethodError()
    {
        var proxy = new ResultProxy();
        // onResult takes two parameters, so one argument matches no method even though the name
        // exists.
        var e = Assert.Throws<AndroidJavaException>(() => proxy.Invoke("onResult", ["only one"]));
        Assert.StartsWith("java.lang.NoSuchMethodError:", e.Message);
        // toString is answered without ResultProxy declaring it, using the interface name given to
        // the base constructor.
        Assert.Equal("Proxy(com.test.Callback)", proxy.Invoke("toString", []));
    }

    [Fact]
    public void Reset_goes_back_to_the_builtins()
    {
        // Shows that the constructor's registration was there, so the check after Reset proves a
        // removal.
        Assert.True(JavaPlugins.IsRegistered(Echo));
        JavaPlugins.Reset();
        Assert.False(JavaPlugins.IsRegistered(Echo));
        Assert.True(JavaPlugins.IsRegistered(JavaPlugins.PlayerClassName));
        Assert.True(JavaPlugins.IsRegistered("java.util.HashMap"));
    }
}
