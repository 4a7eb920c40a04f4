using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Tests.Actions.Query;

/// <summary>
/// A <see cref="ActionFixture"/> whose "Run" state can be entered again and again ("again" is a global transition to it),
/// with the stepper's events left without transitions so that every event of an entry is seen. Each entry's events
/// come back with the collider published to <c>lastRaycastHit</c> when each was raised.
/// </summary>
internal sealed class StepRig
{
    public readonly ActionFixture Rig;
    private readonly List<(string Event, Collider? Published)> _seen = new();

    public StepRig(ActionFixture rig)
    {
        Rig = rig;
        rig.Graph.AddEvent("loop");
        rig.Graph.AddEvent("none");
        rig.Graph.AddEvent("done");
        rig.Graph.AddEvent("again");
        rig.Graph.AddGlobalTransition("again", rig.Run);
        rig.Machine.EventReceived += (m, e) =>
        {
            if (e is not ("again" or "FINISHED")) _seen.Add((e, m.lastRaycastHit.Collider));
        };
    }

    /// <summary>Wires the stepper's three events to "loop", "none" and "done".</summary>
    public static void Wire(ref EventRef loop, ref EventRef none, ref EventRef done)
    {
        loop = new EventRef("loop");
        none = new EventRef("none");
        done = new EventRef("done");
    }

    /// <summary>The first entry (the machine starts), or a further one; returns what that entry raised.</summary>
    public List<(string Event, Collider? Published)> Enter()
    {
        _seen.Clear();
        if (Rig.Machine.Graph == null) Rig.Start();
        else Rig.Machine.SendEvent("again");
        return new(_seen);
    }

    /// <summary>The events of one entry, by name.</summary>
    public List<string> EnterEvents() => Enter().ConvertAll(e => e.Event);
}
