using System.Numerics;
using Outpost.Game.Actions.Physics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Tests.Actions.Physics;

public class TorqueLookRotationTests
{
    private const float Step = 0.02f;

    /// <summary>A turret body on the owner at the origin, facing +Z, free of gravity, drag and the spin cap.</summary>
    private static (ActionFixture F, RigidBody Body, FloatVariable Angle) Turret(Vector3 target, Action<TorqueLookRotation>? configure = null)
    {
        var f = new ActionFixture();
        f.Owner.AddComponent(new BoxCollider());
        var body = f.Owner.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.AngularDrag = 0;
        body.MaxAngularVelocity = 1e6f;
        var angle = f.Variable(new FloatVariable("angle", -1));
        var t = f.Marker("Target", target);
        var targetVar = f.Variable(new ObjectVariable("target"));
        targetVar.Value = t;
        f.Add<TorqueLookRotation>(a =>
        {
            a.targetObject.Bind(targetVar);
            a.storeAngleTo.Bind(angle);
            configure?.Invoke(a);
        });
        return (f, body, angle);
    }

    public static TheoryData<Vector3, float, float?, Vector3> Aims => new()
    {
        // target, angle, gain (null: none), spin after one step with velocityChange (= the torque)
        { new(0, 0, 10), 0f, 0.001f, Vector3.Zero },                // straight ahead
        { new(0, 0, -10), 180f, 0.001f, Vector3.Zero },             // straight behind: no turning axis
        { Vector3.Zero, 0f, 0.001f, Vector3.Zero },                 // on the object itself
        { new(10, 0, 0), 90f, 0.001f, new(0, 10 * 90 * 0.001f, 0) }, // F × D = (0, 10, 0)
        { new(0, 10, 0), 90f, 0.001f, new(-10 * 90 * 0.001f, 0, 0) },
        { new(1000, 0, 0), 90f, 0.001f, new(0, 100 * 90 * 0.001f, 0) }, // the axis is cut to maxSpeed 100 first
        { new(10, 0, 0), 90f, null, Vector3.Zero },                 // gain left as none: the angle, but no torque
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void The_torque_is_the_turning_axis_times_the_angle_and_the_gain(Vector3 target, float angle, float? gain, Vector3 spin)
    {
        var (f, body, angleVar) = Turret(target, a =>
        {
            a.forceMode.SetLiteral(ForceMode.velocityChange);
            if (gain is { } g) a.forceMultiplier.SetLiteral(g);
        });
        f.Machine.Graph = f.Graph;
        f.Scene.Frame(Step);
        Assert.Equal(angle, angleVar.Value, 3);
        Assert.Equal(Vector3.Zero, body.AngularVelocity); // added after the frame's step: it lands in the next one
        f.Scene.Frame(Step);
        Assert.Equal(spin.X, body.AngularVelocity.X, 4);
        Assert.Equal(spin.Y, body.AngularVelocity.Y, 4);
        Assert.Equal(spin.Z, body.AngularVelocity.Z, 4);
        Assert.True(f.Machine.notifyLateTick);
    }

    [Fact]
    public void Without_a_rigid_body_the_angle_is_still_written_and_without_a_target_nothing_is()
    {
        var f = new ActionFixture();
        var angle = f.Variable(new FloatVariable("angle", -1));
        var target = f.Variable(new ObjectVariable("target"));
        f.Add<TorqueLookRotation>(a =>
        {
            a.targetObject.Bind(target);
            a.storeAngleTo.Bind(angle);
            a.forceMultiplier.SetLiteral(1);
        });
        f.Start();
        Assert.Equal(-1f, angle.Value);
        target.Value = f.Marker("Target", new Vector3(-5, 0, 0));
        f.Frames(1);
        Assert.Equal(90f, angle.Value, 3);
        Assert.Empty(f.Log.Entries);
        Assert.Equal("gameObject: \"Owner\" carries no rigid body.", f.Run.Actions[0].Validate());
    }

    [Theory]
    [InlineData(ForceMode.force, 0.002f)]
    [InlineData(ForceMode.acceleration, 0.012f)] // the same turn rate: a unit cube of mass 1 has an inertia of 1/6
    public void A_damped_body_turns_to_face_the_target(ForceMode mode, float gain)
    {
        var (f, body, angle) = Turret(new Vector3(10, 0, 0), a =>
        {
            a.forceMode.SetLiteral(mode);
            a.forceMultiplier.SetLiteral(gain);
        });
        body.AngularDrag = 3;
        f.Start();
        f.Frames(600);
        Assert.InRange(angle.Value, 0f, 3f);
        Assert.InRange(f.Owner.Transform.Forward.X, 0.99f, 1f);
    }
}
