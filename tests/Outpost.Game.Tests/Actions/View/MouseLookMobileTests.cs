/*
 * Checks how MouseLookMobile turns an object from two axis values and two recoil values. Look
 * binds all four to graph variables, so a test steers the action by writing them between frames
 * and sees in the same variables which recoil was consumed. Start already turns twice, on entry
 * and in its tick, so most tests start with the inputs at zero and set them afterwards. Angles are
 * read back from the transform, where −10 appears as 350.
 */
using System.Numerics;
using Outpost.Game.Actions.View;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Axes = Outpost.Game.Actions.View.MouseLookMobile.RotationAxes;

namespace Outpost.Game.Tests.Actions.View;

public class MouseLookMobileTests
{
    private readonly ActionFixture _rig;
    private readonly FloatVariable _side = new("side");
    private readonly FloatVariable _up = new("up");
    private readonly FloatVariable _axisX = new("axisX");
    private readonly FloatVariable _axisY = new("axisY");

    public MouseLookMobileTests()
    {
        // The yaw of 100 is kept as the starting heading, while the pitch of 30 is there to be
        // dropped: in the default mode the action counts pitch from 0.
        _rig = new ActionFixture(ownerEuler: new Vector3(30, 100, 0));
        foreach (var v in new[] { _side, _up, _axisX, _axisY }) _rig.Graph.Variables.Add(v);
    }

    private MouseLookMobile Look(Axes axes = Axes.MouseXAndY, float sensitivity = 1) => _rig.Add<MouseLookMobile>(a =>
    {
        a.axes = axes;
        a.sensitivityX.SetLiteral(sensitivity);
        a.sensitivityY.SetLiteral(sensitivity);
        a.AxisX.Bind(_axisX);
        a.AxisY.Bind(_axisY);
        a.sideRecoil.Bind(_side);
        a.upRecoil.Bind(_up);
    });

    private Vector3 Local => _rig.Owner.Transform.LocalEulerAngles;

    [Fact]
    public void The_first_turn_is_made_on_entry_with_the_pitch_started_from_zero()
    {
        Look(sensitivity: 2);
        _up.Value = 4;
        _axisY.Value = 3;

        // The object was pitched 30, which the action does not keep: entry turns 0 + 4 + 3 × 2, and the frame's
        // tick adds another 3 × 2 without the recoil, which entry consumed.
        _rig.Start();

        // Recoil left in place by entry would be added again in the tick and give 20 instead of
        // 16.
        Angles.Equal(new Vector3(16, 100, 0), Local);
        Assert.Equal(0f, _up.Value);
    }

    [Fact]
    public void Recoil_is_added_once_and_reads_zero_afterwards_in_its_bound_variable()
    {
        Look();
        _rig.Start();
        _up.Value = 5;
        _side.Value = -3;

        _rig.Frames(1);
        Angles.Equal(new Vector3(5, 97, 0), Local);
        Assert.Equal(0f, _up.Value);
        Assert.Equal(0f, _side.Value);

        // With both recoils at zero the angles stay put: the kick is neither added again nor taken
        // back.
        _rig.Frames(2);
        Angles.Equal(new Vector3(5, 97, 0), Local);
    }

    // Per mode: which recoil the update reads (the other keeps its value) and where the angles go.
    [Theory]
    [InlineData(Axes.MouseX, 0, 108, 6, 0)]     // yaw only: upRecoil is never read
    [InlineData(Axes.MouseY, 354, 100, 0, 8)]   // pitch only: the returned pitch is written negated
    public void Each_mode_consumes_only_the_recoil_it_reads(Axes axes, float pitch, float yaw, float upLeft, float sideLeft)
    {
        _rig.Owner.Transform.LocalEulerAngles = new Vector3(0, 100, 0);
        Look(axes);
        _rig.Start();
        _up.Value = 6;
        _side.Value = 8;

        _rig.Frames(1);

        // Yaw only gives 100 + 8 = 108 and leaves the 6 waiting. Pitch only turns the 6 into −6,
        // read as 354, and leaves the 8.
        Angles.Equal(new Vector3(pitch, yaw, 0), Local);
        Assert.Equal(upLeft, _up.Value);
        Assert.Equal(sideLeft, _side.Value);
    }

    [Fact]
    public void Yaw_only_writes_world_angles_so_a_turned_parent_adds_nothing()
    {
        var parent = _rig.Marker("Parent", Vector3.Zero);
        parent.Transform.EulerAngles = new Vector3(0, 50, 0);
        _rig.Owner.Transform.SetParent(parent.Transform);
        // Set after the parenting, so the local yaw is 10 and the world yaw 60 when the look
        // starts.
        _rig.Owner.Transform.LocalEulerAngles = new Vector3(0, 10, 0);
        Look(Axes.MouseX);
        _rig.Start();   // the stored yaw is the local one, 10
        _axisX.Value = 5;

        _rig.Frames(1);

        // The stored 10 plus 5, written as a world angle. Written as a local one it would come to
        // 65 under the parent's 50.
        Assert.Equal(15f, _rig.Owner.Transform.EulerAngles.Y, 2);
    }

    // Something else turns the object while the look runs: it turns on from the new heading. The plain clamp counts
    // from where its own turning left the yaw, so a placing at 350 within limits of ±45 is −10, not 350 held at 45.
    [Theory]
    [InlineData(Axes.MouseXAndY, float.NaN, 355)]
    [InlineData(Axes.MouseX, float.NaN, 355)]
    [InlineData(Axes.MouseXAndY, 45, 355)]
    public void A_heading_given_from_outside_while_it_runs_is_kept_and_turned_on_from(Axes axes, float limit, float expectedYaw)
    {
        _rig.Owner.Transform.LocalEulerAngles = Vector3.Zero;
        var look = Look(axes);
        if (!float.IsNaN(limit))
        {
            look.minimumX.SetLiteral(-limit);
            look.maximumX.SetLiteral(limit);
        }
        _rig.Start();
        _rig.Frames(2);

        // Turns the object behind the action's back, so the action has to notice that the heading
        // is no longer the one it wrote.
        _rig.Owner.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(350 * MathF.PI / 180, 0, 0);
        _axisX.Value = 5;
        _rig.Frames(1);

        // Both 350 + 5 and −10 + 5 = −5 read back as 355, so the row with limits expects the same
        // value as the others.
        Assert.Equal(expectedYaw, _rig.Owner.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_parent_turning_while_the_yaw_only_look_runs_leaves_the_world_heading_alone()
    {
        var parent = _rig.Marker("Parent", Vector3.Zero);
        _rig.Owner.Transform.SetParent(parent.Transform);
        _rig.Owner.Transform.LocalEulerAngles = new Vector3(0, 10, 0);
        Look(Axes.MouseX);
        _rig.Start();

        // This carries the child's world yaw from 10 to 60. Unlike a heading given to the object
        // itself, it must not be taken over; the look writes its 10 again.
        parent.Transform.EulerAngles = new Vector3(0, 50, 0);
        _rig.Frames(1);

        Assert.Equal(10f, _rig.Owner.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void The_plain_clamp_does_not_wrap_and_the_yaw_accumulates_past_360()
    {
        var look = Look();
        look.maximumX.SetLiteral(400);
        look.minimumY.SetLiteral(-10);
        _rig.Start();
        _axisX.Value = 250;   // 100 + 250 = 350, then 600 is held at 400 (read back as 40)
        _axisY.Value = -30;

        _rig.Frames(1);
        // The pitch of −30 is held at the minimum of −10, which reads as 350; the yaw is 100 +
        // 250.
        Angles.Equal(new Vector3(350, 350, 0), Local);
        _rig.Frames(1);

        // A yaw wrapped at 360 would stand at 240 here (600 − 360), so 40 shows that the limit of
        // 400 was applied to the running total.
        Angles.Equal(new Vector3(350, 40, 0), Local);
    }

    [Fact]
    public void Pause_turns_nothing_and_leaves_the_recoil_waiting()
    {
        var look = Look();
        _rig.Start();
        // Taken after Start, because entry has already dropped the owner's pitch of 30.
        var before = Local;
        look.pause.SetLiteral(true);
        _up.Value = 5;
        _axisX.Value = 9;

        _rig.Frames(2);

        Angles.Equal(before, Local);
        Assert.Equal(5f, _up.Value);
    }

    [Fact]
    public void Turning_once_finishes_a_missing_object_finishes_only_on_entry_and_a_rigid_body_is_frozen()
    {
        var body = _rig.Owner.AddComponent<RigidBody>();
        var once = Look();
        once.everyFrame = false;
        var none = Look();
        none.gameObject = TargetParam.Object(null);
        var target = _rig.Marker("Target", Vector3.Zero);
        var lost = Look();
        lost.gameObject = TargetParam.Object(target);
        _rig.Start();

        // Destroyed only after Start. That order separates this look from the one with no object
        // on entry, which does finish.
        target.Destroy();
        _rig.Frames(2);

        Assert.True(once.IsFinished);
        Assert.True(none.IsFinished);
        Assert.False(lost.IsFinished);   // later frames without the object skip without finishing
        Assert.True(body.FreezeRotation);
    }

    [Theory]
    [InlineData(float.NaN, 0)]
    [InlineData(0, float.PositiveInfinity)]
    public void A_non_finite_axis_or_recoil_is_left_out_and_the_view_turns_on_afterwards(float axis, float recoil)
    {
        Look();
        _rig.Start();
        _axisX.Value = axis;
        _axisY.Value = axis;
        _side.Value = recoil;
        _up.Value = recoil;
        _rig.Frames(1);
        Angles.Equal(new Vector3(0, 100, 0), Local);

        // Only the axes are given new values. The recoil is not reset here, so the row with
        // infinity also shows that the bad recoil does not spoil the next frame.
        _axisX.Value = 2;
        _axisY.Value = 3;
        _rig.Frames(1);

        Angles.Equal(new Vector3(3, 102, 0), Local);
    }
}
