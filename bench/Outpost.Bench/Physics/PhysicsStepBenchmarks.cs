using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Bench.Physics;

/// <summary>
/// One physics step of the host (sync, wheels, forces, Jitter2 step, write-back, contacts, triggers,
/// notifications) against a bare Jitter2 step of the same bodies: 100 balls bouncing to and fro in their lanes of a
/// walled pen, their contacts with the walls beginning and ending, a few of them crossing 4 trigger zones (on the
/// bare side, static boxes that a broad-phase filter keeps out of contact), optionally beside a field of static
/// boxes that nothing moves. Both worlds simulate the very same motion. The step must stay within 1.2x and
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private Scene _scene = null!;
    private World _raw = null!;

    /// <summary>Static boxes that stand apart from the pen; nothing moves them, so they should cost (almost) nothing.</summary>
    [Params(0, 10_000)]
    public int StaticBoxes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        var world = PhysicsWorld.Of(_scene);
        world.Gravity = Vector3.Zero;
        _raw = new World { SolveMode = SolveMode.Deterministic, Gravity = JVector.Zero, BroadPhaseFilter = _rawTriggers };
        // One ball to a lane, each bouncing between the side walls: the motion stays the same in both worlds. (Balls
        // scattered freely knock each other into paths that soon differ between the two worlds, and the ratio then
        // measures how many contacts each happens to have rather than what the host adds.)
        AddBox(new Vector3(0, -0.5f, 0), new Vector3(22, 1, 102), false);
        AddBox(new Vector3(0, 0.5f, 50.5f), new Vector3(22, 3, 1), false);
        AddBox(new Vector3(0, 0.5f, -50.5f), new Vector3(22, 3, 1), false);
        AddBox(new Vector3(10.5f, 0.5f, 0), new Vector3(1, 3, 102), false);
        AddBox(new Vector3(-10.5f, 0.5f, 0), new Vector3(1, 3, 102), false);
        for (var i = 0; i < 4; i++) AddBox(new Vector3(-6 + i * 4, 0.5f, -30 + i * 20), new Vector3(2, 2, 2), true);
        for (var i = 0; i < StaticBoxes; i++) AddBox(new Vector3(40 + i % 100 * 2, 0.5f, i / 100 * 2), Vector3.One, false);

        var random = new Random(3);
        for (var i = 0; i < 100; i++)
        {
            var p = new Vector3(random.NextSingle() * 16 - 8, 0.5f, -49.5f + i);
            var v = new Vector3((1.5f + random.NextSingle() * 1.5f) * (i % 2 == 0 ? 1 : -1), 0, 0);
            var o = _scene.CreateObject("ball" + i);
            o.Transform.Position = p;
            o.AddComponent(new SphereCollider { Radius = 0.4f, Material = new PhysicsMaterial { Bounciness = 1, Friction = 0 } });
            o.AddComponent(new Outpost.Host.Physics.RigidBody { Velocity = v, Drag = 0, AngularDrag = 0, MaxAngularVelocity = float.MaxValue });

            var b = _raw.CreateRigidBody();
            b.Position = p.ToJ();
            b.AddShape(new SphereShape(0.4f));
            b.SetMassInertia(1); // the host's default mass
            b.Velocity = v.ToJ();
            b.Restitution = 1;
            b.Friction = 0;
            b.AffectedByGravity = false;
            b.Damping = (0, 0);
        }
        // The host builds the bodies of rigid bodies first, then the static ones: the same order here gives both
        // worlds the same tree and contact order, so both simulate the same motion and do the same work.
        foreach (var (at, size, trigger) in _boxes) AddRawBox(at, size, trigger);
        for (var i = 0; i < 50; i++)
        {
            _scene.Frame(0.02f);
            _raw.Step(0.02f, false);
        }
    }

    private readonly List<(Vector3 At, Vector3 Size, bool Trigger)> _boxes = new();

    private void AddBox(Vector3 at, Vector3 size, bool trigger)
    {
        var o = _scene.CreateObject("box");
        o.Transform.Position = at;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        _boxes.Add((at, size, trigger));
    }

    private void AddRawBox(Vector3 at, Vector3 size, bool trigger)
    {
        var b = _raw.CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.Position = at.ToJ();
        var shape = new BoxShape(size.ToJ());
        b.AddShape(shape);
        b.Friction = 0.6f; // the host's default surface
        if (trigger) _rawTriggers.Shapes.Add(shape);
    }

    private readonly TriggerFilter _rawTriggers = new();

    /// <summary>What a bare Jitter2 user does for trigger zones: keep their shapes out of contact.</summary>
    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        public readonly HashSet<IDynamicTreeProxy> Shapes = new();

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => !Shapes.Contains(proxyA) && !Shapes.Contains(proxyB);
    }

    /// <summary>
    /// The largest distance between a body of the host's world and the same body of the bare world; 0 while both
    /// simulate the very same motion, which the ratio relies on.
    /// </summary>
    public float LargestDrift()
    {
        var host = PhysicsWorld.Of(_scene).Jitter.RigidBodies;
        var raw = _raw.RigidBodies;
        if (host.Count != raw.Count) return float.PositiveInfinity;
        var largest = 0f;
        for (var i = 0; i < host.Count; i++) largest = MathF.Max(largest, (host[i].Position - raw[i].Position).Length());
        return largest;
    }

    [Benchmark(Baseline = true)]
    public void RawJitter2Step() => _raw.Step(0.02f, false);

    [Benchmark]
    public void HostStep() => _scene.Frame(0.02f);
}
