/*
 * Checks ConfigurableJoint by letting gravity or a drive move a jointed body and reading where it
 * comes to rest. Most tests use Plank, a board hinged at one edge, whose positive x angle means
 * swinging down; the others hang a ball on a slider, pull a ball along a line or swing a rod.
 * CurrentAngles and CurrentPosition are measured from the pose in which the joint was made, so a
 * scene is laid out in its rest pose first. Expected angles come from balancing the weight against
 * the limit, spring or drive, with a tolerance for the solver.
 */
using System.Numerics;
using Outpost.Host.Physics;

namespace Outpost.Host.Tests.Physics;

public class ConfigurableJointTests
{
    /// <summary>
    /// A 2 × 0.2 × 2 plank of 10 kg, hinged to the world along x at one edge (the edge at <paramref name="edgeZ"/> in
    /// the plank's axes): it falls the way of its free side, about +x when the free side lies towards +z.
    /// </summary>
    private static (PhysicsFixture F, ConfigurableJoint Joint, RigidBody Body) Plank(float edgeZ = -1f, Action<ConfigurableJoint>? configure = null)
    {
        // The plank's centre starts at (0, 3, 0) and is 1 m from the hinge, so with edgeZ = -1 the
        // hinge stays at (0, 3, -1). Held level, 10 kg at that arm pull with about 98 N m, the
        // figure the drive tests build on.
        var f = new PhysicsFixture();
        var plank = f.Scene.CreateObject("plank");
        plank.Transform.Position = new Vector3(0, 3, 0);
        plank.AddComponent(new BoxCollider { Size = new Vector3(2, 0.2f, 2) });
        var body = (RigidBody)plank.AddComponent(new RigidBody { Mass = 10 });
        var joint = new ConfigurableJoint
        {
            Anchor = new Vector3(0, 0, edgeZ),
            XMotion = ConfigurableJointMotion.Locked,
            YMotion = ConfigurableJointMotion.Locked,
            ZMotion = ConfigurableJointMotion.Locked,
            AngularYMotion = ConfigurableJointMotion.Locked,
            AngularZMotion = ConfigurableJointMotion.Locked,
        };
        // Runs before the joint joins the object, so limits and drives are in place when it is
        // first built. AngularXMotion is left unset above, and the plank swings freely about x
        // unless a test limits it.
        configure?.Invoke(joint);
        plank.AddComponent(joint);
        return (f, joint, body);
    }

    private static void AssertNear(float expected, float actual, float tolerance) =>
        Assert.InRange(actual, expected - tolerance, expected + tolerance);

    [Fact]
    public void A_locked_hinge_keeps_its_anchor_in_place_while_the_plank_swings_down()
    {
        var (f, joint, body) = Plank();
        // Damps the swing, so that the plank hangs still after 300 steps instead of passing
        // through the angle being checked.
        body.AngularDrag = 5;
        f.Steps(300);

        AssertNear(0f, Vector3.Distance(joint.Transform.TransformPoint(joint.Anchor), new Vector3(0, 3, -1)), 0.02f);
        // Hanging straight down: a quarter turn about +x, with no turn about the locked axes.
        AssertNear(90f, joint.CurrentAngles.X, 3f);
        AssertNear(0f, joint.CurrentAngles.Y, 1f);
        AssertNear(0f, joint.CurrentAngles.Z, 1f);
        // Hanging from y = 3 with its centre 1 m below, the plank should be near y = 2.
        Assert.True(body.Transform.Position.Y < 2.2f);
    }

    public static TheoryData<float, float, float, float> AngularLimits => new()
    {
        // edge of the hinge, low limit, high limit, where gravity leaves the plank
        { -1f, -30f, 30f, 30f },
        { 1f, -30f, 30f, -30f },
        { -1f, -10f, 50f, 50f },
        { 1f, -50f, 10f, -50f },
    };

    [Theory]
    [MemberData(nameof(AngularLimits))]
    public void A_hard_angular_limit_holds_the_plank_against_gravity(float edgeZ, float low, float high, float rest)
    {
        // The rows with uneven limits tell the two apart: with -10 and 50 the plank must rest at
        // 50, so swapped or mirrored limits would stop it at the wrong angle.
        var (f, joint, _) = Plank(edgeZ, j =>
        {
            j.AngularXMotion = ConfigurableJointMotion.Limited;
            j.LowAngularXLimit = new SoftJointLimit(low, 0, 0);
            j.HighAngularXLimit = new SoftJointLimit(high, 0, 0);
        });
        f.Steps(150);
        AssertNear(rest, joint.CurrentAngles.X, 1.5f);
    }

    [Fact]
    public void A_limit_spring_lets_the_plank_pass_the_limit_and_holds_it_beyond()
    {
        var (f, joint, _) = Plank(configure: j =>
        {
            j.AngularXMotion = ConfigurableJointMotion.Limited;
            j.LowAngularXLimit = new SoftJointLimit(-30, 0, 0);
            j.HighAngularXLimit = new SoftJointLimit(30, 0, 0);
            // The same limits of ±30° hold the plank at 30° in the hard limit test; this spring is
            // what lets it sink further.
            j.AngularXLimitSpring = new SoftJointLimitSpring(300, 60);
        });
        f.Steps(300);
        // Weight m g r cos θ against the spring k (θ − 30°): it settles some 12° past the limit.
        Assert.InRange(joint.CurrentAngles.X, 36f, 50f);
    }

    [Fact]
    public void Widening_a_limit_at_run_time_lets_the_plank_swing_on_from_where_it_rests()
    {
        var (f, joint, _) = Plank(configure: j =>
        {
            j.AngularXMotion = ConfigurableJointMotion.Limited;
            j.LowAngularXLimit = new SoftJointLimit(-20, 0, 0);
            j.HighAngularXLimit = new SoftJointLimit(20, 0, 0);
        });
        f.Steps(100);
        AssertNear(20f, joint.CurrentAngles.X, 1.5f);

        // Replaces the limit on a joint that is already holding the plank, with no rebuilding by
        // the test.
        joint.HighAngularXLimit = new SoftJointLimit(60, 0, 0);
        f.Steps(150);
        AssertNear(60f, joint.CurrentAngles.X, 1.5f);

        // Narrowing is the harder way: the plank rests at 60° and has to be lifted back to 10°
        // against its weight.
        joint.HighAngularXLimit = new SoftJointLimit(10, 0, 0);
        f.Steps(150);
        AssertNear(10f, joint.CurrentAngles.X, 1.5f);
    }

    [Fact]
    public void An_angular_drive_raises_the_plank_to_its_target_angle_and_letting_go_drops_it()
    {
        var (f, joint, _) = Plank(configure: j =>
        {
            // Negative angles lie above level, so the drive has to work against gravity.
            j.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -40f * MathF.PI / 180f);
            j.AngularXDrive = new JointDrive(5000, 500, float.MaxValue);
        });
        f.Steps(250);
        // The weight (about 98 N m) sags a 5000 N m/rad spring by about a degree.
        AssertNear(-40f, joint.CurrentAngles.X, 2f);

        joint.AngularXDrive = JointDrive.Idle;
        // Positive angles point down, so the lowest point is the largest angle. The maximum over
        // 100 steps is kept because the plank may have swung back by the last one.
        var lowest = float.MinValue;
        for (var i = 0; i < 100; i++)
        {
            f.Steps(1);
            lowest = MathF.Max(lowest, joint.CurrentAngles.X);
        }
        Assert.True(lowest > 60f, $"swung down to {lowest}°");
    }

    [Fact]
    public void A_drive_limited_in_force_cannot_lift_the_weight()
    {
        var (f, joint, body) = Plank(configure: j =>
        {
            j.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -40f * MathF.PI / 180f);
            // The same drive as in the test above, with its force capped at 50. So far from the
            // target the spring alone would ask for thousands of N m, so the cap decides the
            // result.
            j.AngularXDrive = new JointDrive(5000, 500, 50);
        });
        body.AngularDrag = 5;
        f.Steps(400);
        // 50 N m holds a 98 N m weight at about 60° below level (98 cos θ = 50).
        AssertNear(59f, joint.CurrentAngles.X, 4f);
    }

    [Fact]
    public void A_linear_limit_holds_a_ball_on_a_vertical_slider()
    {
        var f = new PhysicsFixture();
        var (ball, body) = f.Ball("ball", new Vector3(0, 5, 0));
        // With x and z locked, the ball can move along y alone, up to 0.75 either way from its
        // start at y = 5; it falls to 4.25.
        var joint = new ConfigurableJoint
        {
            XMotion = ConfigurableJointMotion.Locked,
            YMotion = ConfigurableJointMotion.Limited,
            ZMotion = ConfigurableJointMotion.Locked,
            LinearLimit = new SoftJointLimit(0.75f, 0, 0),
        };
        ball.Object.AddComponent(joint);
        // A sideways push that the locked x axis has to take up, which the check on Position.X
        // confirms.
        body.Velocity = new Vector3(2, 0, 0);
        f.Steps(150);
        AssertNear(4.25f, ball.Transform.Position.Y, 0.03f);
        AssertNear(0f, ball.Transform.Position.X, 0.03f);
        AssertNear(-0.75f, joint.CurrentPosition.Y, 0.03f);
    }

    [Fact]
    public void A_linear_drive_pulls_a_connected_body_to_its_target_position()
    {
        var f = new PhysicsFixture();
        var (anchorBall, anchorBody) = f.Ball("base", new Vector3(0, 1, 0), mass: 1000);
        // A kinematic base is not pulled towards the ball, so the whole movement shows in the
        // ball's position.
        anchorBody.IsKinematic = true;
        var (ball, body) = f.Ball("ball", new Vector3(2, 1, 0));
        body.UseGravity = false;
        var joint = new ConfigurableJoint
        {
            YMotion = ConfigurableJointMotion.Locked,
            ZMotion = ConfigurableJointMotion.Locked,
            XDrive = new JointDrive(200, 30, float.MaxValue),
            TargetPosition = new Vector3(3, 0, 0),
        };
        ball.Object.AddComponent(joint);
        // Set after the joint was added, so the joint has to take up a connected body it did not
        // have at first.
        joint.ConnectedBody = anchorBody;
        f.Steps(300);
        // The rest pose put the connected anchor where the ball's anchor was: the drive carries it 3 along x from there.
        AssertNear(5f, ball.Transform.Position.X, 0.05f);
        AssertNear(3f, joint.CurrentPosition.X, 0.05f);
        Assert.Equal(new Vector3(0, 1, 0), anchorBall.Transform.Position);
    }

    [Fact]
    public void A_joint_whose_body_goes_and_comes_back_is_built_again()
    {
        var (f, joint, body) = Plank(configure: j =>
        {
            j.AngularXMotion = ConfigurableJointMotion.Limited;
            j.LowAngularXLimit = new SoftJointLimit(-20, 0, 0);
            j.HighAngularXLimit = new SoftJointLimit(20, 0, 0);
        });
        f.Steps(50);
        body.Enabled = false;
        // One step passes with the body switched off, so the joint goes through the world without
        // it before it returns.
        f.Steps(1);
        body.Enabled = true;
        f.Steps(100);
        AssertNear(20f, joint.CurrentAngles.X, 1.5f);
        // The rebuilt joint must also hold the hinge at its first place, not just keep the angle
        // limit.
        AssertNear(0f, Vector3.Distance(joint.Transform.TransformPoint(joint.Anchor), new Vector3(0, 3, -1)), 0.02f);
    }

    [Fact]
    public void A_swing_limit_keeps_a_rod_on_a_ball_joint_inside_its_cone()
    {
        var f = new PhysicsFixture();
        var rod = f.Scene.CreateObject("rod");
        // The rod is 2 m long and its anchor sits at its left end, so the ball joint lies at (0,
        // 3, 0).
        rod.Transform.Position = new Vector3(1, 3, 0);
        rod.AddComponent(new BoxCollider { Size = new Vector3(2, 0.1f, 0.1f) });
        var body = (RigidBody)rod.AddComponent(new RigidBody { Mass = 2, AngularDrag = 2 });
        var joint = new ConfigurableJoint
        {
            Anchor = new Vector3(-1, 0, 0),
            XMotion = ConfigurableJointMotion.Locked,
            YMotion = ConfigurableJointMotion.Locked,
            ZMotion = ConfigurableJointMotion.Locked,
            AngularYMotion = ConfigurableJointMotion.Limited,
            AngularZMotion = ConfigurableJointMotion.Limited,
            AngularYLimit = new SoftJointLimit(40, 0, 0),
            AngularZLimit = new SoftJointLimit(25, 0, 0),
        };
        // The y and z limits differ, 40° and 25°, so a rod held by the wrong one would come to
        // rest at a different dip.
        rod.AddComponent(joint);
        f.Steps(200);
        // The rod's x axis dips about z, so the z limit of 25° stops it.
        var along = rod.Transform.Right;
        // The rod's direction has length 1, so its downward part is the sine of the dip: at 25°
        // along.Y is about -0.42.
        AssertNear(25f, MathF.Asin(-along.Y) * 180f / MathF.PI, 2f);
        AssertNear(0f, Vector3.Distance(rod.Transform.TransformPoint(joint.Anchor), new Vector3(0, 3, 0)), 0.02f);
    }
}
