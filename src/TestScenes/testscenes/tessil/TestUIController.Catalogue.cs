using System.Reactive;
using System.Reactive.Linq;
using Tessil.Quarn;
using Widgets.CanvasUI;
using static TessilResultLines;

// The thirteen tests: each builder's call with its arguments and preconditions, its lines and its recording.
public sealed partial class TestUIController
{
    IObservable<Unit>[] TestAllOrder() =>
    [
        TestConfigGet(), TestBatchGetProfile(), TestBatchPostMakeRequest(), TestRequestGetProfile(), TestRequestGetMyProfile(),
        TestRequestPostPayment(), TestBatchGetPayment(), TestRequestPostInspection(), TestRequestPutInspection(),
        TestBatchGetInspection(), TestRequestGetInspection(), TestRequestDeleteInspection(),
    ];

    (Button? Button, IObservable<Unit> Test)[] ButtonTests() =>
    [
        (configGetButton, TestConfigGet()),
        (batchGetProfileButton, TestBatchGetProfile()),
        (batchPostMakeRequestButton, TestBatchPostMakeRequest()),
        (requestGetMyProfileButton, TestRequestGetMyProfile()),
        (requestPostPaymentButton, TestRequestPostPayment()),
        (batchGetPaymentButton, TestBatchGetPayment()),
        (requestPostInspectionButton, TestRequestPostInspection()),
        (requestPutInspectionButton, TestRequestPutInspection()),
        (batchGetInspectionButton, TestBatchGetInspection()),
        (requestGetInspectionButton, TestRequestGetInspection()),
        (requestDeleteInspectionButton, TestRequestDeleteInspection()),
    ];

    public IObservable<Unit> TestConfigGet() => Test("ConfigGet",
        () => CoreApi.GetConfigAsObservable(SdkPlugin.settings.consumerKey, SdkPlugin.settings.consumerSecret),
        r => Config(_logger, r));

    public IObservable<Unit> TestBatchGetProfile() => Test("BatchGetProfile",
        () =>
        {
            var id = OwnUserId;
            Log(string.Format("Get Profile Of User(ID:{0})", id));
            return RestApiHelper.Batch.GetProfile(id);
        },
        FirstProfile);

    public IObservable<Unit> TestBatchPostMakeRequest()
    {
        const string label = "BatchPostMakeRequest";
        return Test(label,
            () =>
            {
                var url = TessilTestSettings.RelayCallbackUrl;
                Log("Callback URL: " + url);
                return RestApiHelper.Batch.PostMakeRequest(url, [new KeyValuePair<string, string>("login_check", "1")]);
            },
            r =>
            {
                Log("Http Status Code: " + r.statusCode);
                Log("rc: " + r.rc);
                Log("body: \n" + r.body);
                Log("headers:");
                foreach (var h in r.headers ?? []) Log(string.Format("\t{0}: {1}", h.Key, h.Value));
            });
    }

    public IObservable<Unit> TestRequestGetProfile() => Test("RequestGetProfile",
        () =>
        {
            var id = OwnUserId;
            Log(string.Format("Get Profile Of User(ID:{0})", id));
            return RestApiHelper.Request.GetProfile(id);
        },
        FirstProfile);

    // Carries the label of the profile test it stands beside.
    public IObservable<Unit> TestRequestGetMyProfile() => Test("RequestGetProfile",
        () =>
        {
            Log(string.Format("Get Your(ID:{0}) Profile", OwnUserId));
            return RestApiHelper.Request.GetMyProfile();
        },
        FirstProfile);

    public IObservable<Unit> TestRequestPostPayment() => Test("RequestPostPayment",
        () => RestApiHelper.Request.PostPayment(new Payment
        {
            message = "Test Payment",
            callbackUrl = "",
            finishPageUrl = "",
            paymentItems = [new PaymentItem { itemId = "", itemName = "", unitPrice = 1, quantity = 1, imageUrl = "", description = "" }],
        }),
        r =>
        {
            Header(_logger, r);
            if (r.GetFirstEntry() is not { } p) return;
            Payment(_logger, p);
            Locked(() => _payment.Value = p);
        });

    public IObservable<Unit> TestBatchGetPayment() => Test("BatchGetPayment",
        () => RestApiHelper.Batch.GetPayment(OwnUserId, CheckAndGetPayment().paymentId),
        r =>
        {
            Header(_logger, r);
            if (r.GetFirstEntry() is { } p) Payment(_logger, p);
        });

    public IObservable<Unit> TestRequestPostInspection() => Test("RequestPostInspection",
        () => RestApiHelper.Request.PostInspection("Test Of User Texts " + Guid.NewGuid()),
        r =>
        {
            Header(_logger, r);
            if (r.GetFirstEntry() is not { } t) return;
            UserText(_logger, t);
            Locked(() => _userTexts[t.textId] = t);
        });

    public IObservable<Unit> TestRequestPutInspection() => Test("RequestPutInspection",
        () => RestApiHelper.Request.PutInspection(CheckAndGetSomeUserText().textId, "Changed User Texts " + Guid.NewGuid()),
        r => Header(_logger, r));

    public IObservable<Unit> TestBatchGetInspection() => Test("BatchGetInspection",
        () => RestApiHelper.Batch.GetInspection(CheckAndGetUserTexts().Select(t => t.textId), null),
        UserTexts);

    public IObservable<Unit> TestRequestGetInspection() => Test("RequestGetInspection",
        () => RestApiHelper.Request.GetInspection(CheckAndGetUserTexts().Select(t => t.textId), null),
        UserTexts);

    /// <summary>The first three texts (or fewer) leave the state before the request is sent.</summary>
    public IObservable<Unit> TestRequestDeleteInspection() => Test("RequestDeleteInspection",
        () =>
        {
            string[] ids;
            lock (StateGate)
            {
                ids = CheckAndGetUserTexts().Take(3).Select(t => t.textId).ToArray();
                foreach (var id in ids) _userTexts.Remove(id);
            }
            return RestApiHelper.Request.DeleteInspection(ids);
        },
        r => Header(_logger, r));

    public IObservable<Unit> TestOpenPaymentView()
    {
        const string label = "OpenPaymentView";
        return Test(label,
            () => SdkPlugin.OpenPaymentViewAsObservable(CheckAndGetPayment()),
            e =>
            {
                Log("Event: " + e.kind);
                Log("Result: " + e.value);
                Log("Message: " + e.message);
                if (e.kind == WebViewEventKind.Succeeded) Locked(() => _payment.Value = null);
            });
    }

    void FirstProfile(RestApiResult<Person> r)
    {
        Header(_logger, r);
        if (r.GetFirstEntry() is not { } p) return;
        Profile(_logger, p);
        Locked(() => _myProfile.Value = p);
    }

    void UserTexts(RestApiResult<UserText> r)
    {
        Header(_logger, r);
        foreach (var t in r.GetEntry() ?? []) UserText(_logger, t);
    }
}
