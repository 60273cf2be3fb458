namespace Tessil.Quarn;

/// <summary>What the SDK asks of the Android plug-in.</summary>
public interface INativePlugin
{
    LoginInfo loginInfo { get; }
    SdkSettings settings { get; }
    ApiInfo socialApiInfo { get; }
    ApiInfo coreApiInfo { get; }
    bool isInitialized();
    IObservable<WebViewEvent> OpenPaymentAsObservable(string url);
    void OpenTessilTop();
    void OpenGoldStore();
    void OpenFaq();
    void OpenGameSupport();
    void OpenWebsiteContact();
    void OpenPaymentContact();
    void OpenTermsOfUse();
    void OpenAboutTessil();
    void OpenUpdateDialog();
}

/// <summary>How a web view ended.</summary>
public enum WebViewEventKind
{
    Succeeded = 1,
    Failed = 2,
    Cancelled = 3,
}

/// <summary>What the user did on a platform page.</summary>
public readonly record struct WebViewEvent(WebViewEventKind kind, List<string> values, string value, string message);
