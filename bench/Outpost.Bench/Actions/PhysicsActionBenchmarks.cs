/*
 * Times one hook call each for a drag, two torque actions and a lead computation, with a plain
 * AddTorque as the baseline. Setup puts the four actions in one state on the turret, with a crate
 * to drag, a goal to turn to and a mover to lead, and runs two frames. The benchmarks then call
 * the hooks directly without stepping the scene, so the torque actions and the baseline act on the
 * same turret body.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Outpost.Game.Actions.Physics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Bench.Actions;

/// <summary>
/// The per-frame and per-step hooks of the physics actions that steer and drag, each against the raw host call at
/// its core: a drag frame (dragger moved, tension written), a torque look step, a torque rotate step and a lead
/// computation. None may allocate.
/// </summary>
[MemoryDiagnoser]
public class PhysicsActionBenchmarks
{
    private Scene _scene = null!;
    private RigidBody _turret = null!;
    private DragRigidBodyWithGo _drag = null!;
    private TorqueLookRotation _look = null!;
    private TorqueRotateTowards _rotate = null!;
    private LeadTarget _lead = null!;
    private SceneObject _hand = null!;
    private float _sway;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        var owner = _scene.CreateObject("Rig");
        owner.AddComponent(new BoxCollider());
        _turret = owner.AddComponent<RigidBody>();
        _turret.UseGravity = false;
        _hand = _scene.CreateObject("Hand");
        _hand.Transform.Position = new Vector3(0, 3, 0);
        var crate = Dynamic("Crate", new Vector3(0, 3, 2));
        var goal = _scene.CreateObject("Goal");
        goal.Transform.Position = new Vector3(10, 0, 5);
        goal.Transform.EulerAngles = new Vector3(0, 90, 0);
        var mover = Dynamic("Mover", new Vector3(100, 0, 0));
        // Gives the lead computation a moving target: 10 units per second along z, seen from 100
        // units away on x.
        mover.Velocity = new Vector3(0, 0, 10);

        var graph = new Graph();
        var state = graph.AddState("Run");
        _drag = state.AddAction(ActionRegistry.Create<DragRigidBodyWithGo>());
        _drag.draggingGO = TargetParam.Object(_hand);
        _drag.draggedRB.SetLiteral(crate.Object);
        _look = state.AddAction(ActionRegistry.Create<TorqueLookRotation>());
        _look.targetObject.SetLiteral(goal);
        _look.forceMultiplier.SetLiteral(0.01f);
        _rotate = state.AddAction(ActionRegistry.Create<TorqueRotateTowards>());
        _rotate.targetObject.SetLiteral(goal);
        _lead = state.AddAction(ActionRegistry.Create<LeadTarget>());
        _lead.theTarget.SetLiteral(mover.Object);
        graph.Variables.Add(new FloatVariable("tension"));
        // The variable was added on the line before, so the lookup finds it. Without the binding,
        // the drag would have no variable to write its tension to.
        _drag.tension.Bind(graph.Variables.Find("tension")!);
        owner.AddComponent<StateMachine>().Graph = graph;
        _scene.Frame(0.02f);
        _scene.Frame(0.02f);
    }

    /// <summary>
    /// Makes a free body with a collider and without gravity, so it does not fall from its position
    /// during the setup frames.
    /// </summary>
    private RigidBody Dynamic(string name, Vector3 position)
    {
        var o = _scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider());
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        return body;
    }

    [Benchmark(Baseline = true)]
    public Vector3 RawAddTorque()
    {
        _turret.AddTorque(new Vector3(0, 0.001f, 0));
        return _turret.AngularVelocity;
    }

    [Benchmark]
    public Vector3 DragFrame()
    {
        // Alternates between 0.01 and 0: from 0 it becomes 0.01, then -0.01 + 0.01 = 0. The hand
        // therefore moves on each call but never wanders off.
        _sway = -_sway + 0.01f;
        _hand.Transform.Position = new Vector3(_sway, 3, 0);
        _drag.Tick();
        return _hand.Transform.Position;
    }

    [Benchmark]
    public Vector3 TorqueLookLateTick()
    {
        // This action is timed through its late hook and the rotate action through its physics
        // hook, so calling Tick here instead would not time the same work.
        _look.LateTick();
        return _turret.AngularVelocity;
    }

    [Benchmark]
    public Vector3 TorqueRotatePhysicsTick()
    {
        _rotate.PhysicsTick();
        return _turret.AngularVelocity;
    }

    [Benchmark]
    public Vector3 LeadTargetTick()
    {
        _lead.Tick();
        return _lead.interceptPosition.Value;
    }
}
