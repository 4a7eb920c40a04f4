/*
 * Checks PhysicsShoot, which on entry gives a body the launch velocity that carries it a set range
 * at a set elevation, and moves an optional marker ahead of it. Projectile supplies an owner with
 * a collider and a body. Some tests read the velocity straight after Start, one flies the ball
 * through the simulation to see where it comes down, and the rest cover inputs that yield no
 * launch.
 */
using System.Numerics;
using Outpost.Game.Actions.Physics;
using Outpost.Host.Physics;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Actions.Physics;

public class PhysicsShootTests
{
    private static (ActionFixture F, RigidBody Body) Projectile(Vector3 euler = default, Vector3 at = default)
    {
        var f = new ActionFixture(at, euler);
        f.Owner.AddComponent(new SphereCollider { Radius = 0.1f });
        var body = f.Owner.AddComponent(new RigidBody());
        return (f, (RigidBody)body);
    }

    [Fact]
    public void The_defaults_launch_at_the_level_range_speed_in_the_heading_elevated_65_degrees_and_place_the_marker()
    {
        var (f, body) = Projectile(euler: new Vector3(0, 90, 0));
        var marker = f.Marker("Marker", new Vector3(0, 7, 0));
        var shoot = f.Add<PhysicsShoot>(a => a.target.SetLiteral(marker));

        f.Start();

        var theta = 65f * MathF.PI / 180f;
        // Level range formula solved for speed: 20 * 9.81 / sin 130° is about 256.1, and its root
        // about 16.0.
        var speed = MathF.Sqrt(20f * 9.81f / MathF.Sin(2 * theta));
        Assert.Equal(16.0f, speed, 1);
        var v = body.Velocity;
        Assert.Equal(speed, v.Length(), 2);
        Assert.Equal(speed * MathF.Cos(theta), v.X, 2); // heading +X
        Assert.Equal(0f, v.Z, 3);
        Assert.Equal(65f, MathF.Atan2(v.Y, v.X) * 180f / MathF.PI, 1);
        // The marker started at a height of 7, so the 0 here shows that its whole position is
        // replaced, not only the horizontal part.
        Assert.Equal(new Vector3(20, 0, 0), marker.Transform.Position, new Vec3Tolerance(1e-4f));
        Assert.True(shoot.IsFinished);
    }

    [Fact]
    public void A_pitched_projectile_launches_along_its_yaw_at_the_set_elevation_and_its_marker_follows_the_full_forward()
    {
        // A pitch of -30 tips the forward direction upwards. The launch must ignore it and use
        // only the yaw, while the marker uses the tilted direction and so ends up above launch
        // height.
        var (f, body) = Projectile(euler: new Vector3(-30, 180, 0));
        var marker = f.Marker("Marker", Vector3.Zero);
        f.Add<PhysicsShoot>(a => { a.angle.SetLiteral(45f); a.range.SetLiteral(10f); a.target.SetLiteral(marker); });

        f.Start();

        var v = body.Velocity;
        // At 45 degrees the doubled sine is 1, so the speed is simply the root of range times
        // gravity, about 9.9.
        Assert.Equal(MathF.Sqrt(10f * 9.81f), v.Length(), 2);
        Assert.Equal(0f, v.X, 3);
        Assert.True(v.Z < 0); // heading -Z
        Assert.Equal(-v.Z, v.Y, 2); // 45 degrees up
        var forward = f.Owner.Transform.Forward;
        Assert.True(forward.Y > 0.4f);
        Assert.Equal(10f * forward, marker.Transform.Position, new Vec3Tolerance(1e-4f));
    }

    [Theory]
    [InlineData(20f, 65f)]
    [InlineData(12f, 30f)]
    [InlineData(8f, 80f)]
    public void After_the_real_flight_the_ball_comes_down_at_launch_height_the_range_ahead(float range, float angle)
    {
        var (f, body) = Projectile(euler: new Vector3(0, 30, 0), at: new Vector3(0, 10, 0));
        // The range formula knows no air resistance, so any drag would make the ball land short.
        body.Drag = 0;
        f.Add<PhysicsShoot>(a => { a.range.SetLiteral(range); a.angle.SetLiteral(angle); });
        f.Start();

        var previous = f.Owner.Transform.Position;
        var rising = true;
        for (var i = 0; i < 2000; i++)
        {
            f.Scene.Frame(0.02f);
            var p = f.Owner.Transform.Position;
            // The first two steps can't end the rise, as the launch velocity may not have moved
            // the ball yet. After that a single lower step clears the flag for good.
            rising &= p.Y >= previous.Y || i < 2;
            if (!rising && p.Y <= 10f)
            {
                // Interpolate between the two steps around the crossing of the launch height.
                var t = (previous.Y - 10f) / (previous.Y - p.Y);
                // With heights of 10.1 and 9.8 around the crossing, t = 0.1 / 0.3, so the landing
                // point lies a third of the way along the step.
                var landing = Vector3.Lerp(previous, p, t);
                // The yaw of 30 degrees splits the range into its sine along X and its cosine
                // along Z: a range of 20 lands at (10, 10, 17.32).
                var expected = range * new Vector3(MathF.Sin(MathF.PI / 6), 0, MathF.Cos(MathF.PI / 6)) + new Vector3(0, 10, 0);
                // Leaves room for the error of stepwise integration, for example 0.5 m at a range
                // of 20.
                Assert.True(Vector3.Distance(expected, landing) < 0.02f * range + 0.1f, $"landed at {landing}, expected {expected}");
                return;
            }
            previous = p;
        }
        // 2000 steps are 40 s, while the longest of these flights takes about 3 s.
        Assert.Fail("the ball never came down");
    }

    // No arc lands there: a range behind, an angle whose doubled sine is not positive, or no gravity at all.
    [Theory]
    [InlineData(-5f, 45f, -9.81f)]
    [InlineData(20f, 0f, -9.81f)]
    [InlineData(20f, 90f, -9.81f)]
    [InlineData(20f, 120f, -9.81f)]
    [InlineData(20f, -30f, -9.81f)]
    [InlineData(20f, 45f, 0f)]
    [InlineData(float.NaN, 45f, -9.81f)]
    public void Without_an_arc_it_warns_shoots_nothing_and_stays_unfinished(float range, float angle, float gravity)
    {
        var (f, body) = Projectile();
        // Has to be set before Start, because the launch speed is worked out on entry.
        f.World.Gravity = new Vector3(0, gravity, 0);
        var marker = f.Marker("Marker", new Vector3(1, 2, 3));
        var shoot = f.Add<PhysicsShoot>(a => { a.range.SetLiteral(range); a.angle.SetLiteral(angle); a.target.SetLiteral(marker); });

        f.Start();

        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(new Vector3(1, 2, 3), marker.Transform.Position);
        Assert.False(shoot.IsFinished);
        var warning = Assert.Single(f.Log.Messages(LogLevel.Warning));
        Assert.StartsWith("PhysicsShoot : No arc lands", warning);
    }

    [Fact]
    public void A_projectile_without_a_rigid_body_is_warned_about_and_a_missing_one_is_ignored_both_unfinished()
    {
        var f = new ActionFixture();
        var rock = f.Marker("Rock", Vector3.Zero);
        var noBody = f.Add<PhysicsShoot>(a => a.gameObject.Specify(rock));
        var gone = f.Marker("Gone", Vector3.Zero);
        var missing = f.Add<PhysicsShoot>(a => a.gameObject.Specify(gone));
        // Destroyed after it was specified, so the parameter refers to an object that no longer
        // exists. Only the rock, which exists but has no body, gets a warning.
        gone.Destroy();

        f.Start();

        Assert.Equal(["PhysicsShoot : Missing rigid body: Rock"], f.Log.Messages(LogLevel.Warning));
        Assert.False(noBody.IsFinished);
        Assert.False(missing.IsFinished);
        Assert.Equal("Missing rigid body: Rock", noBody.Validate());
    }

    [Fact]
    public void Reset_gives_range_20_angle_65_and_no_marker()
    {
        var shoot = Outpost.Host.Machines.ActionRegistry.Create<PhysicsShoot>();
        Assert.Equal(20f, shoot.range.Value);
        Assert.Equal(65f, shoot.angle.Value);
        Assert.Null(shoot.target.Value);
        // No marker means a parameter set to null, which is distinct from one switched to none.
        Assert.False(shoot.target.IsNone);
        Assert.True(shoot.gameObject.SelectsOwner);
    }
}
