/*
 * Loads a small scene from JSON and checks how an event delegate aimed at an object, rather than
 * at a component, finds its method there. The constructor makes a temporary content folder and an
 * engine host over it; the theory then writes a scene with a Button and a Target, loads it, and
 * either fires the Button's delegate or looks for the load error in the captured log. Receivers
 * report through the static list PingReceiver.Calls, which is emptied before each case.
 */
using Engine;

namespace Widgets.Tests;

/// <summary>Holds an event list the way a toolkit control does and fires it with itself as the sender.</summary>
public sealed class CallbackSender : Behaviour
{
    /// <summary>
    /// The scene JSON fills this list under the key onClick and the expected errors quote
    /// CallbackSender.onClick, so a rename has to reach both.
    /// </summary>
    public List<EventDelegate> onClick = new();
    public void Fire() => EventDelegate.Execute(onClick, gameObject);
}

public sealed class PingReceiver : Behaviour
{
    /// <summary>
    /// Static, so entries outlive the receiver that wrote them and would leak into the next case
    /// without the Clear in the test constructor.
    /// </summary>
    public static readonly List<string> Calls = new();
    void Ping() => Calls.Add("PingReceiver.Ping");
    void OnBtnClick(GameObject sender) => Calls.Add("PingReceiver.OnBtnClick " + sender.Name);
}

public sealed class OtherPingReceiver : Behaviour
{
    /// <summary>
    /// Same method name as in PingReceiver, which makes the ambiguous case, and the same list, so
    /// the prefix tells which one ran.
    /// </summary>
    void Ping() => PingReceiver.Calls.Add("OtherPingReceiver.Ping");
}

[Collection("Engine")]
public sealed class SceneCallbackTests : IDisposable
{
    readonly string _content = Path.Combine(Path.GetTempPath(), "scene-callbacks-" + Guid.NewGuid().ToString("N"));
    readonly EngineHost _host;
    readonly LogCapture _log;

    public SceneCallbackTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        Debug.WriteToStandardError = false;
        // Capture starts before the host exists and before the scene loads, so load errors are in
        // the log when the test reads it.
        _log = Debug.Capture();
        ComponentTypes.Register(typeof(SceneCallbackTests).Assembly);
        ComponentTypes.Register(typeof(UIWidget).Assembly);
        _host = new EngineHost(new EngineOptions
        {
            Clock = new ManualClock(),
            Backend = new HeadlessBackend(),
            LoadConfig = false,
            OpenSettings = false,
            ContentDir = _content,
            DataDir = Path.Combine(_content, "data"),
        });
        UIToolkit.ResetStatics();
        PingReceiver.Calls.Clear();
    }

    public void Dispose()
    {
        _log.Dispose();
        EngineHost.Reset();
        // A folder that can't be deleted because a file is still in use leaves the test result
        // alone.
        try { Directory.Delete(_content, true); } catch (IOException) { }
    }

    // target components, the reference, the method; what the sender's click does (or the load error).
    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        { "one component", """["PingReceiver"]""", """{"ref": "Target"}""", "Ping", "PingReceiver.Ping" },
        { "several, one has it", """["UISprite", "TweenPosition", "PingReceiver"]""", """{"ref": "Target"}""", "Ping", "PingReceiver.Ping" },
        { "named component", """["PingReceiver", "OtherPingReceiver"]""", """{"ref": "Target", "component": "OtherPingReceiver"}""", "Ping", "OtherPingReceiver.Ping" },
        { "none has it", """["UISprite", "PingReceiver"]""", """{"ref": "Target"}""", "PlayForward",
            "error: scene \"Callbacks\", object \"Button\": field \"CallbackSender.onClick\": [0].target: no component of object \"Target\" has a method \"PlayForward\"" },
        { "two have it", """["PingReceiver", "OtherPingReceiver"]""", """{"ref": "Target"}""", "Ping",
            "error: scene \"Callbacks\", object \"Button\": field \"CallbackSender.onClick\": [0].target: components PingReceiver, OtherPingReceiver of object \"Target\" all have a method \"Ping\"; name one with \"component\"" },
        { "one-parameter method gets the sender", """["UISprite", "PingReceiver"]""", """{"ref": "Target"}""", "OnBtnClick", "PingReceiver.OnBtnClick Button" },
        { "named component that is not there", """["UISprite"]""", """{"ref": "Target", "component": "TweenPosition"}""", "PlayForward",
            "error: scene \"Callbacks\", object \"Button\": field \"CallbackSender.onClick\": [0].target: object \"Target\" has no TweenPosition component" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_event_delegate_aimed_at_an_object_finds_its_method_on_the_objects_components(
        string situation, string components, string reference, string method, string expected)
    {
        _ = situation;
        // Turns ["UISprite"] into {"type": "UISprite"}; several names are joined with commas in
        // the given order, which the ambiguity error repeats.
        var componentEntries = string.Join(", ", System.Text.Json.JsonSerializer.Deserialize<string[]>(components)!.Select(t => $$"""{"type": "{{t}}"}"""));
        File.WriteAllText(Path.Combine(_content, "scenes", "Callbacks.json"), $$"""
            { "objects": [
                { "name": "Button", "components": [ { "type": "CallbackSender",
                    "onClick": [ { "target": {{reference}}, "methodName": "{{method}}" } ] } ] },
                { "name": "Target", "components": [ {{componentEntries}} ] } ] }
            """);

        SceneManager.LoadScene("Callbacks");
        _host.Frame();

        var sender = GameObject.Find("Button")?.GetComponent<CallbackSender>();
        if (expected.StartsWith("error: ", StringComparison.Ordinal))
        {
            // A delegate that fails to resolve costs the Button its CallbackSender, so nothing is
            // found; the log is then searched for the text after the prefix.
            Assert.Null(sender);
            Assert.Contains(_log.Entries, e => e.Message.Contains(expected["error: ".Length..], StringComparison.Ordinal));
            return;
        }
        Assert.NotNull(sender);
        sender.Fire();
        // Whole-list equality also rules out a second call or a call on the other receiver.
        Assert.Equal(new[] { expected }, PingReceiver.Calls);
        Assert.DoesNotContain(_log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }
}
