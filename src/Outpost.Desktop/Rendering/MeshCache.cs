using System.Numerics;
using Outpost.Host.Platform;
using Raylib_cs;
using HostMesh = Outpost.Host.Platform.Mesh;

namespace Outpost.Desktop.Rendering;

/// <summary>
/// The GPU copies of the scene's meshes: one raylib mesh per sub-mesh, holding only the vertices that
/// sub-mesh uses. A mesh whose vertex or triangle arrays are replaced is uploaded again.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private sealed class Entry
    {
        public Vector3[] Vertices = [];
        public int[][] Triangles = [];
        public Raylib_cs.Mesh[] Parts = [];
        public long LastUsed;
    }

    private readonly Dictionary<HostMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<HostMesh, HostMesh> _lowDetail = new(ReferenceEqualityComparer.Instance);
    private readonly List<HostMesh> _stale = new();
    private long _frame;

    /// <summary>How many meshes are on the GPU.</summary>
    public int Count => _entries.Count;

    /// <summary>The uploaded parts of <paramref name="mesh"/>, one per sub-mesh (uploading it first when needed).</summary>
    public ReadOnlySpan<Raylib_cs.Mesh> Get(HostMesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            _entries.Add(mesh, entry);
        }
        if (!IsCurrent(mesh, entry)) Upload(mesh, entry);
        entry.LastUsed = _frame;
        return entry.Parts;
    }

    /// <summary>
    /// A coarser version of <paramref name="mesh"/> for far-away objects: the built-in round meshes (sphere,
    /// capsule, cylinder) come with a quarter of their triangles; any other mesh is drawn as it is.
    /// </summary>
    public ReadOnlySpan<Raylib_cs.Mesh> GetLowDetail(HostMesh mesh)
    {
        if (!_lowDetail.TryGetValue(mesh, out var coarse))
        {
            coarse = Coarser(mesh) ?? mesh;
            _lowDetail.Add(mesh, coarse);
        }
        return Get(coarse);
    }

    // Only a mesh that is exactly a built-in one (its name, vertex count and bounds) has a known coarser twin.
    private static HostMesh? Coarser(HostMesh mesh)
    {
        if (mesh.Name is not ("sphere" or "capsule" or "cylinder") || mesh.SubMeshCount != 1) return null;
        var standard = MeshPrimitives.Create(mesh.Name);
        if (standard == null || standard.Vertices.Length != mesh.Vertices.Length || standard.Bounds != mesh.Bounds) return null;
        return MeshPrimitives.Create(mesh.Name, 8);
    }

    /// <summary>Ends a frame; meshes unused for a few seconds' worth of frames leave the GPU.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 600 != 0) return;
        _stale.Clear();
        foreach (var (mesh, entry) in _entries)
            if (_frame - entry.LastUsed > 600) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            Unload(_entries[mesh]);
            _entries.Remove(mesh);
            _lowDetail.Remove(mesh);
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var entry in _entries.Values) Unload(entry);
        _entries.Clear();
    }

    private static bool IsCurrent(HostMesh mesh, Entry entry)
    {
        if (!ReferenceEquals(entry.Vertices, mesh.Vertices) || entry.Triangles.Length != mesh.SubMeshCount) return false;
        for (var i = 0; i < entry.Triangles.Length; i++)
            if (!ReferenceEquals(entry.Triangles[i], mesh.GetTriangles(i))) return false;
        return true;
    }

    private static void Unload(Entry entry)
    {
        foreach (var part in entry.Parts)
            if (part.VaoId != 0 || part.Vertices != null) Raylib.UnloadMesh(part);
        entry.Parts = [];
    }

    private static void Upload(HostMesh mesh, Entry entry)
    {
        Unload(entry);
        entry.Vertices = mesh.Vertices;
        entry.Triangles = new int[mesh.SubMeshCount][];
        entry.Parts = new Raylib_cs.Mesh[mesh.SubMeshCount];
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            entry.Triangles[s] = mesh.GetTriangles(s);
            entry.Parts[s] = Build(mesh, entry.Triangles[s]);
        }
    }

    private static Raylib_cs.Mesh Build(HostMesh mesh, int[] triangles)
    {
        var part = new Raylib_cs.Mesh();
        if (triangles.Length == 0) return part;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : null;
        var uv = mesh.Uv.Length == vertices.Length ? mesh.Uv : null;

        // Only the vertices this sub-mesh uses, numbered in the order it first uses them.
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        foreach (var t in triangles)
            if (remap.TryAdd(t, order.Count)) order.Add(t);
        // Raylib indexes with 16 bits; larger parts are drawn without indices.
        var indexed = order.Count <= ushort.MaxValue;
        var count = indexed ? order.Count : triangles.Length;

        part.VertexCount = count;
        part.TriangleCount = triangles.Length / 3;
        part.AllocVertices();
        part.AllocNormals();
        part.AllocTexCoords();
        var pos = part.VerticesAs<Vector3>();
        var nor = part.NormalsAs<Vector3>();
        var tex = part.TexCoordsAs<Vector2>();
        for (var i = 0; i < count; i++)
        {
            var v = indexed ? order[i] : triangles[i];
            pos[i] = vertices[v];
            nor[i] = normals?[v] ?? new Vector3(0, 1, 0);
            tex[i] = uv?[v] ?? Vector2.Zero;
        }
        if (indexed)
        {
            part.AllocIndices();
            var idx = part.IndicesAs<ushort>();
            for (var i = 0; i < triangles.Length; i++) idx[i] = (ushort)remap[triangles[i]];
        }
        Raylib.UploadMesh(ref part, false);
        return part;
    }
}
