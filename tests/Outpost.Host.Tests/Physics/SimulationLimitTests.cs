/*
 * Pushes bodies past the speed and coordinate limits in ValueLimits and checks that they end up
 * within them, gravity being off so that only the push moves them.
 */
using System.Numerics;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Physics;

public class SimulationLimitTests
{
    [Fact]
    public void A_huge_force_drives_a_body_no_faster_than_the_speed_limit()
    {
        var f = new PhysicsFixture();
        var (ball, body) = f.Ball("ball", Vector3.Zero);
        body.UseGravity = false;

        // The value is just below the largest finite float, so squaring it to get a length
        // overflows to infinity.
        body.AddForce(new Vector3(3e38f, 0, 0), ForceMode.impulse);
        f.Steps(2);

        Assert.True(ValueLimits.Within(body.Velocity, ValueLimits.MaxSpeed));
        Assert.True(float.IsFinite(ball.Transform.Position.X));
    }

    [Fact]
    public void A_body_that_leaves_the_world_stops_there_with_one_warning()
    {
        var f = new PhysicsFixture();
        var (ball, body) = f.Ball("ball", new Vector3(ValueLimits.MaxCoordinate - 10, 0, 0));
        body.UseGravity = false;
        body.Velocity = new Vector3(ValueLimits.MaxSpeed, 0, 0);

        // The ball starts 10 units inside the limit; Assert.Single then fails if later steps
        // repeat the warning.
        f.Steps(20);

        Assert.True(body.IsKinematic);
        Assert.True(ValueLimits.Within(ball.Transform.Position, ValueLimits.MaxCoordinate));
        Assert.Contains("left the simulated world", Assert.Single(f.Warnings));
    }
}
