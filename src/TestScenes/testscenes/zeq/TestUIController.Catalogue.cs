using System.Reactive;
using Widgets.CanvasUI;
using static Zeq.Quarn.Sample.ResultLines;

namespace Zeq.Quarn.Sample;

// The thirty tests: label, builder, button, call with its arguments and preconditions, request line,
// header form, content and recording, one row each.
public sealed partial class TestUIController
{
    sealed record CatalogueTest(string Builder, string Label, Func<TestUIController, Button?>? Button, bool Overlay,
        Func<TestUIController, IObservable<Unit>> Make);

    static CatalogueTest Row<T>(string builder, string label, Func<TestUIController, Button?>? button,
        Func<TestUIController, IObservable<T>> start, Action<TestUIController, T> success, bool overlay = true) =>
        new(builder, label, button, overlay, s => s.Test(label, () => start(s), r => success(s, r)));

    static readonly string[] TestAllOrder =
    [
        nameof(TestBatchGetProfile), nameof(TestBatchGetFriends), nameof(TestBatchGetFriend), nameof(TestBatchPostMessage),
        nameof(TestBatchGetIgnorelist), nameof(TestBatchExistsInIgnorelist), nameof(TestBatchGetThumbnail), nameof(TestBatchPostMakeRequest),
        nameof(TestRequestGetProfile), nameof(TestRequestGetFriends), nameof(TestRequestGetFriend), nameof(TestRequestGetMyProfile),
        nameof(TestRequestGetMyFriends), nameof(TestRequestGetMyFriend), nameof(TestRequestPostActivity), nameof(TestRequestPostMessage),
        nameof(TestRequestPostPayment), nameof(TestBatchGetPayment), nameof(TestRequestPostInspection), nameof(TestRequestPutInspection),
        nameof(TestBatchGetInspection), nameof(TestRequestGetInspection), nameof(TestRequestDeleteInspection), nameof(TestRequestGetIgnorelist),
        nameof(TestRequestExistsInIgnorelist), nameof(TestRequestGetMyIgnorelist), nameof(TestRequestExistsInMyIgnorelist), nameof(TestRequestGetThumbnail),
    ];

    static readonly CatalogueTest[] Catalogue =
    [
        Row(nameof(TestBatchGetProfile), "BatchGetProfile", s => s.batchGetProfileButton,
            s =>
            {
                var id = s.OwnUserId;
                s.Log(string.Format("ユーザー(ID:{0})のプロフィールを取得", id));
                return RestApiHelper.Batch.GetProfile(id, SampleRecords.People(null, null, "id", "nickname", "aboutMe", "addresses", "birthday"));
            },
            (s, r) =>
            {
                Header(s._logger, r, HeaderForm.Long);
                if (r.GetFirstEntry() is not { } p) return;
                Person(s._logger, p);
                s.Log("都道府県コード: " + p.addresses?.formatted);
                s.Log("誕生日: " + p.birthday);
                s.Locked(() => s._myProfile.Value = p);
            }),
        Row(nameof(TestBatchGetFriends), "BatchGetFriends", s => s.batchGetFriendsButton,
            s =>
            {
                var id = s.OwnUserId;
                s.Log(string.Format("ユーザー(ID:{0})のフレンドリストを取得", id));
                return RestApiHelper.Batch.GetFriends(id, SampleRecords.People(3, 1, "id", "nickname", "aboutMe", "hasApp"));
            },
            (s, r) =>
            {
                Header(s._logger, r, HeaderForm.Long);
                Each(r, p =>
                {
                    Person(s._logger, p);
                    s.Log("HasApp: " + p.hasApp);
                });
                s.RecordFriends(r);
            }),
        Row(nameof(TestBatchGetFriend), "BatchGetFriend", null,
            s =>
            {
                var friend = s.CheckAndGetSomeFriendId();
                var id = s.OwnUserId;
                s.Log(string.Format("ユーザー(ID:{0})のフレンド(ID:{1})を取得", id, friend));
                return RestApiHelper.Batch.GetFriend(id, friend, SampleRecords.People(null, null, "id", "nickname", "aboutMe"));
            },
            (s, r) => s.FirstPerson(r)),
        Row(nameof(TestBatchPostMessage), "BatchPostMessage", s => s.batchPostMessageButton,
            s => RestApiHelper.Batch.PostMessage(SampleRecords.Message(s.CheckAndGetFriendIds())),
            (s, r) => Header(s._logger, r, HeaderForm.Long)),
        Row(nameof(TestBatchGetIgnorelist), "BatchGetIgnorelist", s => s.batchGetIgnorelistButton,
            s => RestApiHelper.Batch.GetIgnorelist(s.OwnUserId),
            (s, r) => s.IgnoreEntries(r)),
        Row(nameof(TestBatchExistsInIgnorelist), "BatchExistsInIgnorelist", s => s.batchExistsInIgnorelistButton,
            s =>
            {
                var target = s.CheckAndGetSomeIgnoreTargetId();
                var id = s.OwnUserId;
                s.Log(string.Format("ユーザー(ID:{0})の禁止リストにユーザー(ID:{1})が含まれているか", id, target));
                return RestApiHelper.Batch.ExistsInIgnorelist(id, target);
            },
            (s, r) =>
            {
                Header(s._logger, r, HeaderForm.Short);
                YesNo(s._logger, r);
            }),
        Row(nameof(TestBatchGetThumbnail), "BatchGetThumbnail", s => s.batchGetThumbnailButton,
            s => RestApiHelper.Batch.GetThumbnail(s.CheckAndGetFriendIds(), SampleRecords.HugeThumbnail()),
            (s, r) =>
            {
                Header(s._logger, r, HeaderForm.Short);
                Each(r, t => Thumbnail(s._logger, t));
            }),
        Row(nameof(TestBatchPostMakeRequest), "BatchPostMakeRequest", s => s.batchPostMakeRequestButton,
            s =>
            {
                var url = ZeqTestSettings.RelayCallbackUrl;
                s.Log("Callback URL: " + url);
                return RestApiHelper.Batch.PostMakeRequest(url, SampleRecords.RelayForm());
            },
            (s, r) =>
            {
                s.Log("Http Status Code: " + r.statusCode);
                s.Log("rc: " + r.rc);
                s.Log("body: \n" + r.body);
                s.Log("headers:");
                foreach (var h in r.headers ?? []) s.Log("\t" + h.Key + ": " + h.Value);
            }),
        Row(nameof(TestRequestGetProfile), "RequestGetProfile", null,
            s =>
            {
                var id = s.OwnUserId;
                s.Log(string.Format("ユーザー(ID:{0})のプロフィールを取得", id));
                return RestApiHelper.Request.GetProfile(id, SampleRecords.People(null, null, "id", "nickname", "aboutMe"));
            },
            (s, r) => s.FirstPerson(r, record: true)),
        Row(nameof(TestRequestGetFriends), "RequestGetFriends", null,
            s =>
            {
                var id = s.OwnUserId;
                s.Log(string.Format("ユーザー(ID:{0})のフレンドリストを取得", id));
                return RestApiHelper.Request.GetFriends(id, SampleRecords.People(3, 1, "id", "nickname", "aboutMe"));
            },
            (s, r) => s.AllFriends(r)),
        Row(nameof(TestRequestGetFriend), "RequestGetFriend", null,
            s =>
            {
                var friend = s.CheckAndGetSomeFriendId();
                var id = s.OwnUserId;
                s.Log(string.Format("ユーザー(ID:{0})のフレンド(ID:{1})を取得", id, friend));
                return RestApiHelper.Request.GetFriend(id, friend, SampleRecords.People(null, null, "id", "nickname", "aboutMe"));
            },
            (s, r) => s.FirstPerson(r)),
        Row(nameof(TestRequestGetMyProfile), "RequestGetProfile", s => s.requestGetMyProfileButton,
            s =>
            {
                s.Log(string.Format("自分(ID:{0})のプロフィールを取得", s.OwnUserId));
                return RestApiHelper.Request.GetMyProfile(SampleRecords.People(null, null, "id", "nickname", "age", "birthday", "aboutMe"));
            },
            (s, r) =>
            {
                Header(s._logger, r, HeaderForm.Long);
                if (r.GetFirstEntry() is not { } p) return;
                s.Log("ユーザーID: " + p.id);
                s.Log("ニックネーム: " + p.nickname);
                s.Log(Age(p));
                s.Log(Birthday(p));
                s.Log("自己紹介: " + p.aboutMe);
                s.Locked(() => s._myProfile.Value = p);
            }),
        Row(nameof(TestRequestGetMyFriends), "RequestGetFriends", s => s.requestGetMyFriendsButton,
            s =>
            {
                s.Log(string.Format("自分(ID:{0})のフレンドリストを取得", s.OwnUserId));
                return RestApiHelper.Request.GetMyFriends(SampleRecords.People(null, null, "id", "nickname", "aboutMe"));
            },
            (s, r) => s.AllFriends(r)),
        Row(nameof(TestRequestGetMyFriend), "RequestGetFriend", null,
            s =>
            {
                var friend = s.CheckAndGetSomeFriendId();
                s.Log(string.Format("自分(ID:{0})のフレンド(ID:{1})を取得", s.OwnUserId, friend));
                return RestApiHelper.Request.GetMyFriend(friend, SampleRecords.People(null, null, "id", "nickname", "aboutMe"));
            },
            (s, r) => s.FirstPerson(r)),
        Row(nameof(TestRequestPostActivity), "RequestPostActivity", s => s.requestPostActivityButton,
            s => RestApiHelper.Request.PostActivity(SampleRecords.Activity()),
            (s, r) => Header(s._logger, r, HeaderForm.Long)),
        Row(nameof(TestRequestPostMessage), "RequestPostMessage", s => s.requestPostMessageButton,
            s => RestApiHelper.Request.PostMessage(SampleRecords.Message(s.CheckAndGetFriendIds())),
            (s, r) => Header(s._logger, r, HeaderForm.Long)),
        Row(nameof(TestRequestPostPayment), "RequestPostPayment", s => s.requestPostPaymentButton,
            s => RestApiHelper.Request.PostPayment(SampleRecords.Payment()),
            (s, r) =>
            {
                Header(s._logger, r, HeaderForm.Long);
                if (r.GetFirstEntry() is not { } p) return;
                s.Log("ペイメントID: " + p.paymentId);
                s.Log("ステータス: " + p.status);
                s.Log("注文日時: " + p.orderedTime);
                s.Locked(() => s._payment.Value = p);
            }),
        Row(nameof(TestBatchGetPayment), "BatchGetPayment", s => s.batchGetPaymentButton,
            s => RestApiHelper.Batch.GetPayment(s.OwnUserId, s.CheckAndGetPayment().paymentId),
            (s, r) =>
            {
                Header(s._logger, r, HeaderForm.Long);
                if (r.GetFirstEntry() is not { } p) return;
                s.Log("ペイメントID: " + p.paymentId);
                s.Log("ステータス: " + p.status);
                s.Log("メッセージ: " + p.message);
                s.Log("注文日時: " + p.orderedTime);
                foreach (var item in p.paymentItems ?? [])
                {
                    s.Log("\t単価: " + item.unitPrice);
                    s.Log("\t個数: " + item.quantity);
                    s.Log("\t説明: " + item.description);
                }
            }),
        Row(nameof(TestRequestPostInspection), "RequestPostInspection", s => s.requestPostInspectionButton,
            s => RestApiHelper.Request.PostInspection(SampleRecords.NewUserText()),
            (s, r) =>
            {
                Header(s._logger, r, HeaderForm.Long);
                if (r.GetFirstEntry() is not { } t) return;
                UserText(s._logger, t);
                s.RecordUserText(t);
            }),
        Row(nameof(TestRequestPutInspection), "RequestPutInspection", s => s.requestPutInspectionButton,
            s => RestApiHelper.Request.PutInspection(s.CheckAndGetSomeUserText().textId, SampleRecords.ChangedUserText()),
            (s, r) => Header(s._logger, r, HeaderForm.Long)),
        Row(nameof(TestBatchGetInspection), "BatchGetInspection", s => s.batchGetInspectionButton,
            s => RestApiHelper.Batch.GetInspection(s.CheckAndGetUserTexts().Select(t => t.textId).ToList(), null),
            (s, r) => s.AllUserTexts(r)),
        Row(nameof(TestRequestGetInspection), "RequestGetInspection", s => s.requestGetInspectionButton,
            s => RestApiHelper.Request.GetInspection(s.CheckAndGetUserTexts().Select(t => t.textId).ToList(), null),
            (s, r) => s.AllUserTexts(r)),
        Row(nameof(TestRequestDeleteInspection), "RequestDeleteInspection", s => s.requestDeleteInspectionButton,
            s =>
            {
                // The texts leave the state before the call, so they are gone whether or not the delete succeeds.
                var ids = s.CheckAndGetUserTexts().Take(3).Select(t => t.textId).ToList();
                s.Locked(() => ids.ForEach(id => s._userTexts.Remove(id)));
                return RestApiHelper.Request.DeleteInspection(ids);
            },
            (s, r) => Header(s._logger, r, HeaderForm.Long)),
        Row(nameof(TestRequestGetIgnorelist), "RequestGetIgnorelist", null,
            s => RestApiHelper.Request.GetIgnorelist(s.OwnUserId),
            (s, r) => s.IgnoreEntries(r)),
        Row(nameof(TestRequestExistsInIgnorelist), "RequestExistsInIgnorelist", null,
            s =>
            {
                var target = s.CheckAndGetSomeIgnoreTargetId();
                var id = s.OwnUserId;
                s.Log(string.Format("ユーザー(ID:{0})の禁止リストにユーザー(ID:{1})が含まれているか", id, target));
                return RestApiHelper.Request.ExistsInIgnorelist(id, target);
            },
            (s, r) =>
            {
                Header(s._logger, r, HeaderForm.Short);
                YesNo(s._logger, r);
            }),
        Row(nameof(TestRequestGetMyIgnorelist), "RequestGetMyIgnorelist", s => s.requestGetMyIgnorelistButton,
            s => RestApiHelper.Request.GetMyIgnorelist(),
            (s, r) => s.IgnoreEntries(r)),
        Row(nameof(TestRequestExistsInMyIgnorelist), "RequestExistsInMyIgnorelist", s => s.requestExistsInMyIgnorelistButton,
            s =>
            {
                var target = s.CheckAndGetSomeIgnoreTargetId();
                s.Log(string.Format("自分(ID:{0})の禁止リストにユーザー(ID:{1})が含まれているか", s.OwnUserId, target));
                return RestApiHelper.Request.ExistsInMyIgnorelist(target);
            },
            (s, r) =>
            {
                Header(s._logger, r, HeaderForm.Short);
                YesNo(s._logger, r);
            }),
        Row(nameof(TestRequestGetThumbnail), "RequestGetThumbnail", s => s.requestGetThumbnailButton,
            s => RestApiHelper.Request.GetThumbnail(s.CheckAndGetFriendIds(), SampleRecords.HugeThumbnail()),
            (s, r) =>
            {
                Header(s._logger, r, HeaderForm.ShortNoIndex);
                Each(r, t => Thumbnail(s._logger, t));
            }),
        Row(nameof(TestOpenInviteView), "OpenInviteView", s => s.openInviteViewButton,
            s => SdkPlugin.OpenInviteViewAsObservable(),
            (s, e) =>
            {
                s.Log("Event: " + e.kind);
                s.Log("Results: ");
                foreach (var v in e.values ?? []) s.Log("\tUser ID: " + v);
                s.Log("Message: " + e.message);
            }, overlay: false),
        Row(nameof(TestOpenPaymentView), "OpenPaymentView", s => s.openPaymentViewButton,
            s => SdkPlugin.OpenPaymentViewAsObservable(s.CheckAndGetPayment()),
            (s, e) =>
            {
                s.Log("Event: " + e.kind);
                s.Log("Result: " + e.value);
                s.Log("Message: " + e.message);
            }, overlay: false),
    ];

    // ---- shared success steps ----

    void FirstPerson(RestApiResult<Person> r, bool record = false)
    {
        Header(_logger, r, HeaderForm.Long);
        if (r.GetFirstEntry() is not { } p) return;
        Person(_logger, p);
        if (record) Locked(() => _myProfile.Value = p);
    }

    void AllFriends(RestApiResult<Person> r)
    {
        Header(_logger, r, HeaderForm.Long);
        Each(r, p => Person(_logger, p));
        RecordFriends(r);
    }

    void RecordFriends(RestApiResult<Person> r) => Locked(() => Each(r, p => _myFriends[p.id] = p));

    void IgnoreEntries(RestApiResult<Ignorelist> r)
    {
        Header(_logger, r, HeaderForm.Short);
        Each(r, e => Ignore(_logger, e));
        // Appended as they come: only the friend rule looks for duplicates.
        Locked(() => Each(r, e => _ignoreTargetIds.Add(e.ignorelistId)));
    }

    void AllUserTexts(RestApiResult<UserText> r)
    {
        Header(_logger, r, HeaderForm.Long);
        Each(r, t => UserText(_logger, t));
    }

    // ---- the builders: each test is built once at set-up and runs anew at every subscription ----

    public IObservable<Unit> TestBatchGetProfile() => Built(nameof(TestBatchGetProfile));
    public IObservable<Unit> TestBatchGetFriends() => Built(nameof(TestBatchGetFriends));
    public IObservable<Unit> TestBatchGetFriend() => Built(nameof(TestBatchGetFriend));
    public IObservable<Unit> TestBatchPostMessage() => Built(nameof(TestBatchPostMessage));
    public IObservable<Unit> TestBatchGetPayment() => Built(nameof(TestBatchGetPayment));
    public IObservable<Unit> TestBatchGetInspection() => Built(nameof(TestBatchGetInspection));
    public IObservable<Unit> TestBatchGetIgnorelist() => Built(nameof(TestBatchGetIgnorelist));
    public IObservable<Unit> TestBatchExistsInIgnorelist() => Built(nameof(TestBatchExistsInIgnorelist));
    public IObservable<Unit> TestBatchGetThumbnail() => Built(nameof(TestBatchGetThumbnail));
    public IObservable<Unit> TestBatchPostMakeRequest() => Built(nameof(TestBatchPostMakeRequest));
    public IObservable<Unit> TestRequestGetProfile() => Built(nameof(TestRequestGetProfile));
    public IObservable<Unit> TestRequestGetFriends() => Built(nameof(TestRequestGetFriends));
    public IObservable<Unit> TestRequestGetFriend() => Built(nameof(TestRequestGetFriend));
    public IObservable<Unit> TestRequestGetMyProfile() => Built(nameof(TestRequestGetMyProfile));
    public IObservable<Unit> TestRequestGetMyFriends() => Built(nameof(TestRequestGetMyFriends));
    public IObservable<Unit> TestRequestGetMyFriend() => Built(nameof(TestRequestGetMyFriend));
    public IObservable<Unit> TestRequestPostActivity() => Built(nameof(TestRequestPostActivity));
    public IObservable<Unit> TestRequestPostMessage() => Built(nameof(TestRequestPostMessage));
    public IObservable<Unit> TestRequestPostPayment() => Built(nameof(TestRequestPostPayment));
    public IObservable<Unit> TestRequestGetInspection() => Built(nameof(TestRequestGetInspection));
    public IObservable<Unit> TestRequestPutInspection() => Built(nameof(TestRequestPutInspection));
    public IObservable<Unit> TestRequestPostInspection() => Built(nameof(TestRequestPostInspection));
    public IObservable<Unit> TestRequestDeleteInspection() => Built(nameof(TestRequestDeleteInspection));
    public IObservable<Unit> TestRequestGetIgnorelist() => Built(nameof(TestRequestGetIgnorelist));
    public IObservable<Unit> TestRequestExistsInIgnorelist() => Built(nameof(TestRequestExistsInIgnorelist));
    public IObservable<Unit> TestRequestGetMyIgnorelist() => Built(nameof(TestRequestGetMyIgnorelist));
    public IObservable<Unit> TestRequestExistsInMyIgnorelist() => Built(nameof(TestRequestExistsInMyIgnorelist));
    public IObservable<Unit> TestRequestGetThumbnail() => Built(nameof(TestRequestGetThumbnail));
    public IObservable<Unit> TestOpenInviteView() => Built(nameof(TestOpenInviteView));
    public IObservable<Unit> TestOpenPaymentView() => Built(nameof(TestOpenPaymentView));
}
