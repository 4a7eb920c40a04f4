/*
 * Builds the same floor and 100 crates in a host scene and in a bare Jitter2 world, lets both
 * settle, then times one 0.02 s step of each. The host side steps through Scene.Frame, the bare
 * side through World.Step. Both worlds keep their state between invocations, so each measured step
 * continues from the last.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Bench.Physics;

/// <summary>
/// One physics step of 100 crates resting on a floor under gravity, against a bare Jitter2 step of the same bodies:
/// every contact persists from step to step, so the host's step must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsRestingStepBenchmarks
{
    private Scene _scene = null!;
    private World _raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        PhysicsWorld.Of(_scene);
        _raw = new World { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0, -9.81f, 0) };
        var floor = _scene.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40) });
        var rawFloor = _raw.CreateRigidBody();
        rawFloor.AddShape(new BoxShape(40, 1, 40));
        rawFloor.Position = new JVector(0, -0.5f, 0);
        rawFloor.MotionType = MotionType.Static;
        // Set by hand to match the surface the host gives a collider without a material; crates
        // below get the same.
        rawFloor.Friction = 0.6f;
        for (var i = 0; i < 100; i++)
        {
            // A 10 by 10 grid with 2 between centres, so unit crates touch only the floor: i = 37
            // gives x = 5, z = -3. At y = 0.5 a crate starts exactly on the floor's top at 0.
            var p = new Vector3(i % 10 * 2 - 9, 0.5f, i / 10 * 2 - 9);
            var o = _scene.CreateObject("crate" + i);
            o.Transform.Position = p;
            o.AddComponent(new BoxCollider());
            o.AddComponent(new Outpost.Host.Physics.RigidBody { Drag = 0, AngularDrag = 0 });
            var b = _raw.CreateRigidBody();
            b.AddShape(new BoxShape(1));
            b.Position = p.ToJ();
            b.Friction = 0.6f;
            b.Damping = (0, 0);
        }
        // One simulated second, so that contacts already exist before measuring.
        for (var i = 0; i < 50; i++)
        {
            _scene.Frame(0.02f);
            _raw.Step(0.02f, false);
        }
    }

    [Benchmark(Baseline = true)]
    public void RawJitter2Step() => _raw.Step(0.02f, false);

    [Benchmark]
    public void HostStep() => _scene.Frame(0.02f);
}
