using System.Text.Json.Nodes;
using Engine;

namespace Zeq.Quarn.ObzId;

/// <summary>
/// The desktop side of the Java class "com.zeq.quarn.obzid.AndroidPlugin". It keeps a login state and
/// answers as the Android plug-in does: later, on the main thread, by a message with one JSON text to the
/// bridge object, echoing the request's id. A login while logged in fails with the AlreadyLoggedIn tag, a
/// token renewal once the refresh token has expired with RefreshTokenExpired, "getObzId" with
/// ProfileNotRegistered until "registerProfile"; in maintenance every call fails with the Maintenance tag.
/// Its starting state and answers come from the JSON file named by "zeq.loginId.plugin"; the content
/// folder's copy holds placeholders, real keys live in the data folder's. Its settings are never logged.
/// </summary>
public sealed class LoginIdDesktopPlugin : DesktopJavaPlugin
{
    public const string ConfigKey = "zeq.loginId.plugin";

    readonly string _bridgeObject;
    readonly JsonObject _data;
    readonly object _gate = new();
    bool _loggedIn, _accessTokenExpired, _refreshTokenExpired, _profileRegistered;
    readonly string? _maintenance;
    // Relayed OpenSocial answers not yet sent, by request id, with the tag they were asked under.
    readonly Dictionary<string, (string Tag, string Method)> _pendingOpenSocial = new();

    public LoginIdDesktopPlugin(object?[] args)
    {
        if (args.Length != 12) throw UnknownMethod("<init>");
        Arguments = args.ToArray();
        _bridgeObject = Arg<string>(args, 0, "<init>");
        _data = LoadJson(ConfigKey) as JsonObject ?? new JsonObject();
        _loggedIn = Flag("loggedIn");
        _accessTokenExpired = Flag("accessTokenExpired");
        _refreshTokenExpired = Flag("refreshTokenExpired");
        _profileRegistered = Flag("profileRegistered", true);
        _maintenance = Text("maintenance");
    }

    /// <summary>Makes the Java class constructible on this desktop; calling again changes nothing.</summary>
    public static void Register() => JavaPlugins.Register(AndroidPlugin.JavaClassName, args => new LoginIdDesktopPlugin(args));

    /// <summary>The twelve constructor arguments as received (tests; never logged).</summary>
    public IReadOnlyList<object?> Arguments { get; }

    /// <summary>Calls received, in order, with their arguments (tests and diagnostics).</summary>
    public List<(string Method, object?[] Args)> Calls { get; } = new();

    public bool LoggedIn { get { lock (_gate) return _loggedIn; } }

    bool Flag(string name, bool fallback = false) => _data[name]?.GetValue<bool>() ?? fallback;
    string? Text(string name) => _data[name]?.GetValue<string>();

    public override object? OnCall(string method, object?[] args)
    {
        lock (_gate) Calls.Add((method, args.ToArray()));
        if (_data["failingCalls"] is JsonArray failing && failing.Any(n => n?.GetValue<string>() == method))
            throw new AndroidJavaException($"java.lang.IllegalStateException: {method} failed");
        switch (method)
        {
            case "configure" or "login" or "logout" or "registerUser" or "registerProfile" or "publishInternalSession"
                or "updateAccessToken" or "expandAccessTokenExpirationDate" or "getObzId":
                Result(method, Arg<string>(args, 0, method));
                return null;
            case "callMakeRequest" or "callPaymentApi":
                OpenSocial(method, Arg<string>(args, 0, method), Arg<string>(args, 1, method));
                return null;
            case "cancelOpenSocialRequest":
                CancelOpenSocial(Arg<string>(args, 0, method));
                return null;
            case "openPaymentDialog":
                PaymentDialog(Arg<string>(args, 0, method), Arg<string?>(args, 1, method));
                return null;
            case "isLoggedIn": return LoggedIn;
            case "isAccessTokenExpired": lock (_gate) return _accessTokenExpired;
            case "isAccessTokenUpdatable": lock (_gate) return !_refreshTokenExpired;
            case "getAccessTokenExpirationDate": return Text("accessTokenExpirationDate");
            case "getExploitId": return Text("exploitId");
            case "getOAuthConsumerAsJson": return (_data["oauthConsumer"] ?? new JsonObject()).ToJsonString();
            default:
                return base.OnCall(method, args);
        }
    }

    void Result(string method, string subjectId)
    {
        var answer = new JsonObject { ["subjectId"] = subjectId, ["resultKind"] = (int)ResultKind.Succeeded };
        ErrorTag tag = ErrorTag.None;
        lock (_gate)
        {
            if (_maintenance != null) tag = ErrorTag.Maintenance;
            else switch (method)
            {
                case "login" when _loggedIn: tag = ErrorTag.AlreadyLoggedIn; break;
                case "login": _loggedIn = true; _accessTokenExpired = false; break;
                case "logout": _loggedIn = false; break;
                case "updateAccessToken" when _refreshTokenExpired: tag = ErrorTag.RefreshTokenExpired; break;
                case "updateAccessToken": _accessTokenExpired = false; break;
                case "registerProfile": _profileRegistered = true; break;
                case "getObzId" when !_profileRegistered: tag = ErrorTag.ProfileNotRegistered; break;
            }
        }
        if (tag != ErrorTag.None)
        {
            answer["resultKind"] = (int)(tag == ErrorTag.Maintenance ? ResultKind.Maintenance : ResultKind.Error);
            answer["internalErrorTag"] = (int)tag;
            answer["errorCode"] = tag.ToString();
            answer["errorMessage"] = tag == ErrorTag.Maintenance ? _maintenance : tag.ToString();
        }
        else if (method == "getObzId")
        {
            answer["obzId"] = Text("obzId");
            answer["callbackStatusCode"] = _data["callbackStatusCode"]?.GetValue<int>() ?? 200;
            answer["callbackResponseBody"] = Text("callbackResponseBody");
        }
        SendAnswer(_bridgeObject, method == "getObzId" ? nameof(AndroidPlugin.OnGetObzIdResult) : nameof(AndroidPlugin.OnResult), answer.ToJsonString());
    }

    // The answer is sent after the section's "delayMs", unless a cancel of its tag answered it first.
    void OpenSocial(string method, string subjectId, string tag)
    {
        var section = _data["openSocial"]?[method] as JsonObject;
        var answer = new JsonObject
        {
            ["subjectId"] = subjectId,
            ["kind"] = section?["kind"]?.GetValue<int>() ?? (int)ResultKind.Succeeded,
            ["httpStatusCode"] = section?["httpStatusCode"]?.GetValue<int>() ?? 200,
            ["resultJson"] = section?["resultJson"]?.GetValue<string>() ?? "{}",
            ["errorResponseBody"] = section?["errorResponseBody"]?.GetValue<string>() ?? "",
        };
        if (_maintenance != null)
        {
            answer["kind"] = (int)ResultKind.Maintenance;
            answer["errorResponseBody"] = _maintenance;
        }
        lock (_gate) _pendingOpenSocial[subjectId] = (tag, method);
        var text = answer.ToJsonString();
        void Send()
        {
            lock (_gate) if (!_pendingOpenSocial.Remove(subjectId)) return;
            SendAnswer(_bridgeObject, nameof(AndroidPlugin.OnOpenSocialResult), text);
        }
        int delay = section?["delayMs"]?.GetValue<int>() ?? 0;
        if (delay <= 0) Send();
        else _ = Task.Delay(delay).ContinueWith(_ => Send(), TaskScheduler.Default);
    }

    void CancelOpenSocial(string tag)
    {
        List<string> cancelled;
        lock (_gate)
        {
            cancelled = _pendingOpenSocial.Where(p => p.Value.Tag == tag).Select(p => p.Key).ToList();
            foreach (var id in cancelled) _pendingOpenSocial.Remove(id);
        }
        foreach (var id in cancelled)
            SendAnswer(_bridgeObject, nameof(AndroidPlugin.OnOpenSocialResult),
                new JsonObject { ["subjectId"] = id, ["kind"] = (int)ResultKind.Cancelled }.ToJsonString());
    }

    void PaymentDialog(string subjectId, string? paymentId)
    {
        var section = _data["paymentDialog"] as JsonObject;
        var answer = new JsonObject
        {
            ["subjectId"] = subjectId,
            ["kind"] = section?["kind"]?.GetValue<int>() ?? (int)PaymentDialogResult.Close,
            ["paymentId"] = paymentId,
            ["errorKind"] = section?["errorKind"]?.GetValue<int>() ?? (int)PaymentDialogErrorKind.NoError,
        };
        if (_maintenance != null)
        {
            answer["kind"] = (int)PaymentDialogResult.Error;
            answer["errorKind"] = (int)PaymentDialogErrorKind.Fatal;
        }
        SendAnswer(_bridgeObject, nameof(AndroidPlugin.OnOpenPaymentResult), answer.ToJsonString());
    }
}
