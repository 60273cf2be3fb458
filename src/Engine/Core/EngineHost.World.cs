namespace Engine;

// The world's lifecycle: creation, activation, enabling, destruction, search and copying.
public sealed partial class EngineHost
{
    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    // ---- creation --------------------------------------------------------------------------------

    internal Component AttachComponent(GameObject go, Component c)
    {
        if (go.Dead) throw new InvalidOperationException($"cannot add a component to \"{go.Name}\": it was destroyed");
        if (c.Owner != null) throw new InvalidOperationException("the component already belongs to an object");
        c.Owner = go;
        c.Steps = StepCache.Get(c.GetType());
        go.ComponentList.Add(c);
        if (_suspend > 0)
        {
            c.PendingWake = true;
            _wakeQueue.Add(c);
        }
        else if (go.ActiveInHierarchy)
        {
            Wake(c);
        }
        return c;
    }

    /// <summary>While suspended, new components wait; they wake (in creation order) when the outermost suspension ends.</summary>
    internal void BeginSuspend() => _suspend++;

    internal void EndSuspend()
    {
        if (--_suspend > 0) return;
        // Wakes may create more components; those wake at once (nothing is suspended any more).
        var batch = _wakeQueue.ToArray();
        _wakeQueue.Clear();
        foreach (var c in batch)
        {
            c.PendingWake = false;
            if (!c.Dead && c.Owner != null && c.Owner.ActiveInHierarchy) Wake(c);
        }
    }

    private void Wake(Component c)
    {
        if (c.Dead || c.Awoken) return;
        c.Awoken = true;
        try { c.Awake(); } catch (Exception e) { Debug.LogException(e); }
        if (!c.Dead && !c.DestroyRequested && c.Owner!.ActiveInHierarchy && c.EnabledSelf) Enable(c);
    }

    private void Enable(Component c)
    {
        if (c.EnabledState) return;
        c.EnabledState = true;
        if ((c.Steps & StepMask.FixedUpdate) != 0 && Takes(c, FrameStep.FixedUpdate)) _fixed.Add(c);
        if ((c.Steps & StepMask.Update) != 0 && Takes(c, FrameStep.Update)) _update.Add(c);
        if ((c.Steps & StepMask.LateUpdate) != 0 && Takes(c, FrameStep.LateUpdate)) _late.Add(c);
        if (c is IDrawable) AddDrawable(c);
        if (c is IGuiStep) AddGuiStep(c);
        if (!c.Started && !c.PendingStart)
        {
            c.PendingStart = true;
            _pendingStart.Add(c);
        }
        try { c.OnEnable(); } catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>A component whose answer fails takes the step, as one that cannot say.</summary>
    private static bool Takes(Component c, FrameStep step)
    {
        try { return c.TakesStep(step); }
        catch (Exception e) { Debug.LogException(e); return true; }
    }

    private void Disable(Component c)
    {
        if (!c.EnabledState) return;
        c.EnabledState = false;
        _fixed.Remove(c);
        _update.Remove(c);
        _late.Remove(c);
        if (c is IDrawable) RemoveDrawable(c);
        if (c is IGuiStep) RemoveGuiStep(c);
        try { c.OnDisable(); } catch (Exception e) { Debug.LogException(e); }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Awoken || b.Dead || b.PendingWake || b.Owner == null || !b.Owner.ActiveInHierarchy) return;
        if (b.Enabled) Enable(b);
        else Disable(b);
    }

    // ---- activation ------------------------------------------------------------------------------

    /// <summary>Recomputes "active in hierarchy" below <paramref name="go"/> and runs the callbacks that follow.</summary>
    internal void RefreshActive(GameObject go)
    {
        if (go.Dead) return;
        var parent = go.Transform.Parent;
        bool want = go.ActiveSelfFlag && (parent == null || parent.GameObject.ActiveInHierarchyFlag);
        if (want == go.ActiveInHierarchyFlag) return;
        go.ActiveInHierarchyFlag = want;
        var list = go.ComponentList;
        if (want)
        {
            for (int i = 0; i < list.Count && go.ActiveInHierarchyFlag; i++)
            {
                var c = list[i];
                if (c.Dead || c.PendingWake) continue;
                if (!c.Awoken) Wake(c);
                else if (c.EnabledSelf && !c.DestroyRequested) Enable(c);
            }
        }
        else
        {
            Coroutines.StopAllOn(go);
            for (int i = 0; i < list.Count && !go.ActiveInHierarchyFlag; i++)
                if (!list[i].Dead) Disable(list[i]);
        }
        foreach (var child in go.Transform.ChildList.ToArray()) RefreshActive(child.GameObject);
    }

    // ---- destruction -----------------------------------------------------------------------------

    internal void RequestDestroy(GameObject go)
    {
        if (go.Dead || go.DestroyRequested) return;
        MarkRequested(go);
        _destroyObjects.Add(go);

        static void MarkRequested(GameObject g)
        {
            g.DestroyRequested = true;
            foreach (var c in g.ComponentList) c.DestroyRequested = true;
            foreach (var child in g.Transform.ChildList) MarkRequested(child.GameObject);
        }
    }

    internal void RequestDestroy(Component c)
    {
        if (c.Dead || c.DestroyRequested) return;
        c.DestroyRequested = true;
        _destroyComponents.Add(c);
    }

    private void ProcessDestroys()
    {
        // Destroy handlers may destroy more; keep going until nothing is pending.
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            if (_destroyObjects.Count > 0)
            {
                var objs = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (var go in objs) DestroyObjectNow(go);
            }
        }
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.Dead) return;
        c.DestroyRequested = true;
        Disable(c);
        c.Dead = true;
        if (c.Awoken)
        {
            try { c.OnDestroy(); } catch (Exception e) { Debug.LogException(e); }
        }
        c.Owner?.ComponentList.Remove(c);
    }

    internal void DestroyObjectNow(GameObject go)
    {
        if (go.Dead) return;
        go.DestroyRequested = true;
        DisableTree(go);
        DestroyTree(go);
        var parent = go.Transform.Parent;
        if (parent != null)
        {
            // Searched from the end: many children are usually destroyed last first (a cleared list, a chat's lines).
            int i = parent.ChildList.LastIndexOf(go.Transform);
            if (i >= 0) parent.ChildList.RemoveAt(i);
        }
        else _roots.Remove(go);
    }

    private void DisableTree(GameObject go)
    {
        if (go.ActiveInHierarchyFlag)
        {
            go.ActiveInHierarchyFlag = false;
            Coroutines.StopAllOn(go);
            var list = go.ComponentList;
            for (int i = 0; i < list.Count; i++) if (!list[i].Dead) Disable(list[i]);
        }
        foreach (var child in go.Transform.ChildList.ToArray()) DisableTree(child.GameObject);
    }

    private void DestroyTree(GameObject go)
    {
        go.Dead = true;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Dead) continue;
            c.DestroyRequested = true;
            c.Dead = true;
            if (c.Awoken)
            {
                try { c.OnDestroy(); } catch (Exception e) { Debug.LogException(e); }
            }
        }
        foreach (var child in go.Transform.ChildList.ToArray()) DestroyTree(child.GameObject);
    }

    // ---- search ----------------------------------------------------------------------------------

    internal GameObject? FindObject(string path, bool includeInactive) => FindIn(_roots, path, includeInactive);

    internal static GameObject? FindIn(IReadOnlyList<GameObject> roots, string path, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(path);
        bool anchored = path.StartsWith('/');
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0) return null;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = anchored ? Match(roots[i], segments, 0, includeInactive) : Search(roots[i], segments, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? Search(GameObject go, string[] segments, bool includeInactive)
    {
        if (go.Dead || (!includeInactive && !go.ActiveInHierarchy)) return null;
        var hit = Match(go, segments, 0, includeInactive);
        if (hit != null) return hit;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            hit = Search(children[i].GameObject, segments, includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The object below <paramref name="go"/> (itself included) that a path of names, starting with its own, leads to; inactive ones count.</summary>
    internal static GameObject? MatchPath(GameObject go, string[] segments) => Match(go, segments, 0, includeInactive: true);

    private static GameObject? Match(GameObject go, string[] segments, int k, bool includeInactive)
    {
        if (go.Dead || (!includeInactive && !go.ActiveInHierarchy) || go.Name != segments[k]) return null;
        if (k == segments.Length - 1) return go;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var hit = Match(children[i].GameObject, segments, k + 1, includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    // ---- copying ---------------------------------------------------------------------------------

    internal GameObject Instantiate(GameObject original, Transform? parent)
    {
        if (original.Dead) throw new ArgumentException($"cannot copy \"{original.Name}\": it was destroyed", nameof(original));
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        GameObject copy;
        BeginSuspend();
        try
        {
            copy = CloneTree(original, parent, map, pairs, original.Name + "(Clone)");
            foreach (var (from, to) in pairs) MemberCopier.Copy(from, to, map);
            foreach (var (_, to) in pairs)
            {
                try { to.OnAfterLoad(); } catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally
        {
            EndSuspend();
        }
        return copy;
    }

    private GameObject CloneTree(GameObject source, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs, string name)
    {
        var go = new GameObject(name, this, register: parent == null) { Tag = source.Tag, layer = source.layer };
        go.ActiveSelfFlag = source.ActiveSelfFlag;
        go.ActiveInHierarchyFlag = source.ActiveSelfFlag && (parent == null || parent.GameObject.ActiveInHierarchyFlag);
        var st = source.Transform;
        var t = go.Transform;
        if (parent != null) t.SetParent(parent, worldPositionStays: false);
        t.localPosition = st.localPosition;
        t.localRotation = st.localRotation;
        t.localScale = st.localScale;
        map[source] = go;
        map[st] = t;
        foreach (var c in source.ComponentList)
        {
            if (c.Dead) continue;
            var clone = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"cannot create {c.GetType().FullName}"));
            if (clone is Behaviour b && c is Behaviour ob) b.Enabled = ob.Enabled;
            AttachComponent(go, clone);
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (var child in st.ChildList)
            if (!child.GameObject.Dead) CloneTree(child.GameObject, t, map, pairs, child.GameObject.Name);
        return go;
    }
}

public sealed partial class EngineHost
{
    /// <summary>Loads the first scene now; errors are thrown (<see cref="SceneLoadException"/>).</summary>
    public void LoadFirstScene(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ObjectDisposedException.ThrowIf(_disposed, this);
        SceneManager.LoadNow(this, name);
    }

    /// <summary>Adds a built scene's root objects to the world and wakes their components in file order.</summary>
    internal void Commit(List<GameObject> staged)
    {
        // A set, not a search of the list per object: a scene may hold a hundred thousand roots.
        var present = new HashSet<GameObject>(_roots, ReferenceEqualityComparer.Instance);
        foreach (var go in staged)
            if (present.Add(go)) _roots.Add(go);
        EndSuspend();
    }

    /// <summary>
    /// Destroys every root that is not persistent, as a scene change does, then drops them from the roots in one
    /// pass (removing them one by one would shift the whole list for each).
    /// </summary>
    // A snapshot of the roots, each asked whether it is persistent when its turn comes.
    internal void DestroyNonPersistentRoots() => DestroyRoots(_roots.ToArray().Where(root => !root.Persistent));

    /// <summary>
    /// Destroys each of <paramref name="objects"/> (roots, or staged objects that never joined the roots), then
    /// drops every dead root in one pass; one that a destroy handler moved under another object leaves its parent.
    /// </summary>
    private void DestroyRoots(IEnumerable<GameObject> objects)
    {
        foreach (var go in objects)
        {
            if (go.Dead) continue;
            if (go.Transform.Parent != null) { DestroyObjectNow(go); continue; }
            go.DestroyRequested = true;
            DisableTree(go);
            DestroyTree(go);
        }
        _roots.RemoveAll(root => root.Dead);
    }

    /// <summary>Drops a scene that failed to build; nothing in it woke.</summary>
    internal void DiscardStaged(List<GameObject> staged)
    {
        // The staged roots never joined the roots; any that a component put there goes with the dead ones.
        DestroyRoots(staged);
        EndSuspend();
    }
}
