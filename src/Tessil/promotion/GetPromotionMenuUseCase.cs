using System.Reactive.Linq;
using Engine;

namespace Tessil.Quarn;

/// <summary>Asks the core API for the promotion menu with the SDK's keys and site.</summary>
public sealed class GetPromotionMenuUseCase
{
    const string ErrorLine = "GetPromotionMenuUsecase.execute() ---error----";

    /// <summary>
    /// The menu, once per subscription (with the command's two attempts and token refresh). A failure is
    /// written to the debug log and ends the sequence without a value.
    /// </summary>
    /// <remarks>The request waits on the subscribing thread: subscribe off the main thread.</remarks>
    public IObservable<PromotionMenuResult> execute() =>
        Observable.Defer(() =>
            {
                var settings = SdkPlugin.settings;
                return CoreApi.PostPromotionMenuAsObservable(settings.consumerKey, settings.consumerSecret, settings.isAdult);
            })
            .Catch<PromotionMenuResult, Exception>(_ =>
            {
                Debug.Log(ErrorLine);
                return Observable.Empty<PromotionMenuResult>();
            });
}
