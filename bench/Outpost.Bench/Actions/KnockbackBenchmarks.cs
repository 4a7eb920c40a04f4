/*
 * Times a knockback on three kinds of mover, an agent, a rigid body and a character controller,
 * each beside a direct call on the same mover. Setup places the three apart in one scene and gives
 * each its own KnockbackAction in a shared state. A knockback benchmark moves the hit point to the
 * other side of its target and ticks the action directly; a raw one flips the direction of its own
 * small push. No benchmark advances the scene.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Outpost.Game.Actions.Physics;
using Outpost.Host.Machines;
using Outpost.Host.Navigation;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Bench.Actions;

/// <summary>
/// A KnockbackAction's frame with <c>everyFrame</c> for each mover, against the raw mover call it makes: the
/// agent's move on its surface, the body's velocity change, the controller's move. The push goes back and forth
/// so that nothing drifts off. None may allocate.
/// </summary>
[MemoryDiagnoser]
public class KnockbackBenchmarks
{
    private Scene _scene = null!;
    private NavMeshAgent _agent = null!;
    private RigidBody _body = null!;
    private CharacterController _controller = null!;
    private KnockbackAction _knockAgent = null!;
    private KnockbackAction _knockBody = null!;
    private KnockbackAction _knockController = null!;
    /// <summary>
    /// Sign of the current push along x, either 1 or -1. Each benchmark call flips it exactly once,
    /// which is what makes successive pushes cancel in pairs.
    /// </summary>
    private float _side = 1f;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        var floor = _scene.CreateObject("Floor");
        // Half the box height of 1 lies above this point, so the floor's top is at y = -0.5 + 0.5
        // = 0, the height the agent stands at.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40) });
        _scene.CreateObject("Surface").AddComponent(new NavMeshSurface { Size = new Vector3(40, 6, 40) });

        var a = _scene.CreateObject("Agent");
        a.Transform.Position = new Vector3(-5, 0, 0);
        _agent = a.AddComponent<NavMeshAgent>();
        var b = _scene.CreateObject("Body");
        b.Transform.Position = new Vector3(0, 0.5f, 5);
        b.AddComponent(new BoxCollider());
        _body = b.AddComponent<RigidBody>();
        // Without gravity, the pushes are what changes the body's velocity.
        _body.UseGravity = false;
        var c = _scene.CreateObject("Controller");
        c.Transform.Position = new Vector3(5, 0.1f, 0);
        // A result of another type becomes null under the cast, and the throw then ends the setup
        // instead of leaving the field null.
        _controller = c.AddComponent(new CharacterController { Center = new Vector3(0, 1, 0) }) as CharacterController ?? throw new InvalidOperationException();

        var graph = new Graph();
        var state = graph.AddState("Run");
        _knockAgent = Knock(state, a, KnockbackAction.objectType.NavMeshAgent);
        _knockBody = Knock(state, b, KnockbackAction.objectType.RigidBody);
        _knockController = Knock(state, c, KnockbackAction.objectType.CharacterController);
        _scene.CreateObject("Runner").AddComponent<StateMachine>().Graph = graph;
        _scene.Frame(1f / 60f);
        _scene.Frame(1f / 60f);
    }

    private static KnockbackAction Knock(State state, SceneObject target, KnockbackAction.objectType kind)
    {
        var k = state.AddAction(ActionRegistry.Create<KnockbackAction>());
        k.knockThisBack = TargetParam.Object(target);
        k.type = kind;
        k.everyFrame = true;
        // Small on purpose of staying near the start; the raw body push uses the same 0.01.
        k.knockBackAmount.SetLiteral(0.01f);
        return k;
    }

    // Alternates the side the push comes from, so each call undoes the last.
    private Vector3 From(SceneObject target)
    {
        // Flipping comes before use: from the initial 1 the first call gives -1, so a target at x
        // = 5 is hit from x = 4, and the next call from one unit on its other side.
        _side = -_side;
        return target.Transform.Position + new Vector3(_side, 0, 0);
    }

    [Benchmark(Baseline = true)]
    public Vector3 RawAgentMove()
    {
        _side = -_side;
        _agent.Move(new Vector3(_side * 0.005f, 0, 0));
        return _agent.Transform.Position;
    }

    [Benchmark]
    public Vector3 KnockbackAgentFrame()
    {
        _knockAgent.hitPoint.SetLiteral(From(_agent.Object));
        _knockAgent.Tick();
        return _agent.Transform.Position;
    }

    [Benchmark]
    public Vector3 RawBodyVelocityChange()
    {
        _side = -_side;
        _body.AddForce(new Vector3(_side * 0.01f, 0, 0), ForceMode.velocityChange);
        return _body.Velocity;
    }

    [Benchmark]
    public Vector3 KnockbackBodyFrame()
    {
        _knockBody.hitPoint.SetLiteral(From(_body.Object));
        _knockBody.Tick();
        return _body.Velocity;
    }

    [Benchmark]
    public Vector3 RawControllerMove()
    {
        _side = -_side;
        // Comes to 0.01 * 10 / 60, about 0.0017 units per call, starting from the knockback amount
        // set in Knock.
        _controller.Move(new Vector3(_side * 0.01f * 10f / 60f, 0, 0));
        return _controller.Transform.Position;
    }

    [Benchmark]
    public Vector3 KnockbackControllerFrame()
    {
        _knockController.hitPoint.SetLiteral(From(_controller.Object));
        _knockController.Tick();
        return _controller.Transform.Position;
    }
}
