using System.Collections;
using System.Numerics;
using System.Reactive.Disposables;
using System.Reactive.Linq;
using Engine;
using PlatformCommon.Easing;
using Reactive;
using Widgets.CanvasUI;

namespace PlatformCommon.Drawer;

/// <summary>
/// The side menu both platforms draw: the menu panel lies off screen at one side with a thin strip sticking
/// out at the screen edge; it slides open and shut with quadratic easing, follows a drag of the strip and,
/// on release, opens or shuts by the drag's speed or else by its position. Positions are the menu's
/// anchored x in canvas units; open is 0, shut is minus (left side) or plus (right side) its width.
/// Main thread only.
/// </summary>
public sealed class DrawerMechanics
{
    public const float AnimationDuration = 0.3f;
    public const float SlideAnimationPositionThreshold = 3.6f;
    /// <summary>Release speed, in screen pixels per second, past which the speed decides over the position.</summary>
    public const float FlingSpeed = 480f;

    readonly SerialDisposable _slide = new();

    public DrawerMechanics(GameObject drawer, RectTransform menuList, RectTransform draggableRect, CanvasGroup? glassPane, bool slideInLeft, bool swipe, DrawerVariant? variant = null)
    {
        Drawer = drawer ?? throw new ArgumentNullException(nameof(drawer));
        MenuList = menuList ?? throw new ArgumentNullException(nameof(menuList));
        DraggableRect = draggableRect ?? throw new ArgumentNullException(nameof(draggableRect));
        GlassPane = glassPane;
        SlideInLeft = slideInLeft;
        Swipe = swipe;
        Variant = variant ?? new DrawerVariant();
    }

    /// <summary>The drawer component's own object.</summary>
    public GameObject Drawer { get; }
    public RectTransform MenuList { get; }
    public RectTransform DraggableRect { get; }
    public CanvasGroup? GlassPane { get; }
    public bool SlideInLeft { get; }
    /// <summary>Opened by dragging; when false (a menu button opens it) drags and releases are ignored.</summary>
    public bool Swipe { get; }
    public DrawerVariant Variant { get; }

    /// <summary>A slide is running (kept only where the variant tracks it).</summary>
    public bool IsSlideAnimating { get; private set; }

    float Width => MenuList.sizeDelta.X;
    float X
    {
        get => MenuList.anchoredPosition.X;
        set => MenuList.anchoredPosition = new Vector2(value, MenuList.anchoredPosition.Y);
    }

    /// <summary>Waits frame by frame until the layout has given the menu and the strip a width.</summary>
    public static IEnumerator WaitForWidths(RectTransform menuList, RectTransform draggableRect)
    {
        while (!(menuList.sizeDelta.X > float.Epsilon && draggableRect.sizeDelta.X > float.Epsilon)) yield return null;
    }

    /// <summary>Puts the menu shut at its side with the strip sticking out past its inner edge.</summary>
    public void InitLayout()
    {
        if (Drawer.ActiveInHierarchy) MenuList.GameObject.SetActive(true);
        float side = SlideInLeft ? 0f : 1f;
        MenuList.anchorMin = MenuList.anchorMin with { X = side };
        MenuList.anchorMax = MenuList.anchorMax with { X = side };
        MenuList.pivot = MenuList.pivot with { X = side };
        MenuList.anchoredPosition = new Vector2(SlideInLeft ? -Width : Width, MenuList.anchoredPosition.Y);
        float strip = 1f - side;
        DraggableRect.anchorMin = new Vector2(strip, MenuList.anchorMin.Y);
        DraggableRect.anchorMax = new Vector2(strip, MenuList.anchorMax.Y);
        DraggableRect.pivot = new Vector2(strip, MenuList.pivot.Y);
        DraggableRect.anchoredPosition = new Vector2(SlideInLeft ? SlideAnimationPositionThreshold : -SlideAnimationPositionThreshold, MenuList.anchoredPosition.Y);
        if (Variant.GlassPaneReleasedByLayout) SetGlassPane(false);
    }

    /// <summary>Opens the menu: snaps when it is nearly open, else eases out over the share of the width left.</summary>
    public void SlideIn()
    {
        CancelSlide();
        MenuList.GameObject.SetActive(true);
        SetGlassPane(true);
        float x = X;
        if (SlideInLeft ? x > -SlideAnimationPositionThreshold : x < SlideAnimationPositionThreshold)
        {
            X = 0f;
            return;
        }
        StartSlide(QuadEasing.EaseOut(MenuList.UpdateAsObservable(), MenuList.anchoredPosition, new Vector2(-x, 0f), MathF.Abs(x / Width) * AnimationDuration),
            () => X = 0f);
        Variant.SlideStarted?.Invoke(true);
    }

    /// <summary>Shuts the menu: lays it out again when it is nearly shut, else eases in over the share of the width left.</summary>
    public void SlideOut()
    {
        CancelSlide();
        if (Variant.GlassPaneReleasedWhenClosing) SetGlassPane(false);
        float x = X, target = SlideInLeft ? -Width : Width;
        if (SlideInLeft ? x < SlideAnimationPositionThreshold - Width : x > Width - SlideAnimationPositionThreshold)
        {
            InitLayout();
            return;
        }
        StartSlide(QuadEasing.EaseIn(MenuList.UpdateAsObservable(), MenuList.anchoredPosition, new Vector2(target - x, 0f), MathF.Abs((target - x) / Width) * AnimationDuration),
            InitLayout);
        Variant.SlideStarted?.Invoke(false);
    }

    void StartSlide(IObservable<Vector2> tween, Action done)
    {
        if (Variant.TracksSliding) IsSlideAnimating = true;
        _slide.Disposable = tween.Subscribe(
            v => MenuList.anchoredPosition = v,
            e => { IsSlideAnimating = false; Debug.LogException(e); },
            () => { done(); IsSlideAnimating = false; });
    }

    /// <summary>Stops the running slide where it is.</summary>
    public void CancelSlide()
    {
        _slide.Disposable = Disposable.Empty;
        IsSlideAnimating = false;
    }

    /// <summary>Drags pass only while no slide runs (always, where the variant tracks no slide).</summary>
    public bool DragFilter(PointerEventData _) => !IsSlideAnimating;

    /// <summary>Moves the menu with the pointer, within its open and shut places.</summary>
    public void DragMove(PointerEventData e)
    {
        if (!Swipe) return;
        if (Variant.DragCancelsSlide) CancelSlide();
        if (Variant.GlassPaneCaughtByDrag) SetGlassPane(true);
        var p = MenuList.position;
        MenuList.position = p with { X = p.X + e.delta.X };
        X = SlideInLeft ? Math.Clamp(X, -Width, 0f) : Math.Clamp(X, 0f, Width);
    }

    /// <summary>The pointer's speed this frame in pixels per second; none in a frame that took no time.</summary>
    public static float? DragSpeed(PointerEventData e) => Time.deltaTime > 0f ? e.delta.X / Time.deltaTime : null;

    /// <summary>
    /// Opens or shuts after a drag: a fast enough average speed decides by its direction; otherwise (also when
    /// the average is not a number: no speeds) the menu's position, by half its width.
    /// </summary>
    public void Release(float averageSpeed)
    {
        if (!Swipe) return;
        if (averageSpeed > FlingSpeed) { if (SlideInLeft) SlideIn(); else SlideOut(); return; }
        if (averageSpeed < -FlingSpeed) { if (SlideInLeft) SlideOut(); else SlideIn(); return; }
        float x = X;
        bool open = SlideInLeft ? !(x < -Width / 2f) : x <= Width / 2f;
        if (open) SlideIn(); else SlideOut();
    }

    void SetGlassPane(bool blocks)
    {
        if (GlassPane != null) GlassPane.blocksRaycasts = blocks;
    }
}
