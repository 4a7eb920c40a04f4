using System.Numerics;
using BenchmarkDotNet.Attributes;
using Outpost.Game.Actions.Basic;
using Outpost.Game.Ui;
using Outpost.Host.Machines;
using Outpost.Host.Scene;

namespace Outpost.Bench.Actions;

/// <summary>
/// The per-frame basic actions of a HUD state: a button watch, a marker following a point and a text filled from
/// variables. While the values stand still a tick allocates nothing; a changed distance builds one new string.
/// </summary>
[MemoryDiagnoser]
public class BasicActionBenchmarks
{
    private Scene _scene = null!;
    private StateMachine _machine = null!;
    private FloatVariable _distance = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        var hud = _scene.CreateObject("Hud");
        hud.AddComponent(new UiText());
        var marker = _scene.CreateObject("Marker");
        _machine = _scene.CreateObject("Runner").AddComponent<StateMachine>();
        var graph = new Graph();
        graph.Variables.Add(new ObjectVariable("aimed", marker));
        _distance = graph.Variables.Add(new FloatVariable("distance", 12.5f));
        var point = graph.Variables.Add(new Vector3Variable("point", new Vector3(1, 2, 3)));
        var state = graph.AddState("Hud");
        state.AddAction(ActionRegistry.Create<ButtonEvents>());
        var follow = state.AddAction(ActionRegistry.Create<SetPosition>());
        follow.gameObject = TargetParam.Object(marker);
        follow.vector.Bind(point);
        follow.everyFrame = true;
        var text = state.AddAction(ActionRegistry.Create<SetUiText>());
        text.gameObject = TargetParam.Object(hud);
        text.text.SetLiteral("Aim: {aimed} at {distance:0.0} m");
        _machine.Graph = graph;
        _scene.Frame(0);
    }

    [Benchmark(Baseline = true)]
    public float TickUnchanged()
    {
        _machine.RunTick();
        return _distance.Value;
    }

    [Benchmark]
    public float TickWithChangedDistance()
    {
        _distance.Value = _distance.Value == 12.5f ? 13.5f : 12.5f;
        _machine.RunTick();
        return _distance.Value;
    }
}
