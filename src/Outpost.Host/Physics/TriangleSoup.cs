using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Outpost.Host.Physics;

/// <summary>
/// The triangles of a mesh or terrain collider in its body's frame (object rotation and position, scale
/// applied), with the source data a hit record reads: vertex indices, texture coordinates and the map from
/// Jitter2's triangle numbers back to the source triangle numbers.
/// </summary>
internal sealed class TriangleSoup
{
    public Vector3[] Vertices = [];
    public int[] Indices = [];
    public Vector2[] Uv = [];
    public Vector2[] Uv2 = [];
    public int[] SourceTriangle = [];

    /// <summary>Turns every triangle round when <paramref name="scale"/> mirrors the vertices it was applied to.</summary>
    public void KeepFacesOutward(Vector3 scale)
    {
        // A negative scale on an odd number of axes mirrors the triangles and turns their faces inside out.
        if (!(scale.X * scale.Y * scale.Z < 0)) return;
        for (var t = 0; t + 2 < Indices.Length; t += 3)
            (Indices[t + 1], Indices[t + 2]) = (Indices[t + 2], Indices[t + 1]);
    }

    /// <summary>Builds one shape per triangle; degenerate triangles are left out (they cannot be hit).</summary>
    public void BuildShapes(Collider owner, List<RigidBodyShape> into)
    {
        var kept = new List<int>(Indices.Length / 3);
        var idx = new List<int>(Indices.Length);
        for (var t = 0; t * 3 + 2 < Indices.Length; t++)
        {
            int a = Indices[t * 3], b = Indices[t * 3 + 1], c = Indices[t * 3 + 2];
            if ((uint)a >= Vertices.Length || (uint)b >= Vertices.Length || (uint)c >= Vertices.Length) continue;
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            if (!(n.LengthSquared() > 1e-14f)) continue;
            kept.Add(t);
            idx.Add(a);
            idx.Add(b);
            idx.Add(c);
        }
        SourceTriangle = kept.ToArray();
        if (kept.Count == 0) return;
        var verts = new JVector[Vertices.Length];
        for (var i = 0; i < verts.Length; i++) verts[i] = Vertices[i].ToJ();
        var mesh = new TriangleMesh(verts, idx.ToArray(), true);
        var count = mesh.Indices.Length;
        if (count != kept.Count) SourceTriangle = SourceTriangle[..Math.Min(count, kept.Count)];
        for (var i = 0; i < count; i++) into.Add(new TriangleColliderShape(owner, mesh, i));
    }

    /// <summary>Fills the triangle details of a hit (its point already set) on triangle shape <paramref name="shape"/>.</summary>
    public void FillHit(ref HitRecord hit, TriangleColliderShape shape, Vector3 bodyPosition, Quaternion bodyRotation, Vector4 lightmapScaleOffset)
    {
        if ((uint)shape.Index >= (uint)SourceTriangle.Length) return;
        var t = SourceTriangle[shape.Index];
        int ia = Indices[t * 3], ib = Indices[t * 3 + 1], ic = Indices[t * 3 + 2];
        var a = bodyPosition + Vector3.Transform(Vertices[ia], bodyRotation);
        var b = bodyPosition + Vector3.Transform(Vertices[ib], bodyRotation);
        var c = bodyPosition + Vector3.Transform(Vertices[ic], bodyRotation);
        var bary = Barycentric(hit.Point, a, b, c);
        hit.TriangleIndex = t;
        hit.BarycentricCoordinate = bary;
        if (Uv.Length == Vertices.Length) hit.TextureCoord = Uv[ia] * bary.X + Uv[ib] * bary.Y + Uv[ic] * bary.Z;
        if (Uv2.Length == Vertices.Length)
        {
            hit.TextureCoord2 = Uv2[ia] * bary.X + Uv2[ib] * bary.Y + Uv2[ic] * bary.Z;
            hit.LightmapCoord = new Vector2(hit.TextureCoord2.X * lightmapScaleOffset.X + lightmapScaleOffset.Z,
                hit.TextureCoord2.Y * lightmapScaleOffset.Y + lightmapScaleOffset.W);
        }
    }

    public static Vector3 Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 v0 = b - a, v1 = c - a, v2 = p - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        var den = d00 * d11 - d01 * d01;
        if (den == 0) return new Vector3(1, 0, 0);
        var v = (d11 * d20 - d01 * d21) / den;
        var w = (d00 * d21 - d01 * d20) / den;
        return new Vector3(1 - v - w, v, w);
    }
}
