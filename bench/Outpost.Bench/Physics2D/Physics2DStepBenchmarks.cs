using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using Outpost.Host.Physics;
using Outpost.Host.Physics2D;
using Outpost.Host.Scene;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Outpost.Bench.Physics2D;

/// <summary>
/// One step of the host's 2D world (transforms in, gravity, the Aether step, poses out, contact and trigger
/// notifications) against a bare Aether step of the same bodies in a walled pen, without gravity and without sleep:
/// 100 balls bouncing about, with 4 trigger zones or none, or 20 balls in lanes of their own going from wall to wall.
/// Balls that meet slower than Aether's elastic threshold stick, so over a long run the crowded pen slows down and
/// begins few contacts; the lanes keep their speed and begin and end a wall contact every few steps. The host adds
/// no allocation of its own, contacts beginning and ending included: 0 B without the zones; with them Aether's own
/// overlap test of a sensor against a touching body allocates in both.
/// </summary>
[MemoryDiagnoser]
public class Physics2DStepBenchmarks
{
    private Scene _scene = null!;
    private PhysicsWorld2D _world = null!;
    private World _raw = null!;
    private SolverIterations _iterations;

    /// <summary>What moves in the pen.</summary>
    public enum Layout
    {
        /// <summary>100 balls bouncing about.</summary>
        Balls,

        /// <summary>100 balls and 4 trigger zones.</summary>
        BallsAndZones,

        /// <summary>20 balls, each in a lane of its own between the side walls.</summary>
        Lanes,
    }

    /// <summary>What moves in the pen.</summary>
    [Params(Layout.BallsAndZones, Layout.Balls, Layout.Lanes)]
    public Layout Pen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        PhysicsWorld.Of(_scene).Gravity = Vector3.Zero;
        _world = PhysicsWorld2D.Of(_scene);
        _raw = new World(AVector2.Zero);
        _iterations = new SolverIterations { VelocityIterations = 8, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true };
        var bouncy = new PhysicsMaterial { Friction = 0, Bounciness = 1 };
        AddBox(new Vector2(0, -10.5f), new Vector2(22, 1), false, bouncy);
        AddBox(new Vector2(0, 10.5f), new Vector2(22, 1), false, bouncy);
        AddBox(new Vector2(-10.5f, 0), new Vector2(1, 22), false, bouncy);
        AddBox(new Vector2(10.5f, 0), new Vector2(1, 22), false, bouncy);
        if (Pen == Layout.BallsAndZones)
            for (var i = 0; i < 4; i++) AddBox(new Vector2(-6 + i * 4, 0), new Vector2(2, 2), true, bouncy);

        var random = new Random(3);
        var lanes = Pen == Layout.Lanes;
        for (var i = 0; i < (lanes ? 20 : 100); i++)
        {
            var p = lanes ? new Vector2(random.NextSingle() * 16 - 8, i - 9.5f) : new Vector2(random.NextSingle() * 18 - 9, random.NextSingle() * 18 - 9);
            var v = lanes ? new Vector2((4 + random.NextSingle() * 4) * (i % 2 == 0 ? 1 : -1), 0) : new Vector2(random.NextSingle() * 6 - 3, random.NextSingle() * 6 - 3);
            var o = _scene.CreateObject("ball" + i);
            o.Transform.Position = new Vector3(p, 0);
            o.AddComponent(new CircleCollider2D { Radius = 0.4f, Material = bouncy });
            o.AddComponent(new Rigidbody2D { Velocity = v, Drag = 0, AngularDrag = 0 });

            var b = _raw.CreateBody(new AVector2(p.X, p.Y), 0, BodyType.Dynamic);
            var f = b.CreateCircle(0.4f, 1f);
            f.Friction = 0;
            f.Restitution = 1;
            b.LinearVelocity = new AVector2(v.X, v.Y);
            b.LinearDamping = 0;
            b.AngularDamping = 0;
        }
        _world.PhysicsStep(0.02f);
        // A long run would otherwise let the balls come to rest and sleep, and measure nothing.
        foreach (var b in _world.Aether.BodyList) b.SleepingAllowed = false;
        foreach (var b in _raw.BodyList) b.SleepingAllowed = false;
        for (var i = 0; i < 50; i++)
        {
            _world.PhysicsStep(0.02f);
            _raw.Step(0.02f, ref _iterations);
        }
    }

    private void AddBox(Vector2 position, Vector2 size, bool trigger, PhysicsMaterial material)
    {
        var o = _scene.CreateObject("box");
        o.Transform.Position = new Vector3(position, 0);
        o.AddComponent(new BoxCollider2D { Size = size, IsTrigger = trigger, Material = material });

        var b = _raw.CreateBody(new AVector2(position.X, position.Y), 0, BodyType.Static);
        var f = b.CreateRectangle(size.X, size.Y, 1f, AVector2.Zero);
        f.IsSensor = trigger;
        f.Friction = 0;
        f.Restitution = 1;
    }

    /// <summary>The bare library step.</summary>
    [Benchmark(Baseline = true)]
    public void AetherStep() => _raw.Step(0.02f, ref _iterations);

    /// <summary>The host's 2D step with its notifications.</summary>
    [Benchmark]
    public void HostStep2D() => _world.PhysicsStep(0.02f);
}
