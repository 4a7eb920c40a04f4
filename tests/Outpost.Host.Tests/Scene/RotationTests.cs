/*
 * Checks the turning of a forward direction into a rotation, first through
 * Rotations.TryLookRotation alone and then through the Forward setter of a transform. The
 * convention throughout is +Z forward, +X right and +Y up. The edge cases are a forward parallel
 * to up, where no upright answer exists, and a zero or NaN forward, which is refused.
 */
using System.Numerics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;
using SceneGraph = Outpost.Host.Scene.Scene;

namespace Outpost.Host.Tests.SceneCore;

public class RotationTests
{
    // A forward direction and the Euler angles (pitch, yaw, roll) of the upright rotation that faces it.
    [Theory]
    [InlineData(0, 0, 1, 0, 0, 0)]
    [InlineData(1, 0, 0, 0, 90, 0)]
    [InlineData(0, 0, -1, 0, 180, 0)]
    [InlineData(-1, 0, 0, 0, 270, 0)]
    [InlineData(0, -1, 1, 45, 0, 0)]           // a positive pitch looks down
    [InlineData(1, 1, 0, 315, 90, 0)]
    [InlineData(0.2, -0.5, -3, 9.44, 176.19, 0)] // not normalised: only the direction counts
    public void Look_rotation_faces_forward_upright(float fx, float fy, float fz, float ex, float ey, float ez)
    {
        var forward = new Vector3(fx, fy, fz);
        Assert.True(Rotations.TryLookRotation(forward, new Vector3(0, 1, 0), out var q));
        Approx.Equal(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitX, q).Y, 5);   // no roll: right stays level
        // The tolerance is a tenth of a degree because the last case's angles are rounded: its yaw
        // is atan2(0.2, -3), about 176.19.
        Approx.Angles(new Vector3(ex, ey, ez), Euler.FromQuaternion(q), 0.1f);
    }

    [Fact]
    public void Look_rotation_along_up_takes_the_shortest_turn_and_a_zero_forward_is_refused()
    {
        Assert.True(Rotations.TryLookRotation(new Vector3(0, -2, 0), new Vector3(0, 1, 0), out var down));
        Approx.Equal(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, down));
        // Turning +Z down to -Y the short way is a quarter turn about X, so the right axis must
        // not move.
        Approx.Equal(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, down));

        Assert.False(Rotations.TryLookRotation(Vector3.Zero, new Vector3(0, 1, 0), out var none));
        // On refusal the out value is still a usable rotation, not the all-zero default.
        Assert.Equal(Quaternion.Identity, none);
        Assert.False(Rotations.TryLookRotation(new Vector3(float.NaN, 0, 1), new Vector3(0, 1, 0), out _));
    }

    [Fact]
    public void Setting_forward_turns_the_object_and_a_child_under_a_turned_parent()
    {
        var scene = new SceneGraph();
        var parent = scene.CreateObject("parent").Transform;
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = scene.CreateObject("child").Transform;
        child.SetParent(parent);

        // Forward is a world direction and its length of 3 is irrelevant. World yaw becomes 180,
        // so under a parent yawed by 90 the local yaw is 180 - 90 = 90.
        child.Forward = new Vector3(0, 0, -3);

        Approx.Equal(new Vector3(0, 0, -1), child.Forward);
        Approx.Equal(new Vector3(0, 1, 0), child.Up);
        Approx.Angles(new Vector3(0, 90, 0), child.LocalEulerAngles);
    }

    [Fact]
    public void Facing_straight_down_keeps_the_heading_and_a_zero_forward_keeps_the_rotation_with_an_error()
    {
        var scene = new SceneGraph();
        var t = scene.CreateObject("lamp").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);

        // Straight down gives no heading of its own, so the turn starts from the current facing,
        // +X, and carries the old up direction onto it.
        t.Forward = new Vector3(0, -1, 0);

        Approx.Equal(new Vector3(0, -1, 0), t.Forward);
        Approx.Equal(new Vector3(1, 0, 0), t.Up);   // its top now points where it faced
        var before = t.Rotation;

        t.Forward = Vector3.Zero;

        // Exact equality, since a refused value must leave the rotation untouched and not merely
        // close.
        Assert.Equal(before, t.Rotation);
        Assert.Contains(scene.Services.MemoryLog!.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("forward direction"));
    }
}
