/*
 * Checks the after-image effect on a two-mesh character by stepping frames of a chosen length.
 * Enabling MeshGhost creates a root object, and each snapshot puts one ghost per source mesh under
 * it; the ghosts' own renderers stay off and the root's renderer draws the combined image. Ghost
 * objects are reused through the MeshGhostPool singleton, which outlives a single test and is
 * therefore cleared in Dispose. The tests look at the root's children, the pool counts, the
 * recorded draw commands and the live mesh and material counts.
 */
using System.Numerics;
using Engine;
using Shell.Tests.LuaHost;

namespace Shell.Tests.Effects;

/// <summary>After-images: snapshots, the pool, the combined mesh, and what stays in memory.</summary>
[Collection("Engine")]
public sealed class MeshGhostTests : IDisposable
{
    readonly LuaHostWorld _w = new();

    public void Dispose()
    {
        MeshGhostPool.Instance.ClearAll();
        _w.Dispose();
    }

    /// <summary>
    /// A square with its corner at the origin, made of two triangles that share the diagonal from
    /// vertex 0 to 2. White vertex colours let the drawing test tell ghosts from sources by tint.
    /// </summary>
    static Mesh Quad(float size)
    {
        var m = new Mesh { name = "quad", vertices = [new(0, 0, 0), new(size, 0, 0), new(size, size, 0), new(0, size, 0)] };
        m.triangles = [0, 1, 2, 0, 2, 3];
        m.uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        m.colors = [ColorF.White, ColorF.White, ColorF.White, ColorF.White];
        return m;
    }

    /// <summary>A character of two meshes (body and arm) under one object carrying the effect.</summary>
    static MeshGhost Runner(string name, Vector3 at)
    {
        // The names matter: the root becomes "ghost_" plus this name, and the ghosts are called
        // after their source objects, "Arm" included.
        var go = new GameObject(name);
        go.Transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = Quad(20);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Shader.Find(Shader.UnlitTinted)!);
        // A value other than the default, so that a test can see it copied to the ghost.
        r.sortingOrder = 5;
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(go.Transform, false);
        arm.AddComponent<MeshFilter>().sharedMesh = Quad(8);
        arm.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(Shader.UnlitTinted)!);
        return go.AddComponent<MeshGhost>();
    }

    /// <summary>
    /// Null before the first enabling and again after disabling, in which case Ghosts counts zero.
    /// </summary>
    static GameObject? Root(MeshGhost g) => g.ghostRoot?.GameObject;
    static int Ghosts(MeshGhost g) => Root(g)?.Transform.ChildCount ?? 0;

    void Frames(int n, double dt = 1.0 / 60)
    {
        for (int i = 0; i < n; i++) _w.Frame(dt);
    }

    [Fact]
    public void It_starts_disabled_and_with_the_defaults_the_ghosts_per_source_stop_growing()
    {
        var ghost = Runner("Hero", Vector3.Zero);
        Assert.False(ghost.enabled);
        Assert.Equal(Shader.SkeletonGhost, ghost.ghostShader!.name);
        ghost.enabled = true;
        Assert.Equal("ghost_Hero", Root(ghost)!.name);
        // Half a second fills the effect up; the next 300 frames add five seconds, in which ghosts
        // must be reused and not added. The range covers both sources together.
        Frames(30);
        int early = Ghosts(ghost);
        Frames(300);
        Assert.Equal(early, Ghosts(ghost));
        Assert.InRange(early, 2, 8);
        // Both sources have ghosts, named after them, each a child of the root with its renderer off.
        var names = Root(ghost)!.Transform.Children.Select(t => t.name).Distinct().OrderBy(n => n);
        Assert.Equal(new[] { "Arm", "Hero" }, names);
        Assert.All(Root(ghost)!.Transform.Children, t => Assert.False(t.GameObject.GetComponent<MeshRenderer>()!.enabled));
    }

    [Fact]
    public void Disabling_removes_root_and_ghosts_and_empties_the_pool_keys_and_enabling_starts_from_none()
    {
        var ghost = Runner("Hero", Vector3.Zero);
        ghost.enabled = true;
        Frames(30);
        var root = Root(ghost)!;
        Assert.True(MeshGhostPool.Instance.objs.Count > 0);
        // A frame runs after the switch so that the removal can take effect before the root is
        // inspected.
        ghost.enabled = false;
        Frames(1);
        Assert.True(root.IsDestroyed);
        Assert.Null(ghost.ghostRoot);
        Assert.Equal(0, MeshGhostPool.Instance.CountOf(ghost.KeyOf("Hero")));
        Assert.Equal(0, MeshGhostPool.Instance.CountOf(ghost.KeyOf("Arm")));
        ghost.enabled = true;
        // Checked before any frame runs: enabling alone makes no ghost and brings none back from
        // the earlier run.
        Assert.Equal(0, Ghosts(ghost));
        Frames(10);
        Assert.True(Ghosts(ghost) > 0);
    }

    [Fact]
    public void A_reused_ghost_shows_the_newest_pose_where_it_was_first_made()
    {
        var ghost = Runner("Hero", new Vector3(100, 0, 0));
        ghost.enabled = true;
        // Four frames of 1/60 s are about 0.067 s, enough for a first snapshot.
        Frames(4);
        var first = Root(ghost)!.Transform.Children.First(t => t.name == "Hero").GameObject;
        Assert.Equal(new Vector3(100, 0, 1), first.Transform.position);       // depthZ added to z
        Assert.Equal(5, first.GetComponent<MeshRenderer>()!.sortingOrder);   // the source's order with depthsort
        // Both the place and the shape of the source change, so the later checks can tell which of
        // the two a reused ghost takes over: the vertices follow, the position stays at x = 100.
        ghost.Transform.position = new Vector3(300, 0, 0);
        var pose = ghost.GetComponent<MeshFilter>()!.sharedMesh!;
        pose.vertices = [new(0, 0, 0), new(40, 0, 0), new(40, 40, 0), new(0, 40, 0)];
        // One second gives the first ghost time to expire and be taken again for a newer snapshot.
        Frames(60);
        var ghostMesh = first.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(pose.vertices, ghostMesh.vertices);
        Assert.Equal(new Vector3(100, 0, 1), first.Transform.position);
    }

    [Fact]
    public void A_frame_exactly_one_interval_long_takes_no_snapshot()
    {
        var ghost = Runner("Hero", Vector3.Zero);
        Frames(1, 0.05);
        ghost.enabled = true;
        // The elapsed time must exceed the interval: 0.05 s gives nothing, and the second frame
        // brings it to 0.10 s, which yields one ghost for each of the two meshes.
        Frames(1, 0.05);
        Assert.Equal(0, Ghosts(ghost));
        Frames(1, 0.05);
        Assert.Equal(2, Ghosts(ghost));
    }

    [Fact]
    public void Two_effects_over_same_named_meshes_keep_their_own_ghosts()
    {
        // The quads are at most 20 wide and the characters stand 200 to either side of zero, so
        // the sign of X tells whose ghost it is. Equal object names would mix the two up if the
        // pool went by name alone.
        var a = Runner("Hero", new Vector3(-200, 0, 0));
        var b = Runner("Hero", new Vector3(200, 0, 0));
        a.enabled = b.enabled = true;
        Frames(60);
        Assert.All(Root(a)!.Transform.Children, t => Assert.True(t.position.X < 0));
        Assert.All(Root(b)!.Transform.Children, t => Assert.True(t.position.X > 0));
        var bGhosts = Root(b)!.Transform.Children.Select(t => t.GameObject).ToList();
        a.enabled = false;
        Frames(2);
        // Disabling one effect clears its own keys; the other's ghosts, collected beforehand, must
        // survive.
        Assert.All(bGhosts, g => Assert.False(g.IsDestroyed));
        Assert.True(MeshGhostPool.Instance.CountOf(b.KeyOf("Hero")) + Ghosts(b) > 0);
    }

    [Fact]
    public void The_combined_image_is_drawn_once_in_one_tint_that_fades_by_frame_time_times_duration()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        var ghost = Runner("Hero", Vector3.Zero);
        ghost.enabled = true;
        Frames(4);
        var root = Root(ghost)!;
        var rootRenderer = root.GetComponent<MeshRenderer>()!;
        Assert.True(rootRenderer.enabled);
        Assert.Equal(ShadowCastingMode.Off, rootRenderer.shadowCastingMode);
        Assert.False(rootRenderer.receiveShadows);
        Assert.Equal(Shader.SkeletonGhost, rootRenderer.sharedMaterial!.shader.name);
        var backend = (HeadlessBackend)_w.Host.Backend!;
        // The source meshes are drawn in plain white, so triangles of any other colour belong to
        // the after-image. One distinct colour among them means that the ghosts share a tint and
        // do not each fade separately on screen.
        var ghostTriangles = backend.Commands.OfType<DrawTriangleCommand>().Where(t => t.Color != Color.White).ToList();
        Assert.NotEmpty(ghostTriangles);
        Assert.Single(ghostTriangles.Select(t => t.Color).Distinct());

        var item = root.Transform.Children.First().GameObject.GetComponent<MeshGhostItem>()!;
        var before = item.mColor;
        _w.Frame(0.01);
        // The step is a lerp towards clear by frame time times duration, so a larger duration
        // fades faster. For a 0.01 s frame the alpha is multiplied by 1 - 0.01 * duration.
        var expected = ColorF.Lerp(before, ColorF.Clear, 0.01f * ghost.duration);
        Assert.Equal(expected.a, item.mColor.a, 4);
    }

    [Fact]
    public void Meshes_and_materials_in_memory_stay_flat_over_a_thousand_snapshots()
    {
        var ghost = Runner("Hero", Vector3.Zero);
        // With a zero interval any frame of positive length exceeds it, so each frame takes a
        // snapshot.
        ghost.interval = 0f;
        ghost.enabled = true;
        Frames(50);
        // The baseline is taken after 50 frames, once the pool has filled; counted from the start,
        // normal growth would look like a leak. A single mesh leaked per snapshot would add about
        // 1000, far beyond the margin of 4.
        int meshes = Mesh.LiveCount, materials = Material.LiveCount;
        Frames(1000);
        Assert.InRange(Mesh.LiveCount, meshes - 4, meshes + 4);
        Assert.InRange(Material.LiveCount, materials - 4, materials + 4);
    }
}
