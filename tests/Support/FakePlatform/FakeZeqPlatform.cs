using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TestSupport;

/// <summary>One relayed call as it reached the game server's side of the gateway.</summary>
/// <param name="PostData">The "postData" field once the form is decoded: what the game server receives.</param>
public sealed record RelayedCall(string Url, string? Name, string PostData, string SecurityToken, IReadOnlyList<KeyValuePair<string, string>> Form);

/// <summary>
/// The Zeq platform's services on one signature-checking loopback server: the core API (commands as JSON
/// envelopes, the sandbox smartphone login form), the social REST API under <see cref="RestPath"/>, and the
/// makeRequest gateway, which checks the security token, records what it passes to the game server and
/// answers in the guard envelope. Answers are plain JSON texts written here, never the SDK's own types.
/// </summary>
public sealed class FakeZeqPlatform : IDisposable
{
    public const string ConsumerKey = "zeq-consumer";
    public const string ConsumerSecret = "zeq-secret&1";
    public const string Token = "user-token";
    public const string TokenSecret = "user token secret";
    public const string UserId = "10042";
    public const string ExploitId = "exploit-7";
    public const string AppId = "app-1";
    public const string FirstSecurityToken = "st-1";
    public const string CorePath = "/service/freegame/-/app/=/env=develop/";
    public const string SandboxPath = "/sp/api/android";
    public const string RestPath = "/social/rest";
    public const string GatewayPath = "/gadgets/makeRequest";
    public const string Guard = "throw 1; < don't be evil' >";

    readonly ConcurrentDictionary<string, bool> _securityTokens = new() { [FirstSecurityToken] = true };
    int _issued = 1;

    public FakeZeqPlatform()
    {
        Server = new SigningServer().Consumer(ConsumerKey, ConsumerSecret).Token(Token, TokenSecret);
        Server.Handler = Route;
        Echo = new WebSocketEcho(Server);
        CoreHost = Server.AddHost();
        CoreSandboxHost = Server.AddHost();
        GatewayHost = Server.AddHost();
        GatewaySandboxHost = Server.AddHost();
    }

    public SigningServer Server { get; }

    // The social API answers on the server's own address; the two core API endpoints and the two gateways each
    // on a port of their own, so a test can tell from a request's Host which of them it was sent to.
    public string CoreHost { get; }
    public string CoreSandboxHost { get; }
    public string GatewayHost { get; }
    public string GatewaySandboxHost { get; }

    /// <summary>The core API outside sandbox mode ("zeq.endpoint").</summary>
    public string Endpoint => $"http://{CoreHost}{CorePath}";

    /// <summary>The sandbox core API ("zeq.endpointSandbox").</summary>
    public string EndpointSandbox => $"http://{CoreSandboxHost}{SandboxPath}";

    /// <summary>The gateway outside sandbox mode ("zeq.gatewayUrl").</summary>
    public string GatewayUrl => $"http://{GatewayHost}";

    /// <summary>The sandbox gateway ("zeq.gatewayUrlSandbox").</summary>
    public string GatewayUrlSandbox => $"http://{GatewaySandboxHost}";

    /// <summary>Which address a request was sent to: "core API", "sandbox core API", "gateway", "sandbox gateway" or "social API".</summary>
    public string Reached(ReceivedRequest r) =>
        r.Host == CoreHost ? "core API"
        : r.Host == CoreSandboxHost ? "sandbox core API"
        : r.Host == GatewayHost ? "gateway"
        : r.Host == GatewaySandboxHost ? "sandbox gateway"
        : r.Host == Server.HostText ? "social API"
        : "elsewhere: " + r.Host;

    /// <summary>The WebSocket echo route of the same server.</summary>
    public WebSocketEcho Echo { get; }

    /// <summary>Consulted before the routes: an answer here replaces the route's (failures, silence, odd bodies).</summary>
    public Func<ReceivedRequest, Answer?>? Before { get; set; }

    /// <summary>Core API command names in the order received.</summary>
    public ConcurrentQueue<string> Commands { get; } = new();

    /// <summary>The "User.St" answer for the n-th issued token (2, 3, ...); by default "ok" with "st-n".</summary>
    public Func<int, string> UserStAnswer { get; set; } = n =>
        $"{{\"code\":\"ok\",\"result\":{{\"user_id\":\"{UserId}\",\"st\":\"st-{n}\"}}}}";

    /// <summary>User ids on the signed-in user's ignore list.</summary>
    public ConcurrentBag<string> Ignored { get; } = new();

    /// <summary>What reached the game server's side, in order.</summary>
    public ConcurrentQueue<RelayedCall> GameServerCalls { get; } = new();

    /// <summary>The game server's status and body for a relayed call; by default 200 "ok".</summary>
    public Func<RelayedCall, (int Rc, string Body)> GameServer { get; set; } = _ => (200, "ok");

    public string BaseUrl => Server.BaseUrl;

    /// <summary>The social resources with stored data; when set, the REST routes answer from it.</summary>
    public FakeZeqSocial? Social { get; set; }

    /// <summary>The headers the game server answers a relayed call with, in order; by default none.</summary>
    public Func<RelayedCall, IReadOnlyList<KeyValuePair<string, string>>> GameServerHeaders { get; set; } = _ => [];

    Answer Route(ReceivedRequest r)
    {
        if (Before?.Invoke(r) is { } early) return early;
        if (r.Path == CorePath || r.Path == SandboxPath) return Core(r);
        if (r.Path == GatewayPath) return Gateway(r);
        if (r.Path.StartsWith(RestPath + "/", StringComparison.Ordinal)) return RestRoute(r);
        return new Answer(404, "{\"error\":\"no such route\"}");
    }

    Answer Core(ReceivedRequest r)
    {
        if (!r.Signed) return new Answer(401, "{\"error\":\"unsigned\"}");
        if (r.Header("Content-Type")?.StartsWith("application/x-www-form-urlencoded", StringComparison.Ordinal) == true)
        {
            var form = OAuthVerifier.ParseForm(r.BodyText);
            var message = form.FirstOrDefault(p => p.Key == "message").Value;
            Commands.Enqueue(message ?? "");
            return message == "Auth.LoginSmartPhone"
                ? new Answer(200, "{\"error\":0,\"data\":{\"memberId\":\"" + UserId + "\",\"grade\":\"1\"}}")
                : new Answer(400, "{\"error\":1}");
        }
        JsonNode? envelope;
        try { envelope = JsonNode.Parse(r.BodyText); }
        catch (JsonException) { return new Answer(400, "{\"code\":\"ng\",\"result\":null}"); }
        var command = envelope?["command"]?.GetValue<string>() ?? "";
        Commands.Enqueue(command);
        switch (command)
        {
            case "Config.Get":
                return new Answer(200, "{\"code\":\"ok\",\"result\":{\"site\":\"general\",\"social_api\":{\"scheme\":\"http\",\"host\":\"" +
                    Server.HostText + "\",\"endpoint\":\"" + RestPath + "\"},\"mente\":{\"flag\":0,\"message\":\"\"}}}");
            case "User.Check":
                return new Answer(200, $"{{\"code\":\"ok\",\"result\":{{\"user_id\":\"{UserId}\",\"oauth_token\":\"{Token}\",\"oauth_token_secret\":\"{TokenSecret}\"}}}}");
            case "User.St":
                int n = Interlocked.Increment(ref _issued);
                var answer = UserStAnswer(n);
                if ((JsonNode.Parse(answer)?["result"] as JsonObject)?["st"]?.GetValue<string>() is { } st) _securityTokens[st] = true;
                return new Answer(200, answer);
            default:
                return new Answer(200, "{\"code\":\"ng\",\"result\":null}");
        }
    }

    /// <summary>A person for people, the fake's ignore list, thumbnails for the ids asked, an empty list for the rest.</summary>
    Answer RestRoute(ReceivedRequest r)
    {
        if (!r.Signed) return new Answer(401, "{\"error\":\"unsigned\"}");
        var segments = r.Path[RestPath.Length..].Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.UnescapeDataString).ToArray();
        if (Social != null) return Social.Route(r, segments);
        switch (segments.FirstOrDefault())
        {
            case "people":
                return new Answer(200, "{\"entry\":{\"id\":\"" + UserId + "\",\"nickname\":\"Tester\",\"grade\":\"3\"}}");
            case "ignorelist":
                var ignored = Ignored.Where(id => segments.Length < 4 || segments[3] == id)
                    .Select(id => (JsonNode)new JsonObject { ["id"] = UserId, ["ignorelistId"] = id });
                return new Answer(200, new JsonObject { ["entry"] = new JsonArray(ignored.ToArray()) }.ToJsonString());
            case "thumbnail":
                var ids = segments.Length > 2 ? segments[2].Split(',') : [UserId];
                var thumbnails = ids.Select(id => (JsonNode)new JsonObject { ["id"] = id, ["url"] = "http://img.example/" + id });
                return new Answer(200, new JsonObject { ["entry"] = new JsonArray(thumbnails.ToArray()) }.ToJsonString());
            default:
                return new Answer(200, "{\"entry\":[]}");
        }
    }

    Answer Gateway(ReceivedRequest r)
    {
        if (!r.Signed) return new Answer(401, "{\"error\":\"unsigned\"}");
        var form = OAuthVerifier.ParseForm(r.BodyText);
        string? Field(string name) => form.Where(p => p.Key == name).Select(p => p.Value).FirstOrDefault();
        var st = Field("st");
        if (st == null || !_securityTokens.ContainsKey(st)) return new Answer(403, "{\"error\":\"invalid security token\"}");
        var url = Field("url");
        if (string.IsNullOrEmpty(url)) return new Answer(400, "{\"error\":\"no url\"}");

        var call = new RelayedCall(url, Field("name"), Field("postData") ?? "", st, form);
        GameServerCalls.Enqueue(call);
        var (rc, body) = GameServer(call);
        var headers = new JsonObject();
        foreach (var (name, value) in GameServerHeaders(call)) headers[name] = value;
        var inner = new JsonObject { ["rc"] = rc, ["body"] = body, ["headers"] = headers };
        return new Answer(200, Guard + new JsonObject { [url] = inner }.ToJsonString(), "text/html");
    }

    public void Dispose() => Server.Dispose();
}
