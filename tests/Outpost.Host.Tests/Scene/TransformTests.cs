/*
 * Checks the arithmetic of the transform hierarchy: world and local poses, reparenting, conversion
 * of points, directions and vectors, and accumulated scale. Most tests hang a child under the
 * posed object from Parent, whose offset, quarter turn and scale of 2 make a skipped or misordered
 * step show up in the numbers. Approx is used where values pass through rotation arithmetic, while
 * exact equality is kept for poses that must be unchanged or computed identically. The rest cover
 * refusals: non-finite values are logged and ignored, but a cycle in the hierarchy throws.
 */
using System.Numerics;
using Outpost.Host.Scene;
using SceneGraph = Outpost.Host.Scene.Scene;

namespace Outpost.Host.Tests.SceneCore;

public class TransformTests
{
    private readonly SceneGraph _scene = new();

    /// <summary>
    /// The yaw of 90 takes local +Z to world +X and local +X to world -Z. The scale is uniform, so
    /// a rotated child under it is not sheared and its world scale stays a plain product.
    /// </summary>
    private Transform Parent()
    {
        var t = _scene.CreateObject("parent").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.EulerAngles = new Vector3(0, 90, 0);
        t.LocalScale = new Vector3(2, 2, 2);
        return t;
    }

    [Fact]
    public void Parenting_and_unparenting_keep_the_world_pose()
    {
        var parent = Parent();
        var child = _scene.CreateObject("child").Transform;
        child.Position = new Vector3(5, 0, 0);
        child.EulerAngles = new Vector3(10, 20, 30);
        var rotation = child.Rotation;

        // Keeping the world pose is the default, so the local values are recomputed here.
        child.SetParent(parent);
        Approx.Equal(new Vector3(5, 0, 0), child.Position);
        Approx.SameRotation(rotation, child.Rotation);
        // World scale 1 divided by the parent's 2.
        Approx.Equal(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);
        Approx.Equal(Vector3.One, child.LossyScale);
        // Offset (4, −2, −3) from the parent, turned back by its yaw of 90 and halved by its scale of 2.
        Approx.Equal(new Vector3(1.5f, -1, 2), child.LocalPosition);

        child.SetParent(null);
        Approx.Equal(new Vector3(5, 0, 0), child.Position);
        Approx.SameRotation(rotation, child.Rotation);
        // Without a parent the object must also be listed among the scene's roots again.
        Assert.Contains(child.Object, _scene.RootObjects);
    }

    [Fact]
    public void Parenting_without_keeping_the_world_pose_keeps_the_local_one()
    {
        var parent = Parent();
        var child = _scene.CreateObject("child").Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        child.SetParent(parent, keepWorld: false);
        Approx.Equal(new Vector3(0, 0, 1), child.LocalPosition);
        // Worked out: (0, 0, 1) scaled is (0, 0, 2), turned is (2, 0, 0), and added to (1, 2, 3)
        // gives (3, 2, 3).
        Approx.Equal(new Vector3(3, 2, 3), child.Position); // local forward is world right, times scale 2
    }

    [Fact]
    public void Points_directions_and_vectors_convert_both_ways()
    {
        var parent = Parent();
        var child = _scene.CreateObject("child", parent.Object).Transform;
        child.LocalPosition = new Vector3(0, 1, 0);
        child.LocalEulerAngles = new Vector3(30, 0, 0);
        child.LocalScale = new Vector3(1, 3, 1);

        var local = new Vector3(0.3f, -2, 4);
        Approx.Equal(local, child.InverseTransformPoint(child.TransformPoint(local)));
        Approx.Equal(local, child.InverseTransformDirection(child.TransformDirection(local)));
        // A vector takes scale and rotation but no position. The scale here is the accumulated (2,
        // 6, 2), applied before the turn.
        Approx.Equal(Vector3.Transform(local * child.LossyScale, child.Rotation), child.TransformVector(local));
        // The local origin lands on the object's own position whatever its scale and rotation.
        Approx.Equal(child.Position, child.TransformPoint(Vector3.Zero));
        Approx.Equal(child.TransformPoint(local), Vector3.Transform(local, child.LocalToWorld));
        // Directions ignore scale and position: local forward is the transform's forward.
        Approx.Equal(child.Forward, child.TransformDirection(Vector3.UnitZ));
        // The length stays 1 although the accumulated scale is far from 1.
        Assert.Equal(1f, child.TransformDirection(Vector3.UnitZ).Length(), 4);
    }

    [Fact]
    public void Rotating_about_a_world_axis_turns_position_and_facing()
    {
        var parent = Parent();
        var t = _scene.CreateObject("mover", parent.Object).Transform;
        // World setters, so the parent's offset, turn and scale drop out and the numbers below can
        // be read as if the object were a root.
        t.Position = new Vector3(1, 0, 0);
        t.Rotation = Quaternion.Identity;

        t.RotateAround(Vector3.Zero, new Vector3(0, 1, 0), 90);
        // A quarter turn about +Y carries +X to -Z and +Z to +X, for the position and the facing
        // alike.
        Approx.Equal(new Vector3(0, 0, -1), t.Position);
        Approx.Equal(new Vector3(1, 0, 0), t.Forward);

        t.RotateAround(Vector3.UnitX, 90); // in place
        Approx.Equal(new Vector3(0, 0, -1), t.Position);
        // Facing lies along the turning axis and so stays; only up moves, from +Y to +Z.
        Approx.Equal(new Vector3(1, 0, 0), t.Forward);
        Approx.Equal(new Vector3(0, 0, 1), t.Up);
    }

    [Fact]
    public void Lossy_scale_multiplies_down_the_hierarchy()
    {
        var parent = Parent();
        var child = _scene.CreateObject("child", parent.Object).Transform;
        child.LocalScale = new Vector3(1, 3, 0.5f);
        var grandchild = _scene.CreateObject("grandchild", child.Object).Transform;
        grandchild.LocalScale = new Vector3(0.5f, 1, 2);
        // From the top: 2 × (1, 3, 0.5) = (2, 6, 1), then times (0.5, 1, 2) = (1, 6, 2). Neither
        // child is turned against its parent, so the axes line up.
        Approx.Equal(new Vector3(2, 6, 1), child.LossyScale);
        Approx.Equal(new Vector3(1, 6, 2), grandchild.LossyScale);
    }

    [Fact]
    public void Values_that_are_not_finite_are_refused_with_an_error_and_the_old_pose_is_kept()
    {
        var t = Parent();
        var (position, rotation, scale) = (t.Position, t.Rotation, t.LocalScale);
        t.Position = new Vector3(float.NaN, 0, 0);
        // The default quaternion has four zeros: finite, but no rotation, so it is refused like
        // the others.
        t.LocalRotation = default;
        t.Rotation = new Quaternion(float.PositiveInfinity, 0, 0, 1);
        t.LocalScale = new Vector3(1, float.NegativeInfinity, 1);
        Assert.Equal((position, rotation, scale), (t.Position, t.Rotation, t.LocalScale));
        var errors = _scene.Services.MemoryLog!.Messages(Outpost.Host.Platform.LogLevel.Error);
        // One error for each of the four refused assignments above.
        Assert.Equal(4, errors.Count);
        // The message opens with the object's name, which lets a reader of the log find the
        // object.
        Assert.All(errors, e => Assert.StartsWith("\"parent\": the ", e));
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        var parent = Parent();
        var child = _scene.CreateObject("child", parent.Object).Transform;
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        // An object counts as its own descendant here, so parenting it to itself is refused as
        // well.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
        // The failed calls must leave the existing link as it was.
        Assert.Same(parent, child.Parent);
    }

    [Fact]
    public void Setting_the_world_pose_at_once_gives_what_the_rotation_and_position_setters_give()
    {
        var scene = new SceneGraph();
        var parent = scene.CreateObject("parent").Transform;
        parent.Position = new Vector3(1, 2, 3);
        // A turn about three axes and an uneven scale, so that a shortcut in the combined setter
        // would give different local values.
        parent.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.4f);
        parent.LocalScale = new Vector3(2, 1, 0.5f);
        var viaSetters = scene.CreateObject("a", parent.Object).Transform;
        var atOnce = scene.CreateObject("b", parent.Object).Transform;
        var p = new Vector3(4, -1, 7);
        var q = Quaternion.CreateFromYawPitchRoll(-1.1f, 0.3f, 0.9f);

        viaSetters.Rotation = q;
        viaSetters.Position = p;
        // Read before the call, because the point is that setting the pose changes it.
        var version = atOnce.Version;
        atOnce.SetWorldPose(p, q);
        // Compared exactly: the combined setter must reach the very same floats as the two
        // separate ones, not just near values.
        Assert.Equal(viaSetters.LocalPosition, atOnce.LocalPosition);
        Assert.Equal(viaSetters.LocalRotation, atOnce.LocalRotation);
        Assert.NotEqual(version, atOnce.Version);

        // A position out of range is refused (and logged) while the rotation still takes.
        atOnce.SetWorldPose(new Vector3(float.NaN, 0, 0), Quaternion.Identity);
        // The local position is still the one from the previous pose, which viaSetters also holds.
        Assert.Equal(viaSetters.LocalPosition, atOnce.LocalPosition);
        // For a world rotation of identity, the local rotation has to cancel the parent's, which
        // is its inverse.
        Approx.SameRotation(Quaternion.Inverse(parent.Rotation), atOnce.LocalRotation);
        Assert.NotEmpty(scene.Services.MemoryLog!.Messages(Outpost.Host.Platform.LogLevel.Error));
    }
}
