/*
 * Lets the user pick up a widget, carry it with the pointer and drop it into a container. UICamera
 * sends OnPress, OnDragStart, OnDrag and OnDragEnd by name; the item turns them into
 * StartDragging, OnDragDropMove and StopDragging, while Update starts press-and-hold drags.
 * StartDragging leads to OnDragDropStart, which lifts the item under the shared
 * UIDragDropRoot.root, and StopDragging to OnDragDropRelease, which looks for a
 * UIDragDropContainer. With cloneOnDrag a copy is carried instead and the original stays put.
 * mTouch ties a drag to the pointer that pressed the item.
 */
using Widgets;

/// <summary>Where dragged items live while they are dragged (above every other widget).</summary>
public class UIDragDropRoot : Behaviour
{
    public static Transform? root;

    protected override void OnEnable()
    {
        root = Transform;
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        // Clears the shared root only if it is still this one, so a root enabled later survives an
        // older one being disabled.
        if (ReferenceEquals(root, Transform)) root = null;
        base.OnDisable();
    }
}

/// <summary>An area that takes dropped items; they become children of <see cref="reparentTarget"/> or of the container.</summary>
public class UIDragDropContainer : Behaviour
{
    public Transform? reparentTarget;

    protected override void Start()
    {
        // A target that was already assigned wins. Until this has run the field can be null, so
        // the release falls back to the container's own Transform.
        reparentTarget ??= Transform;
        base.Start();
    }
}

/// <summary>
/// An item the user can drag: at drag start it leaves its parent for the drag root with its
/// collider off; released over a container it becomes that container's child, else it returns.
/// </summary>
public class UIDragDropItem : Behaviour
{
    public enum Restriction { None, Horizontal, Vertical, PressAndHold }

    public static readonly List<UIDragDropItem> draggedItems = new();

    public Restriction restriction = Restriction.None;
    public bool cloneOnDrag;
    public float pressAndHoldDelay = 1f;
    public bool interactable = true;

    protected Transform? mTrans;
    /// <summary>
    /// Parent at the moment of lifting, and so the place to return to when no container is hit.
    /// </summary>
    protected Transform? mParent;
    protected BoxCollider? mCollider;
    protected BoxCollider2D? mCollider2D;
    protected UIButton? mButton;
    protected UIRoot? mRoot;
    protected UIGrid? mGrid;
    protected UITable? mTable;
    /// <summary>
    /// Earliest time a hold may start the drag, not the time it started: pressed at 10 s with a
    /// delay of 1, it holds 11.
    /// </summary>
    protected float mDragStartTime;
    protected UIDragScrollView? mDragScrollView;
    protected bool mPressed;
    protected bool mDragging;
    protected UICamera.MouseOrTouch? mTouch;

    protected override void Awake()
    {
        mTrans = Transform;
        mCollider = GameObject.GetComponent<BoxCollider>();
        mCollider2D = GameObject.GetComponent<BoxCollider2D>();
        base.Awake();
    }

    protected override void OnDisable()
    {
        // Ends a running drag, so a disabled item does not linger in draggedItems.
        if (mDragging) StopDragging(UICamera.hoveredObject);
        base.OnDisable();
    }

    protected override void Start()
    {
        mButton = GameObject.GetComponent<UIButton>();
        mDragScrollView = GameObject.GetComponent<UIDragScrollView>();
        base.Start();
    }

    protected virtual void OnPress(bool isPressed)
    {
        // Ids -2 and -3 are mouse buttons 1 and 2; button 0 and fingers pass.
        if (!interactable || UICamera.currentTouchID == -2 || UICamera.currentTouchID == -3) return;
        if (isPressed)
        {
            if (!mPressed)
            {
                mTouch = UICamera.currentTouch;
                mDragStartTime = Time.realtimeSinceStartup + pressAndHoldDelay;
                mPressed = true;
            }
        }
        else if (mPressed && ReferenceEquals(mTouch, UICamera.currentTouch))
        {
            mPressed = false;
            // Safe to forget here because UICamera sends OnDragEnd, which compares mTouch, before
            // the releasing OnPress.
            mTouch = null;
        }
    }

    protected override void Update()
    {
        // Polled each frame because a pointer held still sends no drag event.
        if (restriction == Restriction.PressAndHold && mPressed && !mDragging && mDragStartTime < Time.realtimeSinceStartup)
            StartDragging();
        base.Update();
    }

    protected virtual void OnDragStart()
    {
        if (!interactable || !Enabled || !ReferenceEquals(mTouch, UICamera.currentTouch)) return;
        if (restriction != Restriction.None && restriction != Restriction.PressAndHold && mTouch != null)
        {
            // A drag across the allowed axis belongs to the scroll view behind the item.
            var d = mTouch.totalDelta;
            // With Horizontal, a total of (3, 5) returns here since 3 < 5, while a tie such as (4,
            // 4) starts the drag.
            if (restriction == Restriction.Horizontal && MathF.Abs(d.X) < MathF.Abs(d.Y)) return;
            if (restriction == Restriction.Vertical && MathF.Abs(d.Y) < MathF.Abs(d.X)) return;
        }
        StartDragging();
    }

    public virtual void StartDragging()
    {
        if (!interactable || mDragging) return;
        if (!cloneOnDrag)
        {
            mDragging = true;
            OnDragDropStart();
            return;
        }
        // Stops Update from making another clone during the same hold; this item's own mDragging
        // stays false on this path.
        mPressed = false;
        var clone = UITools.AddChild(Transform.Parent?.GameObject ?? GameObject, GameObject);
        clone.Transform.localPosition = Transform.localPosition;
        clone.Transform.localRotation = Transform.localRotation;
        clone.Transform.localScale = Transform.localScale;
        var bc = clone.GetComponent<UIButtonColor>();
        if (bc != null) bc.defaultColor = GameObject.GetComponent<UIButtonColor>()?.defaultColor ?? bc.defaultColor;
        // Hands the pointer to the clone, so UICamera sends the rest of the gesture there.
        if (mTouch != null && ReferenceEquals(mTouch.pressed, GameObject))
        {
            mTouch.current = clone;
            mTouch.pressed = clone;
            mTouch.dragged = clone;
            mTouch.last = clone;
        }
        var item = clone.GetComponent<UIDragDropItem>();
        if (item != null)
        {
            // The clone never received the press, so its state is set by hand. Start must run
            // before OnDragDropStart, which needs the button and scroll view it looks up.
            item.mTouch = mTouch;
            item.mPressed = true;
            item.mDragging = true;
            item.Start();
            item.OnClone(GameObject);
            item.OnDragDropStart();
        }
        // A start from Update may find no current pointer, so it is filled in before mTouch is
        // cleared and the handlers below run.
        UICamera.currentTouch ??= mTouch;
        mTouch = null;
        // The real release will go to the clone, so the original is told here that press and hover
        // are over.
        UICamera.Notify(GameObject, "OnPress", false);
        UICamera.Notify(GameObject, "OnHover", false);
    }

    protected virtual void OnClone(GameObject original) { }

    protected virtual void OnDrag(Vector2 delta)
    {
        if (!interactable || !mDragging || !Enabled || !ReferenceEquals(mTouch, UICamera.currentTouch)) return;
        if (restriction == Restriction.PressAndHold) return;
        if (restriction == Restriction.Horizontal) delta.Y = 0f;
        else if (restriction == Restriction.Vertical) delta.X = 0f;
        // Converts screen pixels to UI units: (6, 4) under Horizontal becomes (6, 0), and an
        // adjustment of 2 makes it (12, 0).
        OnDragDropMove(delta * (mRoot?.pixelSizeAdjustment ?? 1f));
    }

    protected virtual void OnDragEnd()
    {
        if (!interactable || !Enabled || !ReferenceEquals(mTouch, UICamera.currentTouch)) return;
        StopDragging(UICamera.hoveredObject);
    }

    public void StopDragging(GameObject? go)
    {
        if (!mDragging) return;
        // Cleared before the release, so a nested call, such as OnDisable on destruction, cannot
        // drop the item twice.
        mDragging = false;
        OnDragDropRelease(go);
    }

    /// <summary>Lifts the item: off the scroll view, collider off, under the drag root.</summary>
    protected virtual void OnDragDropStart()
    {
        if (!draggedItems.Contains(this)) draggedItems.Add(this);
        if (mDragScrollView != null) mDragScrollView.Enabled = false;
        // Only the first one present is switched off; the release tests them in the same order to
        // switch the same one back on.
        if (mButton != null) mButton.isEnabled = false;
        else if (mCollider != null) mCollider.Enabled = false;
        else if (mCollider2D != null) mCollider2D.Enabled = false;
        // The parent, root, grid and table must be read before SetParent below, which would
        // otherwise hide the old layout.
        mParent = Transform.Parent;
        mRoot = UITools.FindInParents<UIRoot>(mParent);
        mGrid = UITools.FindInParents<UIGrid>(mParent);
        mTable = UITools.FindInParents<UITable>(mParent);
        if (UIDragDropRoot.root != null) Transform.SetParent(UIDragDropRoot.root, true);
        var p = Transform.localPosition;
        Transform.localPosition = new Vector3(p.X, p.Y, 0f);
        var tp = GameObject.GetComponent<TweenPosition>();
        // A running tween or spring would compete with the pointer for the position.
        if (tp != null) tp.Enabled = false;
        var sp = GameObject.GetComponent<SpringPosition>();
        if (sp != null) sp.Enabled = false;
        UITools.MarkParentAsChanged(GameObject);
        if (mTable != null) mTable.repositionNow = true;
        if (mGrid != null) mGrid.repositionNow = true;
    }

    /// <summary>Moves the item by a drag step in UI units (y up).</summary>
    protected virtual void OnDragDropMove(Vector2 delta)
    {
        var t = Transform;
        var parent = t.Parent;
        var world = new Vector3(delta.X, delta.Y, 0f);
        if (mRoot != null) world *= mRoot.Transform.localScale.X;
        // Subtracting the converted origin cancels the parent's position and leaves its rotation
        // and scale. For an unrotated parent at x 100 with scale 2, a step of 10 gives -45 - (-50)
        // = 5.
        var local = parent != null ? UIMath.WorldToLocal(parent, world) - UIMath.WorldToLocal(parent, Vector3.Zero) : world;
        t.localPosition += local;
    }

    /// <summary>Drops the item over a surface: into the container found above it, or back home.</summary>
    protected virtual void OnDragDropRelease(GameObject? surface)
    {
        // Items with cloneOnDrag skip the placement and are destroyed below.
        if (!cloneOnDrag)
        {
            foreach (var ds in UITools.GetComponentsInChildren<UIDragScrollView>(GameObject)) ds.scrollView = null;
            if (mButton != null) mButton.isEnabled = true;
            else if (mCollider != null) mCollider.Enabled = true;
            else if (mCollider2D != null) mCollider2D.Enabled = true;
            var container = surface != null ? UITools.FindInParents<UIDragDropContainer>(surface) : null;
            if (container != null)
            {
                Transform.SetParent(container.reparentTarget ?? container.Transform, true);
                var p = Transform.localPosition;
                Transform.localPosition = new Vector3(p.X, p.Y, 0f);
            }
            else Transform.SetParent(mParent, true);
            // Read again from the new parent, so the layout that received the item is the one
            // repositioned.
            mParent = Transform.Parent;
            mGrid = UITools.FindInParents<UIGrid>(mParent);
            mTable = UITools.FindInParents<UITable>(mParent);
            // Delayed because the releasing OnPress still follows OnDragEnd in the same pass.
            if (mDragScrollView != null) Invoke(nameof(EnableDragScrollView), 0.001f);
            UITools.MarkParentAsChanged(GameObject);
            if (mTable != null) mTable.repositionNow = true;
            if (mGrid != null) mGrid.repositionNow = true;
        }
        // Runs after placement, so overrides see the final parent, and IsDragged stays true until
        // the base method removes the item.
        OnDragDropEnd();
        if (cloneOnDrag) DestroySelf();
    }

    protected virtual void DestroySelf() => GameObject.Destroy(GameObject);

    protected virtual void OnDragDropEnd() => draggedItems.Remove(this);

    public void EnableDragScrollView()
    {
        if (mDragScrollView != null) mDragScrollView.Enabled = true;
    }

    public static bool IsDragged(GameObject go)
    {
        foreach (var item in draggedItems) if (ReferenceEquals(item.GameObject, go)) return true;
        return false;
    }
}
