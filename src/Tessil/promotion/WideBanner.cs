using Engine;
using Widgets.CanvasUI;

namespace Tessil.Quarn;

/// <summary>A promotion shown as a wide picture; a click on it opens the promotion's link.</summary>
public sealed class WideBanner : MonoBehaviour, IPointerClickHandler
{
    public RawImage? banner;

    internal PromotionMenuResult.PromotionItem promotionItem;

    public void setPromotionItem(PromotionMenuResult.PromotionItem item)
    {
        promotionItem = item;
        PromotionImage.Load(this, banner, item.image);
    }

    public void OnPointerClick(PointerEventData eventData) => PromotionLink.Open(promotionItem.link);
}
