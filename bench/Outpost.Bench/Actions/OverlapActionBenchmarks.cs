/*
 * Pairs each overlap action with a direct query on the same box field, using a centre that is
 * known to have several boxes in reach. Setup builds one machine per first-hit action and a fifth,
 * the lister, that holds both array-filling actions. It then runs one frame and throws if a query
 * came back empty, so a benchmark never times a miss by accident. The first-hit benchmarks tick
 * their machine, while the array ones call the action's query method and skip the machine.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Outpost.Bench.Physics;
using Outpost.Game.Actions.Query;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Bench.Actions;

/// <summary>
/// Each overlap action against the host overlap it wraps, in the same 1,000-box scene around the same centre, one
/// category per pair. The first-hit actions query on every tick of their machine (interval 1) with their results
/// bound; the array-filling ones run their query directly, as their state's entry does. Each must stay within 10 %
/// of its raw query and allocate nothing.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class OverlapActionBenchmarks
{
    private const float Reach = 3f;
    /// <summary>
    /// Works out to (3, 1.5, 3), a box half as high as it is wide.
    /// </summary>
    private static readonly Vector3 HalfExtents = new(Reach, Reach * 0.5f, Reach);
    private BoxField _field = null!;
    private Vector3 _centre;
    private Vector3 _end;
    private Quaternion _turn;
    /// <summary>
    /// Result list that the raw queries share, so that they need no new list per call.
    /// </summary>
    private readonly List<Collider> _found = new();
    private StateMachine _box = null!, _sphere = null!, _spherePlus = null!, _capsulePlus = null!;
    private GetOverlapBox _getBox = null!;
    private GetOverlapSphere _getSphere = null!;
    /// <summary>
    /// Both lister actions are bound to this one variable, and their benchmarks return its length.
    /// </summary>
    private ArrayVariable _array = null!;

    [GlobalSetup]
    public void Setup()
    {
        _field = new BoxField();
        // Takes the first box centre whose sphere of radius 3 touches at least three colliders.
        // The loop has no other end, so the field must contain such a centre; a sparser field or a
        // smaller Reach can break that.
        var q = 0;
        while (_field.World.OverlapSphere(_field.Centers[q], Reach, _found) < 3) q++;
        _centre = _field.Centers[q];
        _end = _centre + new Vector3(2, 0, 1);
        _turn = Quaternion.CreateFromYawPitchRoll(0.6f, 0.2f, 0);
        var origin = _field.Scene.CreateObject("ScanOrigin");
        origin.Transform.Position = _centre;
        // Position and turn of this object match _centre and _turn, which the raw queries pass
        // directly. Changing one side alone would make the pairs query different volumes.
        origin.Transform.Rotation = _turn;
        var end = _field.Scene.CreateObject("CapsuleEnd");
        end.Transform.Position = _end;

        _box = Machine("Box", g => Bound(g, ActionRegistry.Create<SimpleOverlapBox>(), a =>
        {
            a.scanOrigin.SetLiteral(origin);
            a.halfExtents.SetLiteral(HalfExtents);
            // An interval of 1 repeats the query on every tick; with a longer one, some ticks
            // would be timed without a query.
            a.repeatInterval.SetLiteral(1);
            a.hitEvent = new EventRef("hit");
            a.hitObject.Bind(g.Variables.Add(new ObjectVariable("hitObject")));
        }));
        _sphere = Machine("Sphere", g => Bound(g, ActionRegistry.Create<SimpleOverlapSphere>(), a =>
        {
            a.scanOrigin.SetLiteral(origin);
            a.scanOriginV3.Bind(g.Variables.Add(new Vector3Variable("centre")));
            a.scanRange.SetLiteral(Reach);
            a.repeatInterval.SetLiteral(1);
            a.hitEvent = new EventRef("hit");
            a.hitObject.Bind(g.Variables.Add(new ObjectVariable("hitObject")));
        }));
        _spherePlus = Machine("SpherePlus", g => Bound(g, ActionRegistry.Create<SimpleOverlapSpherePlus>(), a =>
        {
            a.scanOrigin.SetLiteral(origin);
            a.scanOriginV3.Bind(g.Variables.Add(new Vector3Variable("centre")));
            a.scanRange.SetLiteral(Reach);
            a.repeatInterval.SetLiteral(1);
            a.hitEvent = new EventRef("hit");
            a.hitObject.Bind(g.Variables.Add(new ObjectVariable("hitObject")));
            a.hitPoint.Bind(g.Variables.Add(new Vector3Variable("hitPoint")));
        }));
        _capsulePlus = Machine("CapsulePlus", g => Bound(g, ActionRegistry.Create<SimpleOverlapCapsulePlus>(), a =>
        {
            a.scanOrigin.SetLiteral(origin);
            a.capsuleEnd.SetLiteral(end);
            a.scanRange.SetLiteral(Reach);
            a.repeatInterval.SetLiteral(1);
            a.hitEvent = new EventRef("hit");
            a.hitObject.Bind(g.Variables.Add(new ObjectVariable("hitObject")));
            a.hitPoint.Bind(g.Variables.Add(new Vector3Variable("hitPoint")));
        }));

        _array = new ArrayVariable("found", VariableKind.Object);
        Machine("Lister", g =>
        {
            g.Variables.Add(_array);
            // This action takes the full size, (6, 3, 6), where the raw call takes half extents of
            // (3, 1.5, 3), hence the doubling.
            _getBox = Bound(g, ActionRegistry.Create<GetOverlapBox>(), a => a.boxSize.SetLiteral(HalfExtents * 2));
            _getSphere = Bound(g, ActionRegistry.Create<GetOverlapSphere>(), a => a.radius.SetLiteral(Reach));
            // Both actions are already in the state here, but the machine gets its graph only
            // after this callback returns, so these settings are in place before the first frame.
            foreach (var a in new OverlapActionBase[] { _getBox, _getSphere })
            {
                a.fromPosition.SetLiteral(_centre);
                a.array.Bind(_array);
                a.onFoundGameObject = new EventRef("hit");
            }
        });
        // The queries have to run within this zero-length frame, because the checks below read
        // their results immediately.
        _field.Scene.Frame(0);
        foreach (var m in new[] { _box, _sphere, _spherePlus, _capsulePlus })
            if (m.Graph!.Variables.Find("hitObject") is not ObjectVariable { Value: not null })
                throw new InvalidOperationException($"the {m.Object.Name} machine should find a box");
        if (_array.Value.Length < 3) throw new InvalidOperationException("the lister should find boxes");
    }

    /// <summary>
    /// The event and the state are added before the callback runs, because the callbacks refer to
    /// the event by name and Bound expects a first state.
    /// </summary>
    private StateMachine Machine(string name, Action<Graph> build)
    {
        var owner = _field.Scene.CreateObject(name);
        owner.Transform.Position = _centre;
        var machine = owner.AddComponent<StateMachine>();
        var graph = new Graph();
        graph.AddEvent("hit");
        graph.AddState("Run");
        build(graph);
        machine.Graph = graph;
        return machine;
    }

    private static T Bound<T>(Graph graph, T action, Action<T> configure) where T : StateAction
    {
        configure(action);
        // Configures first and adds second, always to state 0, which is the Run state made by
        // Machine.
        graph.States[0].AddAction(action);
        return action;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("SimpleOverlapBox")]
    public int RawTurnedBox() => _field.World.OverlapBox(_centre, HalfExtents, _turn, _found, LayerSet.DefaultQueryMask, TriggerInteraction.collide);

    [Benchmark, BenchmarkCategory("SimpleOverlapBox")]
    public int SimpleOverlapBoxTick()
    {
        _box.RunTick();
        // The action writes its hit to the graph's variables and not to this list; the count only
        // gives the benchmark a value to return.
        return _found.Count;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("SimpleOverlapSphere")]
    public int RawSphere() => _field.World.OverlapSphere(_centre, Reach, _found, LayerSet.DefaultQueryMask, TriggerInteraction.collide);

    [Benchmark, BenchmarkCategory("SimpleOverlapSphere")]
    public int SimpleOverlapSphereTick()
    {
        _sphere.RunTick();
        return _found.Count;
    }

    /// <summary>
    /// Same query as RawSphere, repeated because each category needs a baseline of its own.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("SimpleOverlapSpherePlus")]
    public int RawSphereForPlus() => _field.World.OverlapSphere(_centre, Reach, _found, LayerSet.DefaultQueryMask, TriggerInteraction.collide);

    [Benchmark, BenchmarkCategory("SimpleOverlapSpherePlus")]
    public int SimpleOverlapSpherePlusTick()
    {
        _spherePlus.RunTick();
        return _found.Count;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("SimpleOverlapCapsulePlus")]
    public int RawCapsule() => _field.World.OverlapCapsule(_centre, _end, Reach, _found, LayerSet.DefaultQueryMask, TriggerInteraction.collide);

    [Benchmark, BenchmarkCategory("SimpleOverlapCapsulePlus")]
    public int SimpleOverlapCapsulePlusTick()
    {
        _capsulePlus.RunTick();
        return _found.Count;
    }

    /// <summary>
    /// Unlike the first-hit baselines, this one is unturned, uses layer mask 1 and leaves triggers
    /// to the global setting, so its time is comparable only within its own category.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("GetOverlapBox")]
    public int RawAlignedBox() => _field.World.OverlapBox(_centre, HalfExtents, Quaternion.Identity, _found, 1, TriggerInteraction.useGlobal);

    [Benchmark, BenchmarkCategory("GetOverlapBox")]
    public int GetOverlapBoxQuery()
    {
        _getBox.GetOverlappedGameObject();
        return _array.Value.Length;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("GetOverlapSphere")]
    public int RawSphereOnLayer() => _field.World.OverlapSphere(_centre, Reach, _found, 1, TriggerInteraction.useGlobal);

    [Benchmark, BenchmarkCategory("GetOverlapSphere")]
    public int GetOverlapSphereQuery()
    {
        _getSphere.GetOverlappedGameObject();
        return _array.Value.Length;
    }
}
