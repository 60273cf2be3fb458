using System.Reactive;
using Reactive;
using Reactive.Diagnostics;
using Zeq.Quarn.Api;

namespace Zeq.Quarn.Sample;

/// <summary>
/// Exercises the SDK's older blocking request layer: twenty tests, one after another on one pool thread,
/// each logging its response's status and content. Later tests read what earlier ones received (friends,
/// payment, user text); those values stay from one run to the next.
/// </summary>
public static class TestObsoleteAPIs
{
    const string Separator = "========================================";
    const string IgnoreCheckUserId = "10000022";

    static DiagnosticLogger _logger = new(TestUIController.LoggerName, fullExceptionText: true);
    static IReadOnlyList<ZeqPerson>? _friends;
    static ZeqPayment? _payment;
    static ZeqUserText? _userText;
    static int _running;

    /// <summary>Starts a run that logs to <paramref name="logger"/> and returns at once; while one is under way another is ignored with a warning.</summary>
    public static void Test(DiagnosticLogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        if (Interlocked.CompareExchange(ref _running, 1, 0) != 0)
        {
            logger.LogWarning("TestObsoleteAPIs: a run is already under way; this one is ignored");
            return;
        }
        _logger = logger;
        Schedulers.StartOnPool(RunAll).SubscribeHandled(_ => { }, e =>
        {
            LogException(e);
            Finish();
        }, Finish);
    }

    /// <summary>True from <see cref="Test"/> until its run has logged its end.</summary>
    public static bool IsRunning => Volatile.Read(ref _running) != 0;

    static void Finish()
    {
        Log(Separator);
        Log("終了");
        Volatile.Write(ref _running, 0);
    }

    static Unit RunAll()
    {
        Action[] tests =
        [
            TestBatchApiCheckIgnoredUser, TestRequestApiCheckIgnoredUser, TestBatchApiRequestFriends, TestBatchApiRequestIgnorelist,
            TestRequestApiRequestIgnorelist, TestBatchApiRequestPerson, TestRequestApiRequestProfile, TestBatchApiRequestThumbnail,
            TestRequestApiRequestThumbnail, TestRequestApiPostActivity, TestRequestApiPostMakeRequest, TestBatchApiPostMessage,
            TestRequestApiPostMessage, TestRequestApiPostPayment, TestBatchApiRequestPayment, TestRequestApiPostUserText,
            TestRequestApiUpdateUserText, TestBatchApiRequestUserText, TestRequestApiRequestUserText, TestRequestApiDeleteUserText,
        ];
        foreach (var test in tests) ExecIgnoreException(test);
        return Unit.Default;
    }

    public static void ExecIgnoreException(Action action)
    {
        try { action(); }
        catch (Exception e) { LogException(e); }
    }

    public static void Log(string message) => _logger.Log(message);

    public static void LogError(string message) => _logger.LogError(message);

    static void LogException(Exception e) => _logger.LogException(e);

    static string OwnUserId => SdkPlugin.loginInfo.userId;

    // ---- the steps every test takes ----

    static T Begin<T>(string title, Func<ZeqRequest<T>> request, string responseLabel = "レスポンスコード: ") where T : ZeqResponse
    {
        Log(Separator);
        Log(title);
        var response = request().Execute();
        Log(responseLabel + StatusNames.Of(response.ResponseCode));
        return response;
    }

    static void Succeeded(ZeqResponse response)
    {
        if (!response.IsSuccess) throw new InvalidOperationException(response.ErrorMessage);
    }

    // ---- the tests ----

    public static void TestBatchApiCheckIgnoredUser() =>
        IgnoreVerdict(Begin("禁止リストチェック", () => Zeq.BatchApi.CheckIgnoredUserBy(Zeq.Settings.UserId, IgnoreCheckUserId)));

    public static void TestRequestApiCheckIgnoredUser() =>
        IgnoreVerdict(Begin("禁止リストチェック", () => Zeq.RequestApi.CheckIgnoredUser(IgnoreCheckUserId)));

    static void IgnoreVerdict(ZeqIgnorelistResponse response)
    {
        Succeeded(response);
        Log(response.Ignorelist.Count > 0 ? "禁止リストに入っている" : "禁止リストに入ってない");
    }

    public static void TestBatchApiRequestFriends() => Friends(Begin("フレンド取得", () => Zeq.BatchApi.RequestFriends(OwnUserId)));

    /// <summary>Built like test 3 through the three-legged factory; the run does not call it.</summary>
    public static void TestRequestApiRequestFriends() => Friends(Begin("フレンド取得", () => Zeq.RequestApi.RequestFriends()));

    static void Friends(ZeqPeopleResponse response)
    {
        Succeeded(response);
        Log("フレンド数: " + response.TotalResults);
        Log("ItemsPerPage: " + response.ItemsPerPage);
        foreach (var p in response.Persons)
        {
            Log("------------");
            Log("ユーザーId: " + p.Id);
            Log("表示名: " + p.DisplayName);
            Log("ニックネーム: " + p.Nickname);
        }
        _friends = response.Persons;
    }

    public static void TestBatchApiRequestIgnorelist() => Ignorelist(Begin("禁止リスト取得", () => Zeq.BatchApi.RequestIgnorelist(OwnUserId, 0, 20)));

    public static void TestRequestApiRequestIgnorelist() => Ignorelist(Begin("禁止リスト取得", () => Zeq.RequestApi.RequestIgnorelist(0, 20)));

    static void Ignorelist(ZeqIgnorelistResponse response)
    {
        // The counts come before the success test, so a refused answer logs them too.
        Log("アイテム数: " + response.TotalResults);
        Log("ItemsPerPage: " + response.ItemsPerPage);
        Succeeded(response);
        foreach (var item in response.Ignorelist)
        {
            Log("------------");
            Log("所有者Id: " + item.OwnerId);
            Log("対象Id: " + item.TargetId);
        }
    }

    public static void TestBatchApiRequestPerson() => Profile(Begin("プロフィール取得", () => Zeq.BatchApi.RequestPerson(OwnUserId)));

    public static void TestRequestApiRequestProfile() => Profile(Begin("プロフィール取得", () => Zeq.RequestApi.RequestProfile()));

    static void Profile(ZeqPeopleResponse response)
    {
        Succeeded(response);
        var p = response.Persons.Count > 0 ? response.Persons[0] : throw new InvalidOperationException("the profile answer holds no person");
        Log("ユーザーId: " + p.Id);
        Log("表示名: " + p.DisplayName);
        Log("ニックネーム: " + p.Nickname);
        Log("自己紹介: " + p.AboutMe);
    }

    public static void TestBatchApiRequestThumbnail() =>
        Thumbnails(Begin("サムネイル取得", () => Zeq.BatchApi.RequestThumbnail(OwnUserId, ThumbnailSize.Normal, false)));

    public static void TestRequestApiRequestThumbnail() =>
        Thumbnails(Begin("サムネイル取得", () => Zeq.RequestApi.RequestThumbnail(OwnUserId, ThumbnailSize.Normal, false)));

    static void Thumbnails(ZeqThumbnailResponse response)
    {
        Succeeded(response);
        foreach (var t in response.Thumbnails)
        {
            Log("-----------------------------");
            Log("サムネイルID: " + t.Id);
            Log("サムネイルURL: " + t.Url);
        }
    }

    public static void TestRequestApiPostActivity()
    {
        var response = Begin("アクティビティ送信", () => Zeq.RequestApi.PostActivity("タイトル", null, null, null));
        if (!response.IsSuccess) LogError(response.ErrorMessage ?? "");
    }

    public static void TestRequestApiPostMakeRequest()
    {
        var url = ZeqTestSettings.RelayCallbackUrl;
        var form = new Dictionary<string, string> { ["key1"] = "value1", ["key2"] = "バリュー２" };
        var response = Begin("makeRequest送信", () => Zeq.RequestApi.PostMakeRequest(url, form), "レスポンスコード : ");
        Succeeded(response);
        Log("CallBackURL : " + url);
        Log("OSAPIサーバー レスポンスコード : " + response.Code);
        Log("postData : " + response.Data);
    }

    public static void TestBatchApiPostMessage()
    {
        var recipients = new List<string> { OwnUserId };
        if (_friends != null) recipients.AddRange(_friends.Select(f => f.Id!));
        var response = Begin("メッセージ送信", () => Zeq.BatchApi.PostMessage("テストタイトル", "本文", recipients, SampleUrls()));
        if (!response.IsSuccess) LogError(response.ErrorMessage ?? "");
    }

    public static void TestRequestApiPostMessage() =>
        Succeeded(Begin("メッセージ送信", () => Zeq.RequestApi.PostMessage("テストタイトル", "本文", [OwnUserId], SampleUrls())));

    static List<ZeqUrl> SampleUrls() =>
    [
        new(UrlType.Canvas, "?appParams=" + NetUtility.EscapeUriString(ZeqTestSettings.SiteUrl)),
        new(UrlType.Touch, ZeqTestSettings.TouchSiteUrl),
        new(UrlType.Mobile, ZeqTestSettings.MobileSiteUrl),
    ];

    public static void TestRequestApiPostPayment()
    {
        var payment = new ZeqPayment
        {
            CallbackUrl = ZeqTestSettings.ShopHost + "/callback",
            FinishPageUrl = ZeqTestSettings.ShopHost + "/finish",
            Message = "テストペイメント",
            PaymentItems =
            [
                new ZeqPaymentItem { ItemId = "ex101", ItemName = "アイテム1", UnitPrice = 10, Quantity = 1, ImageUrl = ZeqTestSettings.ImageHost + "/ex101.jpg", Description = "アイテム1説明" },
                new ZeqPaymentItem { ItemId = "ex202", ItemName = "アイテム2", UnitPrice = 10, Quantity = 2, ImageUrl = ZeqTestSettings.ImageHost + "/ex202.jpg", Description = "アイテム2説明" },
            ],
        };
        var response = Begin("ペイメント送信", () => Zeq.RequestApi.PostPayment(payment));
        Succeeded(response);
        foreach (var p in response.Payments)
        {
            PaymentLines(p);
            _payment = p;
        }
    }

    public static void TestBatchApiRequestPayment()
    {
        var response = Begin("ペイメント取得", () => Zeq.BatchApi.RequestPayment(OwnUserId, Recorded(_payment, "payment").PaymentId));
        Succeeded(response);
        foreach (var p in response.Payments) PaymentLines(p);
    }

    static void PaymentLines(ZeqPayment p)
    {
        Log("------------");
        Log("アプリID: " + p.AppId);
        Log("ペイメントID: " + p.PaymentId);
        Log("ステータス: " + p.Status);
        Log("メッセージ: " + p.Message);
        Log("注文日時: " + p.OrderedTime);
        Log("決済日時: " + p.ExecutedTime);
        foreach (var item in p.PaymentItems)
        {
            Log("\t-------------");
            Log("\tアイテム名: " + item.ItemName);
            Log("\t単価: " + item.UnitPrice);
            Log("\t個数: " + item.Quantity);
            Log("\t説明: " + item.Description);
        }
    }

    public static void TestRequestApiPostUserText() =>
        UserTexts(Begin("ユーザーテキスト送信", () => Zeq.RequestApi.PostUserText("テキスト")), record: true);

    public static void TestRequestApiUpdateUserText()
    {
        var id = Recorded(_userText, "user text").TextId;
        UserTexts(Begin("ユーザーテキスト更新", () => Zeq.RequestApi.UpdateUserText(id, "本文 " + default(DateTime))), record: true);
    }

    public static void TestBatchApiRequestUserText() =>
        UserTexts(Begin("ユーザーテキスト取得", () => Zeq.BatchApi.RequestUserText(Recorded(_userText, "user text").TextId)));

    public static void TestRequestApiRequestUserText() =>
        UserTexts(Begin("ユーザーテキスト取得", () => Zeq.RequestApi.RequestUserText(Recorded(_userText, "user text").TextId)));

    public static void TestRequestApiDeleteUserText() =>
        UserTexts(Begin("ユーザーテキスト削除", () => Zeq.RequestApi.DeleteUserText(Recorded(_userText, "user text").TextId)));

    static void UserTexts(ZeqInspectionResponse response, bool record = false)
    {
        Succeeded(response);
        foreach (var t in response.UserTexts)
        {
            Log("-------------");
            Log("テキストID: " + t.TextId);
            Log("アプリID: " + t.AppId);
            Log("Author ID: " + t.AuthorId);
            Log("Owner ID: " + t.OwnerId);
            Log("データ: " + t.Data);
            Log("ステータス: " + t.Status);
            Log("作成日時: " + t.CreatedTime);
            Log("更新日時: " + t.ModifiedTime);
            if (record) _userText = t;
        }
    }

    static T Recorded<T>(T? value, string what) where T : class =>
        value ?? throw new InvalidOperationException($"no {what} was recorded by an earlier test");

    /// <summary>Forgets the values the tests recorded (tests).</summary>
    internal static void ResetForTests()
    {
        _friends = null;
        _payment = null;
        _userText = null;
    }
}
