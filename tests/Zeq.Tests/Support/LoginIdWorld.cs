using System.Reactive.Concurrency;
using System.Reflection;
using System.Text.Json.Nodes;
using Engine;
using TestSupport;
using Zeq.Quarn;
using Zeq.Quarn.ObzId;
using Config = Zeq.Quarn.ObzId.Config;

namespace Zeq.Tests;

/// <summary>
/// A fresh engine with the desktop plug-ins registered and the login-ID plug-in's data file written from
/// <see cref="Data"/> plus the test's changes. <see cref="UseScripted"/> puts a plug-in in its place whose
/// answers the test writes.
/// </summary>
public sealed class LoginIdWorld : HeadlessWorld
{
    public static readonly Config Settings = new("app-1", "ck", "cs", "client-1", "client-secret", "PUB KEY", "https://redirect.example/",
        "https://validate.example/", Quarn.ObzId.Environment.Staging, IsSandbox: true, IsEmulator: false);

    public static JsonObject Data() => new()
    {
        ["loggedIn"] = false,
        ["accessTokenExpired"] = false,
        ["refreshTokenExpired"] = false,
        ["profileRegistered"] = true,
        ["obzId"] = "obz-77",
        ["exploitId"] = TestSupport.FakeZeqPlatform.ExploitId,
        ["accessTokenExpirationDate"] = "2027-03-04 05:06:07",
        ["oauthConsumer"] = new JsonObject { ["token"] = "t", ["tokenSecret"] = "ts", ["consumerKey"] = "ck", ["consumerSecret"] = "cs" },
        ["callbackStatusCode"] = 201,
        ["callbackResponseBody"] = "welcome",
        ["paymentDialog"] = new JsonObject { ["kind"] = 1, ["errorKind"] = 0 },
    };

    public LoginIdWorld(Action<JsonObject>? change = null) : base("zeq-loginid-", resetFirst: Quarn.Net.CoreApi.ClearSecurityToken)
    {
        ZeqDesktopPlugin.Register();
        var data = Data();
        change?.Invoke(data);
        WriteDataFile(LoginIdDesktopPlugin.ConfigKey, "loginid.json", data.ToJsonString());
    }

    /// <summary>The plug-in object behind the bridge.</summary>
    public DesktopJavaPlugin PluginObject =>
        ((AndroidJavaObject)typeof(AndroidPlugin).GetField("javaObject", BindingFlags.NonPublic | BindingFlags.Instance)!
            .GetValue(AndroidPlugin.Instance)!).DesktopInstance!;

    public LoginIdDesktopPlugin Plugin => (LoginIdDesktopPlugin)PluginObject;

    /// <summary>Makes the Java class a scripted plug-in; returns it once the bridge has made it.</summary>
    public ScriptedLoginIdPlugin UseScripted()
    {
        ScriptedLoginIdPlugin? made = null;
        JavaPlugins.Register(AndroidPlugin.JavaClassName, args => made = new ScriptedLoginIdPlugin(args));
        Client.Initialize(Settings);
        return made!;
    }


    /// <summary>Subscribes and runs frames until the sequence ends; its values, or its error rethrown.</summary>
    public List<T> Run<T>(IObservable<T> source)
    {
        var values = new List<T>();
        Exception? error = null;
        bool done = false;
        using var _ = source.Subscribe(values.Add, e => { error = e; done = true; }, () => done = true);
        StepUntil(() => done);
        if (error != null) throw error;
        return values;
    }

    public Exception Fails<T>(IObservable<T> source) => Assert.ThrowsAny<Exception>(() => Run(source));

    protected override void Release()
    {
        Quarn.Net.CoreApi.ClearSecurityToken();
        Quarn.Net.CoreApi.RelayClock = TimeProvider.System;
        Client.scheduler = DefaultScheduler.Instance;
    }
}

/// <summary>A login-ID plug-in that records its calls and answers only as the test scripts it.</summary>
public sealed class ScriptedLoginIdPlugin(object?[] args) : DesktopJavaPlugin
{
    public object?[] Arguments { get; } = args;
    public List<(string Method, object?[] Args)> Calls { get; } = new();

    /// <summary>The answer to an asynchronous call, by plug-in method: answer method and the members besides
    /// the id; none leaves the call unanswered.</summary>
    public Func<string, (string AnswerMethod, JsonObject Members)?> Script { get; set; } = _ => null;

    /// <summary>What the synchronous calls return.</summary>
    public Dictionary<string, object?> Returns { get; } = new() { ["isLoggedIn"] = true, ["isAccessTokenExpired"] = false };

    public string LastId => (string)Calls.Last(c => c.Args.Length > 0 && c.Args[0] is string s && s.Length == 32).Args[0]!;

    public override object? OnCall(string method, object?[] a)
    {
        Calls.Add((method, a.ToArray()));
        if (Returns.TryGetValue(method, out var value)) return value;
        if (Script(method) is { } answer)
        {
            answer.Members["subjectId"] = (string)a[0]!;
            SendAnswer(AndroidPlugin.GameObjectName, answer.AnswerMethod, answer.Members.ToJsonString());
        }
        return null;
    }

    /// <summary>Sends an answer now, as the plug-in would.</summary>
    public static void Answer(string answerMethod, string json) => Messaging.SendMessage(AndroidPlugin.GameObjectName, answerMethod, json);
}
