/*
 * Pins down SurfacePoint.ClosestPointOnSurface for boxes, spheres, capsules and character
 * controllers, and its fallback for other collider kinds. The tests place a collider with On, ask
 * for the point and compare it through Near or exactly. The overload with an out point also
 * returns whether the collider's kind has its own form. Expected values include rules that differ
 * from plain geometry, such as ties that leave a point inside the box, so a change there has to be
 * deliberate.
 */
using System.Numerics;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Physics;

public class SurfacePointTests
{
    private const int Digits = 4;

    /// <summary>
    /// The precision overload rounds both numbers to four decimals before comparing them, component
    /// by component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, Digits);
        Assert.Equal(expected.Y, actual.Y, Digits);
        Assert.Equal(expected.Z, actual.Z, Digits);
    }

    /// <summary>
    /// Puts the collider on a new root object whose transform is set before the collider is added.
    /// The scale is nullable because the default Vector3 is zero and would flatten the shape; null
    /// therefore means a scale of one.
    /// </summary>
    private static T On<T>(PhysicsFixture f, T collider, Vector3 position = default, Vector3 euler = default, Vector3? scale = null) where T : Collider
    {
        var o = f.Scene.CreateObject(typeof(T).Name);
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        o.Transform.LocalScale = scale ?? Vector3.One;
        o.AddComponent(collider);
        return collider;
    }

    /// <summary>
    /// Rows hold a name, the point asked about and the expected answer. In the tie row both the x
    /// and y faces are 0.2 away, so neither is strictly nearest and the point stays inside. A point
    /// outside already lies on a face once clamped, so snapping moves it no further.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> BoxCases() => new()
    {
        // Inside a unit cube: face distances 0.4, 0.2, 0.5, so the y face wins.
        { "nearest face", new(0.1f, 0.3f, 0), new(0.1f, 0.5f, 0) },
        { "cube centre stays (tied faces)", Vector3.Zero, Vector3.Zero },
        { "tie of two faces stays", new(0.3f, 0.3f, 0), new(0.3f, 0.3f, 0) },
        { "outside is clamped onto the surface", new(2, 0.2f, 0.1f), new(0.5f, 0.2f, 0.1f) },
        { "below goes to the bottom face", new(0, -3, 0), new(0, -0.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void Box_clamps_then_snaps_to_the_strictly_nearest_face(string _, Vector3 point, Vector3 expected)
    {
        var box = On(new PhysicsFixture(), new BoxCollider());
        Assert.True(SurfacePoint.ClosestPointOnSurface(box, point, out var closest));
        Near(expected, closest);
    }

    [Fact]
    public void Box_faces_are_measured_in_local_units_of_a_turned_scaled_offset_box()
    {
        var box = On(new PhysicsFixture(), new BoxCollider { Center = new(0, 1, 0) }, new(10, 0, 0), new(0, 90, 0), new(2, 1, 1));
        var t = box.Transform;
        // Local (0.4, 1, 0.1) is 0.1 from the +x face and 0.4 from the +z face in local units, though 0.2 and 0.4 in world units.
        var point = t.TransformPoint(new Vector3(0.4f, 1, 0.1f));

        Near(t.TransformPoint(new Vector3(0.5f, 1, 0.1f)), SurfacePoint.ClosestPointOnSurface(box, point));
        // The same answer in plain world numbers, so the check does not lean on TransformPoint
        // alone: local (0.5, 0.1) in x and z is scaled to (1, 0.1), and the quarter turn makes
        // that (0.1, -1) beside the position's x of 10.
        Near(new Vector3(10.1f, 1, -1), SurfacePoint.ClosestPointOnSurface(box, point));
    }

    [Fact]
    public void Sphere_uses_the_own_local_x_scale_and_an_unturned_centre_offset()
    {
        var f = new PhysicsFixture();
        // The x scale of 2 makes the radius of 0.5 into 1, and the point (3, 0, 4) lies in the
        // direction (0.6, 0, 0.8).
        Assert.Equal(new Vector3(0.6f, 0, 0.8f), SurfacePoint.ClosestPointOnSurface(On(f, new SphereCollider(), scale: new(2, 1, 1)), new Vector3(3, 0, 4)));

        // The parent's scale of 3 and the object's y and z scale play no part; the centre offset is neither turned nor scaled.
        var parent = f.Scene.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(3);
        var sphere = On(f, new SphereCollider { Center = new(1, 0, 0) }, euler: new(0, 90, 0), scale: new(2, 5, 5));
        // With keepWorld false the local values stay as they are, so the parent's scale really
        // multiplies the world scale and would show in the result if it were used.
        sphere.Object.Transform.SetParent(parent.Transform, keepWorld: false);
        sphere.Object.Transform.LocalScale = new Vector3(2, 5, 5);
        // The centre stays at (1, 0, 0) in spite of the turn and the radius is 0.5 × 2 = 1, giving
        // z = 1. Counting the parent's scale would give z = 3.
        Near(new Vector3(1, 0, 1), SurfacePoint.ClosestPointOnSurface(sphere, new Vector3(1, 0, 5)));

        // The point is a millionth of a unit from the centre, too near to give a direction, and
        // the centre itself is returned.
        Assert.Equal(new Vector3(1, 0, 0), SurfacePoint.ClosestPointOnSurface(sphere, new Vector3(1, 0, 0.000001f)));
    }

    /// <summary>
    /// Rows hold name, height, radius, direction, point and expected answer. In the last row half
    /// the height less the radius is 0.25 - 0.5 = -0.25, so the point is taken about (0, -0.25, 0);
    /// the offset (1, 0.25) brought to length 0.5 is (0.48507, 0.12127), which ends at y =
    /// -0.12873.
    /// </summary>
    public static TheoryData<string, float, float, int, Vector3, Vector3> CapsuleCases() => new()
    {
        // Height 2 and radius 0.5: the straight part runs from y = −0.5 to 0.5.
        { "beside the middle", 2, 0.5f, 1, new(1, 0.2f, 0), new(0.5f, 0.2f, 0) },
        { "above the top end", 2, 0.5f, 1, new(0, 2, 0), new(0, 1, 0) },
        { "below the bottom end", 2, 0.5f, 1, new(0, -2, 0), new(0, -1, 0) },
        { "level with the top end", 2, 0.5f, 1, new(1, 0.5f, 0), new(0.5f, 0.5f, 0) },
        { "an x-axis capsule is still measured about local up", 2, 0.5f, 0, new(1, 0.2f, 0), new(0.5f, 0.2f, 0) },
        { "a z-axis capsule is still measured about local up", 2, 0.5f, 2, new(0, 2, 0), new(0, 1, 0) },
        // Height under twice the radius: the straight part is negative and the point is taken about y = −0.25.
        { "shorter than its diameter", 0.5f, 0.5f, 1, new(1, 0, 0), new(0.48507f, -0.12873f, 0) },
    };

    [Theory]
    [MemberData(nameof(CapsuleCases))]
    public void Capsule_is_measured_about_its_local_up_axis(string _, float height, float radius, int direction, Vector3 point, Vector3 expected)
    {
        var capsule = On(new PhysicsFixture(), new CapsuleCollider { Height = height, Radius = radius, Direction = direction });
        Assert.True(SurfacePoint.ClosestPointOnSurface(capsule, point, out var closest));
        Near(expected, closest);
    }

    [Fact]
    public void Capsule_radius_and_axis_scale_with_the_transform()
    {
        var capsule = On(new PhysicsFixture(), new CapsuleCollider(), new(0, 10, 0), scale: new(2, 2, 2));
        // The answer lies 1 unit from the axis, the radius of 0.5 doubled, and keeps its height
        // because the point is beside the straight part.
        Near(new Vector3(1, 10.4f, 0), SurfacePoint.ClosestPointOnSurface(capsule, new Vector3(5, 10.4f, 0)));
    }

    [Fact]
    public void Character_controller_uses_the_capsule_form_comparing_the_height_itself_with_the_straight_part()
    {
        var f = new PhysicsFixture();
        var plain = On(f, new CharacterController());
        Near(new Vector3(0.5f, 0.2f, 0), SurfacePoint.ClosestPointOnSurface(plain, new Vector3(1, 0.2f, 0)));

        // With its centre at (0, 1, 0) a point level with y = 1.2 lies above the straight part's half length (0.5),
        // so it is taken about the upper end (0, 1.5, 0).
        var raised = On(f, new CharacterController { Center = new(0, 1, 0) }, new(20, 0, 0));
        Assert.True(SurfacePoint.ClosestPointOnSurface(raised, new Vector3(21, 1.2f, 0), out var closest));
        // From the upper end the offset is (1, -0.3), which at length 0.5 is (0.478913,
        // -0.143674). Measuring the height from the raised centre instead would give (20.5, 1.2,
        // 0).
        Near(new Vector3(20.478913f, 1.356326f, 0), closest);
    }

    public static TheoryData<string> Kinds() => new() { "box", "sphere", "capsule", "controller" };

    /// <summary>
    /// A flattened collider has no inverse scale, so a plain division would yield infinity or NaN.
    /// The box collapses to a plane at x = 0 and keeps the point's y and z; the sphere's radius
    /// becomes zero, which leaves its centre.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_zero_scale_gives_a_finite_point(string kind)
    {
        var f = new PhysicsFixture();
        Collider c = kind switch
        {
            "box" => On(f, new BoxCollider(), scale: new(0, 1, 1)),
            "sphere" => On(f, new SphereCollider(), scale: new(0, 1, 1)),
            "capsule" => On(f, new CapsuleCollider(), scale: new(1, 0, 1)),
            _ => On(f, new CharacterController(), scale: Vector3.Zero),
        };
        Assert.True(SurfacePoint.ClosestPointOnSurface(c, new Vector3(3, 0.2f, 0.1f), out var closest));
        Assert.True(float.IsFinite(closest.X) && float.IsFinite(closest.Y) && float.IsFinite(closest.Z), closest.ToString());
        if (kind == "box") Near(new Vector3(0, 0.2f, 0.1f), closest);
        if (kind == "sphere") Assert.Equal(Vector3.Zero, closest);
    }

    [Fact]
    public void A_kind_without_a_form_logs_one_information_line_and_gives_the_exact_closest_point()
    {
        var f = new PhysicsFixture();
        var mesh = new Mesh("quad") { Vertices = [new(-1, 0, -1), new(-1, 0, 1), new(1, 0, -1), new(1, 0, 1)] };
        mesh.SetTriangles([0, 1, 2, 2, 1, 3], 0);
        var floor = On(f, new MeshCollider { SharedMesh = mesh });
        floor.Object.Name = "floor";

        // False marks the missing form, but the out point is still filled in: the point straight
        // below on the quad. The object's name is set beforehand because the log line quotes it.
        Assert.False(SurfacePoint.ClosestPointOnSurface(floor, new Vector3(0.2f, 3, 0.1f), out var closest));

        Near(new Vector3(0.2f, 0, 0.1f), closest);
        Assert.Equal(
            ["Outpost.Host.Physics.MeshCollider does not have an implementation for ClosestPointOnSurface; GameObject.Name='floor'"],
            f.Scene.Services.MemoryLog!.Messages(LogLevel.Information));
    }
}
