/*
 * Pins down what ray and sphere casts return: distance, point, normal, filtering by layer and
 * trigger, and behaviour on degenerate input. Each test builds its own PhysicsFixture, places
 * colliders at simple coordinates and compares the hits with distances worked out by hand. Most
 * boxes are one unit wide, so a box centred at z is met at z - 0.5 by a ray along +Z. Most tests
 * query straight after placing things, without a frame; the static collider test runs a frame
 * after each move instead. Vec3Comparer, at the end, gives vector assertions a tolerance.
 */
using System.Numerics;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Physics;

public class RaycastTests
{
    [Theory]
    // kind, position of the collider, expected distance from (0, 0, -10) along +Z
    [InlineData("box", 0f, 9.5f)]        // unit box: near face at z = -0.5
    [InlineData("sphere", 0f, 9f)]       // radius 1
    [InlineData("capsule", 0f, 9.5f)]    // along Z, height 3, centred at z = 1: its tip is at z = -0.5
    public void Nearest_hit_on_each_primitive_is_at_the_analytic_distance(string kind, float x, float expected)
    {
        var f = new PhysicsFixture();
        var o = f.Scene.CreateObject(kind);
        o.Transform.Position = new Vector3(x, 0, kind == "capsule" ? 1 : 0);
        Collider c = kind switch
        {
            "box" => new BoxCollider(),
            "sphere" => new SphereCollider { Radius = 1 },
            _ => new CapsuleCollider { Height = 3, Radius = 0.5f, Direction = 2 },
        };
        o.AddComponent(c);

        // The direction has length 2 on purpose: the expected distances are in world units, so a
        // result scaled by the direction's length would come out at half or double the value.
        Assert.True(f.World.Raycast(new Vector3(0, 0, -10), new Vector3(0, 0, 2), out var hit));
        Assert.Same(c, hit.Collider);
        Assert.Equal(expected, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, -10 + expected), hit.Point, new Vec3Comparer(1e-3f));
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Vec3Comparer(1e-3f));
        // Primitives have no triangles, and -1 says so; 0 could be taken for the index of a first
        // triangle.
        Assert.Equal(-1, hit.TriangleIndex);
    }

    [Fact]
    public void Miss_record_is_empty_and_short_or_zero_rays_find_nothing()
    {
        var f = new PhysicsFixture();
        f.Box("wall", new Vector3(0, 0, 5), Vector3.One);

        // The wall's near face is at 5 - 0.5 = 4.5, so a ray of 4.4 stops short of it and one of
        // 4.6 reaches it.
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var miss, 4.4f));
        Assert.Equal(default, miss);
        // A zero direction is an ordinary miss, not an error: the empty warning list at the end
        // covers this call too.
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 4.6f));
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Empty(f.Warnings);
    }

    [Theory]
    [InlineData(1e20f)]
    [InlineData(1e-25f)]
    public void Any_finite_non_zero_direction_is_normalised(float length)
    {
        // Both lengths are finite floats whose squares are not usable: 1e20 squared overflows to
        // infinity and 1e-25 squared underflows to 0. Dividing by a plain single-precision length
        // would therefore turn the direction into zero or a non-finite vector.
        var f = new PhysicsFixture();
        f.Box("wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(f.World.Raycast(Vector3.Zero, new Vector3(0, 0, length), out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(1, f.World.RaycastAll(Vector3.Zero, new Vector3(0, 0, length), new List<HitRecord>()));
        Assert.True(f.World.SphereCast(Vector3.Zero, 0.5f, new Vector3(0, 0, length), out hit));
        // The distance is how far the sphere's centre travels: its surface touches the face at 4.5
        // when the centre is at 4.5 - 0.5 = 4.
        Assert.Equal(4f, hit.Distance, 2);
    }

    [Fact]
    public void Non_finite_input_is_refused_with_a_warning()
    {
        var f = new PhysicsFixture();
        f.Box("wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.False(f.World.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ, out _));
        Assert.False(f.World.Raycast(Vector3.Zero, new Vector3(0, 0, float.PositiveInfinity), out _));
        Assert.Equal(0, f.World.OverlapSphere(Vector3.Zero, float.NaN, new List<Collider>()));
        // One warning for each of the three refused calls; the queries report a miss or a count of
        // 0 and do not throw.
        Assert.Equal(3, f.Warnings.Count);
    }

    [Theory]
    [InlineData(LayerSet.DefaultQueryMask, "far")]   // layer 2 is left out of the default mask
    [InlineData(-1, "near")]
    [InlineData(1 << 2, "near")]
    [InlineData(1 << 5, null)]
    public void Layer_mask_picks_the_layers_hit(int mask, string? expected)
    {
        var f = new PhysicsFixture();
        f.Box("near", new Vector3(0, 0, 2), Vector3.One, layer: 2);
        f.Box("far", new Vector3(0, 0, 6), Vector3.One, layer: 0);
        // The return value is ignored because a miss leaves an empty record. With mask 1 << 5
        // neither box is eligible, so hit.Object is null and the name compares equal to the
        // expected null.
        f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100, mask);
        Assert.Equal(expected, hit.Object?.Name);
    }

    [Theory]
    [InlineData(TriggerInteraction.collide, true, "mist")]
    [InlineData(TriggerInteraction.ignore, true, "wall")]
    [InlineData(TriggerInteraction.useGlobal, true, "mist")]
    [InlineData(TriggerInteraction.useGlobal, false, "wall")]
    public void Trigger_treatment_decides_whether_a_trigger_stops_a_ray(TriggerInteraction treatment, bool global, string expected)
    {
        var f = new PhysicsFixture();
        f.Box("mist", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        f.Box("wall", new Vector3(0, 0, 6), Vector3.One);
        // The global switch matters to the useGlobal rows; the ignore row runs with it on, which
        // shows that an explicit treatment overrides it.
        f.World.QueriesHitTriggers = global;
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100, -1, treatment));
        Assert.Equal(expected, hit.Object!.Name);
    }

    [Fact]
    public void All_hits_report_each_collider_once_and_fit_the_caller_buffer()
    {
        var f = new PhysicsFixture();
        f.Box("a", new Vector3(0, 0, 7), Vector3.One);
        f.Box("b", new Vector3(0, 0, 2), Vector3.One);
        f.Sphere("c", new Vector3(0, 0, 5), 0.5f);
        // Spans x from 2.5 to 3.5, so the ray along x = 0 passes it by and three colliders remain.
        f.Box("aside", new Vector3(3, 0, 5), Vector3.One);

        var list = new List<HitRecord>();
        Assert.Equal(3, f.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, list));
        // Looking hits up by name leaves their order open. ToDictionary throws on a repeated key,
        // so a collider reported twice fails here as well.
        var byName = list.ToDictionary(h => h.Object!.Name, h => h.Distance);
        Assert.Equal(6.5f, byName["a"], 3);
        Assert.Equal(1.5f, byName["b"], 3);
        Assert.Equal(4.5f, byName["c"], 3);

        var two = new HitRecord[2];
        // Three colliders lie on the ray but the array holds two: the count is what was written,
        // not what was found. Which two they are is not checked.
        Assert.Equal(2, f.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, two));
        // Within 3 units there is just "b", at 1.5; the next nearest, "c", is at 4.5. The list
        // still holds three hits from before, so the returned count must not include them.
        Assert.Equal(1, f.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, list, maxDistance: 3));
    }

    [Fact]
    public void Ray_starting_inside_a_collider_passes_out_of_it_to_the_next_one()
    {
        // An object casting from its own position must not find its own collider at distance 0.
        var f = new PhysicsFixture();
        var self = f.Box("self", Vector3.Zero, new Vector3(2, 2, 2));
        f.Box("wall", new Vector3(0, 0, 5), Vector3.One);

        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("wall", hit.Object!.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Vec3Comparer(1e-3f));

        var list = new List<HitRecord>();
        Assert.Equal(1, f.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, list));
        Assert.Equal("wall", list[0].Object!.Name);
        // Backwards there is nothing beyond the box the ray starts in, so leaving that box does
        // not count as a hit.
        Assert.False(f.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        // The same box is found from outside, which shows that the start point hid it and not some
        // lasting exclusion.
        Assert.Same(self, f.World.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out hit) ? hit.Collider : null);
    }

    [Fact]
    public void Rotated_and_scaled_collider_is_hit_where_its_transform_puts_it()
    {
        var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0, 0, 10), new Vector3(1, 1, 2));
        box.Transform.LocalScale = new Vector3(1, 1, 2);          // 4 deep along local Z
        box.Transform.Rotation = Euler.ToQuaternion(new Vector3(0, 90, 0)); // local Z now along world X
        // Along world Z the box is its local X: 1 wide, so the face is 0.5 before the centre.
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.True(f.World.Raycast(new Vector3(-10, 0, 10), Vector3.UnitX, out hit));
        // Along world X the box is 4 deep, so its face is 2 before the centre: 10 - 2 = 8.
        Assert.Equal(8f, hit.Distance, 3);
    }

    [Fact]
    public void A_static_collider_is_found_where_its_own_or_its_parents_last_move_put_it()
    {
        var f = new PhysicsFixture();
        var holder = f.Scene.CreateObject("Holder");
        var wall = f.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        wall.Object.Transform.SetParent(holder.Transform);
        var other = f.Box("Other", new Vector3(50, 0, 5), Vector3.One);
        f.Scene.Frame(0.02f);

        // Returns -1 for a miss, a value no hit distance can have, so a vanished wall can be
        // compared like any other result.
        float Distance() => f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f) ? hit.Distance : -1;
        Assert.Equal(4.5f, Distance(), 3);

        wall.Object.Transform.Position = new Vector3(0, 0, 8);
        f.Scene.Frame(0.02f);
        Assert.Equal(7.5f, Distance(), 3);

        holder.Transform.Position = new Vector3(0, 0, 2); // the wall's world z is now 10
        f.Scene.Frame(0.02f);
        Assert.Equal(9.5f, Distance(), 3);

        // A collider that left the world and came back is followed again.
        wall.Enabled = false;
        f.Scene.Frame(0.02f);
        Assert.Equal(-1f, Distance());
        wall.Enabled = true;
        // Moving the parent back while the wall returns checks that both are picked up: the wall's
        // offset of 8 from its parent is its world z again, hence 7.5.
        holder.Transform.Position = Vector3.Zero;
        f.Scene.Frame(0.02f);
        Assert.Equal(7.5f, Distance(), 3);
        // This collider has stood still through all the frames so far; now it moves in front of
        // the wall, with its face at 3 - 0.5 = 2.5.
        other.Object.Transform.Position = new Vector3(0, 0, 3);
        f.Scene.Frame(0.02f);
        Assert.Equal(2.5f, Distance(), 3);
    }
}

internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Equal means at most the tolerance apart in straight-line distance, not per component.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash code, and two within tolerance can differ in
    /// every bit, so a constant is the simple value that keeps that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
