/*
 * Covers the timing of events raised from inside an action's own hook, where the transition runs
 * nested within the raising call. Probes raise events from EnterState or Tick, and the tests check
 * hook order, variable values seen by the next state, and the limit on endless chains. Start runs
 * a first tick as well as the entry, so no further frame is needed to reach the tick hooks.
 */
using Outpost.Host.Machines;

namespace Outpost.Host.Tests.Machines;

/// <summary>An event raised while a state is being entered changes state before the raising call returns.</summary>
public class EventsOnEntryTests
{
    [Fact]
    public void The_next_state_is_entered_before_raise_returns_and_later_actions_are_not_entered()
    {
        var rig = new MachineRig();
        rig.Probe("A", "a1");
        rig.Probe("A", "a2", p => p.OnEnter = a =>
        {
            // B is entered inside this call, so the note on the next line lands after b1.enter.
            a.Raise("go");
            rig.Record.Add("a2.after-raise");
        });
        rig.Probe("A", "a3");
        rig.Probe("B", "b1");
        rig.Transition("A", "go", "B");

        rig.Start();

        // a3 is missing altogether: it was not entered, so it is not exited either. b1.tick comes
        // after the raising hook has returned.
        Assert.Equal(
            ["a1.enter", "a2.enter", "a1.exit", "a2.exit", "b1.enter", "a2.after-raise", "b1.tick"],
            rig.Record.Where(r => !r.EndsWith(".prepare")));
        Assert.Equal("B", rig.Machine.ActiveState?.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_state_reacting_to_an_event_reads_what_was_written_before_it_not_after(bool onEntry)
    {
        var rig = new MachineRig();
        var seen = -1;
        void WriteRaiseWrite(Probe a)
        {
            a.Machine.Variables.Get<IntVariable>("n").Value = 1;
            a.Raise("go");
            // Runs after B has been entered. The reader therefore sees 1, while the variable ends
            // at 2.
            a.Machine.Variables.Get<IntVariable>("n").Value = 2;
        }
        rig.Graph.Variables.Add(new IntVariable("n", 0));
        rig.Probe("A", "writer", p => { if (onEntry) p.OnEnter = WriteRaiseWrite; else p.OnTick = WriteRaiseWrite; });
        rig.Probe("B", "reader", p => p.OnEnter = a => seen = a.Machine.Variables.Get<IntVariable>("n").Value);
        rig.Transition("A", "go", "B");

        rig.Start();

        Assert.Equal(1, seen);
        Assert.Equal(2, rig.Machine.Variables.Get<IntVariable>("n").Value);
    }

    [Fact]
    public void A_chain_raised_on_entry_stays_bounded_and_logs_once()
    {
        var rig = new MachineRig();
        rig.Probe("A", "a", p => p.OnEnter = a => a.Raise("toB"));
        rig.Probe("B", "b", p => p.OnEnter = a => a.Raise("toA"));
        rig.Transition("A", "toB", "B");
        rig.Transition("B", "toA", "A");
        // A and B raise each other's event on entry without end, so this limit is what stops the
        // recursion.
        rig.Machine.MaxTransitionsPerFrame = 200;

        rig.Start();
        // A further frame must not add a second error to the log.
        rig.Scene.Frame(0);

        Assert.True(rig.Events.Count(e => e is "toA" or "toB") >= 200);
        Assert.Single(rig.Log.Messages(Outpost.Host.Platform.LogLevel.Error));
    }
}
