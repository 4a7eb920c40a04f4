using System.Numerics;
using Outpost.Game.Actions.View;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Axes = Outpost.Game.Actions.View.BetterMouseLook.RotationAxes;

namespace Outpost.Game.Tests.Actions.View;

public class BetterMouseLookTests
{
    private static ScriptedInput Input(ActionFixture rig) => (ScriptedInput)rig.Scene.Services.Input;

    private static BetterMouseLook Look(ActionFixture rig, Axes axes = Axes.MouseXAndY, float sensitivity = 15, float minX = float.NaN, float maxX = float.NaN)
    {
        return rig.Add<BetterMouseLook>(a =>
        {
            a.axes = axes;
            a.sensitivityX.SetLiteral(sensitivity);
            a.sensitivityY.SetLiteral(sensitivity);
            if (!float.IsNaN(minX)) a.minimumX.SetLiteral(minX);
            if (!float.IsNaN(maxX)) a.maximumX.SetLiteral(maxX);
        });
    }

    // One frame of mouse input on an object at (pitch, yaw); the default pitch limits −60/60 unless noted.
    // NaN stands for a limit left none.
    [Theory]
    [InlineData(0, 0, 0, 10, float.NaN, float.NaN, 60, 0)]      // +150 of pitch is clamped to 60, not 150
    [InlineData(300, 0, 0, -1, float.NaN, float.NaN, 300, 0)]   // already at −60: lowering it further keeps 300
    [InlineData(0, 0, 0, -10, float.NaN, float.NaN, 300, 0)]    // −150 wraps to 210 and is held at 300
    [InlineData(290, 0, 0, 0, float.NaN, float.NaN, 300, 0)]    // an angle of 290 becomes 300
    [InlineData(70, 0, 0, 0, float.NaN, float.NaN, 60, 0)]      // and one of 70 becomes 60
    [InlineData(0, 350, 20, 0, float.NaN, float.NaN, 0, 10)]    // yaw 350 + 20: the remainder by 360 gives 10
    [InlineData(0, 10, -30, 0, float.NaN, float.NaN, 0, 340)]   // yaw 10 − 30: step 1 of the clamp gives 340
    [InlineData(0, 10, -400, 0, float.NaN, float.NaN, 0, 330)]  // one step below −360 leaves −30, that is 330
    [InlineData(0, 30, 30, 0, -45, 45, 0, 45)]                  // yaw limits on both sides of the seam
    [InlineData(0, 0, -60, 0, -45, 45, 0, 315)]
    public void One_frame_of_mouse_input_turns_within_the_wrap_aware_limits(
        float pitch, float yaw, float mouseX, float mouseY, float minX, float maxX, float expectedPitch, float expectedYaw)
    {
        var rig = new ActionFixture(ownerEuler: new Vector3(pitch, yaw, 0));
        var look = Look(rig, sensitivity: 1, minX: minX, maxX: maxX);
        look.sensitivityY.SetLiteral(15);
        Input(rig).SetAxis("Mouse X", mouseX);
        Input(rig).SetAxis("Mouse Y", mouseY);

        rig.Start();

        Angles.Equal(new Vector3(expectedPitch, expectedYaw, 0), rig.Owner.Transform.LocalEulerAngles);
    }

    [Fact]
    public void A_yaw_left_below_minus_360_comes_back_into_range_on_the_next_frame()
    {
        var rig = new ActionFixture(ownerEuler: new Vector3(0, 10, 0));
        Look(rig, Axes.MouseX, sensitivity: 1);
        Input(rig).SetAxis("Mouse X", -400);
        rig.Start();
        Input(rig).SetAxis("Mouse X", 5);

        rig.Frames(1);

        Assert.Equal(335f, rig.Owner.Transform.LocalEulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(Axes.MouseXAndY, 30)]   // upward input raises the pitch angle (tips forward down)
    [InlineData(Axes.MouseY, 330)]      // and in pitch-only mode lowers it
    public void The_same_upward_input_tilts_the_other_way_in_pitch_only_mode(Axes axes, float expectedPitch)
    {
        var rig = new ActionFixture(ownerEuler: new Vector3(0, 40, 0));
        Look(rig, axes);
        Input(rig).SetAxis("Mouse Y", 2);
        Input(rig).SetAxis("Mouse X", 1);

        rig.Start();

        var e = rig.Owner.Transform.LocalEulerAngles;
        Assert.Equal(expectedPitch, e.X, 2);
        Assert.Equal(axes == Axes.MouseY ? 40f : 55f, e.Y, 2);   // pitch-only keeps the yaw it had
    }

    // Something else turns the object while the look runs (a respawn, a scene test's placing): the look turns on from
    // the new heading, within its limits counted from where its own turning left the yaw.
    [Theory]
    [InlineData(Axes.MouseXAndY, float.NaN, float.NaN, 200, 201)]
    [InlineData(Axes.MouseX, float.NaN, float.NaN, 200, 201)]
    [InlineData(Axes.MouseX, -45, 45, 350, 351)]   // placed at −10, inside the limits
    public void A_heading_given_from_outside_while_it_runs_is_kept_and_turned_on_from(
        Axes axes, float minX, float maxX, float placedYaw, float expectedYaw)
    {
        var rig = new ActionFixture(ownerEuler: new Vector3(20, 0, 0));
        Look(rig, axes, sensitivity: 1, minX: minX, maxX: maxX);
        rig.Start();
        rig.Frames(2);

        rig.Owner.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(placedYaw * MathF.PI / 180, 0, 0);
        Input(rig).SetAxis("Mouse X", 1);
        rig.Frames(1);

        Assert.Equal(expectedYaw, rig.Owner.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Yaw_only_keeps_the_pitch_and_every_mode_sets_the_roll_to_zero()
    {
        var rig = new ActionFixture(ownerEuler: new Vector3(20, 0, 15));
        Look(rig, Axes.MouseX);
        Input(rig).SetAxis("Mouse X", 1);
        Input(rig).SetAxis("Mouse Y", 3);

        rig.Start();

        Angles.Equal(new Vector3(20, 15, 0), rig.Owner.Transform.LocalEulerAngles, 0.05f);
    }

    [Fact]
    public void Turning_once_finishes_pause_holds_the_view_and_a_rigid_body_is_frozen()
    {
        var rig = new ActionFixture();
        var body = rig.Owner.AddComponent<RigidBody>();
        var look = Look(rig);
        look.everyFrame = false;
        var paused = ActionRegistry.Create<BetterMouseLook>();
        paused.pause.SetLiteral(true);
        paused.gameObject = TargetParam.Object(rig.Marker("Other", Vector3.Zero));
        rig.Run.AddAction(paused);
        Input(rig).SetAxis("Mouse X", 1);

        rig.Start();
        rig.Frames(3);

        Assert.True(look.IsFinished);
        Assert.Equal(15f, rig.Owner.Transform.LocalEulerAngles.Y, 2);   // turned once, on entry
        Assert.True(body.FreezeRotation);
        Assert.False(paused.IsFinished);
        Assert.Equal(0f, paused.gameObject.Resolve(rig.Owner)!.Transform.LocalEulerAngles.Y);
    }

    [Fact]
    public void No_object_to_turn_finishes_on_entry_and_a_destroyed_one_finishes_later()
    {
        var rig = new ActionFixture();
        var none = Look(rig);
        none.gameObject = TargetParam.Object(null);
        var target = rig.Marker("Target", Vector3.Zero);
        var later = Look(rig);
        later.gameObject = TargetParam.Object(target);
        rig.Start();
        Assert.True(none.IsFinished);
        Assert.False(later.IsFinished);

        target.Destroy();
        rig.Frames(2);

        Assert.True(later.IsFinished);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_non_finite_mouse_value_skips_that_frame_and_the_view_turns_on_afterwards(float bad)
    {
        var rig = new ActionFixture(ownerEuler: new Vector3(10, 20, 0));
        Look(rig, sensitivity: 1);
        Input(rig).SetAxis("Mouse X", bad);
        Input(rig).SetAxis("Mouse Y", bad);
        rig.Start();
        Angles.Equal(new Vector3(10, 20, 0), rig.Owner.Transform.LocalEulerAngles);

        Input(rig).SetAxis("Mouse X", 5);
        Input(rig).SetAxis("Mouse Y", 5);
        rig.Frames(1);

        Angles.Equal(new Vector3(15, 25, 0), rig.Owner.Transform.LocalEulerAngles);
    }

    [Fact]
    public void A_limit_that_is_not_a_number_does_not_limit_rather_than_spoiling_the_pitch()
    {
        var rig = new ActionFixture();
        var look = Look(rig);
        look.minimumY.SetLiteral(float.NaN);
        Input(rig).SetAxis("Mouse Y", -2);

        rig.Start();

        Assert.Equal(330f, rig.Owner.Transform.LocalEulerAngles.X, 2);   // −30 with no lower limit
    }
}
