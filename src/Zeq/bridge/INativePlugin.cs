using System.Reactive;

namespace Zeq.Quarn;

/// <summary>What the SDK asks of the Android plug-in.</summary>
public interface INativePlugin
{
    LoginInfo loginInfo { get; }
    SdkSettings settings { get; }
    SocialApiInfo socialApiInfo { get; }
    CommunityInfo communityInfo { get; }
    IObservable<WebViewEvent> OpenWebViewAsObservable(WebViewPageKind kind, string? url);
    void OpenGameStore();
    void OpenMyGames();
    void OpenInformation();
    void OpenTermsOfServiceView();
    void OpenCommunity();
    IObservable<List<RecommendedGame>> GetRecommendedGamesAsObservable();
    void OpenRecommendedGame(string appId);
    void OpenUpgradeDialogForGuest();
    IObservable<Unit> ShowToastAsObservable(string message);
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

public readonly record struct RecommendedGame(string appId, string title, string imageUrl, bool isNew, bool isAndroidApp, bool isBrowserGame);
