/*
 * Checks SetAgentDestination from path request to outcome. Yard builds a floor with a solid pen, a
 * navigation surface over them and an agent on the owner, and joins the arrived and failed events
 * to transitions. The outcome is therefore read from the recorded state changes, and a missing
 * agent from the log.
 */
using System.Numerics;
using Outpost.Game.Actions.Basic;
using Outpost.Host.Machines;
using Outpost.Host.Navigation;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Actions.Basic;

public class SetAgentDestinationTests
{
    private static ActionFixture Yard(out NavMeshAgent agent)
    {
        var f = new ActionFixture();
        // The box is 1 high and centred at -0.5, which puts the walkable top at y = 0.
        f.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        f.Box("Pen", new Vector3(6, 1, 6), new Vector3(4, 2, 4)); // solid: its ground is no surface
        f.Scene.CreateObject("Surface").AddComponent(new NavMeshSurface { Size = new Vector3(20, 6, 20) });
        agent = (NavMeshAgent)f.Owner.AddComponent(new NavMeshAgent { Speed = 5 });
        f.State("There");
        f.Transition(f.Run, "arrived", f.State("There"));
        f.Transition(f.Run, "failed", f.State("Stuck"));
        return f;
    }

    [Fact]
    public void The_agent_walks_to_the_destination_object_and_the_action_finishes_with_its_event_on_arrival()
    {
        var f = Yard(out var agent);
        var flag = f.Marker("Flag", new Vector3(-4, 0, 3));
        f.Add<SetAgentDestination>(a => { a.destinationObject.SetLiteral(flag); a.arrivedEvent = new EventRef("arrived"); });

        f.Start();
        Assert.True(agent.HasPath);
        f.Frames(120);

        Assert.Equal(">Run", f.Changes[0]);
        // Exactly one change may follow the entry, so arrival is reported once and failure not at
        // all.
        Assert.Equal("Run>There", Assert.Single(f.Changes.Skip(1)));
        Assert.True(Vector3.Distance(flag.Transform.Position, f.Owner.Transform.Position) < 0.01f);
    }

    [Fact]
    public void An_unreachable_point_sends_the_failed_event_and_an_object_without_an_agent_is_warned_about()
    {
        var f = Yard(out _);
        var rock = f.Marker("Rock", Vector3.Zero);
        // The rock has no agent, so the point does not matter. The warning must not keep the next
        // action in the same state from running.
        f.Add<SetAgentDestination>(a => { a.gameObject.Specify(rock); a.destination.SetLiteral(Vector3.One); });
        // The pen covers 4 to 8 on both x and z, so (6, 0, 6) is its middle and has no ground to
        // reach.
        f.Add<SetAgentDestination>(a => { a.destination.SetLiteral(new Vector3(6, 0, 6)); a.failedEvent = new EventRef("failed"); });

        f.Start();

        Assert.Contains("Run>Stuck", f.Changes);
        Assert.Equal(["SetAgentDestination : Missing navigation agent: Rock"], f.Log.Messages(LogLevel.Warning));
    }
}
