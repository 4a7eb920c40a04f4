using BenchmarkDotNet.Attributes;
using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Bench.Machines;

/// <summary>A trivial action: each tick reads and writes a bound float (flipping it between 0 and 1, so it never saturates).</summary>
public sealed class CountingAction : StateAction
{
    public FloatParam counter = new();

    public override void Tick() => counter.Value = 1f - counter.Value;

    public override void Prepare() => Machine.notifyTriggerStay = true;

    public override void TriggerStayed(Collider other) => counter.Value = 1f - counter.Value;

    public void Handler(Collider other) => counter.Value = 1f - counter.Value;
}

/// <summary>
/// Per-frame costs of the machine runtime: a bound parameter's read and write against the variable itself,
/// one machine tick over a state of 10 trivial actions, and one trigger-stay notification delivered to that machine
/// (10 hooks, then the built-in event) and to a proxy with 10 handlers. None may allocate.
/// </summary>
[MemoryDiagnoser]
public class MachineBench
{
    private Outpost.Host.Scene.Scene _scene = null!;
    private StateMachine _machine = null!;
    private FloatVariable _variable = null!;
    private FloatParam _bound = null!;
    private Collider _visitor = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Outpost.Host.Scene.Scene();
        _machine = _scene.CreateObject("Runner").AddComponent<StateMachine>();
        var graph = new Graph();
        _variable = graph.Variables.Add(new FloatVariable("counter"));
        var state = graph.AddState("Run");
        for (var i = 0; i < 10; i++)
        {
            var a = state.AddAction(ActionRegistry.Create<CountingAction>());
            a.counter.Bind(_variable);
        }
        _machine.Graph = graph;
        _visitor = _scene.CreateObject("Visitor").AddComponent<BoxCollider>();
        var proxy = ContactProxy.FindOrAdd(_machine.Object, TriggerKind.stay);
        foreach (var a in state.Actions) ContactProxy.AddTriggerCallback(proxy, ((CountingAction)a).Handler);
        _scene.Frame(0);
        _bound = new FloatParam();
        _bound.Bind(_variable);
    }

    [Benchmark(Baseline = true)]
    public float VariableReadWrite()
    {
        _variable.Value = 1f - _variable.Value;
        return _variable.Value;
    }

    [Benchmark]
    public float BoundFloatParamReadWrite()
    {
        _bound.Value = 1f - _bound.Value;
        return _bound.Value;
    }

    [Benchmark]
    public float MachineTick10Actions()
    {
        _machine.RunTick();
        return _variable.Value;
    }

    [Benchmark]
    public float TriggerStayTo10ActionsAnd10Handlers()
    {
        ContactDelivery.TriggerStayed(_machine.Object, _visitor);
        return _variable.Value;
    }
}
