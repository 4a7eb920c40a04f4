/*
 * Checks the built-in meshes and the sub-mesh bookkeeping of Mesh. The first test takes each shape
 * by name, compares its bounds and array lengths, then walks its triangles to see that winding,
 * normals and outward direction agree. The second builds a four-vertex mesh by hand to test
 * triangle numbering and rejected input.
 */
using System.Numerics;
using Outpost.Host.Platform;

namespace Outpost.Host.Tests.PlatformServices;

public class MeshPrimitivesTests
{
    // Built-in mesh name and its expected local bounds (half extents).
    [Theory]
    [InlineData("cube", 0.5f, 0.5f, 0.5f)]
    [InlineData("sphere", 0.5f, 0.5f, 0.5f)]
    [InlineData("capsule", 0.5f, 1f, 0.5f)]
    [InlineData("cylinder", 0.5f, 1f, 0.5f)]
    [InlineData("plane", 5f, 0f, 5f)]
    public void Built_in_meshes_have_unit_sizes_and_front_faces_whose_winding_matches_their_normals(string name, float ex, float ey, float ez)
    {
        var mesh = MeshPrimitives.Create(name)!;
        SceneCore.Approx.Equal(Vector3.Zero, mesh.Bounds.Center, 1e-3f);
        SceneCore.Approx.Equal(new Vector3(ex, ey, ez), mesh.Bounds.Extents, 1e-3f);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uv.Length);
        Assert.All(mesh.Uv, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"{uv}"));

        var t = mesh.GetAllTriangles();
        Assert.True(t.Length > 0);
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            // The cross product's direction follows the winding order, so swapping two indices
            // would flip it; its length is twice the triangle's area, hence near zero for a
            // sliver.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // a pole's sliver
            var normals = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0, $"{name}: triangle {i / 3} is wound against its normals");
            // Closed shapes face outwards; the plane faces up.
            var outward = name == "plane" ? new Vector3(0, 1, 0) : (a + b + c) / 3;
            // The centroid serves as the outward direction because these shapes are convex and
            // centred on the origin.
            Assert.True(Vector3.Dot(face, outward) > 0, $"{name}: triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Sub_meshes_count_triangles_in_order_and_refuse_bad_indices()
    {
        var mesh = new Mesh("two") { Vertices = [Vector3.Zero, Vector3.UnitX, new Vector3(0, 1, 0), Vector3.UnitZ] };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([0, 2, 3, 0, 3, 1], 1);
        Assert.Equal((2, 3), (mesh.SubMeshCount, mesh.TriangleCount));
        // Triangles are numbered across sub-meshes: 0 belongs to sub-mesh 0, 1 and 2 to sub-mesh
        // 1, and 3 is past the end, giving -1.
        Assert.Equal([0, 1, 1, -1], new[] { 0, 1, 2, 3 }.Select(mesh.SubMeshOfTriangle));
        // Four vertices allow indices 0 to 3, so 4 is refused; below, two indices do not make a
        // whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 4], 0));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1], 0));
        Assert.Null(MeshPrimitives.Create("teapot"));
    }
}
