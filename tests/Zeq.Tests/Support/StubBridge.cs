using System.Reactive;
using System.Reactive.Linq;
using Zeq.Quarn;

namespace Zeq.Tests;

/// <summary>A bridge standing in for the Android one where only its stored records matter.</summary>
public sealed class StubBridge : INativePlugin
{
    public LoginInfo loginInfo { get; set; }
    public SdkSettings settings { get; set; } = null!;
    public SocialApiInfo socialApiInfo { get; set; }
    public CommunityInfo communityInfo { get; set; }
    public int LoginReads, SettingsReads, UpgradeDialogs;
    public List<(WebViewPageKind kind, string? url)> WebViews { get; } = new();

    LoginInfo INativePlugin.loginInfo { get { LoginReads++; return loginInfo; } }
    SdkSettings INativePlugin.settings { get { SettingsReads++; return settings; } }

    public IObservable<WebViewEvent> OpenWebViewAsObservable(WebViewPageKind kind, string? url)
    {
        WebViews.Add((kind, url));
        return Observable.Empty<WebViewEvent>();
    }

    public void OpenGameStore() { }
    public void OpenMyGames() { }
    public void OpenInformation() { }
    public void OpenTermsOfServiceView() { }
    public void OpenCommunity() { }
    public IObservable<List<RecommendedGame>> GetRecommendedGamesAsObservable() => Observable.Empty<List<RecommendedGame>>();
    public void OpenRecommendedGame(string appId) { }
    public void OpenUpgradeDialogForGuest() => Interlocked.Increment(ref UpgradeDialogs);
    public IObservable<Unit> ShowToastAsObservable(string message) => Observable.Empty<Unit>();
}
