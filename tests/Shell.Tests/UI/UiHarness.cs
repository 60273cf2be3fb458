using System.Numerics;
using Engine;
using Shell.Tests.LuaHost;
using Widgets;

namespace Shell.Tests.UI;

/// <summary>
/// A client on a hand-driven clock with a 1280 × 720 headless screen and a UI root at its centre
/// (one UI unit is one pixel), a mouse the test moves, and builders for the usual widget shapes.
/// </summary>
public sealed class UiHarness : IDisposable
{
    public readonly LuaHostWorld World = new();
    public readonly HeadlessBackend Backend;
    public readonly GameObject Root;
    Vector2 _mouse;
    bool _down;
    public readonly HashSet<KeyCode> Keys = new();

    public UiHarness()
    {
        Backend = (HeadlessBackend)World.Host.Backend!;
        Backend.Open(1280, 720, "ui");
        UIToolkit.ResetStatics();
        Root = new GameObject("UI Root");
        Root.AddComponent<UIRoot>().manualHeight = 720;
        Root.AddComponent<UICamera>();
        Root.AddComponent<UIPanel>();
    }

    public LogCapture Log => World.Log;

    /// <summary>Runs one frame with the mouse and keys as set (1/60 s unless told).</summary>
    public void Frame(double seconds = 1.0 / 60)
    {
        var snap = _down ? InputSnapshot.Mouse(_mouse.X, _mouse.Y, 0) : InputSnapshot.Mouse(_mouse.X, _mouse.Y);
        Backend.SetInput(snap with { Keys = new HashSet<KeyCode>(Keys) });
        World.Frame(seconds);
    }

    public void Frames(int n, double seconds = 1.0 / 60)
    {
        for (int i = 0; i < n; i++) Frame(seconds);
    }

    /// <summary>Screen pixel (y down) of a UI position (y up).</summary>
    public static Vector2 Screen(float uiX, float uiY) => new(640f + uiX, 360f - uiY);

    public void MoveTo(float uiX, float uiY) => _mouse = Screen(uiX, uiY);

    /// <summary>The left button goes down (read by the next frame).</summary>
    public void Down() => _down = true;

    public void Up() => _down = false;

    /// <summary>Presses at a UI point, moves by the steps (UI units, one frame each), releases.</summary>
    public void Drag(float uiX, float uiY, params Vector2[] steps)
    {
        MoveTo(uiX, uiY);
        Frame();
        _down = true;
        Frame();
        var at = new Vector2(uiX, uiY);
        foreach (var s in steps)
        {
            at += s;
            MoveTo(at.X, at.Y);
            Frame();
        }
        _down = false;
        Frame();
    }

    public void Click(float uiX, float uiY) => Drag(uiX, uiY);

    public GameObject Child(GameObject? parent, string name, float x = 0f, float y = 0f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent((parent ?? Root).Transform, false);
        go.Transform.localPosition = new Vector3(x, y, 0f);
        return go;
    }

    public T Widget<T>(GameObject? parent, string name, float x, float y, int w, int h, int depth = 0) where T : UIWidget, new()
    {
        var widget = Child(parent, name, x, y).AddComponent<T>();
        widget.SetDimensions(w, h);
        widget.depth = depth;
        return widget;
    }

    /// <summary>A clipped panel with a scroll view: the usual home of a recycling list or a carousel.</summary>
    public UIScrollView ScrollPanel(string name, float x, float y, float w, float h, UIScrollView.Movement movement, GameObject? parent = null)
    {
        var go = Child(parent, name, x, y);
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, w, h);
        panel.clipSoftness = Vector2.Zero;
        var scroll = go.AddComponent<UIScrollView>();
        scroll.movement = movement;
        return scroll;
    }

    /// <summary>A bar with a track and a thumb (the thumb has a collider).</summary>
    public UIScrollBar Bar(string name, float x, float y, bool vertical)
    {
        var go = Child(null, name, x, y);
        var track = Widget<UISprite>(go, "Track", 0, 0, vertical ? 10 : 300, vertical ? 300 : 10);
        var thumb = Widget<UISprite>(go, "Thumb", 0, 0, 10, 10, 1);
        thumb.GameObject.AddComponent<BoxCollider>();
        var bar = go.AddComponent<UIScrollBar>();
        bar.backgroundWidget = track;
        bar.foregroundWidget = thumb;
        bar.fillDirection = vertical ? UIScrollBar.FillDirection.TopToBottom : UIScrollBar.FillDirection.LeftToRight;
        return bar;
    }

    public void Dispose()
    {
        UIEventListener.ClearAll();
        UITweener.ClearAll();
        MultiRowWrapContent.ClearAll();
        World.Dispose();
    }
}
