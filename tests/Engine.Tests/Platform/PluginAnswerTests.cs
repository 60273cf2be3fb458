using System.Text.Json.Nodes;

namespace Engine.Tests.Platform;

/// <summary>A desktop plug-in reads its data file and answers through a message, later, on the main thread.</summary>
[Collection("Engine")]
public sealed class PluginAnswerTests : IDisposable
{
    private const string PluginClass = "com.test.LoginPlugin";
    private const string Key = "device.plugin"; // one of the keys the configuration knows

    public PluginAnswerTests() => JavaPlugins.Reset();
    public void Dispose() => JavaPlugins.Reset();

    public class Bridge : MonoBehaviour
    {
        public readonly List<(string text, bool onMain)> Answers = new();
        /// <summary>
        /// Found by its name: the plug-in sends to the string "OnLogin", so renaming this method
        /// alone would stop the answers from arriving.
        /// </summary>
        public void OnLogin(string text) => Answers.Add((text, MainThread.IsMainThread));
    }

    /// <summary>Answers "login" with the user named in its data file: once from the caller's thread,
    /// once from a worker of its own, as Android plug-ins do.</summary>
    private sealed class LoginPlugin : DesktopJavaPlugin
    {
        private readonly string _bridge;
        /// <summary>
        /// Read while the plug-in is being constructed, so the world with its configuration must
        /// exist before the AndroidJavaObject is created. It is null when loading fails.
        /// </summary>
        private readonly JsonNode? _data = LoadJson(Key);

        public LoginPlugin(object?[] args) => _bridge = Arg<string>(args, 0, "<init>");

        public override object? OnCall(string method, object?[] args)
        {
            if (method != "login") throw UnknownMethod(method);
            // With no data the user becomes a JSON null and an answer is still sent.
            var answer = new JsonObject { ["user"] = _data?["user"]?.GetValue<string>() }.ToJsonString();
            SendAnswer(_bridge, "OnLogin", answer);
            var worker = new Thread(() => SendAnswer(_bridge, "OnLogin", answer + "!")) { IsBackground = true };
            worker.Start();
            // Waiting for the worker puts its answer in the queue before the call returns, so a
            // single step delivers both, in a fixed order.
            worker.Join();
            return null;
        }
    }

    /// <summary>
    /// Writes only the files whose arguments are given; a null leaves that file out, which is how
    /// the unset key and the missing file are set up.
    /// </summary>
    private static TestWorld WorldWithData(string? configJson, string? dataFile = null, string? dataJson = null) =>
        new((content, _) =>
        {
            if (configJson != null) File.WriteAllText(Path.Combine(content, "config.json"), configJson);
            if (dataFile != null)
            {
                var p = Path.Combine(content, dataFile);
                Directory.CreateDirectory(Path.GetDirectoryName(p)!);
                File.WriteAllText(p, dataJson);
            }
        });

    [Fact]
    public void Answers_arrive_in_the_next_dispatch_step_on_the_main_thread()
    {
        using var world = WorldWithData("""{ "device.plugin": "plugins/login.json" }""", "plugins/login.json", """{ "user": "浅野" }""");
        JavaPlugins.Register(PluginClass, args => new LoginPlugin(args));
        // The object's name must equal the argument given to the plug-in below, since answers are
        // addressed by it.
        var bridge = new GameObject("PluginBridge").AddComponent<Bridge>();
        using var plugin = new AndroidJavaObject(PluginClass, "PluginBridge");

        plugin.Call("login");
        Assert.Empty(bridge.Answers); // never inside the call

        world.Step();

        // Built with the same JSON writer as the answer, because that writer may escape the
        // non-ASCII name and a hand-written literal would then differ.
        var expected = new JsonObject { ["user"] = "浅野" }.ToJsonString();
        Assert.Equal([(expected, true), (expected + "!", true)], bridge.Answers);
    }

    /// <summary>
    /// Each failure gives null and a log entry instead of an exception. An unset key is only a
    /// warning, while a configured file that is missing or malformed is an error.
    /// </summary>
    [Fact]
    public void LoadJson_reports_an_unset_key_a_missing_file_and_bad_json()
    {
        using (var world = WorldWithData(null))
        {
            Assert.Null(DesktopJavaPlugin.LoadJson(Key));
            Assert.True(world.Log.Contains($"config key \"{Key}\" is not set", LogLevel.Warning));
        }
        using (var world = WorldWithData("""{ "device.plugin": "gone.json" }"""))
        {
            Assert.Null(DesktopJavaPlugin.LoadJson(Key));
            Assert.True(world.Log.Contains("gone.json", LogLevel.Error));
        }
        using (var world = WorldWithData("""{ "device.plugin": "bad.json" }""", "bad.json", "{ nope"))
        {
            Assert.Null(DesktopJavaPlugin.LoadJson(Key));
            Assert.True(world.Log.Contains("is not valid JSON", LogLevel.Error));
        }
    }
}
