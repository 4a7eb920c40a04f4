using System.Numerics;

namespace Outpost.Host.Platform;

/// <summary>
/// Triangle geometry: vertices with normals, a primary and a secondary texture coordinate, and one or more
/// sub-meshes, each a list of triangle vertex indices (three per triangle). Sub-mesh n is drawn with a
/// renderer's material n.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private readonly List<int[]> _subMeshes = new();

    /// <summary>Creates an empty mesh.</summary>
    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>The mesh's name.</summary>
    public string Name { get; set; }

    /// <summary>Vertex positions in the object's local space.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            RecalculateBounds();
        }
    }

    /// <summary>Vertex normals (same length as <see cref="Vertices"/>, or empty).</summary>
    public Vector3[] Normals { get; set; } = [];

    /// <summary>Primary texture coordinates (same length as <see cref="Vertices"/>, or empty).</summary>
    public Vector2[] Uv { get; set; } = [];

    /// <summary>Secondary texture coordinates, used for light maps (same length as <see cref="Vertices"/>, or empty).</summary>
    public Vector2[] Uv2 { get; set; } = [];

    /// <summary>Number of sub-meshes.</summary>
    public int SubMeshCount => _subMeshes.Count;

    /// <summary>Local bounds of the vertices.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Total triangles across sub-meshes.</summary>
    public int TriangleCount
    {
        get
        {
            var n = 0;
            foreach (var s in _subMeshes) n += s.Length / 3;
            return n;
        }
    }

    /// <summary>The triangle indices of sub-mesh <paramref name="index"/>.</summary>
    public int[] GetTriangles(int index) => _subMeshes[index];

    /// <summary>
    /// Every triangle's indices, sub-mesh after sub-mesh. A triangle index counts in this order, so triangle
    /// t belongs to the sub-mesh whose range holds it (see <see cref="SubMeshOfTriangle"/>).
    /// </summary>
    public int[] GetAllTriangles()
    {
        var all = new int[TriangleCount * 3];
        var at = 0;
        foreach (var s in _subMeshes)
        {
            s.CopyTo(all, at);
            at += s.Length;
        }
        return all;
    }

    /// <summary>Sets sub-mesh <paramref name="index"/> (adding empty sub-meshes before it when needed).</summary>
    public void SetTriangles(int[] triangles, int index)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("a triangle list holds three indices per triangle", nameof(triangles));
        foreach (var i in triangles)
            if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"triangle index {i} is outside the {_vertices.Length} vertices", nameof(triangles));
        while (_subMeshes.Count <= index) _subMeshes.Add([]);
        _subMeshes[index] = triangles;
    }

    /// <summary>The sub-mesh that holds triangle <paramref name="triangleIndex"/> (counted over all sub-meshes), or −1.</summary>
    public int SubMeshOfTriangle(int triangleIndex)
    {
        if (triangleIndex < 0) return -1;
        var start = 0;
        for (var s = 0; s < _subMeshes.Count; s++)
        {
            var count = _subMeshes[s].Length / 3;
            if (triangleIndex < start + count) return s;
            start += count;
        }
        return -1;
    }

    /// <summary>Recomputes <see cref="Bounds"/> from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Sets each vertex normal to the normalised sum of the normals of the triangles that use it.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _vertices[tris[i]];
                var b = _vertices[tris[i + 1]];
                var c = _vertices[tris[i + 2]];
                // Front faces have Cross(b - a, c - a) along their normal.
                var n = Vector3.Cross(b - a, c - a);
                normals[tris[i]] += n;
                normals[tris[i + 1]] += n;
                normals[tris[i + 2]] += n;
            }
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : new Vector3(0, 1, 0);
        Normals = normals;
    }
}
