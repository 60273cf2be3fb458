/*
 * Builds by hand the scene that the drawer works on: a canvas, a content with one old child, and
 * one template for each of the four item types. The constructor wires each template's component to
 * its parts, hides the templates and hands them to the drawer. Nothing is requested here; the
 * drawer starts its work when the test steps frames. Children and Item then read the result from
 * the content.
 */
using System.Numerics;
using Engine;
using Tessil.Quarn;
using Widgets.CanvasUI;

namespace Tessil.Tests.Promotion;

/// <summary>A canvas with a promotion menu drawer, its four templates and a content that already holds one child.</summary>
public sealed class PromotionRig
{
    public PromotionMenuDrawer Drawer { get; }
    public GameObject Content { get; }

    public PromotionRig()
    {
        var canvas = Element("Canvas", null, new(1280, 720));
        canvas.AddComponent<Canvas>();
        Content = Element("Content", canvas, new(400, 700));
        Content.AddComponent<VerticalLayoutGroup>();
        // This child lets tests see that built items are placed before existing ones and that the
        // old content survives.
        Element("Old", Content, new(0, 20)).AddComponent<Text>().text = "old";
        var templates = Element("Templates", canvas, Vector2.Zero);

        var banner = Element("WideBanner", templates, new(0, 120));
        banner.AddComponent<WideBanner>().banner = banner.AddComponent<RawImage>();
        var caption = Element("Subtitle", templates, new(0, 30));
        caption.AddComponent<Subtitle>().subtitle = caption.AddComponent<Text>();
        var thumb = Element("ThumbnailButton", templates, new(0, 80));
        thumb.AddComponent<Image>();
        var t = thumb.AddComponent<ThumbnailButton>();
        t.thumbnail = Element("Thumbnail", thumb, new(64, 64)).AddComponent<RawImage>();
        t.mainText = Element("MainText", thumb, new(200, 60)).AddComponent<Text>();
        var button = Element("Button", thumb, new(70, 30));
        button.AddComponent<Image>();
        t.button = button.AddComponent<Button>();
        t.buttonText = Element("ButtonText", button, new(70, 30)).AddComponent<Text>();
        var credits = Element("CreditsStoreButton", templates, new(0, 48));
        credits.AddComponent<Image>();
        var c = credits.AddComponent<CreditsStoreButton>();
        // The button sits on the item's root, so a click on the item itself reaches it.
        c.button = credits.AddComponent<Button>();
        c.buttonText = Element("Text", credits, new(200, 40)).AddComponent<Text>();
        // Only the parent is switched off: the templates stay hidden, but their own active flags
        // remain set, so a copy placed under Content is visible.
        templates.SetActive(false);

        // The drawer gets its references right after it is added, before a test can step a frame.
        Drawer = canvas.AddComponent<PromotionMenuDrawer>();
        Drawer.parentContent = Content;
        Drawer.wideBanner = banner;
        Drawer.subtitle = caption;
        Drawer.thumbnailButton = thumb;
        Drawer.creditsStoreButton = credits;
    }

    /// <summary>The content's children by name, in order.</summary>
    public string[] Children => Content.Transform.Children.Select(c => c.GameObject.Name).ToArray();

    /// <summary>
    /// The index counts built items from the top, since Old comes after them. A component that is
    /// not there gives null despite the exclamation mark.
    /// </summary>
    public T Item<T>(int index) where T : Component => Content.Transform.GetChild(index).GameObject.GetComponent<T>()!;

    static GameObject Element(string name, GameObject? parent, Vector2 size)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        // All anchors and the pivot meet at the parent's top left corner, so sizeDelta is the
        // element's size in itself and does not depend on the parent.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = size;
        return go;
    }
}
