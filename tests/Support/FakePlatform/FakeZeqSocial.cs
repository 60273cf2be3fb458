using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;

namespace TestSupport;

/// <summary>
/// The social resources of the fake Zeq platform with stored data: people and friends, ignore lists and
/// thumbnails read from a seed file, messages and activities recorded as posted, payments and user texts
/// (inspection) created, read, changed and deleted in memory. Answers are the REST API's JSON envelopes.
/// </summary>
public sealed class FakeZeqSocial
{
    public const string SeedFile = "Support/FakePlatform/zeq-social.json";

    readonly object _gate = new();
    readonly List<JsonObject> _people = new();
    readonly Dictionary<string, List<string>> _friends = new();
    readonly Dictionary<string, List<string>> _ignorelist = new();
    readonly List<JsonObject> _payments = new();
    readonly List<JsonObject> _userTexts = new();
    int _next;

    /// <summary>The bodies of posted messages and activities, in order.</summary>
    public ConcurrentQueue<JsonNode> Messages { get; } = new();
    public ConcurrentQueue<JsonNode> Activities { get; } = new();

    /// <summary>The seed file beside the running tests (or the tool).</summary>
    public static FakeZeqSocial FromSeedFile(string? path = null) =>
        new(JsonNode.Parse(File.ReadAllText(path ?? Path.Combine(AppContext.BaseDirectory, SeedFile)))!.AsObject());

    public FakeZeqSocial(JsonObject seed)
    {
        foreach (var p in seed["people"]?.AsArray() ?? []) _people.Add(p!.DeepClone().AsObject());
        foreach (var (user, ids) in seed["friends"]?.AsObject() ?? []) _friends[user] = Ids(ids);
        foreach (var (user, ids) in seed["ignorelist"]?.AsObject() ?? []) _ignorelist[user] = Ids(ids);
        foreach (var p in seed["payments"]?.AsArray() ?? []) _payments.Add(p!.DeepClone().AsObject());
        foreach (var t in seed["userTexts"]?.AsArray() ?? []) _userTexts.Add(t!.DeepClone().AsObject());
    }

    static List<string> Ids(JsonNode? ids) => ids?.AsArray().Select(i => i!.GetValue<string>()).ToList() ?? [];

    public IReadOnlyList<string> UserTextIds { get { lock (_gate) return _userTexts.Select(t => (string)t["textId"]!).ToList(); } }

    public IReadOnlyList<string> UserTextData { get { lock (_gate) return _userTexts.Select(t => (string)t["data"]!).ToList(); } }

    public IReadOnlyList<string> PaymentIds { get { lock (_gate) return _payments.Select(t => (string)t["paymentId"]!).ToList(); } }

    /// <summary>Stores a user text as a post would (tests set up state with it).</summary>
    public string AddUserText(string data) { lock (_gate) return NewUserText(data)["textId"]!.GetValue<string>(); }

    /// <summary>Answers one REST request; <paramref name="segments"/> follow the REST path, unescaped.</summary>
    public Answer Route(ReceivedRequest r, string[] segments)
    {
        string Seg(int i) => i < segments.Length ? segments[i] : "";
        string User(string guid) => guid == "@me" ? FakeZeqPlatform.UserId : guid;
        lock (_gate)
        {
            switch (Seg(0), r.Method)
            {
                case ("people", "GET"):
                {
                    var user = User(Seg(1));
                    if (Seg(2) == "@friends")
                    {
                        var ids = _friends.GetValueOrDefault(user) ?? [];
                        if (Seg(3) != "") return ids.Contains(Seg(3)) && Person(Seg(3)) is { } friend ? Single(friend) : NotFound();
                        return Page(ids.Select(Person).OfType<JsonNode>().ToList(), r);
                    }
                    return Person(user) is { } p ? Single(p) : NotFound();
                }
                case ("ignorelist", "GET"):
                {
                    var owner = User(Seg(1));
                    var entries = (_ignorelist.GetValueOrDefault(owner) ?? []).Where(id => Seg(3) == "" || id == Seg(3))
                        .Select(id => (JsonNode)new JsonObject { ["id"] = owner, ["ignorelistId"] = id }).ToList();
                    return Page(entries, r);
                }
                case ("thumbnail", "GET"):
                {
                    var ids = Seg(2) == "" ? [FakeZeqPlatform.UserId] : Seg(2).Split(',');
                    var size = r.Query.FirstOrDefault(p => p.Key == "size").Value ?? "normal";
                    return Page(ids.Select(id => (JsonNode)new JsonObject { ["id"] = id, ["url"] = $"http://img.zeq.test/{size}/{id}.png" }).ToList(), r);
                }
                case ("messages", "POST"):
                    Messages.Enqueue(JsonNode.Parse(r.BodyText)!);
                    return Empty();
                case ("activities", "POST"):
                    Activities.Enqueue(JsonNode.Parse(r.BodyText)!);
                    return Empty();
                case ("payment", "POST"):
                {
                    var payment = JsonNode.Parse(r.BodyText)!.AsObject();
                    payment["paymentId"] = "pay-" + Interlocked.Increment(ref _next);
                    payment["appId"] = FakeZeqPlatform.AppId;
                    payment["userId"] = FakeZeqPlatform.UserId;
                    payment["status"] = 1;
                    payment["transactionUrl"] = "http://pay.zeq.test/" + payment["paymentId"];
                    payment["orderedTime"] = Now();
                    _payments.Add(payment);
                    return Single(payment);
                }
                case ("payment", "GET"):
                    return _payments.FirstOrDefault(p => (string?)p["paymentId"] == Seg(4)) is { } found ? Single(found) : NotFound();
                case ("inspection", "POST"):
                    return Single(NewUserText(JsonNode.Parse(r.BodyText)?["data"]?.GetValue<string>() ?? ""));
                case ("inspection", "GET"):
                {
                    var ids = Seg(2).Split(',');
                    return Page(_userTexts.Where(t => ids.Contains((string?)t["textId"])).OfType<JsonNode>().ToList(), r);
                }
                case ("inspection", "PUT"):
                {
                    if (_userTexts.FirstOrDefault(t => (string?)t["textId"] == Seg(2)) is not { } text) return NotFound();
                    text["data"] = JsonNode.Parse(r.BodyText)?["data"]?.GetValue<string>();
                    text["mtime"] = Now();
                    return Empty();
                }
                case ("inspection", "DELETE"):
                {
                    var ids = Seg(2).Split(',');
                    _userTexts.RemoveAll(t => ids.Contains((string?)t["textId"]));
                    return Empty();
                }
                default:
                    return new Answer(404, "{\"error\":\"no such resource\"}");
            }
        }
    }

    JsonObject NewUserText(string data)
    {
        var text = new JsonObject
        {
            ["textId"] = "txt-" + Interlocked.Increment(ref _next),
            ["appId"] = FakeZeqPlatform.AppId,
            ["authorId"] = FakeZeqPlatform.UserId,
            ["ownerId"] = FakeZeqPlatform.UserId,
            ["data"] = data,
            ["status"] = 0,
            ["ctime"] = Now(),
            ["mtime"] = Now(),
        };
        _userTexts.Add(text);
        return text;
    }

    JsonObject? Person(string id) => _people.FirstOrDefault(p => (string?)p["id"] == id);

    static string Now() => DateTime.Now.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);

    static Answer Single(JsonNode entry) =>
        new(200, new JsonObject { ["entry"] = entry.DeepClone(), ["totalResults"] = 1, ["itemsPerPage"] = 1, ["startIndex"] = 0 }.ToJsonString());

    static Answer Page(List<JsonNode> entries, ReceivedRequest r)
    {
        int? Query(string name) => int.TryParse(r.Query.FirstOrDefault(p => p.Key == name).Value, out var v) ? v : null;
        return new(200, new JsonObject
        {
            ["entry"] = new JsonArray(entries.Select(e => e.DeepClone()).ToArray()),
            ["totalResults"] = entries.Count,
            ["itemsPerPage"] = Query("count") ?? entries.Count,
            ["startIndex"] = Query("startIndex") ?? 0,
        }.ToJsonString());
    }

    static Answer Empty() => new(200, "{\"entry\":[]}");

    static Answer NotFound() => new(404, "{\"error\":\"not found\"}");
}
