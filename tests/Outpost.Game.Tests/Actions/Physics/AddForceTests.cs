/*
 * Checks the action that pushes a rigid body, by adding it to a graph, stepping the scene and
 * reading the body's velocity. Rig supplies a weightless crate and an owner turned to face +X, and
 * Run starts the graph and advances it one physics step per frame. The cases cover direction,
 * space and amount, pushes off the centre, targets that cannot be pushed, and a lasting force.
 */
using System.Numerics;
using Outpost.Game.Actions.Physics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Tests.Actions.Physics;

public class AddForceTests
{
    private const float Step = 0.02f;

    private static (ActionFixture Rig, RigidBody Body) Rig(float mass = 2f)
    {
        var rig = new ActionFixture(ownerEuler: new Vector3(0, 90, 0));   // the owner faces +X
        var body = rig.Body("Crate", new Vector3(0, 0, 5), mass);
        // Gravity is off so that the velocity read at the end comes from the push alone.
        body.UseGravity = false;
        return (rig, body);
    }

    /// <summary>
    /// A push made in one frame acts in the following physics step, so two frames are the fewest
    /// that show its effect. Tests add their actions first, because setting the graph starts it.
    /// </summary>
    private static void Run(ActionFixture rig, int frames = 2)
    {
        rig.Machine.Graph = rig.Graph;
        for (var i = 0; i < frames; i++) rig.Scene.Frame(Step);
    }

    // The push (vector, space, amount) an impulse gives a 2 kg body, as the velocity it ends with.
    public static TheoryData<Vector3, Space, float?, Vector3> Pushes => new()
    {
        { new Vector3(0, 0, 4), Space.world, null, new Vector3(0, 0, 2) },     // the vector as it is
        { new Vector3(0, 0, 1), Space.self, 4f, new Vector3(2, 0, 0) },        // in the owner's axes, scaled to the amount
        { new Vector3(0, 0, 10), Space.world, 4f, new Vector3(0, 0, 2) },      // the amount, not the vector's length
        { Vector3.Zero, Space.world, 4f, Vector3.Zero },                       // no direction to push the amount along
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void An_impulse_changes_the_bodys_velocity_by_the_push_over_its_mass(Vector3 vector, Space space, float? amount, Vector3 expected)
    {
        var (rig, body) = Rig();
        rig.Add<AddForce>(a =>
        {
            a.gameObject = TargetParam.Object(body.Object);
            a.vector.SetLiteral(vector);
            a.space = space;
            // Without an amount, the vector's own length is the push: 4 on 2 kg gives 2. With one,
            // only the direction counts, so a unit Z in the owner's axes becomes +X and 4 on 2 kg
            // again gives 2.
            if (amount is { } x) a.amount.SetLiteral(x);
        });
        Run(rig);
        Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-3f, $"velocity {body.Velocity}, expected {expected}");
        Assert.Empty(rig.Log.Messages(Outpost.Host.Platform.LogLevel.Warning));
    }

    [Fact]
    public void A_push_at_a_point_through_a_child_collider_turns_the_body_it_belongs_to()
    {
        var (rig, body) = Rig();
        var child = rig.Box("Handle", new Vector3(0, 0, 5));
        child.Object.Transform.SetParent(body.Transform, keepWorld: true);
        rig.Add<AddForce>(a =>
        {
            a.gameObject = TargetParam.Object(child.Object);
            a.vector.SetLiteral(new Vector3(0, 0, 1));
            a.amount.SetLiteral(2f);
            // The push of 2 along Z acts 0.5 to the side in X, so it turns the body about Y. The
            // speed along Z should still be about 2 / 2 = 1.
            a.atPosition.SetLiteral(new Vector3(0.5f, 0, 5));   // right of the centre: it swings round
        });
        Run(rig);
        Assert.True(body.Velocity.Z > 0.9f, $"velocity {body.Velocity}");
        Assert.True(MathF.Abs(body.AngularVelocity.Y) > 0.1f, $"angular velocity {body.AngularVelocity}");
    }

    [Fact]
    public void An_object_without_a_body_and_a_kinematic_body_are_left_alone()
    {
        var (rig, body) = Rig();
        body.IsKinematic = true;
        var wall = rig.Box("Wall", new Vector3(3, 0, 0));
        foreach (var target in new[] { body.Object, wall.Object })
            rig.Add<AddForce>(a => a.gameObject = TargetParam.Object(target));
        Run(rig);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(new Vector3(3, 0, 0), wall.Object.Transform.Position);
        Assert.Equal(rig.Run, rig.Machine.ActiveState);
        // Having nothing to push must not hold up the state: both actions still finish.
        Assert.Contains(BuiltInEvents.Finished, rig.EventNames);
    }

    [Fact]
    public void Every_frame_a_force_keeps_accelerating_the_body()
    {
        var (rig, body) = Rig(mass: 1f);
        rig.Add<AddForce>(a =>
        {
            a.gameObject = TargetParam.Object(body.Object);
            a.vector.SetLiteral(new Vector3(0, 1, 0));
            a.forceMode = ForceMode.force;
            a.everyFrame = true;
        });
        // One step adds 0.02 to the speed, so the range around 0.2 accepts nine to eleven steps of
        // force, while a single push would leave only 0.02.
        Run(rig, frames: 11);
        // 1 N on 1 kg for ten steps of 0.02 s (the force of the last frame acts in the next step).
        Assert.InRange(body.Velocity.Y, 0.18f, 0.22f);
    }
}
