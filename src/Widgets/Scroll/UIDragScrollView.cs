/*
 * OnPress, OnDrag and OnScroll pass input on to the scroll view, which reads the drag distance
 * from UICamera.currentTouch itself. An assigned scrollView is kept; otherwise Start looks for one
 * among the parents.
 */
using Widgets;

/// <summary>Forwards presses, drags and the wheel on its object to a scroll view.</summary>
public class UIDragScrollView : Behaviour
{
    public UIScrollView? scrollView;
    bool _pressed;

    protected override void Start()
    {
        scrollView ??= UITools.FindInParents<UIScrollView>(Transform);
        base.Start();
    }

    protected override void OnDisable()
    {
        // Releases a press that is still held; the scroll view would otherwise stay pressed and
        // hold back its momentum.
        if (_pressed && scrollView != null) scrollView.Press(false);
        _pressed = false;
        base.OnDisable();
    }

    void OnPress(bool pressed)
    {
        if (scrollView == null || !scrollView.Enabled) return;
        _pressed = pressed;
        scrollView.Press(pressed);
    }

    void OnDrag(Vector2 delta)
    {
        if (scrollView != null && scrollView.Enabled) scrollView.Drag();
    }

    void OnScroll(float delta)
    {
        if (scrollView != null && scrollView.Enabled) scrollView.Scroll(delta);
    }
}
