using System.Numerics;
using BenchmarkDotNet.Attributes;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Bench.Physics;

/// <summary>
/// One physics step of a particle system with 1,000 live particles bouncing for ever inside a closed box room
/// (no gravity, full bounce, endless life), so every particle is tested against the colliders every step and many
/// hit a wall. Against it: the same step without the collision module, and 1,000 raw rays of the same lengths. The
/// step allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    public const int Count = 1000;
    private Scene _scene = null!;
    private PhysicsWorld _world = null!;
    private ParticleSystem _colliding = null!;
    private ParticleSystem _flying = null!;
    private Vector3[] _origins = null!;
    private Vector3[] _moves = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        _world = PhysicsWorld.Of(_scene);
        Wall(new Vector3(0, -5.5f, 0), new Vector3(12, 1, 12));
        Wall(new Vector3(0, 5.5f, 0), new Vector3(12, 1, 12));
        Wall(new Vector3(-5.5f, 0, 0), new Vector3(1, 12, 12));
        Wall(new Vector3(5.5f, 0, 0), new Vector3(1, 12, 12));
        Wall(new Vector3(0, 0, -5.5f), new Vector3(12, 12, 1));
        Wall(new Vector3(0, 0, 5.5f), new Vector3(12, 12, 1));
        _colliding = System("Colliding", collide: true);
        _flying = System("Flying", collide: false);
        _scene.Frame(0);
        _colliding.Emit(Count);
        _flying.Emit(Count);
        for (var i = 0; i < 200; i++) Step();     // warm up: buffers grown, particles spread through the room
        if (_colliding.ParticleCount != Count) throw new InvalidOperationException("every particle should still live");

        var particles = _colliding.Particles;
        _origins = new Vector3[Count];
        _moves = new Vector3[Count];
        for (var i = 0; i < Count; i++)
        {
            _origins[i] = particles[i].Position;
            _moves[i] = particles[i].Velocity * _scene.Clock.FixedDeltaTime;
        }
    }

    private void Wall(Vector3 position, Vector3 size)
    {
        var o = _scene.CreateObject("Wall");
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { Size = size });
    }

    private ParticleSystem System(string name, bool collide)
    {
        var o = _scene.CreateObject(name);
        var ps = new ParticleSystem
        {
            PlayOnAwake = false, RateOverTime = 0, MaxParticles = Count, StartLifetime = 1e9f, StartSpeed = 6, SpreadAngle = 180,
            CollisionEnabled = collide, Bounce = 1, LifetimeLoss = 0,
        };
        o.AddComponent(ps);
        return ps;
    }

    private void Step()
    {
        _colliding.OnPhysicsStep();
        _flying.OnPhysicsStep();
    }

    [Benchmark(Baseline = true)]
    public int RawRays()
    {
        var hits = 0;
        var filter = new QueryFilter(LayerSet.DefaultQueryMask, TriggerInteraction.ignore);
        for (var i = 0; i < Count; i++)
        {
            var move = _moves[i];
            var length = move.Length();
            if (_world.Raycast(_origins[i], move / length, out _, length, filter)) hits++;
        }
        return hits;
    }

    [Benchmark]
    public int StepWithCollision()
    {
        _colliding.OnPhysicsStep();
        return _colliding.CollisionsLastStep;
    }

    [Benchmark]
    public int StepWithoutCollision()
    {
        _flying.OnPhysicsStep();
        return _flying.ParticleCount;
    }
}
