/*
 * Projects each mesh vertex to the screen once, then walks the index list and hands the backend
 * one single-coloured triangle at a time. Only x and y are passed on, so the backend gets no depth
 * to order triangles by.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the object's <see cref="MeshFilter"/> mesh as flat triangles: each in its material's "_Color"
/// (when its shader has one), times the average of its vertex colours when the shader reads them.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>
    /// Reused between calls and only ever grown, so it may be longer than the current mesh; entries
    /// past the vertex count are stale.
    /// </summary>
    private Vector2[] _screen = [];

    protected internal override void Render(Camera camera, IRenderBackend backend)
    {
        var mesh = GameObject.GetComponent<MeshFilter>()?.sharedMesh;
        var mat = sharedMaterial;
        if (mesh == null || mesh.IsDisposed || mat == null) return;
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        if (triangles.Length == 0) return;
        var shader = mat.shader;
        var tint = shader.HasProperty(Shader.TintProperty) ? mat.color : ColorF.White;
        // Vertex colours count only with exactly one per vertex, which lets the loop index them by
        // vertex; otherwise the tint alone is used.
        var colors = shader.UsesVertexColors && mesh.colors.Length == vertices.Length ? mesh.colors : null;
        if (_screen.Length < vertices.Length) _screen = new Vector2[vertices.Length];
        var toWorld = Transform.localToWorldMatrix;
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = camera.WorldToScreenPoint(Vector3.Transform(vertices[i], toWorld));
            _screen[i] = new Vector2(p.X, p.Y);
        }
        var flat = tint.ToColor();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var color = flat;
            if (colors != null)
            {
                // Corner reds of 1, 0.5 and 0 average to 0.5 before the tint is applied.
                var avg = new ColorF((colors[a].r + colors[b].r + colors[c].r) / 3f, (colors[a].g + colors[b].g + colors[c].g) / 3f,
                    (colors[a].b + colors[b].b + colors[c].b) / 3f, (colors[a].a + colors[b].a + colors[c].a) / 3f);
                color = (avg * tint).ToColor();
            }
            if (color.a == 0) continue;
            backend.DrawTriangle(_screen[a], _screen[b], _screen[c], color);
        }
    }
}
