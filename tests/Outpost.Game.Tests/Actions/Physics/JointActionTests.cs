/*
 * Checks two actions that write settings into a ConfigurableJoint, one for its drives and one for
 * its limits, where an enum value selects the part to replace. The joint comes from the target
 * object or is given directly through OrComponent. Helpers build joints and read back the complete
 * set of drives or limits, so a write to the wrong part shows up as well as a missing one. The
 * tests configure an action, enter the state with Start, and run further frames where everyFrame
 * matters.
 */
using System.Numerics;
using Outpost.Game.Actions.Physics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;
using Drives = Outpost.Game.Actions.Physics.SetConfigurableJointDrives.Drives;
using Limits = Outpost.Game.Actions.Physics.SetConfigurableJointLimits.Limits;

namespace Outpost.Game.Tests.Actions.Physics;

public class JointActionTests
{
    /// <summary>
    /// The value that a new joint's drives are expected to hold, used below as the sign that a
    /// drive was not touched.
    /// </summary>
    private static readonly JointDrive Idle = JointDrive.Idle;

    /// <summary>
    /// Adds a kinematic body only when the object has none, so calling it twice on one object gives
    /// two joints that share a body.
    /// </summary>
    private static ConfigurableJoint Joint(SceneObject on)
    {
        if (on.GetComponent<RigidBody>() == null) on.AddComponent(new RigidBody { IsKinematic = true });
        return (ConfigurableJoint)on.AddComponent(new ConfigurableJoint());
    }

    /// <summary>
    /// The order follows the numeric values of Drives, so the index in the test data is also the
    /// number of the drive expected to change.
    /// </summary>
    private static JointDrive[] DrivesOf(ConfigurableJoint j) => [j.XDrive, j.YDrive, j.ZDrive, j.AngularXDrive, j.AngularYZDrive, j.SlerpDrive];

    /// <summary>
    /// Limits follow the numeric order of the Limits enum, but there are only three springs for
    /// five limits: index 0 serves the linear limit, 1 both angular X limits, and 2 angular Y and
    /// Z.
    /// </summary>
    private static (SoftJointLimit[] Limits, SoftJointLimitSpring[] Springs) LimitsOf(ConfigurableJoint j) =>
        ([j.LinearLimit, j.LowAngularXLimit, j.HighAngularXLimit, j.AngularYLimit, j.AngularZLimit],
         [j.LinearLimitSpring, j.AngularXLimitSpring, j.AngularYZLimitSpring]);

    [Fact]
    public void Parameters_come_in_declared_order()
    {
        Assert.Equal(["gameObject", "OrComponent", "driveType", "positionSpring", "positionDamper", "maximumForce", "everyFrame"],
            ActionRegistry.Describe(typeof(SetConfigurableJointDrives)).Parameters.Select(p => p.Name));
        Assert.Equal(["gameObject", "OrComponent", "limitType", "spring", "damper", "limit", "bounciness", "contactDistance", "everyFrame"],
            ActionRegistry.Describe(typeof(SetConfigurableJointLimits)).Parameters.Select(p => p.Name));
        // GetValues returns the values sorted, so this shows that the numbers run from 0 without a
        // gap, as the indices of the helpers above assume.
        Assert.Equal([0, 1, 2, 3, 4, 5], Enum.GetValues<Drives>().Select(d => (int)d));
        Assert.Equal([0, 1, 2, 3, 4], Enum.GetValues<Limits>().Select(d => (int)d));
    }

    [Fact]
    public void A_fresh_drive_action_sets_the_x_drive_to_no_pull_with_a_force_limit_two_steps_below_the_largest_float()
    {
        var rig = new ActionFixture();
        var joint = Joint(rig.Owner);
        // Starts from non-zero settings, so the zeros asserted below must have been written by the
        // action.
        joint.XDrive = new JointDrive(500, 50, 10);
        var a = rig.Add<SetConfigurableJointDrives>();

        Assert.True(a.gameObject.SelectsOwner);
        Assert.True(a.OrComponent.IsNone);
        Assert.Equal(Drives.DriveX, a.driveType);
        Assert.False(a.everyFrame);
        Assert.Equal(float.BitDecrement(float.BitDecrement(float.MaxValue)), a.maximumForce.Value);

        rig.Start();
        // Neighbouring floats of this size lie about 2.03e31 apart, so the literal rounds to the
        // same float as two steps below MaxValue, and exact equality holds.
        Assert.Equal(new JointDrive(0, 0, 3.402823e38f), joint.XDrive);
        Assert.True(a.IsFinished);
    }

    /// <summary>
    /// An index of -1 matches no loop position, so for the two values outside the enum all six
    /// drives must remain idle and entering the state must not throw.
    /// </summary>
    [Theory]
    [InlineData(Drives.DriveX, 0)]
    [InlineData(Drives.DriveY, 1)]
    [InlineData(Drives.DriveZ, 2)]
    [InlineData(Drives.DriveAngularX, 3)]
    [InlineData(Drives.DriveAngularYZ, 4)]
    [InlineData(Drives.DriveSlerp, 5)]
    [InlineData((Drives)6, -1)]
    [InlineData((Drives)(-1), -1)]
    public void Each_drive_selection_replaces_exactly_its_drive(Drives driveType, int changed)
    {
        var rig = new ActionFixture();
        var joint = Joint(rig.Owner);
        rig.Add<SetConfigurableJointDrives>(a =>
        {
            a.driveType = driveType;
            a.positionSpring = new FloatParam(120);
            a.positionDamper = new FloatParam(7);
            a.maximumForce = new FloatParam(40);
        });
        rig.Start();

        var drives = DrivesOf(joint);
        for (var i = 0; i < drives.Length; i++)
            Assert.Equal(i == changed ? new JointDrive(120, 7, 40) : Idle, drives[i]);
    }

    /// <summary>
    /// Low and high X share spring 1, and Y and Z share spring 2, so the two indices differ from
    /// the third row on. The value outside the enum has -1 for both and must leave every limit and
    /// spring at its default.
    /// </summary>
    [Theory]
    [InlineData(Limits.Linear, 0, 0)]
    [InlineData(Limits.AngularXLow, 1, 1)]
    [InlineData(Limits.AngularXHigh, 2, 1)]
    [InlineData(Limits.AngularY, 3, 2)]
    [InlineData(Limits.AngularZ, 4, 2)]
    [InlineData((Limits)5, -1, -1)]
    public void Each_limit_selection_replaces_exactly_its_limit_and_the_spring_it_belongs_to(Limits limitType, int limit, int spring)
    {
        var rig = new ActionFixture();
        var joint = Joint(rig.Owner);
        rig.Add<SetConfigurableJointLimits>(a =>
        {
            a.limitType = limitType;
            a.spring = new FloatParam(30);
            a.damper = new FloatParam(3);
            a.limit = new FloatParam(45);
            a.bounciness = new FloatParam(0.5f);
            a.contactDistance = new FloatParam(0.1f);
        });
        rig.Start();

        var (limits, springs) = LimitsOf(joint);
        for (var i = 0; i < limits.Length; i++)
            Assert.Equal(i == limit ? new SoftJointLimit(45, 0.5f, 0.1f) : default, limits[i]);
        for (var i = 0; i < springs.Length; i++)
            Assert.Equal(i == spring ? new SoftJointLimitSpring(30, 3) : default, springs[i]);
    }

    [Fact]
    public void A_fresh_limit_action_makes_the_linear_limit_hard_and_zero()
    {
        var rig = new ActionFixture();
        var joint = Joint(rig.Owner);
        // Both settings begin non-zero, because a new joint already holds the defaults and could
        // not show that the action wrote them.
        joint.LinearLimit = new SoftJointLimit(2, 0.3f, 0.1f);
        joint.LinearLimitSpring = new SoftJointLimitSpring(100, 10);
        var a = rig.Add<SetConfigurableJointLimits>();
        Assert.Equal(Limits.Linear, a.limitType);
        Assert.True(a.gameObject.SelectsOwner);
        rig.Start();
        Assert.Equal(default, joint.LinearLimit);
        Assert.Equal(default, joint.LinearLimitSpring);
    }

    /// <summary>
    /// Both actions write the one spring of the angular X limits. They run in the order they were
    /// added, so (10, 1) is replaced by (90, 9), while the limits -20 and 70 live in separate
    /// fields and both survive.
    /// </summary>
    [Fact]
    public void The_high_x_limit_set_after_the_low_one_leaves_the_shared_spring_with_its_own_values()
    {
        var rig = new ActionFixture();
        var joint = Joint(rig.Owner);
        rig.Add<SetConfigurableJointLimits>(a => { a.limitType = Limits.AngularXLow; a.limit = new FloatParam(-20); a.spring = new FloatParam(10); a.damper = new FloatParam(1); });
        rig.Add<SetConfigurableJointLimits>(a => { a.limitType = Limits.AngularXHigh; a.limit = new FloatParam(70); a.spring = new FloatParam(90); a.damper = new FloatParam(9); });
        rig.Start();

        Assert.Equal(-20, joint.LowAngularXLimit.Limit);
        Assert.Equal(70, joint.HighAngularXLimit.Limit);
        Assert.Equal(new SoftJointLimitSpring(90, 9), joint.AngularXLimitSpring);
    }

    [Fact]
    public void A_specific_component_is_chosen_over_the_target_and_one_of_another_kind_does_nothing()
    {
        var rig = new ActionFixture();
        var first = Joint(rig.Owner);
        // A second joint on the same object: a lookup through the owner would reach the first, so
        // only OrComponent can lead to this one.
        var second = Joint(rig.Owner);
        var box = rig.Box("box", Vector3.Zero);
        var other = new AssetVariable("other", null) { Value = box };
        rig.Graph.Variables.Add(other);
        rig.Add<SetConfigurableJointDrives>(a => { a.OrComponent = new AssetParam<ConfigurableJoint>(second); a.positionSpring = new FloatParam(5); });
        // The bound variable holds a box instead of a joint. If the action fell back to its
        // target, the first joint would receive the 9; it must stay idle.
        rig.Add<SetConfigurableJointDrives>(a => { a.OrComponent.Bind(other); a.positionSpring = new FloatParam(9); });
        rig.Start();

        Assert.Equal(Idle, first.XDrive);
        Assert.Equal(5, second.XDrive.PositionSpring);
    }

    [Fact]
    public void Every_frame_the_action_follows_a_changed_target_and_a_joint_that_ceased_to_exist()
    {
        var rig = new ActionFixture();
        var holder = new ObjectVariable("holder");
        rig.Graph.Variables.Add(holder);
        var a1 = rig.Marker("a", Vector3.Zero);
        var a2 = rig.Marker("b", new Vector3(5, 0, 0));
        var first = Joint(a1);
        var second = Joint(a2);
        holder.Value = a1;
        // The test keeps the parameter object that it hands to the action, so each new Value below
        // is what the action reads in the next frame.
        var spring = new FloatParam(1);
        rig.Add<SetConfigurableJointDrives>(a =>
        {
            a.gameObject = new TargetParam();
            a.gameObject.Specify(holder);
            a.positionSpring = spring;
            a.everyFrame = true;
        });
        rig.Start();
        Assert.Equal(1, first.XDrive.PositionSpring);

        holder.Value = a2;
        spring.Value = 2;
        rig.Frames(1);
        // The joint left behind keeps the last value written to it; changing the target does not
        // restore it.
        Assert.Equal(1, first.XDrive.PositionSpring);
        Assert.Equal(2, second.XDrive.PositionSpring);

        // The holder still names the same object, so only a fresh look at its components can find
        // the replacement. An action that remembered the joint by its object would miss it.
        second.Destroy();
        var replacement = Joint(a2);
        spring.Value = 3;
        rig.Frames(1);
        Assert.Equal(3, replacement.XDrive.PositionSpring);

        holder.Value = null;
        // Never reaches a joint: without a target the frame is skipped, the replacement stays at
        // 3, and nothing is logged.
        spring.Value = 4;
        rig.Frames(1);
        Assert.Equal(3, replacement.XDrive.PositionSpring);
        Assert.Empty(rig.Log.Entries);
    }

    [Fact]
    public void Without_a_joint_or_a_target_the_actions_do_nothing_and_still_finish()
    {
        var rig = new ActionFixture();
        var drives = rig.Add<SetConfigurableJointDrives>();
        var limits = rig.Add<SetConfigurableJointLimits>(a => a.gameObject = TargetParam.Object(null));
        rig.Start();
        Assert.True(drives.IsFinished);
        Assert.True(limits.IsFinished);
        Assert.Empty(rig.Log.Entries);
        // Validate names the owner that lacks a joint, but returns an empty string for a null
        // target, where there is no object to report on.
        Assert.Equal("Owner has no ConfigurableJoint", drives.Validate());
        Assert.Equal("", limits.Validate());
    }
}
