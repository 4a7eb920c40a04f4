using System.Numerics;
using BenchmarkDotNet.Attributes;
using Outpost.Game.Actions.Basic;
using Outpost.Game.Ui;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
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

        // A second HUD whose text shows kinds without a formatter of their own: a vector2, a colour, an enumeration
        // and an array.
        var status = _scene.CreateObject("Status");
        status.AddComponent(new UiText());
        _otherKinds = _scene.CreateObject("StatusRunner").AddComponent<StateMachine>();
        var other = new Graph();
        other.Variables.Add(new Vector2Variable("stick", new Vector2(0.5f, -1)));
        other.Variables.Add(new ColorVariable("tint", new Vector4(1, 0, 0, 1)));
        other.Variables.Add(new EnumVariable("mode", typeof(TriggerInteraction), 2));
        other.Variables.Add(new ArrayVariable("found", VariableKind.Object));
        var line = other.AddState("Status").AddAction(ActionRegistry.Create<SetUiText>());
        line.gameObject = TargetParam.Object(status);
        line.text.SetLiteral("{stick} {tint} {mode} {found}");
        _otherKinds.Graph = other;
        _scene.Frame(0);
    }

    private StateMachine _otherKinds = null!;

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

    [Benchmark]
    public int TickUnchangedOtherKinds()
    {
        _otherKinds.RunTick();
        return _otherKinds.Variables.Count;
    }
}
