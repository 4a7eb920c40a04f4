/*
 * Checks what queries report about single triangles on mesh and terrain colliders: index, texture
 * coordinates, normal and height. Quad supplies a mesh small enough to work out by hand, with its
 * two triangles in separate sub-meshes. Rays, spheres and a falling ball then meet it scaled or
 * moved, which shows that results are carried correctly between local and world space.
 * Vec2Comparer supplies the tolerance for texture coordinates.
 */
using System.Numerics;
using Outpost.Host.Physics;
using Outpost.Host.Platform;

namespace Outpost.Host.Tests.Physics;

public class TriangleQueryTests
{
    /// <summary>A 2 × 2 quad on y = 0 with u along +X and v along +Z; triangle 0 in sub-mesh 0, triangle 1 in sub-mesh 1.</summary>
    private static Mesh Quad()
    {
        var mesh = new Mesh("quad")
        {
            Vertices = [new(-1, 0, -1), new(-1, 0, 1), new(1, 0, -1), new(1, 0, 1)],
            Uv = [new(0, 0), new(0, 1), new(1, 0), new(1, 1)],
            Uv2 = [new(0, 0), new(0, 0.5f), new(0.5f, 0), new(0.5f, 0.5f)],
        };
        // Both triangles are wound so that their normals point up. Reversing the order would turn
        // them into back faces for the downward rays.
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([2, 1, 3], 1);
        mesh.RecalculateNormals();
        return mesh;
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 10f)]
    public void Mesh_hit_reports_triangle_texture_and_lightmap_coordinates(float scale, float x)
    {
        var f = new PhysicsFixture();
        var o = f.Scene.CreateObject("floor");
        o.Transform.Position = new Vector3(x, 0, 0);
        o.Transform.LocalScale = new Vector3(scale);
        var mesh = new MeshCollider { SharedMesh = Quad(), LightmapScaleOffset = new Vector4(2, 2, 0.1f, 0.2f) };
        o.AddComponent(mesh);

        // Local (0.5, 0.25) lies in triangle 1, where uv = ((x + 1) / 2, (z + 1) / 2).
        Assert.True(f.World.Raycast(new Vector3(x + 0.5f * scale, 5, 0.25f * scale), new Vector3(0, -1, 0), out var hit));
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Equal(1, hit.TriangleIndex);
        Assert.Equal(new Vector2(0.75f, 0.625f), hit.TextureCoord, new Vec2Comparer(1e-4f));
        Assert.Equal(new Vector2(0.375f, 0.3125f), hit.TextureCoord2, new Vec2Comparer(1e-4f));
        // The second coordinates pass through scale and offset: 0.375 × 2 + 0.1 = 0.85 and 0.3125
        // × 2 + 0.2 = 0.825.
        Assert.Equal(new Vector2(0.85f, 0.825f), hit.LightmapCoord, new Vec2Comparer(1e-4f));
        var b = hit.BarycentricCoordinate;
        Assert.Equal(1f, b.X + b.Y + b.Z, 4);
        // Triangle indices run on across sub-meshes, so index 1 has to be mapped back to sub-mesh
        // 1.
        Assert.Equal(1, mesh.SharedMesh!.SubMeshOfTriangle(hit.TriangleIndex));
        Assert.Equal(new Vector3(0, 1, 0), hit.Normal, new Vec3Comparer(1e-4f));

        Assert.False(f.World.Raycast(new Vector3(x + 0.5f * scale, -5, 0.25f * scale), new Vector3(0, 1, 0), out _)); // back faces are not solid
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 10f, 0, 0.125f)]
    [InlineData(1.5f, 1.5f, 9f, 1, 0.375f)]
    public void Terrain_hit_reports_height_triangle_and_place_on_the_field(float x, float z, float distance, int triangle, float uv)
    {
        var f = new PhysicsFixture();
        var o = f.Scene.CreateObject("terrain");
        // 3 × 3 samples over 4 × 4 units; only the centre sample is raised, to 1 × Size.Y = 2.
        var terrain = new TerrainCollider { Resolution = 3, Size = new Vector3(4, 2, 4), Heights = [0, 0, 0, 0, 1, 0, 0, 0, 0] };
        o.AddComponent(terrain);

        // Cells are 2 units wide. At (0.5, 0.5) the ray meets triangle 0, whose three corners are
        // flat. At (1.5, 1.5) it is three quarters across the cell both ways in triangle 1, where
        // the height is 2 × (0.75 + 0.75 - 1) = 1, so the distance is 9. Texture coordinates are
        // the place over the size, as in 1.5 / 4 = 0.375.
        Assert.True(f.World.Raycast(new Vector3(x, 10, z), new Vector3(0, -1, 0), out var hit));
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(triangle, hit.TriangleIndex);
        Assert.Equal(new Vector2(uv, uv), hit.TextureCoord, new Vec2Comparer(1e-4f));
        Assert.Equal(10 - distance, terrain.SampleHeight(new Vector3(x, 0, z))!.Value, 4);
        // Outside the field there is no height, shown by null and not by zero.
        Assert.Null(terrain.SampleHeight(new Vector3(-1, 0, 1)));
    }

    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.6f, 0)]
    public void Overlaps_and_sweeps_meet_a_moved_mesh_where_it_is(float height, int expected)
    {
        var f = new PhysicsFixture();
        var o = f.Scene.CreateObject("floor");
        o.Transform.Position = new Vector3(20, 3, 0);
        o.AddComponent(new MeshCollider { SharedMesh = Quad() });
        Assert.Equal(expected, f.World.OverlapSphere(new Vector3(20.2f, 3 + height, 0.1f), 0.5f, new List<Collider>()));
        Assert.True(f.World.SphereCast(new Vector3(20.5f, 8, 0.25f), 0.5f, new Vector3(0, -1, 0), out var hit));
        // The sphere's centre falls from 8 to 3.5, where its radius of 0.5 reaches the floor at y
        // = 3.
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.Equal(1, hit.TriangleIndex);
    }

    [Fact]
    public void A_ball_resting_on_a_mesh_floor_collides_with_it()
    {
        var f = new PhysicsFixture();
        var o = f.Scene.CreateObject("floor");
        o.Transform.LocalScale = new Vector3(5);
        o.AddComponent(new MeshCollider { SharedMesh = Quad() });
        var (ball, _) = f.Ball("ball", new Vector3(0, 1, 0));
        var rec = ball.Object.AddComponent<ContactRecorder>();
        f.Steps(100);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        // One enter event in 100 steps means that the contact, once made, is not lost and found
        // again while the ball rests.
        Assert.Equal(1, rec.Count("CollisionEnter"));
        var contact = rec.Collisions[0].Contacts[0];
        Assert.Equal(new Vector3(0, 1, 0), contact.Normal, new Vec3Comparer(1e-3f));
    }
}

internal sealed class Vec2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

    /// <summary>
    /// Values within the tolerance count as equal and must share a hash code, which a hash of the
    /// coordinates could not ensure; a constant does.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
