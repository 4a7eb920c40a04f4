/*
 * Runs a SpringJoint in a stepped world, once anchored to a fixed world point and once between a
 * kinematic object and a free ball. Both tests judge the state after many steps, with loose
 * tolerances where the motion only settles approximately.
 */
using System.Numerics;
using Outpost.Host.Physics;

namespace Outpost.Host.Tests.Physics;

public class SpringJointTests
{
    [Fact]
    public void A_ball_on_a_spring_to_the_world_settles_below_its_slack_length()
    {
        var f = new PhysicsFixture();
        var (ball, body) = f.Ball("ball", new Vector3(0, 7, 0));
        body.Drag = 1;
        var spring = new SpringJoint { Spring = 50, Damper = 5, MaxDistance = 1, AutoConfigureConnectedAnchor = false, ConnectedAnchor = new Vector3(0, 10, 0) };
        ball.Object.AddComponent(spring);
        f.Steps(500);
        // Hanging still: the spring carries the weight, stretched by m g / k.
        Assert.Equal(1 + 9.81f / 50, spring.CurrentDistance, 1);
        Assert.Equal(0f, ball.Transform.Position.X, 3);
    }

    [Fact]
    public void A_kinematic_dragger_pulls_the_connected_body_after_it()
    {
        var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        var (ball, body) = f.Ball("ball", new Vector3(0, 0.5f, 0));
        var dragger = f.Scene.CreateObject("__dragger__");
        dragger.Transform.Position = ball.Transform.Position;
        dragger.AddComponent(new RigidBody { IsKinematic = true });
        var joint = new SpringJoint { Spring = 50, Damper = 5, MaxDistance = 0.2f };
        dragger.AddComponent(joint);
        joint.ConnectedBody = body;
        // The dragger was put at the ball's position before the joint was connected, so the
        // automatically set anchor falls on the ball's own origin.
        Assert.Equal(Vector3.Zero, joint.ConnectedAnchor, new Vec3Comparer(1e-5f));

        for (var i = 0; i < 200; i++)
        {
            // The dragger reaches x = 5 at i = 100, and the other 100 steps let the ball catch up.
            // The spring is slack within 0.2 of it, which explains the upper bound of 5.2.
            dragger.Transform.Position = new Vector3(MathF.Min(i * 0.05f, 5f), 0.5f, 0);
            f.Steps(1);
        }
        Assert.InRange(ball.Transform.Position.X, 4.5f, 5.2f);
        joint.ConnectedBody = null;
        Assert.Null(joint.ConnectedBody);
    }
}
