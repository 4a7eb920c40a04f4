using System.Numerics;
using Jitter2.Collision.Shapes;
using Outpost.Host.Platform;

namespace Outpost.Host.Physics;

/// <summary>
/// A triangle-mesh collider. Only front faces are solid and hit by queries. Hits report the triangle index
/// (counted over every sub-mesh in order), texture coordinates, the light-map coordinate and the barycentric
/// coordinate. A mesh collider always has a body of its own: static, or kinematic following its object
/// when it sits under a rigid body.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private Vector4? _lightmapScaleOffset;
    internal readonly TriangleSoup Soup = new();

    /// <summary>The mesh; when null, the mesh of a <see cref="MeshRenderer"/> on the same object is used.</summary>
    public Mesh? SharedMesh { get => _mesh; set { _mesh = value; Changed(); } }

    /// <summary>
    /// Light-map scale (x, y) and offset (z, w) applied to the secondary texture coordinate of a hit; when null,
    /// those of a <see cref="MeshRenderer"/> on the same object, else (1, 1, 0, 0).
    /// </summary>
    public Vector4? LightmapScaleOffset { get => _lightmapScaleOffset; set => _lightmapScaleOffset = value; }

    /// <summary>The mesh in use: <see cref="SharedMesh"/> or the renderer's.</summary>
    public Mesh? EffectiveMesh => _mesh ?? GetComponent<MeshRenderer>()?.Mesh;

    /// <inheritdoc/>
    public override Bounds Bounds
    {
        get
        {
            var mesh = EffectiveMesh;
            if (mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            var scale = Transform.LossyScale;
            var rot = Transform.Rotation;
            var pos = Transform.Position;
            var verts = mesh.Vertices;
            if (verts.Length == 0) return new Bounds(pos, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in verts)
            {
                var w = pos + Vector3.Transform(v * scale, rot);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    internal override bool IsTriangleKind => true;

    internal Vector4 EffectiveLightmapScaleOffset =>
        _lightmapScaleOffset ?? GetComponent<MeshRenderer>()?.LightmapScaleOffset ?? new Vector4(1, 1, 0, 0);

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        var mesh = EffectiveMesh;
        if (mesh == null)
        {
            Soup.Vertices = [];
            Soup.Indices = [];
            return;
        }
        var scale = Transform.LossyScale;
        var verts = new Vector3[mesh.Vertices.Length];
        for (var i = 0; i < verts.Length; i++) verts[i] = mesh.Vertices[i] * scale;
        Soup.Vertices = verts;
        Soup.Indices = mesh.GetAllTriangles();
        Soup.Uv = mesh.Uv;
        Soup.Uv2 = mesh.Uv2;
        Soup.KeepFacesOutward(scale);
        Soup.BuildShapes(this, into);
    }

    internal override void DrawWire(DebugDraw draw, Vector4 color)
    {
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        var v = Soup.Vertices;
        var idx = Soup.Indices;
        // Large meshes would flood the debug lines; their bounds say enough.
        if (idx.Length > 3 * 2048)
        {
            var b = Bounds;
            draw.WireBox(b.Center, b.Extents, Quaternion.Identity, color);
            return;
        }
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            if ((uint)idx[t] >= v.Length || (uint)idx[t + 1] >= v.Length || (uint)idx[t + 2] >= v.Length) continue;
            var a = pos + Vector3.Transform(v[idx[t]], rot);
            var b = pos + Vector3.Transform(v[idx[t + 1]], rot);
            var c = pos + Vector3.Transform(v[idx[t + 2]], rot);
            draw.Line(a, b, color);
            draw.Line(b, c, color);
            draw.Line(c, a, color);
        }
    }
}
