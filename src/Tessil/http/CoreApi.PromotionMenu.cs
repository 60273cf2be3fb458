using System.Reactive.Disposables;
using System.Reactive.Linq;

namespace Tessil.Quarn;

public static partial class CoreApi
{
    /// <summary>
    /// The promotion menu for the adult or the general site, with at most <see cref="RETRY_COUNT_MAX"/> attempts:
    /// an answer "ok" is the result; after an answer with error 1002 (the mobile-API access token expired) the
    /// pair is refreshed, and a refresh "ok" that carries both tokens writes the new pair into the cached login
    /// record (any other refresh answer changes nothing). Two failed
    /// attempts give {"ng", 1001, no items} as a value. A failed request ends it with that error at once.
    /// </summary>
    /// <remarks>Each subscription waits for its requests one after the other on the subscribing thread, so
    /// callers subscribe off the main thread.</remarks>
    public static IObservable<PromotionMenuResult> PostPromotionMenuAsObservable(string consumerKey, string consumerSecret, bool isAdult) =>
        Observable.Create<PromotionMenuResult>(observer =>
        {
            PromotionMenuResult result;
            try { result = RunPromotionMenuAttempts(consumerKey, consumerSecret, isAdult ? SITE_STRING_ADULT : SITE_STRING_GENERAL); }
            catch (Exception e)
            {
                observer.OnError(e);
                return Disposable.Empty;
            }
            observer.OnNext(result);
            observer.OnCompleted();
            return Disposable.Empty;
        });

    static PromotionMenuResult RunPromotionMenuAttempts(string consumerKey, string consumerSecret, string site)
    {
        for (int attempt = 0; attempt < RETRY_COUNT_MAX; attempt++)
        {
            // The tokens are read anew for each attempt, so the second one sends a refreshed pair.
            var login = SdkPlugin.loginInfo;
            var menu = PostCommandAsObservableThreelegged<PromotionMenuResult>("PromotionMenu", [new("site", site)],
                consumerKey, consumerSecret, login.accessToken, login.mobileapiAccessToken, null).Wait();
            if (menu.code == CODE_OK) return menu;
            if (menu.error_no != ERROR_NO_MOBILEAPI_ACCESS_TOKEN_EXPIRED) continue;

            login = SdkPlugin.loginInfo;
            var refreshed = PostCommandAsObservableThreeleggedWithMobileapiRefreshToken<RefreshTokensResult>(consumerKey, consumerSecret,
                login.accessToken, login.mobileapiRefreshToken).Wait();
            // An "ok" without both tokens is a failed refresh: writing it would wipe the pair the next calls send.
            if (refreshed.code == CODE_OK && !string.IsNullOrEmpty(refreshed.mobileapi_access_token)
                && !string.IsNullOrEmpty(refreshed.mobileapi_refresh_token))
                SdkPlugin.UpdateMobileapiTokens(refreshed.mobileapi_access_token, refreshed.mobileapi_refresh_token);
        }
        return new PromotionMenuResult(CODE_NG, ERROR_NO_MOBILEAPI_ACCESS_TOKEN_AUTHORIZATION_FAILED, null);
    }
}
