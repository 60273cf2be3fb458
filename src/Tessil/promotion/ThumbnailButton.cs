using Engine;
using Widgets.CanvasUI;

namespace Tessil.Quarn;

/// <summary>
/// A promotion with a small picture, a text cut short when it is long, and a button; the button and a click
/// anywhere else on it open the promotion's link.
/// </summary>
public sealed class ThumbnailButton : MonoBehaviour, IPointerClickHandler
{
    public const int ELLIPSIS_THRESHOLD = 45;
    const string Ellipsis = "…";

    public RawImage? thumbnail;
    public Text? mainText;
    public Button? button;
    public Text? buttonText;

    internal PromotionMenuResult.PromotionItem promotionItem;

    public void setPromotionItem(PromotionMenuResult.PromotionItem item)
    {
        promotionItem = item;
        PromotionImage.Load(this, thumbnail, item.image);
        if (mainText != null) setTextWithEllipsis(mainText, item.mainText);
        if (buttonText != null) buttonText.text = item.buttonText ?? "";
        button?.onClick.AddListener(() => PromotionLink.Open(promotionItem.link));
    }

    /// <summary>
    /// Shows <paramref name="value"/>, or when it is longer than <see cref="ELLIPSIS_THRESHOLD"/> text units its
    /// start and "…". The cut never falls inside a surrogate pair (it keeps one unit less), which would leave
    /// half a character.
    /// </summary>
    public Text setTextWithEllipsis(Text textComponent, string? value)
    {
        ArgumentNullException.ThrowIfNull(textComponent);
        textComponent.text = Shorten(value ?? "");
        return textComponent;
    }

    internal static string Shorten(string value)
    {
        if (value.Length <= ELLIPSIS_THRESHOLD) return value;
        int cut = char.IsHighSurrogate(value[ELLIPSIS_THRESHOLD - 1]) ? ELLIPSIS_THRESHOLD - 1 : ELLIPSIS_THRESHOLD;
        return value[..cut] + Ellipsis;
    }

    public void OnPointerClick(PointerEventData eventData) => PromotionLink.Open(promotionItem.link);
}
