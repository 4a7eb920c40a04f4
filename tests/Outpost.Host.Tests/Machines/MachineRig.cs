using Outpost.Host.Machines;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Machines;

/// <summary>A scene with one object carrying one machine, a graph built in code, and a shared hook record.</summary>
internal sealed class MachineRig
{
    public readonly Scene.Scene Scene = new();
    public readonly SceneObject Owner;
    public readonly StateMachine Machine;
    public readonly Graph Graph = new();
    public readonly List<string> Record = new();
    public readonly List<string> Events = new();

    public MachineRig(string owner = "Owner")
    {
        Owner = Scene.CreateObject(owner);
        Machine = Owner.AddComponent<StateMachine>();
        Machine.EventReceived += (_, e) => Events.Add(e);
    }

    public MemoryLogSink Log => Scene.Services.MemoryLog!;

    public State State(string name) => Graph.FindState(name) ?? Graph.AddState(name);

    public Probe Probe(string state, string tag, Action<Probe>? configure = null)
    {
        var p = ActionRegistry.Create<Probe>();
        p.Tag = tag;
        p.Record = Record;
        configure?.Invoke(p);
        State(state).AddAction(p);
        return p;
    }

    public void Transition(string from, string ev, string to)
    {
        if (!BuiltInEvents.IsBuiltIn(ev)) Graph.AddEvent(ev);
        State(from).AddTransition(ev, State(to));
    }

    /// <summary>Attaches the graph and runs the first frame (start, then one tick).</summary>
    public void Start(float dt = 0)
    {
        Machine.Graph = Graph;
        Scene.Frame(dt);
    }
}
