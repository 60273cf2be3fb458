using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TestSupport;

/// <summary>
/// The Tessil platform's services on one signature-checking loopback server: the core API (commands as JSON
/// envelopes, the mobile-API token refresh and the event tracking on their routes), the social REST API
/// under <see cref="RestPath"/> with stored payments and user texts, the makeRequest gateway with its guard
/// envelope, and the promotion items' images. It checks every signature and every mobile-API token header
/// itself: an expired access token is answered with error 1002, and each refresh issues a new pair and
/// retires the old refresh token. Answers are plain JSON texts written here, never the SDK's own types.
/// </summary>
public sealed class FakeTessilPlatform : IDisposable
{
    public const string ConsumerKey = "tessil-consumer";
    public const string ConsumerSecret = "tessil-secret&2";
    public const string Token = "tessil-user-token";
    public const string TokenSecret = "tessil user secret";
    public const string UserId = "20077";
    public const string Email = "tester@tessil.example";
    public const string Password = "tessil-password";
    public const string AutologinToken = "tessil-autologin";
    public const string SessionId = "tessil-session";
    public const string FirstAccessToken = "mat-1";
    public const string FirstRefreshToken = "mrt-1";
    public const string FirstSecurityToken = "tst-1";
    public const string CorePath = "/quarn/core/";
    public const string RefreshPath = CorePath + "refresh-token";
    public const string TrackingPath = CorePath + "kpi/event-tracking-send";
    public const string RestPath = "/quarn/social";
    public const string ImagePath = "/quarn/images/";
    public const string GatewayPath = "/gadgets/makeRequest";
    public const string Guard = "throw 1; < don't be evil' >";
    public const string UserAgent = "Tessil Quarn SDK";

    /// <summary>A 1x1 PNG, the picture of every promotion item.</summary>
    public static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAQAAAC1HAwCAAAAC0lEQVR42mNkYAAAAAYAAjCB0C8AAAAASUVORK5CYII=");

    readonly object _tokens = new();
    readonly HashSet<string> _retiredAccessTokens = new();
    string _accessToken = FirstAccessToken, _refreshToken = FirstRefreshToken;
    bool _expired;
    int _pairs = 1;
    readonly ConcurrentDictionary<string, bool> _securityTokens = new() { [FirstSecurityToken] = true };
    int _issued = 1, _records;

    public FakeTessilPlatform()
    {
        Server = new SigningServer().Consumer(ConsumerKey, ConsumerSecret).Token(Token, TokenSecret);
        Server.Handler = Route;
        CoreHost = Server.AddHost();
    }

    public SigningServer Server { get; }
    public string BaseUrl => Server.BaseUrl;

    /// <summary>The core API's address, a port of its own; the social API and its gateway answer on <see cref="BaseUrl"/>.</summary>
    public string CoreHost { get; }

    /// <summary>Which address a request was sent to: "core API" or "social API".</summary>
    public string Reached(ReceivedRequest r) =>
        r.Host == CoreHost ? "core API" : r.Host == Server.HostText ? "social API" : "elsewhere: " + r.Host;

    /// <summary>The picture answered for an image path (without <see cref="ImagePath"/>); by default <see cref="Png"/>.</summary>
    public Func<string, byte[]> Picture { get; set; } = _ => Png;

    /// <summary>Consulted before the routes: an answer here replaces the route's (failures, silence, odd bodies).</summary>
    public Func<ReceivedRequest, Answer?>? Before { get; set; }

    /// <summary>Core API command names in the order received; the refresh is "refresh-token".</summary>
    public ConcurrentQueue<string> Commands { get; } = new();

    /// <summary>Tracked events (category, action, label) in the order received.</summary>
    public ConcurrentQueue<(string Category, string Action, string Label)> Tracked { get; } = new();

    /// <summary>The "User.St" answer for the n-th issued token (2, 3, ...); by default "ok" with "tst-n".</summary>
    public Func<int, string> UserStAnswer { get; set; } = n => $"{{\"code\":\"ok\",\"error_no\":0,\"result\":{{\"st\":\"tst-{n}\"}}}}";

    /// <summary>What reached the game server's side of the gateway, in order.</summary>
    public ConcurrentQueue<RelayedCall> GameServerCalls { get; } = new();

    /// <summary>The game server's status and body for a relayed call; by default 200 "ok".</summary>
    public Func<RelayedCall, (int Rc, string Body)> GameServer { get; set; } = _ => (200, "ok");

    /// <summary>Payments made, by payment id.</summary>
    public ConcurrentDictionary<string, JsonObject> Payments { get; } = new();

    /// <summary>User texts under inspection, by text id.</summary>
    public ConcurrentDictionary<string, JsonObject> UserTexts { get; } = new();

    /// <summary>The mobile-API pair the service takes now.</summary>
    public (string Access, string Refresh) CurrentPair { get { lock (_tokens) return (_accessToken, _refreshToken); } }

    /// <summary>The current access token is answered with 1002 until the next refresh.</summary>
    public void ExpireAccessToken() { lock (_tokens) _expired = true; }

    Answer Route(ReceivedRequest r)
    {
        if (Before?.Invoke(r) is { } early) return early;
        if (r.Path.StartsWith(ImagePath, StringComparison.Ordinal)) return new Answer(200, ContentType: "image/png", Bytes: Picture(r.Path[ImagePath.Length..]));
        if (!r.Signed) return new Answer(401, "{\"error\":\"unsigned\"}");
        if (r.Path == CorePath) return Command(r);
        if (r.Path == RefreshPath) return Refresh(r);
        if (r.Path == TrackingPath) return Tracking(r);
        if (r.Path == GatewayPath) return Gateway(r);
        if (r.Path.StartsWith(RestPath + "/", StringComparison.Ordinal)) return Rest(r);
        return new Answer(404, "{\"error\":\"no such route\"}");
    }

    static Answer Ng(int errorNo) => new(200, $"{{\"code\":\"ng\",\"error_no\":{errorNo}}}");

    // Every core API call names the SDK and sends JSON.
    static Answer? CoreHeaders(ReceivedRequest r) =>
        r.Header("User-Agent") != UserAgent || r.Header("Content-Type")?.StartsWith("application/json", StringComparison.Ordinal) != true
            ? new Answer(400, "{\"error\":\"not the SDK\"}")
            : null;

    // Three-legged calls carry the user's token in the signature and the current mobile-API access token.
    Answer? UserTokens(ReceivedRequest r)
    {
        if (r.OAuthValue("oauth_token") != Token) return new Answer(401, "{\"error\":\"not three-legged\"}");
        var sent = r.Header("X-MOBILEAPI-ACCESS-TOKEN");
        lock (_tokens)
        {
            if (sent == _accessToken) return _expired ? Ng(1002) : null;
            return sent != null && _retiredAccessTokens.Contains(sent) ? Ng(1002) : Ng(1001);
        }
    }

    Answer Command(ReceivedRequest r)
    {
        if (CoreHeaders(r) is { } refused) return refused;
        JsonNode? envelope;
        try { envelope = JsonNode.Parse(r.BodyText); }
        catch (JsonException) { return new Answer(400, "{\"code\":\"ng\",\"error_no\":400}"); }
        var command = envelope?["command"]?.GetValue<string>() ?? "";
        var p = envelope?["params"] as JsonObject ?? new JsonObject();
        Commands.Enqueue(command);
        string? Text(string name) => p[name]?.GetValue<string>();
        switch (command)
        {
            case "Config.Get":
                var version = p["versionCode"]?.GetValue<int>() ?? 0;
                return new Answer(200, "{\"code\":\"ok\",\"result\":{\"is_adult\":0,\"maintenance\":{\"is_maintenance\":0,\"message\":\"\"}," +
                    $"\"version\":{{\"code\":{version},\"description\":\"current\",\"is_force_update\":0,\"update_url\":\"\"}}}}}}");
            case "Login":
                bool known = (Text("email") == Email && Text("password") == Password) || Text("autologin_token") == AutologinToken;
                if (!known) return new Answer(200, "{\"code\":\"ng\",\"error_no\":10,\"error_message\":\"unknown account\",\"result\":null}");
                var (access, refresh) = CurrentPair;
                return new Answer(200, new JsonObject
                {
                    ["code"] = "ok",
                    ["error_no"] = 0,
                    ["result"] = new JsonObject
                    {
                        ["session_id"] = SessionId, ["autologin_token"] = AutologinToken, ["oauth_token"] = Token,
                        ["oauth_token_secret"] = TokenSecret, ["user_id"] = UserId,
                        ["mobileapi_access_token"] = access, ["mobileapi_refresh_token"] = refresh,
                    },
                }.ToJsonString());
            case "User.St":
                if (Text("user_id") != UserId) return Ng(2);
                var answer = UserStAnswer(Interlocked.Increment(ref _issued));
                if (JsonNode.Parse(answer)?["result"]?["st"]?.GetValue<string>() is { } st) _securityTokens[st] = true;
                return new Answer(200, answer);
            case "PromotionMenu":
                if (UserTokens(r) is { } failed) return failed;
                return new Answer(200, PromotionMenu(Text("site") ?? ""));
            default:
                return Ng(9);
        }
    }

    string PromotionMenu(string site)
    {
        JsonObject Item(string type, string image, string main, string button) => new()
        {
            ["componentType"] = type,
            ["image"] = image.Length == 0 ? "" : BaseUrl + ImagePath + image,
            ["link"] = "https://www.tessil.example/" + site + "/" + type.ToLowerInvariant(),
            ["mainText"] = main,
            ["buttonText"] = button,
        };
        return new JsonObject
        {
            ["code"] = "ok",
            ["error_no"] = 0,
            ["promotionItems"] = new JsonArray(
                Item("WideBanner", "banner.png", "", ""),
                Item("SubTitle", "", "Recommended for you", ""),
                Item("ThumbnailButton", "thumbnail.png", "Harbour Tales: sail the seven harbours and trade with every port town", "Play"),
                Item("CreditsStoreButton", "", "", "Credits store")),
        }.ToJsonString();
    }

    Answer Refresh(ReceivedRequest r)
    {
        if (CoreHeaders(r) is { } refused) return refused;
        if (r.OAuthValue("oauth_token") != Token) return new Answer(401, "{\"error\":\"not three-legged\"}");
        Commands.Enqueue("refresh-token");
        if (r.BodyText != "{}") return new Answer(400, "{\"code\":\"ng\",\"error_no\":400}");
        lock (_tokens)
        {
            if (r.Header("X-MOBILEAPI-REFRESH-TOKEN") != _refreshToken) return Ng(1001);
            _retiredAccessTokens.Add(_accessToken);
            _pairs++;
            _accessToken = "mat-" + _pairs;
            _refreshToken = "mrt-" + _pairs;
            _expired = false;
            return new Answer(200, $"{{\"code\":\"ok\",\"error_no\":0,\"mobileapi_access_token\":\"{_accessToken}\",\"mobileapi_refresh_token\":\"{_refreshToken}\"}}");
        }
    }

    Answer Tracking(ReceivedRequest r)
    {
        if (CoreHeaders(r) is { } refused) return refused;
        if (UserTokens(r) is { } failed) return failed;
        var envelope = JsonNode.Parse(r.BodyText);
        var p = envelope?["params"];
        Commands.Enqueue(envelope?["command"]?.GetValue<string>() ?? "");
        Tracked.Enqueue((p?["event_category"]?.GetValue<string>() ?? "", p?["event_action"]?.GetValue<string>() ?? "",
            p?["event_label"]?.GetValue<string>() ?? ""));
        return new Answer(200, "{\"code\":\"ok\"}");
    }

    /// <summary>People by id ("@me" is the requestor), payments and user texts from the stores.</summary>
    Answer Rest(ReceivedRequest r)
    {
        var segments = r.Path[RestPath.Length..].Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.UnescapeDataString).ToArray();
        var requestor = r.OAuthValue("xoauth_requestor_id");
        string Next(string prefix) => prefix + Interlocked.Increment(ref _records);
        switch (segments.FirstOrDefault(), r.Method)
        {
            case ("people", "GET") when segments.Length >= 3:
                var id = segments[1] == "@me" ? requestor ?? "" : segments[1];
                return new Answer(200, new JsonObject { ["entry"] = new JsonObject { ["id"] = id, ["nickname"] = "Tester", ["addresses"] = new JsonObject { ["country"] = "JP" } } }.ToJsonString());
            case ("payment", "POST") when segments.Length == 4 && requestor != null:
                var payment = JsonNode.Parse(r.BodyText) as JsonObject ?? new JsonObject();
                var paymentId = Next("pay-");
                payment["paymentId"] = paymentId;
                payment["userId"] = requestor;
                payment["status"] = 1;
                payment["transactionUrl"] = BaseUrl + "/pay/" + paymentId;
                Payments[paymentId] = payment;
                return new Answer(200, new JsonObject { ["entry"] = payment.DeepClone() }.ToJsonString());
            case ("payment", "GET") when segments.Length == 5:
                return Payments.TryGetValue(segments[4], out var stored) && stored["userId"]?.GetValue<string>() == segments[1]
                    ? new Answer(200, new JsonObject { ["entry"] = stored.DeepClone() }.ToJsonString())
                    : new Answer(404, "{\"error\":\"no such payment\"}");
            case ("inspection", "POST") when requestor != null:
                var text = JsonNode.Parse(r.BodyText) as JsonObject ?? new JsonObject();
                var textId = Next("text-");
                text["textId"] = textId;
                text["ownerId"] = requestor;
                text["status"] = 0;
                UserTexts[textId] = text;
                return new Answer(200, new JsonObject { ["entry"] = new JsonArray(text.DeepClone()) }.ToJsonString());
            case ("inspection", "GET") when segments.Length == 3:
                var found = segments[2].Split(',').Where(UserTexts.ContainsKey).Select(t => UserTexts[t].DeepClone()).ToArray();
                return new Answer(200, new JsonObject { ["entry"] = new JsonArray(found) }.ToJsonString());
            case ("inspection", "PUT") when segments.Length == 3 && requestor != null:
                if (!UserTexts.TryGetValue(segments[2], out var existing)) return new Answer(404, "{\"error\":\"no such text\"}");
                existing["data"] = JsonNode.Parse(r.BodyText)?["data"]?.DeepClone();
                return new Answer(200, "{}");
            case ("inspection", "DELETE") when segments.Length == 3 && requestor != null:
                foreach (var t in segments[2].Split(',')) UserTexts.TryRemove(t, out _);
                return new Answer(200, "{}");
            default:
                return new Answer(404, "{\"error\":\"no such resource\"}");
        }
    }

    Answer Gateway(ReceivedRequest r)
    {
        var form = OAuthVerifier.ParseForm(r.BodyText);
        string? Field(string name) => form.Where(p => p.Key == name).Select(p => p.Value).FirstOrDefault();
        if (Field("container") != "tessil" || Field("OAUTH_REQUEST_TOKEN") != null) return new Answer(400, "{\"error\":\"not a Tessil form\"}");
        var st = Field("st");
        if (st == null || !_securityTokens.ContainsKey(st)) return new Answer(403, "{\"error\":\"invalid security token\"}");
        var url = Field("url");
        if (string.IsNullOrEmpty(url)) return new Answer(400, "{\"error\":\"no url\"}");

        var call = new RelayedCall(url, Field("name"), Field("postData") ?? "", st, form);
        GameServerCalls.Enqueue(call);
        var (rc, body) = GameServer(call);
        var inner = new JsonObject { ["rc"] = rc, ["body"] = body, ["headers"] = new JsonObject() };
        return new Answer(200, Guard + new JsonObject { [url] = inner }.ToJsonString(), "text/html");
    }

    public void Dispose() => Server.Dispose();
}
