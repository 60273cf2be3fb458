using System.Reactive;
using System.Reactive.Concurrency;
using PlatformCommon;
using static PlatformCommon.Social.RestArguments;

namespace Tessil.Quarn;

/// <summary>
/// One call per common social task, with the fixed path segments filled in and a time-out and retries
/// around every request. <see cref="Batch"/> signs two-legged, on the game's own authority, for any user;
/// <see cref="Request"/> signs three-legged, on behalf of the signed-in user. Argument checks raise at once;
/// results arrive off the main thread.
/// </summary>
public static class RestApiHelper
{
    /// <summary>Attempts per kind of failure (web errors, time-outs); read at each call.</summary>
    public static int retryCount { get; set; } = 3;

    /// <summary>Seconds one attempt may take; read at each call.</summary>
    public static double timeoutSeconds { get; set; } = 15.0;

    /// <summary>Where the time-out is measured (tests put virtual time here).</summary>
    internal static IScheduler scheduler { get; set; } = DefaultScheduler.Instance;

    static IObservable<T> Guarded<T>(IObservable<T> call) =>
        call.WithTimeoutAndRetries(TimeSpan.FromSeconds(timeoutSeconds), retryCount, scheduler);

    static IEnumerable<KeyValuePair<string, string?>>? Pairs(QueryParameterBuilder? q) => q?.Build();

    // ---- the shared operations; Batch and Request pass their kind ----

    static IObservable<RestApiResult<Person>> GetProfile(string userId, PeopleQueryParameterBuilder? q, OAuthKind kind) =>
        Guarded(RestApi.GetPeopleAsObservable(userId, RestApi.Selector.Self, null, Pairs(q), kind));

    static IObservable<RestApiResult<Person>> GetMyProfile(PeopleQueryParameterBuilder? q, OAuthKind kind) => GetProfile(RestApi.Guid.Me, q, kind);

    static IObservable<RestApiResult<Payment>> GetPayment(string userId, string paymentId, PaymentQueryParameterBuilder? q, OAuthKind kind) =>
        Guarded(RestApi.GetPaymentAsObservable(userId, RestApi.Selector.Self, RestApi.AppId.App, paymentId, Pairs(q), kind));

    static IObservable<RestApiResult<Payment>> PostPayment(Payment payment, PaymentQueryParameterBuilder? q, OAuthKind kind) =>
        Guarded(RestApi.PostPaymentAsObservable(RestApi.Guid.Me, RestApi.Selector.Self, RestApi.AppId.App, null, Pairs(q), payment, kind));

    static IObservable<RestApiResult<UserText>> GetInspection(IEnumerable<string> textIds, InspectionQueryParameterBuilder? q, OAuthKind kind) =>
        Guarded(RestApi.GetInspectionAsObservable(RestApi.AppId.App, JoinedIds(textIds), Pairs(q), kind));

    static IObservable<RestApiResult<Unit>> PutInspection(string textId, string text, OAuthKind kind) =>
        Guarded(RestApi.PutInspectionAsObservable(RestApi.AppId.App, textId, null, InspectionText(text), kind));

    static IObservable<RestApiResult<UserText>> PostInspection(string text, InspectionQueryParameterBuilder? q, OAuthKind kind) =>
        Guarded(RestApi.PostInspectionAsObservable(RestApi.AppId.App, null, Pairs(q), InspectionText(text), kind));

    static IObservable<RestApiResult<Unit>> DeleteInspection(string textId, OAuthKind kind) =>
        Guarded(RestApi.DeleteInspectionAsObservable(RestApi.AppId.App, textId, null, kind));

    static IObservable<RestApiResult<Unit>> DeleteInspection(IEnumerable<string> textIds, OAuthKind kind) =>
        DeleteInspection(JoinedIds(textIds), kind);

    static IObservable<MakeRequestResult> PostMakeRequest(string callbackUrl, IEnumerable<KeyValuePair<string, string>>? postData, OAuthKind kind) =>
        PostMakeRequest("", callbackUrl, postData, kind);

    static IObservable<MakeRequestResult> PostMakeRequest(string name, string callbackUrl, IEnumerable<KeyValuePair<string, string>>? postData, OAuthKind kind) =>
        Guarded(RestApi.PostMakeRequestAsObservable(name, callbackUrl, postData, null, kind));

    static UserText InspectionText(string text)
    {
        NotEmpty(text, "text");
        return new UserText { data = text };
    }

    /// <summary>Signed two-legged, on the game's own authority.</summary>
    public static class Batch
    {
        public static readonly OAuthKind OAuthKind = OAuthKind.TwoLegged;

        public static IObservable<RestApiResult<Person>> GetProfile(string userId, PeopleQueryParameterBuilder? q = null) => RestApiHelper.GetProfile(userId, q, OAuthKind);
        public static IObservable<RestApiResult<Payment>> GetPayment(string userId, string paymentId, PaymentQueryParameterBuilder? q = null) => RestApiHelper.GetPayment(userId, paymentId, q, OAuthKind);
        public static IObservable<RestApiResult<UserText>> GetInspection(IEnumerable<string> textIds, InspectionQueryParameterBuilder? q) => RestApiHelper.GetInspection(textIds, q, OAuthKind);
        public static IObservable<RestApiResult<UserText>> GetInspection(string[] textIds) => RestApiHelper.GetInspection(textIds, null, OAuthKind);
        public static IObservable<MakeRequestResult> PostMakeRequest(string callbackUrl, IEnumerable<KeyValuePair<string, string>>? postData) => RestApiHelper.PostMakeRequest(callbackUrl, postData, OAuthKind);
        public static IObservable<MakeRequestResult> PostMakeRequest(string name, string callbackUrl, IEnumerable<KeyValuePair<string, string>>? postData) => RestApiHelper.PostMakeRequest(name, callbackUrl, postData, OAuthKind);
    }

    /// <summary>Signed three-legged, on behalf of the signed-in user.</summary>
    public static class Request
    {
        public static readonly OAuthKind OAuthKind = OAuthKind.ThreeLegged;

        public static IObservable<RestApiResult<Person>> GetProfile(string userId, PeopleQueryParameterBuilder? q = null) => RestApiHelper.GetProfile(userId, q, OAuthKind);
        public static IObservable<RestApiResult<Person>> GetMyProfile(PeopleQueryParameterBuilder? q = null) => RestApiHelper.GetMyProfile(q, OAuthKind);
        public static IObservable<RestApiResult<Payment>> PostPayment(Payment payment, PaymentQueryParameterBuilder? q = null) => RestApiHelper.PostPayment(payment, q, OAuthKind);
        public static IObservable<RestApiResult<UserText>> GetInspection(IEnumerable<string> textIds, InspectionQueryParameterBuilder? q) => RestApiHelper.GetInspection(textIds, q, OAuthKind);
        public static IObservable<RestApiResult<UserText>> GetInspection(string[] textIds) => RestApiHelper.GetInspection(textIds, null, OAuthKind);
        public static IObservable<RestApiResult<Unit>> PutInspection(string textId, string text) => RestApiHelper.PutInspection(textId, text, OAuthKind);
        public static IObservable<RestApiResult<UserText>> PostInspection(string text, InspectionQueryParameterBuilder? q = null) => RestApiHelper.PostInspection(text, q, OAuthKind);
        public static IObservable<RestApiResult<Unit>> DeleteInspection(IEnumerable<string> textIds) => RestApiHelper.DeleteInspection(textIds, OAuthKind);
        public static IObservable<RestApiResult<Unit>> DeleteInspection(string[] textIds) => RestApiHelper.DeleteInspection(textIds, OAuthKind);
    }
}
