/*
 * Update paces the effect and calls Snapshot, which fills one ghost per source mesh and then has
 * ComBineMesh merge them into the mesh of ghostRoot. That root exists between OnEnable and
 * OnDisable, and the source list is captured once, in Start. Ghost renderers are switched off, so
 * only the root draws, with a combined mesh and a material that this component creates and
 * disposes. Each ghost holds its own copied mesh, which is disposed when the ghost is reused for a
 * newer snapshot.
 */
using System.Numerics;
using Engine;

/// <summary>
/// An after-image behind a mesh-drawn object (a running character): every <see cref="interval"/> seconds it
/// snapshots each mesh under its object into a ghost and draws all current ghosts as one combined mesh in one
/// tint. Ghost objects are recycled through <see cref="MeshGhostPool"/> under keys of this effect's own; each
/// fades and returns after <see cref="duration"/>. Enabling the component starts the effect (it starts
/// disabled); disabling it removes every ghost.
/// </summary>
public class MeshGhost : MonoBehaviour
{
    private static int _effects;

    public ColorF color = new(0.08f, 0.12f, 0.9f, 0.3f);
    /// <summary>
    /// Seconds to exceed between snapshots. When duration is longer than the real gap between
    /// snapshots, ghosts of successive snapshots overlap.
    /// </summary>
    public float interval = 0.05f;
    public float duration = 0.1f;
    internal float time;
    internal MeshFilter[] meshFilters = [];
    internal MeshFilter? ghostRoot;
    /// <summary>
    /// When this is null, a ghost is drawn with its source's own material.
    /// </summary>
    public Shader? ghostShader;
    public bool depthsort = true;
    public float depthZ = 1f;

    /// <summary>
    /// Numbers each instance, so two effects with a mesh named "body" use the keys "body#1" and
    /// "body#2" and never take or clear each other's ghosts.
    /// </summary>
    private readonly int _effect = Interlocked.Increment(ref _effects);
    private bool _captured;

    /// <summary>The pool key of a source mesh's object: its name, qualified by this effect.</summary>
    internal string KeyOf(string sourceName) => sourceName + "#" + _effect;

    protected override void Awake()
    {
        enabled = false;
        // A shader assigned beforehand is kept; only a null one is looked up.
        ghostShader ??= Shader.Find(Shader.SkeletonGhost);
        base.Awake();
    }

    protected override void OnEnable()
    {
        if (ghostRoot == null) ghostRoot = MakeRoot();
        base.OnEnable();
    }

    protected override void Start()
    {
        // The list is built only once, so meshes added under the object later leave no ghosts.
        if (!_captured)
        {
            _captured = true;
            meshFilters = GameObject.GetComponentsInChildren<MeshFilter>();
        }
        base.Start();
    }

    protected override void Update()
    {
        time += Time.deltaTime;
        // At most one snapshot is taken per frame, and the overshoot is dropped by the reset to
        // zero. With an interval of 0.05 and frames of 0.02 s, the third frame reaches 0.06 and
        // triggers it, giving one snapshot every 0.06 s.
        if (time > interval)
        {
            Snapshot();
            time = 0f;
        }
        base.Update();
    }

    protected override void OnDisable()
    {
        // Uses the same keys as Snapshot, so only this effect's pool entries are cleared.
        foreach (var s in meshFilters)
            if (s != null && !s.IsDestroyed) MeshGhostPool.Instance.Clear(KeyOf(s.name));
        if (ghostRoot != null)
        {
            ghostRoot.sharedMesh?.Dispose();
            var renderer = ghostRoot.GameObject.GetComponent<MeshRenderer>();
            renderer?.sharedMaterial?.Dispose();
            GameObject.Destroy(ghostRoot.GameObject);
            // Null makes Snapshot return early and lets the next OnEnable build a fresh root.
            ghostRoot = null;
        }
        base.OnDisable();
    }

    private MeshFilter MakeRoot()
    {
        var root = new GameObject("ghost_" + name) { layer = GameObject.layer };
        // The root is a sibling of this object, not a child: moving the object does not drag the
        // ghosts along, and Start's search below the object cannot pick up ghost meshes as
        // sources.
        root.Transform.SetParent(Transform.Parent, false);
        root.Transform.localScale = Transform.localScale;
        root.Transform.localPosition = Vector3.Zero;
        root.Transform.localRotation = Quaternion.Identity;
        var filter = root.AddComponent<MeshFilter>();
        root.AddComponent<MeshRenderer>();
        return filter;
    }

    /// <summary>Copies every source mesh into a ghost (new or from the pool), then combines the ghosts.</summary>
    internal void Snapshot()
    {
        if (ghostRoot == null) return;
        foreach (var s in meshFilters)
        {
            if (s == null || s.IsDestroyed || s.sharedMesh is not { IsDisposed: false } source) continue;
            // Every array is cloned, so later writes to the source's arrays cannot change the pose
            // frozen in the ghost.
            var copy = new Mesh
            {
                name = source.name,
                vertices = (Vector3[])source.vertices.Clone(),
                uv = (Vector2[])source.uv.Clone(),
                normals = (Vector3[])source.normals.Clone(),
                colors = (ColorF[])source.colors.Clone(),
                tangents = (Vector4[])source.tangents.Clone(),
            };
            copy.triangles = (int[])source.triangles.Clone();

            string key = KeyOf(s.name);
            var ghost = MeshGhostPool.Instance.Dequeue(key);
            // A pooled ghost may have been destroyed in the meantime; it counts as none and a new
            // one is made.
            if (ghost != null && ghost.IsDestroyed) ghost = null;
            ghost ??= MakeGhost(s, key);
            var item = ghost.GetComponent<MeshGhostItem>()!;
            var filter = ghost.GetComponent<MeshFilter>()!;
            item.Init(duration, ghost.GetComponent<MeshRenderer>()!.sharedMaterial, color);
            // The new mesh is assigned before the old one is disposed, so the filter never refers
            // to a disposed mesh.
            var previous = filter.sharedMesh;
            filter.sharedMesh = copy;
            previous?.Dispose();
        }
        ComBineMesh();
    }

    private GameObject MakeGhost(MeshFilter s, string key)
    {
        var go = new GameObject(s.name) { layer = ghostRoot!.GameObject.layer };
        go.Transform.SetParent(ghostRoot.Transform, false);
        go.Transform.localScale = Vector3.One;
        go.Transform.position = s.Transform.position + new Vector3(0f, 0f, depthZ);
        go.Transform.rotation = s.Transform.rotation;
        var item = go.AddComponent<MeshGhostItem>();
        item.poolKey = key;
        go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        var sourceRenderer = s.GameObject.GetComponent<Renderer>();
        var sourceMaterial = sourceRenderer?.sharedMaterial;
        if (ghostShader != null && sourceMaterial != null)
        {
            renderer.sharedMaterial = new Material(sourceMaterial) { shader = ghostShader };
            // Set only for the copy made here. In the other branch the material still belongs to
            // the source, so the flag stays unset.
            item.ownsMaterial = true;
        }
        else renderer.sharedMaterial = sourceMaterial;
        if (sourceRenderer != null)
        {
            renderer.sortingLayerName = sourceRenderer.sortingLayerName;
            // With depthsort on, the ghost gets the source's order; with it off, one lower. A
            // source at 5 gives 5 or 4.
            renderer.sortingOrder = sourceRenderer.sortingOrder + (depthsort ? 1 : 0) - 1;
        }
        return go;
    }

    /// <summary>One mesh of every ghost under the root, drawn by the root's renderer in the first ghost's material.</summary>
    private void ComBineMesh()
    {
        var root = ghostRoot!;
        var rootRenderer = root.GameObject.GetComponent<MeshRenderer>()!;
        var entries = new List<CombineInstance>();
        Renderer? first = null;
        var toRoot = root.Transform.worldToLocalMatrix;
        foreach (var filter in root.GameObject.GetComponentsInChildren<MeshFilter>())
        {
            // The search also returns the root's own filter, whose mesh is the previous combined
            // result; merging it would feed old images back in.
            if (filter == root) continue;
            var renderer = filter.GameObject.GetComponent<MeshRenderer>();
            if (renderer != null)
            {
                first ??= renderer;
                renderer.enabled = false;
            }
            if (filter.sharedMesh == null) continue;
            // The product applies the left matrix first: ghost space to world, then world to root
            // space, which is where the combined mesh is drawn.
            entries.Add(new CombineInstance { mesh = filter.sharedMesh, subMeshIndex = 0, transform = filter.Transform.localToWorldMatrix * toRoot });
        }
        if (entries.Count == 0) return;
        var combined = new Mesh { name = "ghost_" + name };
        combined.CombineMeshes(entries.ToArray());
        var previousMesh = root.sharedMesh;
        root.sharedMesh = combined;
        previousMesh?.Dispose();

        if (first?.sharedMaterial is { } material)
        {
            var previousMaterial = rootRenderer.sharedMaterial;
            // The root needs a material of its own because it is disposed at the next combine or
            // on disable; sharing the ghost's would destroy one still in use.
            var tint = new Material(material.shader);
            tint.CopyPropertiesFromMaterial(material);
            rootRenderer.sharedMaterial = tint;
            previousMaterial?.Dispose();
            // The root alone draws; it sorts where the first ghost would have.
            rootRenderer.sortingLayerName = first.sortingLayerName;
            rootRenderer.sortingOrder = first.sortingOrder;
        }
        rootRenderer.shadowCastingMode = ShadowCastingMode.Off;
        rootRenderer.receiveShadows = false;
    }
}
