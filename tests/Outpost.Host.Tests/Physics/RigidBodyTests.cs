/*
 * Checks how rigid bodies answer to forces, torques, transform writes, constraints and refused
 * values. A test builds a PhysicsFixture, sets up a body, usually turns off gravity and angular
 * drag where they would blur the numbers, then steps the world and compares velocity or position
 * with a hand calculation for a 0.02 s step. Forces and torques wait for the next step, so results
 * are read after Steps. Where a test needs mass properties or poses before any step, it calls
 * SyncTransforms first.
 */
using System.Numerics;
using Outpost.Host.Physics;

namespace Outpost.Host.Tests.Physics;

public class RigidBodyTests
{
    [Theory]
    [InlineData(ForceMode.impulse, 0.5f)]        // 1 / mass 2
    [InlineData(ForceMode.velocityChange, 1f)]   // mass ignored
    [InlineData(ForceMode.force, 0.01f)]         // 1 / 2 × 0.02 s, in the step it was added for
    [InlineData(ForceMode.acceleration, 0.02f)]  // 1 × 0.02 s
    public void Force_modes_change_velocity_by_their_rule(ForceMode mode, float expected)
    {
        var f = new PhysicsFixture();
        var (_, body) = f.Ball("ball", Vector3.Zero, mass: 2);
        body.UseGravity = false;
        body.AngularDrag = 0;
        // Stepping once first gets the body into the simulation before the force is added; the
        // torque test below covers a body that has not stepped yet.
        f.Steps(1);
        body.AddForce(Vector3.UnitX, mode);
        f.Steps(1);
        Assert.Equal(expected, body.Velocity.X, 4);
        // With no new force the velocity must stay put: a force still in effect would double 0.01
        // to 0.02.
        f.Steps(1);
        Assert.Equal(expected, body.Velocity.X, 4); // continuous modes act for one step only
    }

    [Theory]
    [InlineData(ForceMode.impulse, 0.5f)]   // 0.1 / I, I = 2/5 m r² = 0.2
    [InlineData(ForceMode.force, 0.01f)]    // 0.1 / I × 0.02 s
    public void Torque_on_a_body_that_has_not_yet_stepped_follows_its_inertia(ForceMode mode, float expected)
    {
        var f = new PhysicsFixture();
        var (_, body) = f.Ball("ball", Vector3.Zero, radius: 0.5f, mass: 2);
        body.UseGravity = false;
        body.AngularDrag = 0;
        // Added before any step, so the result depends on the inertia being worked out from the
        // collider and mass in time: 0.1 / 0.2 = 0.5, times 0.02 s = 0.01 for a continuous force.
        body.AddTorque(new Vector3(0, 0.1f, 0), mode);
        f.Steps(1);
        Assert.Equal(expected, body.AngularVelocity.Y, 3);
    }

    [Fact]
    public void Torque_modes_follow_inertia_and_angular_speed_is_capped()
    {
        var f = new PhysicsFixture();
        var (_, body) = f.Ball("ball", Vector3.Zero, radius: 0.5f, mass: 2);
        body.UseGravity = false;
        body.AngularDrag = 0;
        f.Steps(1);
        // A solid sphere: I = 2/5 m r² = 0.2.
        body.AddTorque(new Vector3(0, 0.1f, 0), ForceMode.impulse);
        f.Steps(1);
        Assert.Equal(0.5f, body.AngularVelocity.Y, 3);
        body.AddTorque(new Vector3(0, 100, 0), ForceMode.velocityChange);
        f.Steps(1);
        // The spin would be about 100.5 without a limit; 7 is the cap a body has until
        // MaxAngularVelocity is set.
        Assert.Equal(7f, body.AngularVelocity.Length(), 3);
        body.MaxAngularVelocity = 1000;
        body.AddTorque(new Vector3(0, 100, 0), ForceMode.velocityChange);
        f.Steps(1);
        // The capped spin of 7 carries over, so adding 100 under the raised cap gives about 107.
        Assert.True(body.AngularVelocity.Y > 100);
    }

    [Theory]
    [InlineData(ForceMode.force, 0.02f, 0.002f)]        // 0.1 / I × 0.02 s (I = 0.1); 0.1 / m × 0.02 s (m = 1)
    [InlineData(ForceMode.acceleration, 0.002f, 0.002f)] // 0.1 × 0.02 s
    [InlineData(ForceMode.impulse, 1f, 0.1f)]            // 0.1 / I; 0.1 / m
    [InlineData(ForceMode.velocityChange, 0.1f, 0.1f)]
    public void Every_mode_acts_in_the_next_step_so_a_spin_zeroed_after_the_call_keeps_the_torque(ForceMode mode, float spin, float speed)
    {
        var f = new PhysicsFixture();
        var (_, body) = f.Ball("ball", Vector3.Zero, radius: 0.5f, mass: 1);
        body.UseGravity = false;
        body.AngularDrag = 0;
        f.Steps(1);
        body.AngularVelocity = new Vector3(0, 3, 0);
        body.AddTorque(new Vector3(0, 0.1f, 0), mode);
        body.AddForce(new Vector3(0.1f, 0, 0), mode);
        // Neither call may show in the velocities before the step: the spin reads the 3 set above,
        // and the body is still at rest.
        Assert.Equal(new Vector3(0, 3, 0), body.AngularVelocity);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // Wipes out the 3 but not the waiting torque. Had the torque been added to the spin at the
        // time of the call, it would be lost here and the impulse row would read 0 instead of 0.1
        // / 0.1 = 1.
        body.AngularVelocity = Vector3.Zero;
        f.Steps(1);
        Assert.Equal(spin, body.AngularVelocity.Y, 4);
        Assert.Equal(speed, body.Velocity.X, 4);
    }

    [Fact]
    public void Falling_body_writes_its_pose_and_writing_the_transform_moves_it()
    {
        var f = new PhysicsFixture();
        var (ball, body) = f.Ball("ball", new Vector3(0, 10, 0));
        f.Steps(50); // one second of free fall: y = 10 − g / 2 (less a little drag-free integration error)
        // The exact fall is 9.81 / 2 = 4.905, so y should be near 5.095; the margin of 0.2 absorbs
        // the error of moving in 0.02 s steps.
        Assert.InRange(ball.Transform.Position.Y, 10 - 9.81f / 2 - 0.2f, 10 - 9.81f / 2 + 0.2f);
        Assert.InRange(body.Velocity.Y, -9.9f, -9.7f);

        ball.Transform.Position = new Vector3(3, 20, 0);
        // Without this the body would keep falling at about 9.8 and drop some 0.2 in the next
        // step, out of the range below. From rest, one step moves it about 9.81 × 0.02² = 0.004.
        body.Velocity = Vector3.Zero;
        f.Steps(1);
        Assert.Equal(3f, ball.Transform.Position.X, 4);
        Assert.InRange(ball.Transform.Position.Y, 19.98f, 20f);
    }

    [Theory]
    [InlineData(-8.888518f, 0.5f, 7.5001f)]
    [InlineData(0.42417085f, 0.5f, 49.5f)]
    [InlineData(1234.567f, -0.3f, -77.77f)]
    public void A_collider_centred_on_its_object_puts_the_centre_of_mass_exactly_there(float x, float y, float z)
    {
        // Not merely close: a body a rounding error off its object drifts from where the same body would go.
        var f = new PhysicsFixture();
        var (ball, body) = f.Ball("ball", new Vector3(x, y, z), radius: 0.4f);
        // Brings the new collider and body into the world without advancing time, so gravity has
        // not moved the ball when the centres are read.
        f.World.SyncTransforms();
        Assert.Equal(Vector3.Zero, body.CenterOfMass);
        // Compared without a tolerance, unlike the offset case below. The rows use coordinates
        // that floats cannot hold exactly, where adding and subtracting an offset could lose the
        // last bits.
        Assert.Equal(ball.Transform.Position, body.WorldCenterOfMass);
    }

    [Fact]
    public void Offset_collider_puts_the_centre_of_mass_in_it_and_the_object_keeps_its_place()
    {
        var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var o = f.Scene.CreateObject("lamp");
        o.Transform.Position = new Vector3(0, 2, 0);
        // The centre is local to the object: 2 for the object plus 1 for the collider gives the
        // world height of 3 expected below.
        o.AddComponent(new BoxCollider { Center = new Vector3(0, 1, 0) });
        var body = o.AddComponent<RigidBody>();
        f.World.SyncTransforms();
        Assert.Equal(new Vector3(0, 1, 0), body.CenterOfMass, new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(0, 3, 0), body.WorldCenterOfMass, new Vec3Comparer(1e-4f));
        // Two seconds: the box's underside starts at 2.5 and needs about 0.7 s to fall, which
        // leaves the rest for settling.
        f.Steps(100);
        // The box rests on the floor with its centre 0.5 up, so the object sits 1 below that.
        Assert.Equal(-0.5f, o.Transform.Position.Y, 1);
    }

    [Fact]
    public void Kinematic_body_carried_by_its_transform_pushes_a_dynamic_one()
    {
        var f = new PhysicsFixture();
        var pusher = f.Box("pusher", new Vector3(-2, 0.5f, 0), Vector3.One);
        var kin = new RigidBody { IsKinematic = true };
        pusher.Object.AddComponent(kin);
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var (ball, _) = f.Ball("ball", new Vector3(0, 0.5f, 0));
        // Lets the ball settle on the floor before the pusher comes; their surfaces are still 1
        // apart.
        f.Steps(5);
        for (var i = 0; i < 50; i++)
        {
            // Moves 0.05 in each step, 2.5 units in total, so the pusher ends at -2 + 2.5 = 0.5
            // with its front face at 1.
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            f.Steps(1);
        }
        // Three decimals, because contact with the ball must not hold back or deflect a kinematic
        // body.
        Assert.Equal(0.5f, pusher.Transform.Position.X, 3);
        // A ball touching the front face would have its centre at 1.5; the lower bound leaves room
        // while still ruling out one that stayed at 0 or was passed through.
        Assert.True(ball.Transform.Position.X > 0.9f);
    }

    [Fact]
    public void Switching_a_body_off_by_kinematic_and_detect_collisions_lets_things_fall_through()
    {
        var f = new PhysicsFixture();
        var slab = f.Box("slab", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var slabBody = new RigidBody { IsKinematic = true };
        slab.Object.AddComponent(slabBody);
        var (ball, _) = f.Ball("ball", new Vector3(0, 1, 0));
        f.Steps(30);
        // Resting on the slab's top at y = 0 puts the centre of a ball of radius 0.5 at about 0.5.
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
        slabBody.DetectCollisions = false;
        // Cast at z = 3, clear of the ball at z = 0, so the slab is all it could meet. It runs
        // before the next step: queries must see the switch at once.
        Assert.False(f.World.Raycast(new Vector3(0, 5, 3), new Vector3(0, -1, 0), out _));
        // In 0.6 s of free fall the ball drops about 1.8, well below where the slab held it.
        f.Steps(30);
        Assert.True(ball.Transform.Position.Y < 0);
    }

    [Theory]
    [InlineData(1f, 2f, 0f, 5f, 0f)]        // half way to the edge: half the force, straight away
    [InlineData(1f, 0f, 1f, 10f, 7.0711f)]  // no falloff, pushed from 1 below the centre: 45 degrees up
    [InlineData(3f, 2f, 0f, 0f, 0f)]        // beyond the radius: nothing
    public void Explosion_pushes_away_with_falloff(float x, float radius, float upwards, float expectedSpeed, float expectedUp)
    {
        var f = new PhysicsFixture();
        var (_, body) = f.Ball("ball", new Vector3(x, 0, 0));
        body.UseGravity = false;
        // The push depends on where the body is relative to the blast, so its pose is brought up
        // to date first.
        f.World.SyncTransforms();
        // With x = 1 and radius 2 the strength is 10 × (1 - 1 / 2) = 5. With upwards = 1 the push
        // comes from (0, -1, 0), so its direction is (1, 1, 0) / √2 and the upward part is 10 / √2
        // = 7.0711. Radius 0 means no falloff, not an empty blast.
        body.AddExplosionForce(10, Vector3.Zero, radius, upwards, ForceMode.velocityChange);
        f.Steps(1);
        Assert.Equal(expectedSpeed, body.Velocity.Length(), 3);
        Assert.Equal(expectedUp, body.Velocity.Y, 3);
    }

    [Fact]
    public void Frozen_axes_neither_move_nor_turn()
    {
        var f = new PhysicsFixture();
        var (ball, body) = f.Ball("ball", new Vector3(0, 5, 0));
        body.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotationZ;
        // Pushes along a free and a frozen axis in one call: X must keep its share, 1 unit per
        // second for one second, while Y is dropped.
        body.AddForce(new Vector3(1, 1, 0), ForceMode.velocityChange);
        body.AddTorque(new Vector3(0, 0, 3), ForceMode.velocityChange);
        body.AddTorque(new Vector3(2, 0, 0), ForceMode.velocityChange);
        f.Steps(50);
        Assert.Equal(5f, ball.Transform.Position.Y, 4);       // neither gravity nor the push lift or drop it
        Assert.Equal(1f, ball.Transform.Position.X, 1);
        Assert.Equal(0f, body.AngularVelocity.Z, 5);
        // A lower bound and not 2, since angular drag is left on here and slows the spin.
        Assert.True(body.AngularVelocity.X > 1f);
        body.Constraints = RigidBodyConstraints.None;
        // Lifting the constraints must let gravity act again on a body that was held still for a
        // second.
        f.Steps(10);
        Assert.True(ball.Transform.Position.Y < 5f);
    }

    [Fact]
    public void A_mass_of_0_is_kept_with_one_warning_and_the_body_still_falls_and_rests()
    {
        // Mass from collider volumes gives 0 for an object whose colliders have no volume.
        var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var (ball, body) = f.Ball("ball", new Vector3(0, 2, 0));
        body.Mass = 0;
        Assert.Equal(0f, body.Mass);
        // Assert.Single also returns the warning, so its number and its text are checked together.
        Assert.Contains("0 kg is simulated as", Assert.Single(f.Warnings));
        // Setting 0 again must stay silent; the last assertion counts the warnings over the whole
        // test.
        body.Mass = 0;
        // Even a tiny force gives an infinite or NaN acceleration when divided by a mass of 0,
        // which would spread to the position tested below.
        body.AddForce(new Vector3(0, 0, 1e-7f));
        f.Steps(150);
        Assert.True(Finite(ball.Transform.Position));
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.Single(f.Warnings);

        static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    }

    [Fact]
    public void A_non_finite_collider_centre_is_refused_with_a_warning_and_the_collider_stays_where_it_was()
    {
        var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var (ball, body) = f.Ball("ball", new Vector3(0, 0.5f, 0));
        body.UseGravity = false;
        f.Steps(2);
        ball.Center = new Vector3(float.NaN, 0, 0);
        // Steps after the refused write, so a NaN that had slipped into the simulation would have
        // time to spoil the ball's pose and make the ray miss.
        f.Steps(3);
        Assert.StartsWith("SphereCollider.Center: <NaN, 0, 0> is not a valid value", Assert.Single(f.Warnings));
        Assert.Equal(Vector3.Zero, ball.Center);
        Assert.True(f.World.Raycast(new Vector3(0, 0.5f, -5), Vector3.UnitZ, out var hit));
        Assert.Same(ball, hit.Collider);
    }

    [Fact]
    public void Refused_values_are_logged_and_leave_the_body_as_it_was()
    {
        var f = new PhysicsFixture();
        var (_, body) = f.Ball("ball", Vector3.Zero, mass: 3);
        // Three refused writes, one warning each. The mass must still be the 3 given at creation,
        // not a clamped value.
        body.Mass = -1;
        body.Velocity = new Vector3(float.NaN, 0, 0);
        body.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        Assert.Equal(3, body.Mass);
        Assert.Equal(3, f.Warnings.Count);
        // Comes after the warnings are counted, so just the outcome is checked: one NaN component
        // refuses the whole vector and the gravity in force stays.
        f.World.Gravity = new Vector3(0, float.NaN, 0);
        Assert.Equal(new Vector3(0, -9.81f, 0), f.World.Gravity);

    }
}
