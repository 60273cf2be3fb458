using System.Numerics;
using Engine;

/// <summary>
/// A freely dragged item: a drag never carries it beyond ±400 on either local axis, and each step is
/// filtered by <see cref="UIDragDropItem.restriction"/> (a step across the allowed axis is dropped
/// whole; under press-and-hold the item never follows the pointer).
/// </summary>
public class MyUI_DragDropItem : UIDragDropItem
{
    const float Limit = 400f;

    /// <summary>The items between their drag-drop start and end.</summary>
    public static new readonly List<MyUI_DragDropItem> draggedItems = new();

    protected override void OnDragStart()
    {
        if (!interactable || !Enabled || !ReferenceEquals(mTouch, UICamera.currentTouch)) return;
        StartDragging();
    }

    protected override void OnDrag(Vector2 delta)
    {
        Debug.Log("x:" + delta.X + "y:" + delta.Y);
        var p = Transform.localPosition;
        if ((p.X >= Limit && delta.X > 0f) || (p.X <= -Limit && delta.X < 0f)) delta.X = 0f;
        if ((p.Y >= Limit && delta.Y > 0f) || (p.Y <= -Limit && delta.Y < 0f)) delta.Y = 0f;
        switch (restriction)
        {
            case Restriction.PressAndHold: return;
            case Restriction.Horizontal when MathF.Abs(delta.Y) > 1f: return;
            case Restriction.Vertical when MathF.Abs(delta.X) > 1f: return;
        }
        if (!interactable || !mDragging || !Enabled || !ReferenceEquals(mTouch, UICamera.currentTouch)) return;
        OnDragDropMove(delta * (mRoot?.pixelSizeAdjustment ?? 1f));
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && mDragging) StopDragging(null);
        base.OnApplicationFocus(hasFocus);
    }

    protected override void OnDragDropStart()
    {
        if (!draggedItems.Contains(this)) draggedItems.Add(this);
        base.OnDragDropStart();
    }

    protected override void OnDragDropEnd()
    {
        draggedItems.Remove(this);
        base.OnDragDropEnd();
    }
}
