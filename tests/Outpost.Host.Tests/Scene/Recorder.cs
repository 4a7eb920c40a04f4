/*
 * Gives scene tests a component that logs its lifecycle calls as prefix plus call name, so order
 * across several components can be read from one shared list. Tests set Calls and Prefix before
 * adding it, since calls may arrive from then on, and can hook in code that changes the scene in
 * the middle of a frame.
 */
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.SceneCore;

/// <summary>A component that writes down every lifecycle call it gets, into a list it may share with others.</summary>
internal class Recorder : Component
{
    public List<string> Calls { get; set; } = new();
    public string Prefix { get; set; } = "";
    public Action<Recorder>? OnFrameDo { get; set; }
    public Action<Recorder>? OnDisabledDo { get; set; }
    public List<float> StepTimes { get; } = new();
    public List<(float Time, float DeltaTime)> StepClock { get; } = new();

    protected internal override void OnCreated() => Calls.Add(Prefix + "created");
    protected internal override void OnEnabled() => Calls.Add(Prefix + "enabled");
    protected internal override void OnStart() => Calls.Add(Prefix + "start");

    protected internal override void OnPhysicsStep()
    {
        Calls.Add(Prefix + "step");
        StepTimes.Add(Scene.Clock.FixedTime);
        StepClock.Add((Scene.Clock.Time, Scene.Clock.DeltaTime));
    }

    protected internal override void OnFrame()
    {
        Calls.Add(Prefix + "frame");
        // Runs after the call is logged, so whatever the hook causes appears later in the list.
        OnFrameDo?.Invoke(this);
    }

    protected internal override void OnAfterUpdate() => Calls.Add(Prefix + "after");
    protected internal override void OnDrawDebug() => Calls.Add(Prefix + "debug");

    protected internal override void OnDisabled()
    {
        Calls.Add(Prefix + "disabled");
        OnDisabledDo?.Invoke(this);
    }

    protected internal override void OnDestroyed() => Calls.Add(Prefix + "destroyed");

    /// <summary>
    /// Matches the whole entry, so in a shared list it counts this component's calls only while
    /// prefixes differ.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == Prefix + call);
}
