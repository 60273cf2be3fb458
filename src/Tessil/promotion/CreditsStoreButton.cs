using Engine;
using Reactive;
using Widgets.CanvasUI;

namespace Tessil.Quarn;

/// <summary>The promotion that opens the platform's credits store (and tracks the tap).</summary>
public sealed class CreditsStoreButton : MonoBehaviour
{
    public Button? button;
    public Text? buttonText;

    public void setPromotionItem(PromotionMenuResult.PromotionItem item)
    {
        if (buttonText != null) buttonText.text = item.buttonText ?? "";
        button?.OnClickAsObservable().Subscribe(_ =>
        {
            // A failed open is reported; the click stream stays alive for the next tap.
            try { SdkPlugin.OpenGoldStore(); }
            catch (Exception e) { Debug.LogWarning($"Promotion menu: the credits store did not open: {e.GetType().Name}: {e.Message}"); }
        });
    }
}
