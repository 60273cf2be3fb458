using System.Numerics;

namespace Engine;

/// <summary>
/// Triangle geometry in an object's local space: vertices, triangles (three vertex indices each) and the
/// per-vertex texture coordinates, normals, colours and tangents. A mesh lives until <see cref="Dispose"/>;
/// <see cref="LiveCount"/> counts the ones not yet released, so holders can be checked for leaks.
/// </summary>
public sealed class Mesh : IDisposable
{
    private static int _live;

    private Vector3[] _vertices = [];
    private int[] _triangles = [];

    public Mesh()
    {
        Interlocked.Increment(ref _live);
    }

    /// <summary>Meshes made and not yet released in this process.</summary>
    public static int LiveCount => Volatile.Read(ref _live);

    public string name { get; set; } = "";
    public bool IsDisposed { get; private set; }

    public Vector3[] vertices { get => _vertices; set => _vertices = value ?? []; }

    /// <summary>Vertex indices, three per triangle; every index must name a vertex.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0) throw new ArgumentException("triangles hold three indices each", nameof(value));
            foreach (int i in value)
                if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"triangle index {i} is outside the {_vertices.Length} vertices", nameof(value));
            _triangles = value;
        }
    }

    public Vector2[] uv { get; set; } = [];
    public Vector3[] normals { get; set; } = [];
    public ColorF[] colors { get; set; } = [];
    public Vector4[] tangents { get; set; } = [];

    public int vertexCount => _vertices.Length;

    /// <summary>One sub-mesh: every triangle.</summary>
    public int subMeshCount => 1;

    public int[] GetTriangles(int subMesh) => subMesh == 0 ? _triangles : throw new ArgumentOutOfRangeException(nameof(subMesh));

    /// <summary>Empties every array.</summary>
    public void Clear()
    {
        _triangles = [];
        _vertices = [];
        uv = [];
        normals = [];
        colors = [];
        tangents = [];
    }

    /// <summary>
    /// Replaces this mesh's content with the entries' meshes, each moved by its matrix (row vectors) when
    /// <paramref name="useMatrices"/>; the per-vertex arrays are kept where every entry has them.
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        ArgumentNullException.ThrowIfNull(combine);
        int vertexTotal = 0, indexTotal = 0;
        bool allUv = true, allNormals = true, allColors = true, allTangents = true;
        foreach (var entry in combine)
        {
            var m = entry.mesh ?? throw new ArgumentException("a combine entry has no mesh", nameof(combine));
            if (entry.subMeshIndex != 0) throw new ArgumentException($"sub-mesh {entry.subMeshIndex} of \"{m.name}\" does not exist", nameof(combine));
            vertexTotal += m.vertexCount;
            indexTotal += m._triangles.Length;
            allUv &= m.uv.Length == m.vertexCount;
            allNormals &= m.normals.Length == m.vertexCount;
            allColors &= m.colors.Length == m.vertexCount;
            allTangents &= m.tangents.Length == m.vertexCount;
        }
        var vertices = new Vector3[vertexTotal];
        var triangles = new int[indexTotal];
        var uvs = allUv ? new Vector2[vertexTotal] : [];
        var normals = allNormals ? new Vector3[vertexTotal] : [];
        var colors = allColors ? new ColorF[vertexTotal] : [];
        var tangents = allTangents ? new Vector4[vertexTotal] : [];
        int v = 0, t = 0;
        foreach (var entry in combine)
        {
            var m = entry.mesh!;
            var matrix = entry.transform;
            var src = m._vertices;
            if (useMatrices)
                for (int i = 0; i < src.Length; i++) vertices[v + i] = Vector3.Transform(src[i], matrix);
            else src.CopyTo(vertices, v);
            foreach (int index in m._triangles) triangles[t++] = index + v;
            if (allUv) m.uv.CopyTo(uvs, v);
            if (allNormals)
                for (int i = 0; i < m.normals.Length; i++)
                    normals[v + i] = useMatrices ? Vector3.Normalize(Vector3.TransformNormal(m.normals[i], matrix)) : m.normals[i];
            if (allColors) m.colors.CopyTo(colors, v);
            if (allTangents) m.tangents.CopyTo(tangents, v);
            v += src.Length;
        }
        _vertices = vertices;
        _triangles = triangles;
        uv = uvs;
        this.normals = normals;
        this.colors = colors;
        this.tangents = tangents;
    }

    /// <summary>Releases the mesh (once); its arrays are emptied.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Clear();
        Interlocked.Decrement(ref _live);
    }

    public override string ToString() => $"Mesh({name}, {vertexCount} vertices)";
}

/// <summary>One mesh of a combine, with the sub-mesh taken and the matrix that moves it.</summary>
public struct CombineInstance
{
    public Mesh? mesh;
    public int subMeshIndex;
    public Matrix4x4 transform;
}
