/*
 * Tests assign records through the public properties, while code holding an INativePlugin reaches
 * separate getters for login and settings that count each read.
 */
using System.Reactive.Linq;
using Tessil.Quarn;

namespace Tessil.Tests;

/// <summary>A bridge standing in for the Android one where only its stored records matter.</summary>
public sealed class StubBridge : INativePlugin
{
    public LoginInfo loginInfo { get; set; } = null!;
    public SdkSettings settings { get; set; } = null!;
    public ApiInfo socialApiInfo { get; set; } = null!;
    public ApiInfo coreApiInfo { get; set; } = null!;
    public int LoginReads, SettingsReads;
    public List<string> Payments { get; } = new();

    /// <summary>
    /// Implemented explicitly so that only reads through the interface count; a test can use the
    /// public property without changing LoginReads.
    /// </summary>
    LoginInfo INativePlugin.loginInfo { get { LoginReads++; return loginInfo; } }
    SdkSettings INativePlugin.settings { get { SettingsReads++; return settings; } }

    public bool isInitialized() => true;

    /// <summary>
    /// Notes the URL and completes at once without any event.
    /// </summary>
    public IObservable<WebViewEvent> OpenPaymentAsObservable(string url)
    {
        Payments.Add(url);
        return Observable.Empty<WebViewEvent>();
    }

    public void OpenTessilTop() { }
    public void OpenGoldStore() { }
    public void OpenFaq() { }
    public void OpenGameSupport() { }
    public void OpenWebsiteContact() { }
    public void OpenPaymentContact() { }
    public void OpenTermsOfUse() { }
    public void OpenAboutTessil() { }
    public void OpenUpdateDialog() { }
}
