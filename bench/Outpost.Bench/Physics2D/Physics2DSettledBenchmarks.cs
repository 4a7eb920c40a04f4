using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using Outpost.Host.Physics;
using Outpost.Host.Physics2D;
using Outpost.Host.Scene;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Outpost.Bench.Physics2D;

/// <summary>
/// One step of the host's 2D world once everything rests: 100 boxes in 50 stacks of two on a floor under gravity,
/// kept awake, optionally with 4 trigger zones around some stacks, so that every step only continues contacts
/// (collision and trigger stays, each heard by a receiver on every box) and none begins or ends. Against a bare
/// Aether step of the same bodies. The host adds no allocation to the library's: 0 without the zones; with them
/// Aether's own overlap test of a sensor against a touching body allocates in both.
/// </summary>
[MemoryDiagnoser]
public class Physics2DSettledBenchmarks
{
    private const int Stacks = 50;
    private Scene _scene = null!;
    private PhysicsWorld2D _world = null!;
    private World _raw = null!;
    private SolverIterations _iterations;
    private readonly List<StayCounter> _counters = new();

    /// <summary>Whether 4 trigger zones stand around some of the stacks.</summary>
    [Params(false, true)]
    public bool Zones { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        _world = PhysicsWorld2D.Of(_scene);
        _raw = new World(new AVector2(0, -9.81f));
        _raw.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        _raw.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        _raw.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        _iterations = new SolverIterations { VelocityIterations = 8, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true };
        var floorWidth = Stacks * 1.5f + 2;
        AddStatic(new Vector2(0, -0.5f), new Vector2(floorWidth, 1), trigger: false);
        if (Zones)
            for (var i = 0; i < 4; i++) AddStatic(new Vector2(-30 + i * 20, 1), new Vector2(4, 2), trigger: true);

        for (var i = 0; i < Stacks; i++)
            for (var level = 0; level < 2; level++)
            {
                var p = new Vector2(-Stacks * 0.75f + i * 1.5f, 0.5f + level);
                var o = _scene.CreateObject("box" + i + "." + level);
                o.Transform.Position = new Vector3(p, 0);
                o.AddComponent(new BoxCollider2D { Size = Vector2.One });
                o.AddComponent(new Rigidbody2D { Mass = 1 });
                var counter = new StayCounter();
                o.AddComponent(counter);
                _counters.Add(counter);

                var b = _raw.CreateBody(new AVector2(p.X, p.Y), 0, BodyType.Dynamic);
                b.CreateRectangle(1, 1, 1f, AVector2.Zero);
                b.LinearDamping = 0;
                b.AngularDamping = 0.05f;
            }
        _world.PhysicsStep(0.02f);
        // Kept awake so that the step still solves and reports every resting contact.
        foreach (var b in _world.Aether.BodyList) b.SleepingAllowed = false;
        foreach (var b in _raw.BodyList) b.SleepingAllowed = false;
        for (var i = 0; i < 300; i++)
        {
            _world.PhysicsStep(0.02f);
            _raw.Step(0.02f, ref _iterations);
        }
        var pairs = _world.ContactPairCount;
        _world.PhysicsStep(0.02f);
        // 100 box contacts (floor and stack) and the boxes inside the trigger zones, none made or broken any more.
        if (pairs < 2 * Stacks || _world.ContactPairCount != pairs || _counters.Exists(c => c.Stays == 0))
            throw new InvalidOperationException($"the boxes have not settled: {pairs} then {_world.ContactPairCount} pairs");
    }

    private void AddStatic(Vector2 position, Vector2 size, bool trigger)
    {
        var o = _scene.CreateObject(trigger ? "zone" : "floor");
        o.Transform.Position = new Vector3(position, 0);
        o.AddComponent(new BoxCollider2D { Size = size, IsTrigger = trigger });

        var b = _raw.CreateBody(new AVector2(position.X, position.Y), 0, BodyType.Static);
        var f = b.CreateRectangle(size.X, size.Y, 1f, AVector2.Zero);
        f.IsSensor = trigger;
    }

    /// <summary>The bare library step.</summary>
    [Benchmark(Baseline = true)]
    public void AetherSettledStep() => _raw.Step(0.02f, ref _iterations);

    /// <summary>The host's 2D step with its stay notifications.</summary>
    [Benchmark]
    public void HostSettledStep2D() => _world.PhysicsStep(0.02f);

    /// <summary>Hears the continuing contacts of its box.</summary>
    public sealed class StayCounter : Component, IContactReceiver
    {
        /// <summary>Collision and trigger stays heard.</summary>
        public int Stays { get; private set; }

        /// <inheritdoc/>
        public void Collision2DStayed(Collision2DRecord collision) => Stays++;

        /// <inheritdoc/>
        public void Trigger2DStayed(Collider2D other) => Stays++;
    }
}
