/// <summary>Geometry helpers of the toolkit.</summary>
public static class UIMath
{
    /// <summary>Local matrix of a transform (scale, then rotation, then translation; row vectors).</summary>
    public static Matrix4x4 LocalMatrix(Transform t)
    {
        var s = t.localScale;
        var p = t.localPosition;
        var q = t.localRotation;
        if (q.IsIdentity) return new Matrix4x4(s.X, 0f, 0f, 0f, 0f, s.Y, 0f, 0f, 0f, 0f, s.Z, 0f, p.X, p.Y, p.Z, 1f);
        // Rows of the rotation scaled by the scale, then the translation: scale × rotation × translation without the products.
        var m = Matrix4x4.CreateFromQuaternion(q);
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.M41 = p.X; m.M42 = p.Y; m.M43 = p.Z;
        return m;
    }

    /// <summary>World matrix of a transform, built from the root down.</summary>
    public static Matrix4x4 WorldMatrix(Transform t)
    {
        var m = LocalMatrix(t);
        for (var p = t.Parent; p != null; p = p.Parent) m *= LocalMatrix(p);
        return m;
    }

    /// <summary>Fills <paramref name="into"/> with a flat rectangle's corners: bottom-left, top-left, top-right, bottom-right.</summary>
    internal static Vector3[] RectCorners(Vector3[] into, float x0, float y0, float x1, float y1)
    {
        into[0] = new Vector3(x0, y0, 0f);
        into[1] = new Vector3(x0, y1, 0f);
        into[2] = new Vector3(x1, y1, 0f);
        into[3] = new Vector3(x1, y0, 0f);
        return into;
    }

    /// <summary>The same corners taken through <paramref name="m"/> (local to world).</summary>
    internal static Vector3[] RectCorners(Vector3[] into, float x0, float y0, float x1, float y1, in Matrix4x4 m)
    {
        RectCorners(into, x0, y0, x1, y1);
        for (int i = 0; i < 4; i++) into[i] = Vector3.Transform(into[i], m);
        return into;
    }

    public static Vector3 LocalToWorld(Transform t, Vector3 local) => Vector3.Transform(local, WorldMatrix(t));

    public static Vector3 WorldToLocal(Transform t, Vector3 world)
    {
        return Matrix4x4.Invert(WorldMatrix(t), out var inv) ? Vector3.Transform(world, inv) : world;
    }

    public static float Clamp01(float v) => v < 0f ? 0f : (v > 1f ? 1f : v);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Nearest integer with halves going to the even neighbour.</summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>Frame-rate independent share of the remaining distance covered by a spring this step.</summary>
    public static float SpringLerpFactor(float strength, float deltaTime) =>
        deltaTime <= 0f ? 0f : 1f - MathF.Exp(-strength * deltaTime);

    /// <summary>
    /// How far a content box [min, max] must move so that it sits inside the view box
    /// [viewMin, viewMax]; a content smaller than the view is aligned with the view's top-left.
    /// </summary>
    public static Vector2 ConstrainOffset(Vector2 min, Vector2 max, Vector2 viewMin, Vector2 viewMax)
    {
        Vector2 offset = Vector2.Zero;
        float cw = max.X - min.X, vw = viewMax.X - viewMin.X;
        if (cw <= vw) offset.X = viewMin.X - min.X;
        else if (min.X > viewMin.X) offset.X = viewMin.X - min.X;
        else if (max.X < viewMax.X) offset.X = viewMax.X - max.X;

        float ch = max.Y - min.Y, vh = viewMax.Y - viewMin.Y;
        if (ch <= vh) offset.Y = viewMax.Y - max.Y;
        else if (max.Y < viewMax.Y) offset.Y = viewMax.Y - max.Y;
        else if (min.Y > viewMin.Y) offset.Y = viewMin.Y - min.Y;
        return offset;
    }

    /// <summary>Pivot as a fraction of the size, x from the left, y from the bottom.</summary>
    public static Vector2 GetPivotOffset(UIWidget.Pivot pv) => pv switch
    {
        UIWidget.Pivot.TopLeft => new(0f, 1f),
        UIWidget.Pivot.Top => new(0.5f, 1f),
        UIWidget.Pivot.TopRight => new(1f, 1f),
        UIWidget.Pivot.Left => new(0f, 0.5f),
        UIWidget.Pivot.Center => new(0.5f, 0.5f),
        UIWidget.Pivot.Right => new(1f, 0.5f),
        UIWidget.Pivot.BottomLeft => new(0f, 0f),
        UIWidget.Pivot.Bottom => new(0.5f, 0f),
        _ => new(1f, 0f),
    };

    /// <summary>Bounds of every active widget under <paramref name="content"/>, in the space of <paramref name="relativeTo"/>.</summary>
    public static Bounds CalculateRelativeWidgetBounds(Transform relativeTo, Transform content)
    {
        bool any = false;
        Vector3 min = default, max = default;
        if (!Matrix4x4.Invert(WorldMatrix(relativeTo), out var toLocal)) toLocal = Matrix4x4.Identity;
        Accumulate(content, WorldMatrix(content), toLocal, ref any, ref min, ref max, true);
        if (!any) return new Bounds(Vector3.Zero, Vector3.Zero);
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    static void Accumulate(Transform t, Matrix4x4 world, in Matrix4x4 toLocal, ref bool any, ref Vector3 min, ref Vector3 max, bool isRoot)
    {
        var go = t.GameObject;
        if (!isRoot && !go.ActiveSelf) return;
        var w = go.GetComponent<UIWidget>();
        if (w != null && w.Enabled)
        {
            var m = world * toLocal;
            w.GetLocalRect(out float x0, out float y0, out float x1, out float y1);
            Span<Vector3> c = stackalloc Vector3[4]
            {
                new(x0, y0, 0f), new(x0, y1, 0f), new(x1, y1, 0f), new(x1, y0, 0f),
            };
            foreach (var p in c)
            {
                var q = Vector3.Transform(p, m);
                if (!any) { min = max = q; any = true; }
                else { min = Vector3.Min(min, q); max = Vector3.Max(max, q); }
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Accumulate(child, LocalMatrix(child) * world, toLocal, ref any, ref min, ref max, false);
        }
    }
}

/// <summary>Scene-object helpers of the toolkit.</summary>
public static class UITools
{
    /// <summary>The component on the object or its nearest ancestor.</summary>
    public static T? FindInParents<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public static T? FindInParents<T>(Transform? t) where T : class => t == null ? null : FindInParents<T>(t.GameObject);

    /// <summary>Every component of type T on the object and below it, in depth-first order.</summary>
    public static List<T> GetComponentsInChildren<T>(GameObject go, bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        Collect(go.Transform, list, includeInactive);
        return list;
    }

    static void Collect<T>(Transform t, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !t.GameObject.ActiveSelf) return;
        foreach (var c in t.GameObject.Components)
            if (c is T x) list.Add(x);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), list, includeInactive);
    }

    /// <summary>Adds an empty child object.</summary>
    public static GameObject AddChild(GameObject parent, string name = "GameObject")
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.localPosition = Vector3.Zero;
        go.Transform.localScale = Vector3.One;
        return go;
    }

    /// <summary>Copies a template under a parent at local zero and scale one.</summary>
    public static GameObject AddChild(GameObject parent, GameObject prefab)
    {
        var go = GameObject.Instantiate(prefab, parent.Transform);
        go.Transform.localPosition = Vector3.Zero;
        go.Transform.localScale = Vector3.One;
        return go;
    }

    public static T AddWidget<T>(GameObject parent, string name) where T : UIWidget, new()
    {
        var go = AddChild(parent, name);
        return go.AddComponent<T>();
    }

    public static void SetActive(GameObject? go, bool state)
    {
        if (go != null && go.ActiveSelf != state) go.SetActive(state);
    }

    /// <summary>
    /// Tells the widgets under the object that their parent chain changed. The draw pass finds each
    /// widget's panel again every frame, so this only drops cached look-ups.
    /// </summary>
    public static void MarkParentAsChanged(GameObject go)
    {
        foreach (var w in GetComponentsInChildren<UIWidget>(go)) w.ParentHasChanged();
    }

    public static T AddMissingComponent<T>(GameObject go) where T : Component, new() =>
        go.GetComponent<T>() ?? go.AddComponent<T>();

    /// <summary>The depth of the widget on the object, else the lowest depth under it, else 0.</summary>
    public static int CalculateRaycastDepth(GameObject go)
    {
        var w = go.GetComponent<UIWidget>();
        if (w != null) return w.raycastDepth;
        int best = int.MaxValue;
        foreach (var c in GetComponentsInChildren<UIWidget>(go, false))
            if (c.Enabled) best = Math.Min(best, c.raycastDepth);
        return best == int.MaxValue ? 0 : best;
    }
}
