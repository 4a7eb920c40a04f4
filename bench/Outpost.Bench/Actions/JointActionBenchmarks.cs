/*
 * Compares three joint and wheel actions, ticked directly, with the same property writes made by
 * hand on the same joint and wheel. Setup adds the actions to a state machine and runs two frames,
 * after which the benchmarks bypass the machine and step no scene. The literals in Setup and in
 * the raw method have to agree, or the two sides no longer do the same work.
 */
using BenchmarkDotNet.Attributes;
using Outpost.Game.Actions.Physics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Bench.Actions;

/// <summary>
/// One every-frame application of the joint and wheel actions against the raw host writes they make: a drive, a limit
/// with its spring, and a wheel's suspension and both friction curves with some values left none. None may allocate.
/// </summary>
[MemoryDiagnoser]
public class JointActionBenchmarks
{
    private ConfigurableJoint _joint = null!;
    private WheelCollider _wheel = null!;
    private SetConfigurableJointDrives _drives = null!;
    private SetConfigurableJointLimits _limits = null!;
    private SetWheelColliderProperties _wheelAction = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene();
        var owner = scene.CreateObject("Rig");
        owner.AddComponent(new BoxCollider());
        owner.AddComponent(new RigidBody { IsKinematic = true });
        _joint = owner.AddComponent<ConfigurableJoint>();
        _wheel = owner.AddComponent<WheelCollider>();
        var graph = new Graph();
        var state = graph.AddState("Run");
        _drives = state.AddAction(ActionRegistry.Create<SetConfigurableJointDrives>());
        _drives.driveType = SetConfigurableJointDrives.Drives.DriveAngularX;
        _drives.positionSpring.SetLiteral(8000);
        _drives.everyFrame = true;
        _limits = state.AddAction(ActionRegistry.Create<SetConfigurableJointLimits>());
        _limits.limitType = SetConfigurableJointLimits.Limits.AngularXHigh;
        _limits.limit.SetLiteral(110);
        _limits.everyFrame = true;
        _wheelAction = state.AddAction(ActionRegistry.Create<SetWheelColliderProperties>());
        _wheelAction.spring.SetLiteral(9000);
        _wheelAction.damper.SetLiteral(900);
        _wheelAction.sidewaysFriction.stiffness.SetLiteral(0.06f);
        _wheelAction.forwardFriction.stiffness.SetLiteral(0.15f);
        _wheelAction.everyFrame = true;
        owner.AddComponent<StateMachine>().Graph = graph;
        // The machine gets its complete graph first and then runs the actions in these two frames,
        // so the direct Tick calls come after their first run.
        scene.Frame(0.02f);
        scene.Frame(0.02f);
    }

    [Benchmark(Baseline = true)]
    public void RawJointAndWheelWrites()
    {
        _joint.AngularXDrive = new JointDrive(8000, 0, 3.402823e38f);
        _joint.HighAngularXLimit = new SoftJointLimit(110, 0, 0);
        _joint.AngularXLimitSpring = new SoftJointLimitSpring(0, 0);
        // Spring and damper are changed on the current value, which is then written back, so
        // whatever else the suspension spring holds stays as it was. The friction curves below
        // follow the same pattern for their stiffness.
        var s = _wheel.SuspensionSpring;
        s.Spring = 9000;
        s.Damper = 900;
        _wheel.SuspensionSpring = s;
        var f = _wheel.ForwardFriction;
        f.Stiffness = 0.15f;
        _wheel.ForwardFriction = f;
        var side = _wheel.SidewaysFriction;
        side.Stiffness = 0.06f;
        _wheel.SidewaysFriction = side;
    }

    [Benchmark]
    public void ActionsEveryFrame()
    {
        // Calling Tick on each action leaves the machine's own per-frame cost out of the
        // comparison with the raw writes.
        _drives.Tick();
        _limits.Tick();
        _wheelAction.Tick();
    }
}
