using Widgets;

/// <summary>
/// Sits on the content of a scroll view and, when a drag ends, springs the child nearest to the
/// panel's centre into the centre.
/// </summary>
public class UICenterOnChild : Behaviour
{
    public delegate void OnCenterCallback(GameObject centeredObject);

    public float springStrength = 8f;
    /// <summary>A drag longer than this (UI units) moves at least one child onward.</summary>
    public float nextPageThreshold;
    [NonSerialized] public SpringPanel.OnFinished? onFinished;
    [NonSerialized] public OnCenterCallback? onCenter;

    UIScrollView? _scroll;
    GameObject? _centered;

    public GameObject? centeredObject => _centered;

    protected override void Start()
    {
        Recenter();
        base.Start();
    }

    protected override void OnEnable()
    {
        _scroll ??= UITools.FindInParents<UIScrollView>(Transform);
        if (_scroll != null) _scroll.centerOnChild = this;
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        if (_scroll != null && ReferenceEquals(_scroll.centerOnChild, this)) _scroll.centerOnChild = null;
        base.OnDisable();
    }

    /// <summary>Centres the active child nearest to the panel's centre.</summary>
    public void Recenter()
    {
        _scroll ??= UITools.FindInParents<UIScrollView>(Transform);
        if (_scroll == null) return;
        var panel = _scroll.panel;
        var corners = panel.worldCorners;
        var center = (corners[0] + corners[2]) * 0.5f;
        Transform? closest = null;
        float best = float.MaxValue;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.GameObject.ActiveInHierarchy) continue;
            var p = UIMath.LocalToWorld(c, Vector3.Zero);
            float d = Vector3.DistanceSquared(p, center);
            if (d < best)
            {
                best = d;
                closest = c;
            }
        }
        if (closest != null) CenterOn(closest, center);
    }

    /// <summary>Springs the panel so that the target sits at its centre.</summary>
    public void CenterOn(Transform target)
    {
        _scroll ??= UITools.FindInParents<UIScrollView>(Transform);
        if (_scroll == null) return;
        var corners = _scroll.panel.worldCorners;
        CenterOn(target, (corners[0] + corners[2]) * 0.5f);
    }

    void CenterOn(Transform target, Vector3 panelCenter)
    {
        if (_scroll == null) return;
        var panelTrans = _scroll.Transform;
        _centered = target.GameObject;
        var cp = UIMath.WorldToLocal(panelTrans, panelCenter);
        var tp = UIMath.WorldToLocal(panelTrans, UIMath.LocalToWorld(target, Vector3.Zero));
        var offset = tp - cp;
        if (!_scroll.canMoveHorizontally) offset.X = 0f;
        if (!_scroll.canMoveVertically) offset.Y = 0f;
        offset.Z = 0f;
        var s = panelTrans.localScale;
        var to = panelTrans.localPosition - new Vector3(offset.X * s.X, offset.Y * s.Y, 0f);
        var sp = SpringPanel.Begin(_scroll.GameObject, to, springStrength);
        sp.onFinished = onFinished;
        onCenter?.Invoke(_centered);
    }
}
