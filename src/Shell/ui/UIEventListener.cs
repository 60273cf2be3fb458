using System.Numerics;
using Engine;
using LuaBinding;
using Widgets;

/// <summary>
/// The per-object input listener that scripts attach to any widget (<see cref="Get"/>): the input
/// layer's events on the object become calls of the sixteen script callbacks, each with the
/// listener's own object first. Every click ends with the default click sound.
/// The callbacks are script functions, so every listener is in the dispose-once registry that the
/// teardown clears before the Lua environment goes.
/// </summary>
public class UIEventListener : MonoBehaviour, IDisposeOnce
{
    public delegate void VoidDelegate(GameObject go);
    public delegate void BoolDelegate(GameObject go, bool state);
    public delegate void FloatDelegate(GameObject go, float delta);
    public delegate void VectorDelegate(GameObject go, Vector2 delta);
    public delegate void ObjectDelegate(GameObject go, GameObject obj);
    public delegate void KeyCodeDelegate(GameObject go, KeyCode key);

    /// <summary>Free slot for the scripts' own data; never touched or released here.</summary>
    [NonSerialized] public object? parameter;

    [NonSerialized] public VoidDelegate? onLongPress;
    [NonSerialized] public VoidDelegate? onSubmit;
    [NonSerialized] public VoidDelegate? onClick;
    [NonSerialized] public VoidDelegate? onDoubleClick;
    [NonSerialized] public BoolDelegate? onHover;
    [NonSerialized] public BoolDelegate? onPress;
    [NonSerialized] public BoolDelegate? onSelect;
    [NonSerialized] public FloatDelegate? onScroll;
    [NonSerialized] public VoidDelegate? onDragStart;
    [NonSerialized] public VectorDelegate? onDrag;
    [NonSerialized] public VoidDelegate? onDragOver;
    [NonSerialized] public VoidDelegate? onDragOut;
    [NonSerialized] public VoidDelegate? onDragEnd;
    [NonSerialized] public ObjectDelegate? onDrop;
    [NonSerialized] public KeyCodeDelegate? onKey;
    [NonSerialized] public BoolDelegate? onTooltip;

    /// <summary>Handlers that check the collider fire only while the object's collider is enabled.</summary>
    public bool needsActiveCollider = true;

    internal bool m_b_dised;

    internal static readonly DisposeOnceRegistry<UIEventListener> eventListeners = new();

    static UIEventListener() => WidgetCallbackRelease.Install();

    bool IDisposeOnce.IsReleased => m_b_dised;
    void IDisposeOnce.ReleaseOnce() => Dispose();

    /// <summary>The listener of <paramref name="go"/>, added when missing; registered at once, even on an inactive object.</summary>
    public static UIEventListener Get(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var listener = go.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();
        if (!listener.m_b_dised) eventListeners.Add(listener);
        return listener;
    }

    /// <summary>Releases every listed listener once, then empties the registry (teardown).</summary>
    public static void ClearAll() => eventListeners.ClearAll();

    /// <summary>Sets the sixteen callbacks to null; the disposed flag and the registry stay as they are.</summary>
    public void Clear()
    {
        onLongPress = onSubmit = onClick = onDoubleClick = null;
        onHover = onPress = onSelect = null;
        onScroll = null;
        onDragStart = null;
        onDrag = null;
        onDragOver = onDragOut = onDragEnd = null;
        onDrop = null;
        onKey = null;
        onTooltip = null;
    }

    /// <summary>Releases the callbacks once, dropping their script references.</summary>
    internal void Dispose()
    {
        if (m_b_dised) return;
        Delegate?[] held =
        {
            onLongPress, onSubmit, onClick, onDoubleClick, onHover, onPress, onSelect, onScroll,
            onDragStart, onDrag, onDragOver, onDragOut, onDragEnd, onDrop, onKey, onTooltip,
        };
        Clear();
        m_b_dised = true;
        foreach (var d in held) LuaDelegates.Release(d);
    }

    /// <summary>True when the collider does not matter, else the enabled flag of the object's collider (3D first).</summary>
    public bool isColliderEnabled
    {
        get
        {
            if (!needsActiveCollider) return true;
            var box = GetComponent<BoxCollider>();
            if (box != null) return box.Enabled;
            var box2 = GetComponent<BoxCollider2D>();
            return box2 != null && box2.Enabled;
        }
    }

    protected override void Awake()
    {
        if (!m_b_dised) eventListeners.Add(this);
        base.Awake();
    }

    protected override void OnDestroy()
    {
        Dispose();
        eventListeners.Remove(this);
        base.OnDestroy();
    }

    // ----- the input layer's events, by name -----

    public void OnSubmit() { if (isColliderEnabled) onSubmit?.Invoke(GameObject); }

    public void OnClick()
    {
        if (isColliderEnabled) onClick?.Invoke(GameObject);
        UIButtonSound.CheckAndPlayDefaultButtonClickSound(GameObject);
    }

    public void OnDoubleClick() { if (isColliderEnabled) onDoubleClick?.Invoke(GameObject); }
    public void OnLongPress() { if (isColliderEnabled) onLongPress?.Invoke(GameObject); }
    public void OnHover(bool isOver) { if (isColliderEnabled) onHover?.Invoke(GameObject, isOver); }
    public void OnPress(bool isPressed) { if (isColliderEnabled) onPress?.Invoke(GameObject, isPressed); }
    public void OnSelect(bool selected) { if (isColliderEnabled) onSelect?.Invoke(GameObject, selected); }
    public void OnScroll(float delta) { if (isColliderEnabled) onScroll?.Invoke(GameObject, delta); }
    public void OnDragStart() => onDragStart?.Invoke(GameObject);
    public void OnDrag(Vector2 delta) => onDrag?.Invoke(GameObject, delta);
    public void OnDragOver() { if (isColliderEnabled) onDragOver?.Invoke(GameObject); }
    public void OnDragOut() { if (isColliderEnabled) onDragOut?.Invoke(GameObject); }
    public void OnDragEnd() => onDragEnd?.Invoke(GameObject);
    public void OnDrop(GameObject go) { if (isColliderEnabled) onDrop?.Invoke(GameObject, go); }
    public void OnKey(KeyCode key) { if (isColliderEnabled) onKey?.Invoke(GameObject, key); }
    public void OnTooltip(bool show) { if (isColliderEnabled) onTooltip?.Invoke(GameObject, show); }

    // ----- guide hooks: act on the control exactly as the user's input would -----

    public void OnGuideClick() => OnClick();
    public void OnGuidePress(bool isPressed) => OnPress(isPressed);
    public void OnGuideLongPress() => OnLongPress();
}
