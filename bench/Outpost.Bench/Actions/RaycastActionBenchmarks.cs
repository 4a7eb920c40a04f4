using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Outpost.Bench.Physics;
using Outpost.Game.Actions.Query;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Bench.Actions;

/// <summary>
/// A machine whose state casts <see cref="RaycastIgnoreTriggers"/> every frame, with its results bound to variables,
/// against the host's raw nearest-ray query along the same ray in the same 1,000-box scene. The machine's tick must
/// stay within 10 % of the raw query and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RaycastActionBenchmarks
{
    private BoxField _field = null!;
    private StateMachine _machine = null!;
    private FloatVariable _distance = null!;
    private Vector3 _origin;
    private Vector3 _direction;

    [GlobalSetup]
    public void Setup()
    {
        _field = new BoxField();
        // The first of the field's rays that hits a box within the action's default length.
        var q = 0;
        while (!_field.World.Raycast(_field.Origins[q], _field.Directions[q], out _, 100f)) q++;
        _origin = _field.Origins[q];
        _direction = _field.Directions[q];
        _machine = RaycastMachines.Shooter(_field.Scene, "Shooter", _origin, _direction, out _distance);
        _field.Scene.Frame(0);
        if (_distance.Value <= 0) throw new InvalidOperationException("the machine's ray should hit");
    }

    [Benchmark(Baseline = true)]
    public float RawRaycast()
    {
        _field.World.Raycast(_origin, _direction, out var hit, 100f, LayerSet.DefaultQueryMask, TriggerInteraction.collide);
        return hit.Distance;
    }

    [Benchmark]
    public float MachineTickCastingEveryFrame()
    {
        _machine.RunTick();
        return _distance.Value;
    }
}

/// <summary>
/// One full frame (one physics step, then every machine's tick) of a scene holding 10,000 machines, each with one
/// <see cref="RaycastIgnoreTriggers"/> into the box field, against the same work on bare Jitter2: one step of a
/// world holding the same boxes, then the same 10,000 rays. The frame must stay within 1.25x and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RaycastManyMachinesBenchmarks
{
    public const int Machines = 10_000;
    private const float Reach = 100f; // the action's default distance
    private BoxField _field = null!;
    private World _raw = null!;
    private readonly JVector[] _origins = new JVector[Machines];
    private readonly JVector[] _directions = new JVector[Machines];

    /// <summary>Frames between casts of each machine: 1 casts every frame.</summary>
    [Params(1, 10)]
    public int RepeatInterval { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _field = new BoxField();
        for (var i = 0; i < Machines; i++)
        {
            var q = i % BoxField.Queries;
            var m = RaycastMachines.Shooter(_field.Scene, $"Shooter{i}", _field.Origins[q], _field.Directions[q], out _);
            ((RaycastIgnoreTriggers)m.Graph!.States[0].Actions[0]).repeatInterval.SetLiteral(RepeatInterval);
            _origins[i] = _field.Origins[q].ToJ();
            _directions[i] = _field.Directions[q].ToJ();
        }
        _field.Scene.Frame(0);
        _raw = _field.RawTwin();
        _raw.Step(0.02f, false);
    }

    /// <summary>The bare library: one step, then each machine's ray when it is due (every n-th machine per frame for an interval of n).</summary>
    [Benchmark(Baseline = true)]
    public float RawJitter2StepAndRays()
    {
        _raw.Step(0.02f, false);
        var tree = _raw.DynamicTree;
        var sum = 0f;
        for (var i = _rawPhase; i < Machines; i += RepeatInterval)
        {
            if (tree.RayCast(_origins[i], _directions[i], Reach, null, null, out IDynamicTreeProxy? _, out _, out var lambda))
                sum += lambda;
        }
        _rawPhase = (_rawPhase + 1) % RepeatInterval;
        return sum;
    }

    private int _rawPhase;

    /// <summary>One frame of a fixed step's length: the physics step, then every machine ticks (and casts when due).</summary>
    [Benchmark]
    public long FrameOf10000Machines()
    {
        _field.Scene.Frame(0.02f);
        return _field.Scene.Clock.FrameCount;
    }
}

internal static class RaycastMachines
{
    /// <summary>A machine on a new object at <paramref name="origin"/> casting along <paramref name="direction"/> every frame, results bound.</summary>
    public static StateMachine Shooter(Scene scene, string name, Vector3 origin, Vector3 direction, out FloatVariable distance)
    {
        var owner = scene.CreateObject(name);
        owner.Transform.Position = origin;
        var machine = owner.AddComponent<StateMachine>();
        var graph = new Graph();
        var didHit = graph.Variables.Add(new BoolVariable("didHit"));
        var hitObject = graph.Variables.Add(new ObjectVariable("hitObject"));
        var point = graph.Variables.Add(new Vector3Variable("point"));
        var normal = graph.Variables.Add(new Vector3Variable("normal"));
        distance = graph.Variables.Add(new FloatVariable("distance"));
        var ray = graph.AddState("Cast").AddAction(ActionRegistry.Create<RaycastIgnoreTriggers>());
        ray.direction.SetLiteral(direction);
        ray.space = Space.world;
        ray.storeDidHit.Bind(didHit);
        ray.storeHitObject.Bind(hitObject);
        ray.storeHitPoint.Bind(point);
        ray.storeHitNormal.Bind(normal);
        ray.storeHitDistance.Bind(distance);
        machine.Graph = graph;
        return machine;
    }
}
