/*
 * Checks the physics world's shape sweeps, overlap queries, closest points and collider bounds
 * against distances worked out by hand. Each test builds its own PhysicsFixture, places colliders
 * through it and questions the world or the collider directly, so no state passes between tests.
 * Most run no simulation step first, which means that freshly added colliders must already be
 * visible to queries.
 */
using System.Numerics;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Physics;

public class ShapeQueryTests
{
    [Fact]
    public void Box_sweep_reports_travel_distance_contact_point_and_normal()
    {
        var f = new PhysicsFixture();
        var wall = f.Box("wall", new Vector3(0, 0, 5), Vector3.One);

        // The direction has length 3, yet the expected distance is in world units: the box front
        // starts at z = 0.5 and the wall face is at 4.5, so the travel is 4 and not 4/3. The
        // normal points back against the sweep.
        Assert.True(f.World.BoxCast(Vector3.Zero, new Vector3(0.5f), new Vector3(0, 0, 3), out var hit, Quaternion.Identity));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(4.5f, hit.Point.Z, 3);
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Vec3Comparer(1e-3f));

        // Turned 45 degrees about Y the box reaches sqrt(0.5) forward, so it travels less.
        var turned = Euler.ToQuaternion(new Vector3(0, 45, 0));
        Assert.True(f.World.BoxCast(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, out hit, turned));
        Assert.Equal(4.5f - MathF.Sqrt(0.5f), hit.Distance, 2);

        // The limit of 3.9 falls just short of the 4 units needed to touch. A zero direction gives
        // no sweep at all and reports a miss.
        Assert.False(f.World.BoxCast(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, out _, Quaternion.Identity, 3.9f));
        Assert.False(f.World.BoxCast(Vector3.Zero, new Vector3(0.5f), Vector3.Zero, out _, Quaternion.Identity));
    }

    [Fact]
    public void Sphere_and_capsule_sweeps_stop_at_first_contact()
    {
        var f = new PhysicsFixture();
        f.Box("near", new Vector3(0, 0, 4), Vector3.One);
        f.Box("far", new Vector3(0, 0, 8), Vector3.One);

        Assert.True(f.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit));
        Assert.Equal("near", hit.Object!.Name);
        // The near box's face is at 3.5 and the sphere's radius is 0.5, which leaves 3. The
        // capsule below lies across the sweep, so only its radius counts: 3.5 - 0.25 = 3.25.
        Assert.Equal(3f, hit.Distance, 3);

        Assert.True(f.World.CapsuleCast(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.25f, Vector3.UnitZ, out hit));
        Assert.Equal(3.25f, hit.Distance, 3);

        var all = new List<HitRecord>();
        Assert.Equal(2, f.World.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, all));
        // Sorting the distances keeps the test independent of the order in which the hits are
        // listed.
        Assert.Equal([3f, 7f], all.Select(h => MathF.Round(h.Distance, 3)).Order());
    }

    [Theory]
    [InlineData(0.8f, false)] // inside the box's bounds grown by the radius, but 0.52 from its corner
    [InlineData(0.7f, true)]
    public void Sphere_overlap_near_a_box_corner_is_exact(float at, bool overlaps)
    {
        var f = new PhysicsFixture();
        f.Box("box", Vector3.Zero, Vector3.One);
        var found = new List<Collider>();
        // The box corner is at 0.5 on all axes. From 0.8 the gap is 0.3 × sqrt(3) = 0.52, beyond
        // the radius of 0.5; from 0.7 it is 0.2 × sqrt(3) = 0.35.
        Assert.Equal(overlaps ? 1 : 0, f.World.OverlapSphere(new Vector3(at), 0.5f, found));
    }

    [Fact]
    public void Oriented_box_and_capsule_overlaps_follow_their_rotation()
    {
        var f = new PhysicsFixture();
        f.Sphere("ball", new Vector3(1.2f, 0, 0), 0.1f);
        var found = new Collider[4];
        // An axis-aligned box of half width 1 misses the ball; turned 45 degrees its corner reaches 1.41.
        Assert.Equal(0, f.World.OverlapBox(Vector3.Zero, new Vector3(1, 1, 1), Quaternion.Identity, found.AsSpan()));
        Assert.Equal(1, f.World.OverlapBox(Vector3.Zero, new Vector3(1, 1, 1), Euler.ToQuaternion(new Vector3(0, 45, 0)), found.AsSpan()));
        // The upright capsule passes the ball's centre at 0.25, less than the radii's sum of 0.2 +
        // 0.1, so they meet. The next one stands 1.2 away and misses.
        Assert.Equal(1, f.World.OverlapCapsule(new Vector3(1.2f, -1, 0.25f), new Vector3(1.2f, 1, 0.25f), 0.2f, found.AsSpan()));
        Assert.Equal(0, f.World.OverlapCapsule(new Vector3(0, -1, 0), new Vector3(0, 1, 0), 0.2f, found.AsSpan()));
    }

    [Fact]
    public void Overlaps_list_each_collider_once_and_follow_mask_and_triggers()
    {
        var f = new PhysicsFixture();
        f.Box("solid", Vector3.Zero, Vector3.One);
        f.Box("zone", Vector3.Zero, new Vector3(3), trigger: true);
        f.Box("ignored", Vector3.Zero, Vector3.One, layer: 2);
        var found = new List<Collider>();
        // The default mask leaves out layer 2 but the default trigger setting lets the zone in. A
        // mask of -1 has all bits set and brings the third box back. The list is reused, and the
        // final name check holds only if a query replaces the earlier contents.
        Assert.Equal(2, f.World.OverlapSphere(Vector3.Zero, 1, found));
        Assert.Equal(1, f.World.OverlapSphere(Vector3.Zero, 1, found, triggers: TriggerInteraction.ignore));
        Assert.Equal(3, f.World.OverlapSphere(Vector3.Zero, 1, found, -1));
        Assert.Equal("solid,zone,ignored", string.Join(",", found.Select(c => c.Object.Name).Order(Comparer<string>.Create((a, b) => Order(a).CompareTo(Order(b))))));

        static int Order(string n) => n switch { "solid" => 0, "zone" => 1, _ => 2 };
    }

    [Theory]
    [InlineData(3f, 0f, 0f, 0.5f, 0f, 0f)]      // straight out from a face
    [InlineData(3f, 3f, 0f, 0.5f, 0.5f, 0f)]    // off an edge
    [InlineData(0.1f, 0.2f, 0f, 0.1f, 0.2f, 0f)] // inside: the point itself
    public void Closest_point_on_a_box_surface(float x, float y, float z, float ex, float ey, float ez)
    {
        var f = new PhysicsFixture();
        var box = f.Box("box", Vector3.Zero, Vector3.One);
        Assert.Equal(new Vector3(ex, ey, ez), box.ClosestPoint(new Vector3(x, y, z)), new Vec3Comparer(2e-3f));
        var ball = f.Sphere("ball", new Vector3(10, 0, 0), 2);
        Assert.Equal(new Vector3(10, 2, 0), ball.ClosestPoint(new Vector3(10, 5, 0)), new Vec3Comparer(2e-3f));
    }

    [Fact]
    public void Terrain_bounds_follow_a_new_scale_and_new_heights_at_once()
    {
        var f = new PhysicsFixture();
        var o = f.Scene.CreateObject("terrain");
        var terrain = new TerrainCollider { Resolution = 2, Heights = [0, 0, 0, 1], Size = new Vector3(10, 2, 10) };
        o.AddComponent(terrain);
        f.Steps(1);
        Assert.Equal(new Vector3(10, 2, 10), terrain.Bounds.Max, new Vec3Comparer(1e-4f));

        // No step runs after this change or the next, so the bounds have to be brought up to date
        // when read. The top is the highest sample times Size.Y: 1 × 2 = 2 at first, then 3 × 2 =
        // 6.
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.Equal(new Vector3(20, 2, 10), terrain.Bounds.Max, new Vec3Comparer(1e-4f));
        terrain.Heights = [0, 0, 0, 3];
        Assert.Equal(new Vector3(20, 6, 10), terrain.Bounds.Max, new Vec3Comparer(1e-4f));
        Assert.Equal(Vector3.Zero, terrain.Bounds.Min, new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void World_bounds_of_a_rotated_scaled_box_are_exact()
    {
        var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(10, 0, 0), new Vector3(1, 2, 3));
        box.Center = new Vector3(1, 0, 0);
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        box.Transform.Rotation = Euler.ToQuaternion(new Vector3(0, 90, 0)); // local X -> world -Z, local Z -> world X
        var b = box.Bounds;
        // The centre offset is scaled to (2, 0, 0), turned to (0, 0, -2) and added to the
        // position. The half sizes (0.5, 1, 1.5) scale to (1, 1, 1.5), and the turn swaps X and Z.
        Assert.Equal(new Vector3(10, 0, -2), b.Center, new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(1.5f, 1, 1), b.Extents, new Vec3Comparer(1e-4f));

        var turned = Euler.ToQuaternion(new Vector3(0, 45, 0));
        box.Center = Vector3.Zero;
        box.Transform.LocalScale = Vector3.One;
        box.Size = Vector3.One;
        box.Transform.Rotation = turned;
        // A half width of 0.5 turned 45 degrees spans 0.5 × (cos 45 + sin 45) = 0.707 along X,
        // while the height along the turning axis is unchanged.
        Assert.Equal(MathF.Sqrt(0.5f), box.Bounds.Extents.X, 4);
        Assert.Equal(0.5f, box.Bounds.Extents.Y, 4);
    }
}
