using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Outpost.Bench.Physics;
using Outpost.Game.Actions.Query;
using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Bench.Actions;

/// <summary>
/// <see cref="BoxCast"/> sweeping every frame from a machine, against the host's raw box sweep along the same path in
/// the 1,000-box scene; the machine's tick must stay within 10 % of the raw sweep and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class BoxCastActionBenchmarks
{
    private static readonly Vector3 HalfExtents = new(0.4f);
    private BoxField _field = null!;
    private StateMachine _machine = null!;
    private FloatVariable _distance = null!;
    private Vector3 _origin;
    private Vector3 _direction;

    [GlobalSetup]
    public void Setup()
    {
        _field = new BoxField();
        var q = 0;
        while (!_field.World.BoxCast(_field.Origins[q], HalfExtents, _field.Directions[q], out _, Quaternion.Identity, 100f)) q++;
        _origin = _field.Origins[q];
        _direction = _field.Directions[q];

        var owner = _field.Scene.CreateObject("Sweeper");
        owner.Transform.Position = _origin;
        _machine = owner.AddComponent<StateMachine>();
        var graph = new Graph();
        _distance = graph.Variables.Add(new FloatVariable("distance"));
        var didHit = graph.Variables.Add(new BoolVariable("didHit"));
        var hitObject = graph.Variables.Add(new ObjectVariable("hitObject"));
        var cast = graph.AddState("Sweep").AddAction(ActionRegistry.Create<BoxCast>());
        cast.halfExtents.SetLiteral(HalfExtents);
        cast.direction.SetLiteral(_direction);
        cast.maxDistance.SetLiteral(100f);
        cast.storeDidHit.Bind(didHit);
        cast.storeHitObject.Bind(hitObject);
        cast.storeHitDistance.Bind(_distance);
        _machine.Graph = graph;
        _field.Scene.Frame(0);
        if (_distance.Value <= 0) throw new InvalidOperationException("the machine's sweep should hit");
    }

    [Benchmark(Baseline = true)]
    public float RawBoxCast()
    {
        _field.World.BoxCast(_origin, HalfExtents, _direction, out var hit, Quaternion.Identity, 100f);
        return hit.Distance;
    }

    [Benchmark]
    public float MachineTickSweepingEveryFrame()
    {
        _machine.RunTick();
        return _distance.Value;
    }
}

/// <summary>
/// <see cref="GetNextRayCastAllHit"/> entered again and again (a global event leads back into its state), against
/// the host's all-hits ray query with the nearest-first sort it wraps. An entry that casts (its reset flag set) must
/// stay within 10 % of the raw query and sort; a whole walk, one cast and an entry per hit plus the finishing one,
/// shows what the stepping adds. Neither may allocate once the hit list has grown.
/// </summary>
[MemoryDiagnoser]
public class HitStepperBenchmarks
{
    private BoxField _field = null!;
    private StateMachine _machine = null!;
    private BoolVariable _reset = null!;
    private readonly List<HitRecord> _raw = new();
    private Vector3 _origin;
    private Vector3 _direction;
    private int _hits;

    [GlobalSetup]
    public void Setup()
    {
        _field = new BoxField();
        // The ray of the field that passes the most boxes within the action's default length.
        for (var q = 0; q < BoxField.Queries; q++)
        {
            var n = _field.World.RaycastAll(_field.Origins[q], _field.Directions[q], _raw, 100f);
            if (n <= _hits) continue;
            _hits = n;
            _origin = _field.Origins[q];
            _direction = _field.Directions[q];
        }

        var owner = _field.Scene.CreateObject("Stepper");
        owner.Transform.Position = _origin;
        _machine = owner.AddComponent<StateMachine>();
        _machine.MaxTransitionsPerFrame = int.MaxValue;
        var graph = new Graph();
        _reset = graph.Variables.Add(new BoolVariable("reset"));
        foreach (var e in new[] { "loop", "none", "done", "again" }) graph.AddEvent(e);
        var step = graph.AddState("Step");
        graph.AddGlobalTransition("again", step);
        var stepper = step.AddAction(ActionRegistry.Create<GetNextRayCastAllHit>());
        stepper.direction.SetLiteral(_direction);
        stepper.space = Space.world;
        stepper.resetAction.Bind(_reset);
        stepper.loopEvent = new EventRef("loop");
        stepper.noHitEvent = new EventRef("none");
        stepper.finishedEvent = new EventRef("done");
        _machine.Graph = graph;
        _field.Scene.Frame(0);
        for (var i = 0; i < 4 * (_hits + 1); i++) _machine.SendEvent("again");
    }

    [Benchmark(Baseline = true)]
    public int RawRaycastAllSorted()
    {
        var n = _field.World.RaycastAll(_origin, _direction, _raw, 100f);
        HitOrder.SortByDistance(CollectionsMarshal.AsSpan(_raw));
        return n;
    }

    [Benchmark]
    public float EntryThatCasts()
    {
        _reset.Value = true;
        _machine.SendEvent("again");
        return _machine.lastRaycastHit.Distance;
    }

    [Benchmark]
    public float WholeWalk()
    {
        _reset.Value = true;
        for (var i = 0; i <= _hits; i++) _machine.SendEvent("again");
        return _machine.lastRaycastHit.Distance;
    }
}
