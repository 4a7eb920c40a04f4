/*
 * Checks the surface point that the sphere and capsule overlaps write into hitPoint. A test builds
 * an ActionFixture, sets out colliders, adds the action and only then calls Start, whose entry
 * query fills the fixture's HitObject and HitPoint. Most of the set-up goes through
 * FirstHitOverlapTests.Place, and Outcomes from the same class reads back the events; the capsule
 * test wires its two actions by hand. The log matters too: a mesh collider yields one information
 * line, the simple kinds none.
 */
using System.Numerics;
using Outpost.Game.Actions.Query;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Actions.Query;

/// <summary>The closest surface point the two overlaps report, for each collider kind, around one target at (5, 0, 0).</summary>
public class ClosestPointOverlapTests
{
    /// <summary>
    /// Compares by component to four decimals, because scaled and turned colliders give points that
    /// carry float rounding.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    /// <summary>
    /// Sizes stay at the component defaults, and the expected points rest on them: 0.5 for half
    /// sides and radii, 2 for the capsule height. A name that matches no case falls through to the
    /// controller.
    /// </summary>
    private static Collider Target(ActionFixture rig, string kind)
    {
        var o = rig.Scene.CreateObject("Target");
        o.Transform.Position = new Vector3(5, 0, 0);
        switch (kind)
        {
            case "box": return o.AddComponent<BoxCollider>();
            case "sphere":
                // The sphere takes the largest scale, so its radius is 0.5 × 2 = 1. From (8, 0, 4)
                // the offset is (3, 0, 4) with length 5, which gives 5 + 0.6 and 0.8.
                o.Transform.LocalScale = new Vector3(2, 1, 1);
                return o.AddComponent<SphereCollider>();
            case "capsule": return o.AddComponent<CapsuleCollider>();
            case "sideways capsule": return (Collider)o.AddComponent(new CapsuleCollider { Direction = 0 });
            default: return o.AddComponent<CharacterController>();
        }
    }

    /// <summary>
    /// Rows are kind, scan origin, expected point. From inside the box at (5.1, 0.3, 0) the top
    /// face is 0.2 away and the side 0.4, so y goes to 0.5; an origin at the very centre comes back
    /// unchanged. The sideways capsule expects the upright capsule's answer, so the point does not
    /// follow Direction.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Kinds() => new()
    {
        { "box", new(5.1f, 0.3f, 0), new(5.1f, 0.5f, 0) },
        { "box", new(5, 0, 0), new(5, 0, 0) },
        { "sphere", new(8, 0, 4), new(5.6f, 0, 0.8f) },
        { "sphere", new(5, 0, 0), new(5, 0, 0) },
        { "capsule", new(6, 0.2f, 0), new(5.5f, 0.2f, 0) },
        { "capsule", new(5, 2, 0), new(5, 1, 0) },
        { "sideways capsule", new(6, 0.2f, 0), new(5.5f, 0.2f, 0) },
        { "controller", new(6, 0.2f, 0), new(5.5f, 0.2f, 0) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_sphere_overlap_reports_the_closest_surface_point_of_each_kind(string kind, Vector3 origin, Vector3 expected)
    {
        var rig = new ActionFixture();
        Target(rig, kind);
        // The farthest origin, (8, 0, 4), is 5 from the target's centre and 4 from its scaled
        // surface, so a range of 5 reaches the target in every row.
        FirstHitOverlapTests.Place(rig, FirstHitOverlapTests.Kind.SpherePlus, rig.Marker("Origin", origin), range: 5);

        rig.Start();

        Assert.Equal(["hit"], FirstHitOverlapTests.Outcomes(rig));
        Assert.Equal("Target", rig.HitObject.Value?.Name);
        Near(expected, rig.HitPoint.Value);
        Assert.Empty(rig.Log.Messages(LogLevel.Information));
    }

    [Fact]
    public void Inside_a_turned_box_the_point_lies_on_the_nearer_face_straight_out_along_the_box_axes()
    {
        var rig = new ActionFixture();
        var crate = rig.Box("Crate", new Vector3(2, 1, 3), new Vector3(4, 2, 4)).Object;
        crate.Transform.EulerAngles = new Vector3(0, 30, 20);
        var t = crate.Transform;
        // TransformPoint must run after the rotation is set, so that the offsets count along the
        // crate's own axes. The range of 0.1 touches no face: the hit comes from being inside the
        // solid box.
        FirstHitOverlapTests.Place(rig, FirstHitOverlapTests.Kind.SpherePlus, rig.Marker("Origin", t.TransformPoint(new Vector3(0.3f, 0.3f, -0.2f))), range: 0.1f);

        rig.Start();

        // Half sizes (2, 1, 2): the top face at local y = 1 is 0.7 away, the others 1.7 and 1.8.
        Near(t.TransformPoint(new Vector3(0.3f, 1, -0.2f)), rig.HitPoint.Value);
    }

    [Fact]
    public void A_mesh_is_still_a_hit_at_its_true_closest_point_with_one_information_line()
    {
        var rig = new ActionFixture();
        var floor = rig.Scene.CreateObject("Floor");
        // A flat 2 × 2 quad at y = 0. The scan origin hangs 0.3 above it, within the range of 0.5,
        // so the closest point is straight below.
        var mesh = new Mesh("quad") { Vertices = [new(-1, 0, -1), new(-1, 0, 1), new(1, 0, -1), new(1, 0, 1)] };
        mesh.SetTriangles([0, 1, 2, 2, 1, 3], 0);
        floor.AddComponent(new MeshCollider { SharedMesh = mesh });
        // A value the query could not produce, so that a point left unwritten would show.
        rig.HitPoint.Value = new Vector3(9, 9, 9);
        FirstHitOverlapTests.Place(rig, FirstHitOverlapTests.Kind.SpherePlus, rig.Marker("Origin", new Vector3(0.2f, 0.3f, 0.1f)), range: 0.5f);

        rig.Start();

        Assert.Equal(["hit"], FirstHitOverlapTests.Outcomes(rig));
        Assert.Equal("Floor", rig.HitObject.Value?.Name);
        Near(new Vector3(0.2f, 0, 0.1f), rig.HitPoint.Value);
        Assert.Equal(["Outpost.Host.Physics.MeshCollider does not have an implementation for ClosestPointOnSurface; GameObject.Name='Floor'"],
            rig.Log.Messages(LogLevel.Information));
    }

    [Fact]
    public void The_capsule_reaches_along_its_axis_and_measures_from_its_first_end()
    {
        // A crate 4 m down the capsule's 6 m axis: out of the sphere's reach, inside the capsule's.
        var rig = new ActionFixture();
        rig.Box("Crate", new Vector3(0, 0, 4));
        var origin = rig.Marker("Origin", Vector3.Zero);
        var end = rig.Marker("End", new Vector3(0, 0, 6));
        rig.Add<SimpleOverlapCapsulePlus>(a =>
        {
            a.scanOrigin.SetLiteral(origin);
            a.capsuleEnd.SetLiteral(end);
            a.scanRange.SetLiteral(0.5f);
            a.hitObject.Bind(rig.HitObject);
            a.hitPoint.Bind(rig.HitPoint);
        });
        // The sphere gets its own variable; sharing HitObject would let one action's result hide
        // the other's.
        var sphereSaw = rig.Variable(new ObjectVariable("sphereSaw"));
        rig.Add<SimpleOverlapSpherePlus>(a =>
        {
            a.scanOrigin.SetLiteral(origin);
            a.scanRange.SetLiteral(0.5f);
            a.hitObject.Bind(sphereSaw);
        });

        rig.Start();

        Assert.Equal("Crate", rig.HitObject.Value?.Name);
        // The crate spans z 3.5 to 4.5. Measured from scanOrigin the near face wins; measured from
        // capsuleEnd it would be 4.5.
        Near(new Vector3(0, 0, 3.5f), rig.HitPoint.Value);
        Assert.Null(sphereSaw.Value);
    }
}
