/*
 * Tests meshes, materials, shaders, cameras and debug lines against a headless back end of 200 by
 * 100 pixels. Drawing tests build objects, step the world and then read either the recorded draw
 * commands or the rasterised picture. The small picture keeps expected positions easy to work out:
 * world zero falls on pixel 100,50. The back end is created first, because the test world takes it
 * in its constructor.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>Meshes, combining, materials and shaders, and the cameras that draw mesh renderers as triangles.</summary>
[Collection("Engine")]
public sealed class MeshRenderingTests : IDisposable
{
    readonly HeadlessBackend _backend = new(200, 100);
    readonly TestWorld _w;

    public MeshRenderingTests()
    {
        _w = new TestWorld(backend: _backend);
        _backend.Open(200, 100, "test");
    }

    public void Dispose() => _w.Dispose();

    static Mesh Triangle(ColorF? color = null)
    {
        var m = new Mesh { vertices = [new(0, 0, 0), new(10, 0, 0), new(0, 10, 0)] };
        // The vertices must be set first: the index setter refuses an index without a vertex, as
        // the single-vertex mesh in the combining test shows.
        m.triangles = [0, 1, 2];
        m.normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        if (color is { } c) m.colors = [c, c, c];
        return m;
    }

    [Fact]
    public void Combining_moves_each_entry_by_its_matrix_offsets_the_indices_and_keeps_shared_arrays()
    {
        var a = Triangle(ColorF.White);
        var b = Triangle(ColorF.Clear);
        b.uv = [Vector2.Zero, Vector2.One, Vector2.UnitX];
        var combined = new Mesh();
        combined.CombineMeshes([
            new CombineInstance { mesh = a, transform = Matrix4x4.Identity },
            new CombineInstance { mesh = b, transform = Matrix4x4.CreateTranslation(100, 0, 0) }]);
        Assert.Equal(6, combined.vertexCount);
        // Vertex 4 is the second entry's vertex 1: 10,0,0 moved by 100. Its indices 0, 1, 2 are
        // likewise raised by the first entry's three vertices to 3, 4, 5.
        Assert.Equal(new Vector3(110, 0, 0), combined.vertices[4]);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, combined.triangles);
        Assert.Equal(6, combined.colors.Length);
        Assert.Equal(6, combined.normals.Length);
        Assert.Empty(combined.uv);                                // only one entry had texture coordinates
        // Triangle has a single sub-mesh, so index 1 is out of range and must be refused, not
        // skipped.
        Assert.Throws<ArgumentException>(() => combined.CombineMeshes([new CombineInstance { mesh = a, subMeshIndex = 1 }]));
        Assert.Throws<ArgumentException>(() => new Mesh { vertices = [Vector3.Zero] }.triangles = [0, 0, 1]);
    }

    [Fact]
    public void Meshes_and_materials_are_counted_until_released_once()
    {
        // Compared with the counts at the start, since the counters are static and may include
        // objects from elsewhere. A material copy counts as one of its own.
        int meshes = Mesh.LiveCount, materials = Material.LiveCount;
        var m = new Mesh();
        var mat = new Material(Shader.Find(Shader.UnlitTinted)!);
        var copy = new Material(mat);
        Assert.Equal((meshes + 1, materials + 2), (Mesh.LiveCount, Material.LiveCount));
        // The second Dispose must do nothing; otherwise the count would fall below its starting
        // value.
        m.Dispose(); m.Dispose();
        mat.Dispose(); copy.Dispose(); copy.Dispose();
        Assert.Equal((meshes, materials), (Mesh.LiveCount, Material.LiveCount));
    }

    [Fact]
    public void A_material_copy_is_independent_and_only_shaders_with_the_tint_have_it()
    {
        var tinted = new Material(Shader.Find(Shader.UnlitTinted)!) { color = new ColorF(1, 0, 0, 1) };
        // Both the shader and the colour of the copy are changed, and the source must keep its
        // red.
        var copy = new Material(tinted) { shader = Shader.Find(Shader.SkeletonGhost)! };
        copy.color = new ColorF(0, 1, 0, 1);
        Assert.Equal(new ColorF(1, 0, 0, 1), tinted.color);
        Assert.True(copy.HasProperty("_Color"));
        Assert.False(new Material(Shader.Find(Shader.UnlitVertexColor)!).HasProperty("_Color"));
        Assert.Null(Shader.Find("no/such"));
        // A registered shader can be found by name from then on, with the properties it was given.
        Shader.Register(new Shader("Test/Custom", false, "_Color"));
        Assert.True(Shader.Find("Test/Custom")!.HasProperty("_Color"));
    }

    /// <summary>
    /// Makes an object with its own triangle at the world origin. The vertex colour is white at
    /// half alpha, so the drawn colour shows whether a shader used the vertex colours, the tint or
    /// both.
    /// </summary>
    GameObject Drawn(string name, Material mat, int order = 0, string layer = SortingLayers.Default, int objectLayer = 0)
    {
        var go = new GameObject(name) { layer = objectLayer };
        go.AddComponent<MeshFilter>().sharedMesh = Triangle(new ColorF(1, 1, 1, 0.5f));
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        r.sortingOrder = order;
        r.sortingLayerName = layer;
        return go;
    }

    [Fact]
    public void A_camera_draws_its_layers_renderers_by_sorting_layer_and_order_as_tinted_triangles()
    {
        // Layers are listed from back to front, so "Front" is drawn after the default layer.
        SortingLayers.Define("Back", SortingLayers.Default, "Front");
        var cam = new GameObject("cam").AddComponent<Camera>();
        // Clears bit 5 alone, so the object on layer 5 is left out and three triangles remain.
        cam.cullingMask = ~(1 << 5);
        var red = new Material(Shader.Find(Shader.UnlitTinted)!) { color = new ColorF(1, 0, 0, 1) };
        var green = new Material(Shader.Find(Shader.SkeletonGhost)!) { color = new ColorF(0, 1, 0, 1) };
        var blue = new Material(Shader.Find(Shader.UnlitVertexColor)!);
        Drawn("front", red, 0, "Front");
        Drawn("late", green, 3);
        Drawn("early", blue, -1);
        Drawn("hidden", red, 0, objectLayer: 5);
        _w.Step();
        // Created as front, late, early but expected as early, late, front. Front has order 0,
        // below late's 3, and is still drawn last, because the sorting layer outranks the order
        // within it.
        var tris = _backend.Commands.OfType<DrawTriangleCommand>().ToList();
        // Vertex colours (half alpha) times the tint where the shader reads both; the ghost shader takes the tint alone.
        Assert.Equal(new[] { new Color(255, 255, 255, 128), new Color(0, 255, 0), new Color(255, 0, 0, 128) }, tris.Select(t => t.Color));
        // World (0,0) at the screen centre, y up, one unit per pixel.
        Assert.Equal((new Vector2(100, 50), new Vector2(110, 50), new Vector2(100, 40)), (tris[0].A, tris[0].B, tris[0].C));
    }

    /// <summary>
    /// On the 200 by 100 screen, size 0 means one unit per pixel, so 150,20 is 50 right of and 30
    /// above the centre. Size 25 shows 50 units over 100 pixels, half a unit each, which gives
    /// 25,15.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 50f, 0f, 0f)]
    [InlineData(0f, 150f, 20f, 50f, 30f)]
    [InlineData(25f, 150f, 20f, 25f, 15f)]
    public void Screen_to_world_inverts_world_to_screen(float size, float sx, float sy, float wx, float wy)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = size;
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 0));
        Assert.Equal(new Vector3(wx, wy, 0), world);
        Assert.Equal(new Vector3(sx, sy, 0), cam.WorldToScreenPoint(world));
    }

    [Fact]
    public void The_headless_back_end_fills_triangles_and_turned_textures_in_its_picture()
    {
        _backend.BeginFrame(Color.Black);
        _backend.DrawTriangle(new Vector2(10, 10), new Vector2(60, 10), new Vector2(10, 60), Color.Red);
        var tex = _backend.LoadTexture(PngFile());
        // A 40x10 bar turned 90° about its centre stands upright.
        _backend.DrawTextureTurned(tex, tex.Bounds, new RectF(120, 45, 40, 10), new Vector2(140, 50), 90f, Color.White);
        _backend.EndFrame();
        var img = _backend.Rasterise();
        Assert.Equal(Color.Red, img.GetPixel(15, 15));
        // 55,55 lies inside the triangle's bounding box but beyond its slanted edge, where x + y
        // is 70, so filling the box would fail here.
        Assert.Equal(Color.Black, img.GetPixel(55, 55));
        // Upright, the bar covers x 135 to 145 and y 30 to 70. This point is covered only after
        // the turn, and 125,50 only before it.
        Assert.Equal(Color.Green, img.GetPixel(140, 33));
        Assert.Equal(Color.Black, img.GetPixel(125, 50));
    }

    /// <summary>
    /// One flat colour, so scaling and turning cannot alter a pixel's value and the test sees
    /// coverage alone.
    /// </summary>
    string PngFile()
    {
        var path = Path.Combine(_w.Root, "green.png");
        var png = new PngImage(4, 4);
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) png.SetPixel(x, y, Color.Green);
        png.Save(path);
        return path;
    }

    [Fact]
    public void Debug_lines_stay_for_their_life_time()
    {
        DebugLines.Draw(Vector3.Zero, Vector3.One, Color.Blue, 2f);
        _w.Step(6, 0.3);                                            // 1/60 + 1.5 s: a frame counts at most 1/3 s
        Assert.Single(DebugLines.Active);
        // Two more steps add 0.6 s, about 2.12 s in all, which passes the line's two seconds.
        _w.Step(2, 0.3);
        Assert.Empty(DebugLines.Active);
    }

    [Fact]
    public void A_layer_is_0_to_31_and_copies_keep_it()
    {
        var go = new GameObject("a") { layer = 7 };
        Assert.Equal(7, GameObject.Instantiate(go).layer);
        // 32 is the first value out of range: a layer is a bit position in the camera's 32-bit
        // culling mask.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.layer = 32);
    }
}
