using Widgets.CanvasUI;
using Widgets.Immediate;

namespace Widgets;

/// <summary>The toolkit types scripts call and the toolkit callables script functions become; the executable hands these to the script binding.</summary>
public static class WidgetsScriptTypes
{
    public static readonly Type[] LuaCallCSharp =
    [
        // the engine types this layer carries
        typeof(Bounds), typeof(Keyframe), typeof(AnimationCurve), typeof(BoxCollider), typeof(RawImage),
        typeof(GUI), // the immediate-mode GUI's utilities
        // the toolkit
        typeof(UICamera), typeof(UITools), typeof(UIMath), typeof(UIRoot), typeof(UIRootCamera), typeof(TweenRotation), typeof(TweenAlpha),
        typeof(TweenPosition), typeof(TweenColor), typeof(TweenFill), typeof(TweenScale), typeof(TweenTransform),
        typeof(UIWidget), typeof(UIPanel), typeof(UIScrollView), typeof(UIGrid), typeof(UITable), typeof(UIToggle),
        typeof(UIInput), typeof(UIButton), typeof(UIButtonColor), typeof(UIButtonScale), typeof(UIDragScrollView),
        typeof(UISprite), typeof(UITexture), typeof(UI2DSprite), typeof(UILabel), typeof(UI2DSpriteAnimation),
        typeof(TypewriterEffect),
    ];

    public static readonly Type[] CSharpCallLua = [typeof(UIWrapContent.OnInitializeItem)];
}
