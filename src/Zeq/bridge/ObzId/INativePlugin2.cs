/*
 * Calls that end in an answer record deliver it through an observable, while the state queries
 * return their value directly.
 */
namespace Zeq.Quarn.ObzId;

/// <summary>What the login-ID client asks of the login-ID plug-in.</summary>
public interface INativePlugin2
{
    IObservable<ResultMessage> ConfigureSDK();
    IObservable<ResultMessage> Login();
    IObservable<ResultMessage> Logout();
    IObservable<ResultMessage> RegisterUser();
    IObservable<ResultMessage> RegisterProfile();
    IObservable<ResultMessage> PublishInternalSession();
    IObservable<GetObzIdResultMessage> GetObzId(IDictionary<string, string>? postData);
    IObservable<OpenSocialApiResultMessage> CallMakeRequest(string tag, string? oauthSignaturePublicKey, IDictionary<string, string>? postData);
    IObservable<OpenSocialApiResultMessage> CallPayment(string tag, string method, string requestType, string? guid, string? selector, string? id, string parameterJson);
    /// <summary>
    /// Takes the tag passed to CallMakeRequest or CallPayment, not a request id; the desktop
    /// plug-in answers each call still pending under that tag with Cancelled.
    /// </summary>
    void CancelOpenSocialRequest(string tag);
    IObservable<PaymentCallbackResult> OpenPaymentDialog(string? paymentId, string? transactionUrl);
    IObservable<ResultMessage> UpdateAccessToken();
    IObservable<ResultMessage> ExpandAccessTokenExpirationDate();
    bool IsLoggedIn();
    bool IsAccessTokenExpired();
    /// <summary>
    /// On the desktop this depends on the refresh token alone, so it can be true while the access
    /// token is still valid.
    /// </summary>
    bool IsAccessTokenUpdatable();
    DateTime? GetAccessTokenExpirationDate();
    string? GetExploitId();
    OAuthConsumerMessage GetOAuthConsumer();
}
