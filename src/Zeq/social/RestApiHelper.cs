/*
 * Offers the social calls as ready-made tasks in two sets, Batch and Request, which differ in the
 * kind of signing they pass on. Each public method forwards to a private one of the outer class,
 * which fills in the fixed path steps, calls RestApi and wraps the observable in Guarded. RestApi
 * checks the arguments while that call is being built, so a bad argument throws before any
 * time-out or retry applies. The retry count, time-out and scheduler are static and shared by both
 * sets, and a change affects later calls only.
 */
using System.Reactive.Concurrency;
using PlatformCommon;
using static PlatformCommon.Social.RestArguments;

namespace Zeq.Quarn;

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

    /// <summary>
    /// The call is built before this runs, so retries cover the request but not the argument
    /// checks. The settings are read now, not at subscription. With the defaults, three attempts
    /// that each run into the 15-second limit take at least 45 seconds before the caller sees the
    /// time-out.
    /// </summary>
    static IObservable<T> Guarded<T>(IObservable<T> call) =>
        call.WithTimeoutAndRetries(TimeSpan.FromSeconds(timeoutSeconds), retryCount, scheduler);

    /// <summary>
    /// No builder means no query pairs. RestApi copies the pairs to a list within the same call, so
    /// a builder changed afterwards does not affect a request already made or its retries.
    /// </summary>
    static IEnumerable<KeyValuePair<string, string?>>? Pairs(QueryParameterBuilder? q) => q?.Build();

    // ---- the shared operations; Batch and Request pass their kind ----

    static IObservable<RestApiResult<Person>> GetProfile(string userId, PeopleQueryParameterBuilder? q, OAuthKind kind) =>
        Guarded(RestApi.GetPeopleAsObservable(userId, RestApi.Selector.Self, null, Pairs(q), kind));

    static IObservable<RestApiResult<Person>> GetFriends(string userId, PeopleQueryParameterBuilder? q, OAuthKind kind) =>
        Guarded(RestApi.GetPeopleAsObservable(userId, RestApi.Selector.Friends, null, Pairs(q), kind));

    static IObservable<RestApiResult<Person>> GetFriend(string userId, string friendUserId, PeopleQueryParameterBuilder? q, OAuthKind kind) =>
        Guarded(RestApi.GetPeopleAsObservable(userId, RestApi.Selector.Friends, friendUserId, Pairs(q), kind));

    /// <summary>
    /// RestApi accepts activities only when signed three-legged and throws for the other kind, so
    /// only Request offers this.
    /// </summary>
    static IObservable<RestApiResult<System.Reactive.Unit>> PostActivity(Activity activity, OAuthKind kind) =>
        Guarded(RestApi.PostActivityAsObservable(RestApi.Guid.Me, RestApi.Selector.Self, RestApi.AppId.App, null, activity, kind));

    static IObservable<RestApiResult<System.Reactive.Unit>> PostMessage(Message message, OAuthKind kind) =>
        Guarded(RestApi.PostMessageAsObservable(RestApi.Guid.Me, RestApi.MsgCollId.Outbox, null, message, kind));

    static IObservable<RestApiResult<Payment>> GetPayment(string userId, string paymentId, PaymentQueryParameterBuilder? q, OAuthKind kind) =>
        Guarded(RestApi.GetPaymentAsObservable(userId, RestApi.Selector.Self, RestApi.AppId.App, paymentId, Pairs(q), kind));

    /// <summary>
    /// The null is the payment id, whose step is left out. RestApi demands three-legged signing, so
    /// only Request offers this.
    /// </summary>
    static IObservable<RestApiResult<Payment>> PostPayment(Payment payment, PaymentQueryParameterBuilder? q, OAuthKind kind) =>
        Guarded(RestApi.PostPaymentAsObservable(RestApi.Guid.Me, RestApi.Selector.Self, RestApi.AppId.App, null, Pairs(q), payment, kind));

    /// <summary>
    /// The ids are joined into one path step, so several texts are fetched by a single request,
    /// with one time-out and one set of retries for them all.
    /// </summary>
    static IObservable<RestApiResult<UserText>> GetInspection(IList<string> textIds, InspectionQueryParameterBuilder? q, OAuthKind kind) =>
        Guarded(RestApi.GetInspectionAsObservable(RestApi.AppId.App, JoinedIds(textIds), Pairs(q), kind));

    /// <summary>
    /// InspectionText runs before RestApi's own checks, so when both text and textId are empty the
    /// error names the text.
    /// </summary>
    static IObservable<RestApiResult<System.Reactive.Unit>> PutInspection(string textId, string text, OAuthKind kind) =>
        Guarded(RestApi.PutInspectionAsObservable(RestApi.AppId.App, textId, null, InspectionText(text), kind));

    static IObservable<RestApiResult<UserText>> PostInspection(string text, InspectionQueryParameterBuilder? q, OAuthKind kind) =>
        Guarded(RestApi.PostInspectionAsObservable(RestApi.AppId.App, null, Pairs(q), InspectionText(text), kind));

    /// <summary>
    /// RestApi demands three-legged signing, so Batch has no counterpart although it can read
    /// texts.
    /// </summary>
    static IObservable<RestApiResult<System.Reactive.Unit>> DeleteInspection(IList<string> textIds, OAuthKind kind) =>
        Guarded(RestApi.DeleteInspectionAsObservable(RestApi.AppId.App, JoinedIds(textIds), null, kind));

    /// <summary>
    /// The null stands where ExistsInIgnorelist puts the target user's id; without it the request
    /// is for the list and not for one user.
    /// </summary>
    static IObservable<RestApiResult<Ignorelist>> GetIgnorelist(string userId, IgnorelistQueryParameterBuilder? q, OAuthKind kind) =>
        Guarded(RestApi.GetIgnorelistAsObservable(userId, RestApi.Selector.All, null, Pairs(q), kind));

    /// <summary>A result whose entries are true exactly when the list's first entry is the target user.</summary>
    static IObservable<RestApiResult<bool>> ExistsInIgnorelist(string userId, string targetUserId, OAuthKind kind) =>
        System.Reactive.Linq.Observable.Select(
            Guarded(RestApi.GetIgnorelistAsObservable(userId, RestApi.Selector.All, targetUserId, null, kind)),
            result =>
            {
                // Taken once from the source result, before converting. This step lies outside
                // Guarded, so it is neither timed nor retried.
                var first = result.GetFirstEntry();
                // The lambda ignores the entry it is given and returns the same answer for each.
                // For target "42", a first entry with ignorelistId "42" gives true and one with
                // "43" gives false; the null check covers a list without entries. The comparison
                // is exact, so case and spaces count.
                return result.Convert(_ => first != null && first.ignorelistId == targetUserId);
            });

    /// <summary>
    /// Ids "1" and "2" go as the single step "1,2". A null or empty list gives null instead of an
    /// empty text, and the step is left out.
    /// </summary>
    static IObservable<RestApiResult<Thumbnail>> GetThumbnail(IList<string>? userIds, ThumbnailQueryParameterBuilder? q, OAuthKind kind) =>
        Guarded(RestApi.GetThumbnailAsObservable(RestApi.AppId.App, userIds is { Count: > 0 } ? string.Join(",", userIds) : null, Pairs(q), kind));

    /// <summary>
    /// The gateway query is always null here. RestApi demands two-legged signing, so only Batch
    /// offers this. The guard wraps the whole relay, so a renewal of the security token uses up
    /// part of the same attempt's time.
    /// </summary>
    static IObservable<MakeRequestResult> PostMakeRequest(string name, string callbackUrl, IEnumerable<KeyValuePair<string, string>>? postData, OAuthKind kind) =>
        Guarded(RestApi.PostMakeRequestAsObservable(name, callbackUrl, postData, null, kind));

    static UserText InspectionText(string text)
    {
        // Raised at once on the caller's thread, as this runs while the arguments for RestApi are
        // being put together.
        NotEmpty(text, "text");
        return new UserText { data = text };
    }

    /// <summary>Signed two-legged, on the game's own authority.</summary>
    public static class Batch
    {
        /// <summary>
        /// The field shares its type's name, so in the methods below a bare OAuthKind passed as an
        /// argument is this value. The set leaves out the calls that RestApi allows only when
        /// signed three-legged.
        /// </summary>
        public static readonly OAuthKind OAuthKind = OAuthKind.TwoLegged;

        /// <summary>
        /// The RestApiHelper prefix is needed throughout: a bare GetProfile would be looked up in
        /// Batch first, where no overload takes the kind.
        /// </summary>
        public static IObservable<RestApiResult<Person>> GetProfile(string userId, PeopleQueryParameterBuilder? q = null) => RestApiHelper.GetProfile(userId, q, OAuthKind);
        public static IObservable<RestApiResult<Person>> GetFriends(string userId, PeopleQueryParameterBuilder? q = null) => RestApiHelper.GetFriends(userId, q, OAuthKind);
        public static IObservable<RestApiResult<Person>> GetFriend(string userId, string friendUserId, PeopleQueryParameterBuilder? q = null) => RestApiHelper.GetFriend(userId, friendUserId, q, OAuthKind);
        public static IObservable<RestApiResult<System.Reactive.Unit>> PostMessage(Message message) => RestApiHelper.PostMessage(message, OAuthKind);
        public static IObservable<RestApiResult<Payment>> GetPayment(string userId, string paymentId, PaymentQueryParameterBuilder? q = null) => RestApiHelper.GetPayment(userId, paymentId, q, OAuthKind);
        /// <summary>
        /// q has no default, so a caller with a List&lt;string&gt; and no options passes null; an
        /// array can use the shorter overload below.
        /// </summary>
        public static IObservable<RestApiResult<UserText>> GetInspection(IList<string> textIds, InspectionQueryParameterBuilder? q) => RestApiHelper.GetInspection(textIds, q, OAuthKind);
        public static IObservable<RestApiResult<UserText>> GetInspection(string[] textIds) => RestApiHelper.GetInspection(textIds, null, OAuthKind);
        public static IObservable<RestApiResult<Ignorelist>> GetIgnorelist(string userId, IgnorelistQueryParameterBuilder? q = null) => RestApiHelper.GetIgnorelist(userId, q, OAuthKind);
        public static IObservable<RestApiResult<bool>> ExistsInIgnorelist(string userId, string targetUserId) => RestApiHelper.ExistsInIgnorelist(userId, targetUserId, OAuthKind);
        public static IObservable<RestApiResult<Thumbnail>> GetThumbnail(IList<string>? userIds, ThumbnailQueryParameterBuilder? q) => RestApiHelper.GetThumbnail(userIds, q, OAuthKind);
        /// <summary>
        /// A null or empty array is allowed and asks without any user step.
        /// </summary>
        public static IObservable<RestApiResult<Thumbnail>> GetThumbnail(string[]? userIds) => RestApiHelper.GetThumbnail(userIds, null, OAuthKind);
        /// <summary>
        /// Mind the order of strings across the overloads: with two arguments the first is the
        /// callback URL, with three it is the name and the URL comes second.
        /// </summary>
        public static IObservable<MakeRequestResult> PostMakeRequest(string callbackUrl, IEnumerable<KeyValuePair<string, string>>? postData) => RestApiHelper.PostMakeRequest("", callbackUrl, postData, OAuthKind);
        public static IObservable<MakeRequestResult> PostMakeRequest(string name, string callbackUrl, IEnumerable<KeyValuePair<string, string>>? postData) => RestApiHelper.PostMakeRequest(name, callbackUrl, postData, OAuthKind);
    }

    /// <summary>Signed three-legged, on behalf of the signed-in user.</summary>
    public static class Request
    {
        /// <summary>
        /// Passed on by each method below. Under this kind RestApi names the signed-in user as
        /// requestor, even when the path is about somebody else. GetPayment and PostMakeRequest are
        /// absent because RestApi refuses this kind for them.
        /// </summary>
        public static readonly OAuthKind OAuthKind = OAuthKind.ThreeLegged;

        public static IObservable<RestApiResult<Person>> GetProfile(string userId, PeopleQueryParameterBuilder? q = null) => RestApiHelper.GetProfile(userId, q, OAuthKind);
        public static IObservable<RestApiResult<Person>> GetFriends(string userId, PeopleQueryParameterBuilder? q = null) => RestApiHelper.GetFriends(userId, q, OAuthKind);
        public static IObservable<RestApiResult<Person>> GetFriend(string userId, string friendUserId, PeopleQueryParameterBuilder? q = null) => RestApiHelper.GetFriend(userId, friendUserId, q, OAuthKind);
        public static IObservable<RestApiResult<Person>> GetMyProfile(PeopleQueryParameterBuilder? q = null) => RestApiHelper.GetProfile(RestApi.Guid.Me, q, OAuthKind);
        public static IObservable<RestApiResult<Person>> GetMyFriends(PeopleQueryParameterBuilder? q = null) => RestApiHelper.GetFriends(RestApi.Guid.Me, q, OAuthKind);
        public static IObservable<RestApiResult<Person>> GetMyFriend(string friendUserId, PeopleQueryParameterBuilder? q = null) => RestApiHelper.GetFriend(RestApi.Guid.Me, friendUserId, q, OAuthKind);
        public static IObservable<RestApiResult<System.Reactive.Unit>> PostMessage(Message message) => RestApiHelper.PostMessage(message, OAuthKind);
        public static IObservable<RestApiResult<System.Reactive.Unit>> PostActivity(Activity activity) => RestApiHelper.PostActivity(activity, OAuthKind);
        public static IObservable<RestApiResult<Payment>> PostPayment(Payment payment, PaymentQueryParameterBuilder? q = null) => RestApiHelper.PostPayment(payment, q, OAuthKind);
        public static IObservable<RestApiResult<UserText>> GetInspection(IList<string> textIds, InspectionQueryParameterBuilder? q) => RestApiHelper.GetInspection(textIds, q, OAuthKind);
        public static IObservable<RestApiResult<UserText>> GetInspection(string[] textIds) => RestApiHelper.GetInspection(textIds, null, OAuthKind);
        /// <summary>
        /// Needs the id of an existing path step: an empty textId is refused by RestApi, an empty
        /// text by InspectionText. The answer carries no text back.
        /// </summary>
        public static IObservable<RestApiResult<System.Reactive.Unit>> PutInspection(string textId, string text) => RestApiHelper.PutInspection(textId, text, OAuthKind);
        public static IObservable<RestApiResult<UserText>> PostInspection(string text, InspectionQueryParameterBuilder? q = null) => RestApiHelper.PostInspection(text, q, OAuthKind);
        public static IObservable<RestApiResult<System.Reactive.Unit>> DeleteInspection(IList<string> textIds) => RestApiHelper.DeleteInspection(textIds, OAuthKind);
        public static IObservable<RestApiResult<System.Reactive.Unit>> DeleteInspection(string[] textIds) => RestApiHelper.DeleteInspection(textIds, OAuthKind);
        public static IObservable<RestApiResult<Ignorelist>> GetIgnorelist(string userId, IgnorelistQueryParameterBuilder? q = null) => RestApiHelper.GetIgnorelist(userId, q, OAuthKind);
        public static IObservable<RestApiResult<Ignorelist>> GetMyIgnorelist(IgnorelistQueryParameterBuilder? q = null) => RestApiHelper.GetIgnorelist(RestApi.Guid.Me, q, OAuthKind);
        public static IObservable<RestApiResult<bool>> ExistsInIgnorelist(string userId, string targetUserId) => RestApiHelper.ExistsInIgnorelist(userId, targetUserId, OAuthKind);
        /// <summary>
        /// The first argument is whose list is searched, the second whom to look for; swapping them
        /// compiles, as both are strings.
        /// </summary>
        public static IObservable<RestApiResult<bool>> ExistsInMyIgnorelist(string targetUserId) => RestApiHelper.ExistsInIgnorelist(RestApi.Guid.Me, targetUserId, OAuthKind);
        public static IObservable<RestApiResult<Thumbnail>> GetThumbnail(IList<string>? userIds, ThumbnailQueryParameterBuilder? q) => RestApiHelper.GetThumbnail(userIds, q, OAuthKind);
        public static IObservable<RestApiResult<Thumbnail>> GetThumbnail(string[]? userIds) => RestApiHelper.GetThumbnail(userIds, null, OAuthKind);
    }
}
