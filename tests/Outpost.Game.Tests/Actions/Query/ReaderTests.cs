/*
 * Tests the actions that read facts instead of asking the scene for new objects: the details of
 * the last collision, the material under the last ray hit, and the bounds of an object's
 * colliders. The first two take their input from the machine's lastCollision and lastRaycastHit,
 * which the tests mostly fill in by hand; one test lets physics produce a real contact. The helper
 * methods build a fixture with the action added and hand back what a test needs to adjust. The
 * actions read on entry, so input has to be set before the start, or before the next frame for
 * actions that run every frame.
 */
using System.Numerics;
using Outpost.Game.Actions.Query;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Actions.Query;

public class CollisionRayCastInfoTests
{
    /// <summary>A 4 × 4 m floor quad on y = 0, u along +X and v along +Z; triangle 0 covers x + z &lt; 0, triangle 1 the rest.</summary>
    private static Mesh FloorMesh()
    {
        var mesh = new Mesh("floor")
        {
            Vertices = [new(-2, 0, -2), new(-2, 0, 2), new(2, 0, -2), new(2, 0, 2)],
            Uv = [new(0, 0), new(0, 1), new(1, 0), new(1, 1)],
        };
        // The index order makes the floor face up: the first triangle's edges (0, 0, 4) and (4, 0,
        // 0) have the cross product (0, 16, 0). Each triangle is its own sub-mesh, yet the second
        // is still triangle 1, because triangles are numbered across the whole mesh.
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([2, 1, 3], 1);
        mesh.RecalculateNormals();
        return mesh;
    }

    [Fact]
    public void A_ball_landing_on_a_mesh_floor_reads_the_floors_triangle_and_texture_coordinate_back_through_the_contact()
    {
        // The ball lands at x = 1, z = 0.5. The sum is above 0, so that is triangle 1, and the
        // texture coordinate is ((1 + 2) / 4, (0.5 + 2) / 4) = (0.75, 0.625).
        var rig = new ActionFixture(new Vector3(1, 0.6f, 0.5f));
        var floor = rig.Scene.CreateObject("Floor");
        floor.AddComponent(new MeshCollider { SharedMesh = FloorMesh(), Material = new PhysicsMaterial { Name = "Tiles" } });
        rig.Owner.AddComponent(new SphereCollider { Radius = 0.2f });
        rig.Owner.AddComponent<RigidBody>();
        var triangle = new IntVariable("triangle", -7);
        var uv = new Vector2Variable("uv");
        var material = new StringVariable("material");
        var hit = new BoolVariable("hit");
        foreach (var v in new Variable[] { triangle, uv, material, hit }) rig.Graph.Variables.Add(v);
        var read = rig.Graph.AddState("Read");
        var info = ActionRegistry.Create<GetCollisionRayCastInfo>();
        info.gameObjectRaycastHit.Bind(rig.HitObject);
        info.point.Bind(rig.HitPoint);
        info.normal.Bind(rig.HitNormal);
        info.distance.Bind(rig.HitDistance);
        info.triangleIndex.Bind(triangle);
        info.textureCoord.Bind(uv);
        info.physicsMaterialName.Bind(material);
        info.hit.Bind(hit);
        read.AddAction(info);
        rig.Graph.AddGlobalTransition(BuiltInEvents.CollisionEnter, read);
        rig.Machine.notifyCollisionEnter = true;
        // The action finds triangle and texture coordinate with a ray of its own. The 42 read back
        // at the end shows that this ray does not replace the machine's record.
        rig.Machine.lastRaycastHit = new HitRecord { Distance = 42 };

        rig.Start();
        // Waits for the contact to switch the state. The limit of 120 frames turns a ball that
        // never lands into a failed check instead of an endless loop.
        for (var i = 0; i < 120 && rig.Machine.ActiveState != read; i++) rig.Frames(1);

        Assert.Same(read, rig.Machine.ActiveState);
        Assert.True(hit.Value);
        Assert.Same(floor, rig.HitObject.Value);
        Assert.Equal(1, triangle.Value);
        Assert.Equal(0.75f, uv.Value.X, 1);
        Assert.Equal(0.625f, uv.Value.Y, 1);
        Assert.Equal(0f, rig.HitPoint.Value.Y, 1);
        Assert.Equal(new Vector3(0, 1, 0), rig.HitNormal.Value);
        // This is the length of the action's own ray to the floor, not the 0.4 m the ball falls
        // (0.6 less its radius of 0.2).
        Assert.Equal(1f, rig.HitDistance.Value, 1);
        Assert.Equal("Tiles", material.Value);
        Assert.Equal(42f, rig.Machine.lastRaycastHit.Distance);
    }

    /// <summary>
    /// Sets lastCollision directly, so no physics step is needed. A record that refers to a box has
    /// to be assigned after this returns, because the box needs the fixture.
    /// </summary>
    private static (ActionFixture Rig, GetCollisionRayCastInfo Info) HandFed(CollisionRecord? collision)
    {
        var rig = new ActionFixture();
        var info = rig.Add<GetCollisionRayCastInfo>();
        rig.Machine.lastCollision = collision;
        return (rig, info);
    }

    [Fact]
    public void Only_the_results_that_are_bound_are_written()
    {
        var (rig, info) = HandFed(null);
        var wall = rig.Box("Wall", Vector3.Zero);
        // The relative velocity (3, 4, 0) has length 5, the speed expected below.
        rig.Machine.lastCollision = new CollisionRecord(wall, null, new Vector3(3, 4, 0));
        info.relativeSpeed.Bind(rig.HitDistance);

        rig.Start();

        Assert.Equal(5f, rig.HitDistance.Value);
        Assert.True(info.relativeVelocity.IsNone);
        // The unbound velocity parameter keeps its zero value, although the record holds a
        // velocity to read.
        Assert.Equal(Vector3.Zero, info.relativeVelocity.Value);
        Assert.True(info.IsFinished);
    }

    [Fact]
    public void A_collision_without_contact_points_writes_its_own_values_and_casts_no_ray()
    {
        var rig = new ActionFixture();
        var wall = rig.Box("Wall", new Vector3(0, 0, 0));
        // The record carries no contact points, so values that belong to the collision itself can
        // be read, but there is nothing to aim a ray at.
        var record = new CollisionRecord(wall, null, new Vector3(0, -2, 0));
        rig.Machine.lastCollision = record;
        var didHit = new BoolVariable("didHit", false);
        var info = rig.Add<GetCollisionRayCastInfo>(a =>
        {
            a.gameObjectHit = ObjectParam.None();
            a.gameObjectHit.Bind(rig.HitObject);
            a.hit.Bind(didHit);
            a.contactPoint.Bind(rig.HitPoint);
            // A marker that must survive, since there is no contact point to write.
            rig.HitPoint.Value = new Vector3(7, 7, 7);
        });

        rig.Start();

        Assert.Same(wall.Object, rig.HitObject.Value);
        Assert.Equal(new Vector3(7, 7, 7), rig.HitPoint.Value);
        Assert.False(didHit.Value);
        Assert.True(info.IsFinished);
    }

    [Fact]
    public void No_recorded_collision_writes_nothing_and_still_finishes()
    {
        var (rig, info) = HandFed(null);
        info.relativeSpeed.Bind(rig.HitDistance);
        // No relative speed can be negative, so the -1 staying in place proves that nothing was
        // written.
        rig.HitDistance.Value = -1;

        rig.Start();

        Assert.Equal(-1f, rig.HitDistance.Value);
        Assert.True(info.IsFinished);
    }
}

public class RaycastHitInfoMaterialTests
{
    private static readonly Material[] Three = [new("First", Vector4.One), new("Second", Vector4.One), new("Third", Vector4.One)];

    /// <summary>A mesh of three sub-meshes of 10, 20 and 30 triangles (degenerate ones will do: only the counts matter).</summary>
    private static Mesh ThreeSubMeshes()
    {
        var mesh = new Mesh("parts") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ] };
        // Sub-mesh s gets 10 * (s + 1) triangles, so the triangle numbers run 0 to 9, 10 to 29 and
        // 30 to 59, and 60 is the first one past the end.
        for (var s = 0; s < 3; s++) mesh.SetTriangles(Enumerable.Repeat(new[] { 0, 1, 2 }, 10 * (s + 1)).SelectMany(t => t).ToArray(), s);
        return mesh;
    }

    /// <summary>
    /// A null hitCollider makes the record a miss. Tests wanting a hit set the collider afterwards,
    /// because creating it needs the returned fixture. The renderer sits on "Painted", a different
    /// object from the one that is hit, so the material has to come from the meshRenderer
    /// parameter.
    /// </summary>
    private static (ActionFixture Rig, GetRaycastHitInfoMaterial Action, AssetVariable Result) Rig(Collider? hitCollider, int triangle, Material[] materials, bool skinned = false)
    {
        var rig = new ActionFixture();
        var result = new AssetVariable("material", nameof(Material));
        rig.Graph.Variables.Add(result);
        var painted = rig.Scene.CreateObject("Painted");
        MeshRenderer renderer = skinned ? new SkinnedMeshRenderer() : new MeshRenderer();
        renderer.SharedMaterials = materials;
        painted.AddComponent(renderer);
        var action = rig.Add<GetRaycastHitInfoMaterial>(a =>
        {
            a.material.Bind(result);
            a.meshRenderer = TargetParam.Object(painted);
        });
        rig.Machine.lastRaycastHit = new HitRecord { Collider = hitCollider, TriangleIndex = triangle, Distance = 1 };
        return (rig, action, result);
    }

    private static MeshCollider MeshOn(ActionFixture rig)
    {
        var o = rig.Scene.CreateObject("Mesh");
        var c = new MeshCollider { SharedMesh = ThreeSubMeshes() };
        o.AddComponent(c);
        return c;
    }

    /// <summary>
    /// The numbers sit on both sides of each sub-mesh border: 9 and 10 around the first, 29 and 30
    /// around the second, and 59 as the last valid triangle.
    /// </summary>
    [Theory]
    [InlineData(0, "First")]
    [InlineData(9, "First")]
    [InlineData(10, "Second")]
    [InlineData(15, "Second")]
    [InlineData(29, "Second")]
    [InlineData(30, "Third")]
    [InlineData(59, "Third")]
    public void The_sub_mesh_of_the_hit_triangle_picks_the_renderers_material(int triangle, string expected)
    {
        // A skinned and a plain renderer must give the same answer.
        foreach (var skinned in new[] { false, true })
        {
            var (rig, _, result) = Rig(null, triangle, Three, skinned);
            rig.Machine.lastRaycastHit.Collider = MeshOn(rig);

            rig.Start();

            Assert.Equal(expected, (result.Value as Material)?.Name);
        }
    }

    /// <summary>
    /// In the second row the mesh has 60 triangles, so number 60 is out of range. In the third,
    /// triangle 45 lies in sub-mesh 2, but two materials only serve sub-meshes 0 and 1.
    /// </summary>
    [Theory]
    [InlineData("box", 0, 3, "the last hit is not on a mesh collider with a mesh; no material is read")]
    [InlineData("mesh", 60, 3, "triangle 60 lies past the sub-meshes of mesh \"parts\"; no material is read")]
    [InlineData("mesh", 45, 2, "the renderer on \"Painted\" holds 2 materials, none for sub-mesh 2; no material is read")]
    public void A_hit_the_materials_cannot_be_read_for_warns_and_writes_nothing(string collider, int triangle, int materials, string warning)
    {
        var (rig, action, result) = Rig(null, triangle, Three[..materials]);
        rig.Machine.lastRaycastHit.Collider = collider == "box" ? rig.Box("Box", Vector3.Zero) : MeshOn(rig);
        // The action reads again on each frame, so a single warning after three more frames shows
        // that it does not repeat the message.
        action.everyFrame = true;

        rig.Start();
        rig.Frames(3);

        Assert.Null(result.Value);
        Assert.Equal(["GetRaycastHitInfoMaterial : " + warning], rig.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_miss_or_a_material_left_none_writes_nothing()
    {
        var (rig, action, result) = Rig(null, 15, Three);
        // No collider was set on the record, so this start is the miss. The second fixture has a
        // proper hit on triangle 15 and fails to read only because its material parameter is none.
        rig.Start();
        Assert.Null(result.Value);

        var (rig2, action2, _) = Rig(null, 15, Three);
        rig2.Machine.lastRaycastHit.Collider = MeshOn(rig2);
        action2.material = AssetParam<Material>.None();
        rig2.Start();
        Assert.Null(action2.material.Value);
        Assert.Empty(rig2.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Validate_asks_for_a_renderer_on_the_mesh_renderer_object()
    {
        var (rig, action, _) = Rig(null, 0, Three);
        rig.Start();
        // An empty string means the action has no complaint.
        Assert.Equal("", action.Validate());

        action.meshRenderer = TargetParam.Object(rig.Scene.CreateObject("Bare"));
        Assert.Equal("meshRenderer must have a MeshRenderer Component or a SkinnedMeshRenderer component attached", action.Validate());
    }

    [Fact]
    public void Every_frame_keeps_reading_and_follows_a_new_hit()
    {
        var (rig, action, result) = Rig(null, 0, Three);
        var mesh = MeshOn(rig);
        rig.Machine.lastRaycastHit.Collider = mesh;
        action.everyFrame = true;
        rig.Start();
        Assert.Equal("First", (result.Value as Material)?.Name);

        // Triangle 40 falls in the range 30 to 59, so the next read has to move on to the third
        // material.
        rig.Machine.lastRaycastHit = new HitRecord { Collider = mesh, TriangleIndex = 40, Distance = 1 };
        rig.Frames(1);

        Assert.Equal("Third", (result.Value as Material)?.Name);
        Assert.False(action.IsFinished);
    }
}

public class ColliderBoundsTests
{
    private static (ActionFixture Rig, GetColliderBounds Action, Vector3Variable[] Results) Rig(Action<GetColliderBounds>? configure = null)
    {
        var rig = new ActionFixture();
        // The order is relied on in two places: the bindings below use these indexes, and the
        // tests read r[0] as the center and r[2] as the size.
        var results = new[] { "center", "extents", "size", "min", "max" }.Select(n => new Vector3Variable(n)).ToArray();
        foreach (var v in results) rig.Graph.Variables.Add(v);
        var action = rig.Add<GetColliderBounds>(a =>
        {
            a.center.Bind(results[0]);
            a.extents.Bind(results[1]);
            a.size.Bind(results[2]);
            a.min.Bind(results[3]);
            a.max.Bind(results[4]);
            configure?.Invoke(a);
        });
        return (rig, action, results);
    }

    [Fact]
    public void Two_unit_cube_colliders_give_one_box_around_both()
    {
        var (rig, _, r) = Rig();
        rig.Owner.AddComponent(new BoxCollider());
        // The two cubes cover x from -0.5 to 0.5 and from 1.5 to 2.5. The box around both runs
        // from -0.5 to 2.5, which gives size 3, extent 1.5 and center 1 on that axis.
        rig.Owner.AddComponent(new BoxCollider { Center = new Vector3(2, 0, 0) });

        rig.Start();

        Assert.Equal([new(1, 0, 0), new(1.5f, 0.5f, 0.5f), new(3, 1, 1), new(-0.5f, -0.5f, -0.5f), new(2.5f, 0.5f, 0.5f)],
            r.Select(v => v.Value));
    }

    [Fact]
    public void Colliders_on_children_count_only_with_include_children_and_otherwise_the_last_bounds_stay()
    {
        var (rig, action, r) = Rig(a => a.everyFrame = true);
        // The owner itself has no collider, so without children there is nothing to measure and
        // the results stay at their initial zero.
        var child = rig.Scene.CreateObject("Child", rig.Owner);
        child.Transform.LocalPosition = new Vector3(0, 3, 0);
        child.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });

        rig.Start();
        Assert.All(r, v => Assert.Equal(Vector3.Zero, v.Value));

        action.includeChildren.Value = true;
        rig.Frames(1);
        Assert.Equal(new Vector3(0, 3, 0), r[0].Value);

        // Turning children off again leaves no collider to read; the previous bounds are kept and
        // not reset to zero.
        action.includeChildren.Value = false;
        rig.Frames(1);
        Assert.Equal(new Vector3(0, 3, 0), r[0].Value);
        Assert.Equal(new Vector3(2, 2, 2), r[2].Value);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 14)]
    public void The_debug_box_is_drawn_only_inside_the_editor(bool editor, int lines)
    {
        // Debug is on in both cases, so the editor flag alone decides whether lines are drawn. It
        // has to be set before the start, when the box is drawn.
        var (rig, _, _) = Rig(a => a.debug.SetLiteral(true));
        rig.Scene.Services.Platform.IsEditor = editor;
        // Three different sizes give half sizes of 1, 2 and 3, so a corner with swapped axes or a
        // wrong sign would not match.
        rig.Owner.AddComponent(new BoxCollider { Size = new Vector3(2, 4, 6) });

        rig.Start();

        Assert.Equal(lines, rig.Debug.Lines.Count);
        if (editor)
        {
            // The front face starts at the front top left corner (−x, +y, −z) and the last line is a diagonal.
            Assert.Equal(new Vector3(-1, 2, -3), rig.Debug.Lines[0].From);
            Assert.Equal(new DebugLine(new Vector3(1, -2, -3), new Vector3(-1, 2, 3), DebugDraw.Yellow), rig.Debug.Lines[13]);
        }
    }

    [Fact]
    public void Nothing_is_written_when_the_object_resolves_to_nothing()
    {
        var (rig, action, r) = Rig(a => a.gameObject = TargetParam.Object(null));
        // A value the action must leave alone, although it still finishes without an object to
        // measure.
        r[0].Value = new Vector3(5, 5, 5);

        rig.Start();

        Assert.Equal(new Vector3(5, 5, 5), r[0].Value);
        Assert.True(action.IsFinished);
    }
}
