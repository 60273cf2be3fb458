using Engine;
using Widgets.CanvasUI;

namespace Tessil.Quarn;

/// <summary>A caption between the promotions.</summary>
public sealed class Subtitle : MonoBehaviour
{
    public Text? subtitle;

    public void setPromotionItem(PromotionMenuResult.PromotionItem item)
    {
        if (subtitle != null) subtitle.text = item.mainText ?? "";
    }
}
