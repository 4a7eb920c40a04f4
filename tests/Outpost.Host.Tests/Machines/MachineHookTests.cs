/*
 * Pins down the life cycle of a state machine: the order of hooks, when events change the state,
 * and what happens on errors, runaway loops and destruction. Most tests build a graph through
 * MachineRig, whose probes write each hook as "tag.hook" into one shared record, then start it and
 * compare the record or the active state. The graph is normally filled before Start, which
 * attaches it and runs the first frame, so that frame already contains the prepare, enter and tick
 * hooks. SendEvent and Raise act at once, without waiting for a frame.
 */
using Outpost.Host.Machines;
using Outpost.Host.Platform;

namespace Outpost.Host.Tests.Machines;

public class MachineHookTests
{
    /// <summary>
    /// Actions of all states are prepared before the first state is entered, which is why
    /// b1.prepare precedes a1.enter. Start gives the first round of ticks and the extra frame the
    /// second. The event then exits A and enters B within the call, and b1 has no tick because no
    /// frame follows.
    /// </summary>
    [Fact]
    public void Hooks_run_in_list_order_over_a_state_life()
    {
        var rig = new MachineRig();
        rig.Probe("A", "a1");
        rig.Probe("A", "a2");
        rig.Probe("B", "b1");
        rig.Transition("A", "go", "B");

        rig.Start();
        rig.Scene.Frame(0);
        rig.Machine.SendEvent("go");

        Assert.Equal(
            ["a1.prepare", "a2.prepare", "b1.prepare", "a1.enter", "a2.enter", "a1.tick", "a2.tick", "a1.tick", "a2.tick", "a1.exit", "a2.exit", "b1.enter"],
            rig.Record);
        Assert.Equal("B", rig.Machine.ActiveState?.Name);
    }

    /// <summary>
    /// The switches are set in the prepare hook, so they are already on for the first frame. That
    /// frame runs with 0.02 seconds and has room for one physics tick, which comes before the
    /// normal tick, with the late tick last.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Physics_and_late_ticks_run_only_once_switched_on(bool physics, bool late)
    {
        var rig = new MachineRig();
        rig.Probe("A", "p", p => p.OnPrepare = a =>
        {
            a.Machine.notifyPhysicsTick = physics;
            a.Machine.notifyLateTick = late;
        });
        rig.Start(0.02f);

        var frame = rig.Record.SkipWhile(r => r != "p.enter").Skip(1).ToList();
        var expected = new List<string>();
        if (physics) expected.Add("p.physicsTick");
        expected.Add("p.tick");
        if (late) expected.Add("p.lateTick");
        Assert.Equal(expected, frame);
    }

    /// <summary>
    /// Three frames run while Draws is active and debug is off in the middle one, which leaves 2.
    /// The frames in Quiet before and after must add nothing.
    /// </summary>
    [Fact]
    public void Debug_drawing_reaches_a_state_that_draws_from_its_entry_and_in_the_frames_it_is_on()
    {
        var rig = new MachineRig();
        rig.Probe("Quiet", "q");
        var counter = ActionRegistry.Create<DebugCounter>();
        rig.State("Draws").AddAction(counter);
        rig.Transition("Quiet", "go", "Draws");
        rig.Transition("Draws", "back", "Quiet");
        var debug = rig.Scene.Services.Debug;

        rig.Start();
        rig.Machine.SendEvent("go");
        rig.Scene.Frame(0);
        debug.Enabled = false;
        rig.Scene.Frame(0);
        debug.Enabled = true;
        rig.Scene.Frame(0);
        rig.Machine.SendEvent("back");
        rig.Scene.Frame(0);

        Assert.Equal(2, counter.Draws);
    }

    /// <summary>
    /// The late probe missed the entry of A, so it gets no ticks and, when A is left, no exit. The
    /// transition from A to itself is a full exit and entry, and from then on the probe takes part.
    /// It is entered without a prepare hook.
    /// </summary>
    [Fact]
    public void An_action_added_to_the_active_state_runs_from_the_state_s_next_entry()
    {
        var rig = new MachineRig();
        rig.Probe("A", "first");
        rig.Transition("A", "again", "A");
        rig.Start();

        rig.Probe("A", "late");
        rig.Scene.Frame(0);
        Assert.DoesNotContain(rig.Record, r => r.StartsWith("late.", StringComparison.Ordinal));

        rig.Machine.SendEvent("again");
        rig.Scene.Frame(0);
        Assert.Equal(["first.exit", "first.enter", "late.enter", "first.tick", "late.tick"], rig.Record.SkipWhile(r => r != "first.exit"));
    }

    /// <summary>
    /// Assigning false is ignored, so one action cannot take away a tick that another action in the
    /// graph relies on.
    /// </summary>
    [Fact]
    public void A_switch_once_on_stays_on()
    {
        var rig = new MachineRig();
        rig.Probe("A", "p", p => p.OnPrepare = a => a.Machine.notifyLateTick = true);
        rig.Start();
        rig.Machine.notifyLateTick = false;
        Assert.True(rig.Machine.notifyLateTick);
    }

    /// <summary>
    /// One finished action is not enough: a1 finishes on entry, but A stays until a2 finishes in
    /// its second tick, in the frame after Start. B then finishes on entry and has no transition
    /// for the event, so it stays active and silent for the remaining frames.
    /// </summary>
    [Fact]
    public void Finish_stops_per_frame_hooks_and_FINISHED_fires_once_when_all_finished()
    {
        var rig = new MachineRig();
        var first = rig.Probe("A", "a1", p => p.OnEnter = a => a.Finish());
        var second = rig.Probe("A", "a2", p => p.OnTick = a => { if (a.Ticks == 2) a.Finish(); });
        rig.Probe("B", "b1", p => p.OnEnter = a => a.Finish());
        rig.Transition("A", BuiltInEvents.Finished, "B");

        rig.Start();
        Assert.Equal("A", rig.Machine.ActiveState?.Name);
        Assert.True(first.IsFinished);
        rig.Scene.Frame(0);
        for (var i = 0; i < 3; i++) rig.Scene.Frame(0);

        Assert.Equal(0, first.Ticks);
        Assert.Equal(2, second.Ticks);
        Assert.Equal("B", rig.Machine.ActiveState?.Name);
        // Once for A (taken), once for B (no transition), never again while B stays active.
        Assert.Equal(2, rig.Events.Count(e => e == BuiltInEvents.Finished));
        Assert.DoesNotContain("b1.tick", rig.Record);
    }

    /// <summary>
    /// The change happens inside a1's enter hook, so a2 is never entered and gets no exit either. B
    /// is entered before the frame reaches its ticks, hence b1.tick in the same frame.
    /// </summary>
    [Fact]
    public void An_event_raised_in_enterState_transitions_at_once_and_later_actions_are_not_entered()
    {
        var rig = new MachineRig();
        rig.Probe("A", "a1", p => p.OnEnter = a => a.Raise("go"));
        rig.Probe("A", "a2");
        rig.Probe("B", "b1");
        rig.Transition("A", "go", "B");

        rig.Start();

        Assert.Equal(["a1.prepare", "a2.prepare", "b1.prepare", "a1.enter", "a1.exit", "b1.enter", "b1.tick"], rig.Record);
    }

    /// <summary>
    /// Here both actions were entered, so both are exited although a2 has not ticked. B's first
    /// tick waits for the next frame.
    /// </summary>
    [Fact]
    public void An_event_raised_in_tick_changes_state_before_the_next_action_ticks()
    {
        var rig = new MachineRig();
        rig.Probe("A", "a1", p => p.OnTick = a => a.Raise("go"));
        rig.Probe("A", "a2");
        rig.Probe("B", "b1");
        rig.Transition("A", "go", "B");

        rig.Start();

        Assert.Equal(["a1.enter", "a2.enter", "a1.tick", "a1.exit", "a2.exit", "b1.enter"], rig.Record.Where(r => !r.EndsWith(".prepare")));
    }

    /// <summary>
    /// The first event leaves A while a1 is still in its tick. The second would take B to C, but it
    /// comes from an action whose state is no longer active, so it is neither followed nor
    /// reported.
    /// </summary>
    [Fact]
    public void Events_of_an_action_whose_state_was_left_are_dropped()
    {
        var rig = new MachineRig();
        rig.Probe("A", "a1", p => p.OnTick = a =>
        {
            a.Raise("go");
            a.Raise("again");
        });
        rig.Probe("B", "b1");
        rig.Probe("C", "c1");
        rig.Transition("A", "go", "B");
        rig.Transition("B", "again", "C");

        rig.Start();

        Assert.Equal("B", rig.Machine.ActiveState?.Name);
        Assert.Equal(["go"], rig.Events);
    }

    [Fact]
    public void Global_transitions_apply_from_any_state_and_a_state_transition_wins()
    {
        var rig = new MachineRig();
        rig.Probe("A", "a");
        rig.Probe("B", "b");
        rig.Probe("C", "c");
        rig.Graph.AddEvent("reset");
        rig.Graph.AddGlobalTransition("reset", rig.State("C"));
        rig.Transition("B", "reset", "A");
        rig.Start();

        // A has no transition of its own for reset, so the global one leads to C. Later the same
        // event is sent in B, which does have one, and that leads to A instead.
        rig.Machine.SendEvent("reset");
        Assert.Equal("C", rig.Machine.ActiveState?.Name);
        rig.Graph.AddEvent("toB");
        rig.Graph.AddGlobalTransition("toB", rig.State("B"));
        rig.Machine.SendEvent("toB");
        rig.Machine.SendEvent("reset");
        Assert.Equal("A", rig.Machine.ActiveState?.Name);
    }

    [Fact]
    public void A_runaway_transition_loop_is_stopped_with_an_error_and_the_frame_goes_on()
    {
        var rig = new MachineRig();
        // With a limit of 50 the entries alternate A, B, A and so on, so the 50th lands in B,
        // where the machine stops.
        rig.Machine.MaxTransitionsPerFrame = 50;
        rig.Probe("A", "a", p => p.OnEnter = a => a.Raise("go"));
        rig.Probe("B", "b", p =>
        {
            p.OnEnter = a => a.Raise("go");
            p.OnTick = a => { if (a.Ticks == 2) a.Raise("calm"); };
        });
        rig.Transition("A", "go", "B");
        rig.Transition("B", "go", "A");
        rig.Transition("B", "calm", "C");
        rig.Probe("C", "c");
        // A second machine in the same scene must still get its frame.
        var second = rig.Scene.CreateObject("Bystander").AddComponent<StateMachine>();
        var g = new Graph();
        var ticker = g.AddState("S").AddAction(ActionRegistry.Create<Probe>());
        second.Graph = g;

        rig.Start();
        rig.Scene.Frame(0);

        var errors = rig.Log.Messages(LogLevel.Error);
        Assert.Single(errors);
        Assert.Contains("more than 50 state changes in one frame", errors[0]);
        Assert.Equal(2, ticker.Ticks);
        // 50 changes in the first frame, then the machine stands still in its state and ticks on.
        Assert.Equal(50, rig.Record.Count(r => r.EndsWith(".enter")));
        // Two frames have run, yet b has ticked only once since the last entry. The third frame
        // therefore brings its second tick, which raises calm.
        Assert.Single(rig.Record.Skip(rig.Record.FindLastIndex(r => r.EndsWith(".enter")) + 1), r => r.EndsWith(".tick"));
        // The actions of the state it stopped in can still drive it afterwards.
        Assert.Equal("B", rig.Machine.ActiveState?.Name);
        rig.Scene.Frame(0);
        Assert.Equal("C", rig.Machine.ActiveState?.Name);
    }

    /// <summary>
    /// A throw on entry leaves one call, as the finished action is not ticked. A throw in Tick
    /// leaves two, the entry and the first tick, although two frames run. The action after it still
    /// ticks in both.
    /// </summary>
    [Theory]
    [InlineData(nameof(StateAction.EnterState))]
    [InlineData(nameof(StateAction.Tick))]
    public void A_throwing_action_is_logged_finished_and_the_frame_goes_on(string hook)
    {
        var rig = new MachineRig();
        var thrower = rig.State("A").AddAction(ActionRegistry.Create<Thrower>());
        thrower.ThrowIn = hook;
        var after = rig.Probe("A", "after");

        rig.Start();
        rig.Scene.Frame(0);

        Assert.Equal([$"Thrower : InvalidOperationException in {hook}: boom"], rig.Log.Messages(LogLevel.Error));
        Assert.True(thrower.IsFinished);
        Assert.Equal(hook == nameof(StateAction.Tick) ? 2 : 1, thrower.Calls);
        Assert.Equal(2, after.Ticks);
    }

    /// <summary>
    /// The prefix is the class name Probe, not the tag p.
    /// </summary>
    [Fact]
    public void Action_reports_carry_the_class_name_prefix()
    {
        var rig = new MachineRig();
        rig.Probe("A", "p", p => p.OnEnter = a =>
        {
            a.ReportError("Missing Camera Component!");
            a.ReportWarning("careful");
            a.ReportInformation("note");
        });
        rig.Start();

        Assert.True(rig.Log.Contains(LogLevel.Error, "Probe : Missing Camera Component!"));
        Assert.True(rig.Log.Contains(LogLevel.Warning, "Probe : careful"));
        Assert.True(rig.Log.Contains(LogLevel.Information, "Probe : note"));
    }

    /// <summary>
    /// The machine has already lived through a frame without a graph, so assigning one prepares and
    /// enters at once instead of waiting for the next frame. Destroying the machine also exits at
    /// once.
    /// </summary>
    [Fact]
    public void Setting_a_graph_on_a_running_machine_starts_it_and_destroying_the_machine_exits_the_state()
    {
        var rig = new MachineRig();
        rig.Scene.Frame(0);
        rig.Probe("A", "a");
        rig.Machine.Graph = rig.Graph;
        Assert.Equal(["a.prepare", "a.enter"], rig.Record);

        rig.Machine.Destroy();
        Assert.Equal("a.exit", rig.Record[^1]);
    }

    [Fact]
    public void Destroying_the_owner_while_a_state_is_entered_exits_the_entered_actions_and_enters_nothing_more()
    {
        // Destroyed by an action of the state being entered: the actions entered so far are exited.
        var rig = new MachineRig();
        rig.Probe("A", "a");
        rig.Probe("A", "killer", p => p.OnEnter = a => a.Owner.Destroy());
        rig.Probe("A", "never");
        rig.Start();
        // The killer counts as entered although it destroyed the owner from its own enter hook, so
        // it is exited too. The third action was never entered and so has no exit.
        Assert.Equal(["a.prepare", "killer.prepare", "never.prepare", "a.enter", "killer.enter", "a.exit", "killer.exit"], rig.Record);

        // Destroyed by an exit hook on the way to another state: the change stops there.
        rig = new MachineRig();
        rig.Probe("A", "leaver", p =>
        {
            p.OnEnter = a => a.Raise("go");
            p.OnExit = a => a.Owner.Destroy();
        });
        rig.Probe("B", "b");
        rig.Transition("A", "go", "B");
        rig.Start();
        // The exit hook runs once, although both the transition and the destruction leave state A.
        Assert.Equal(["leaver.prepare", "b.prepare", "leaver.enter", "leaver.exit"], rig.Record);
        Assert.Null(rig.Machine.ActiveState);
    }

    [Fact]
    public void Events_reach_the_machines_that_a_target_names()
    {
        var rig = new MachineRig();
        var target = rig.Scene.CreateObject("Target");
        var machines = new List<StateMachine>();
        foreach (var name in new[] { "Door", "Light" })
        {
            var m = target.AddComponent<StateMachine>();
            m.MachineName = name;
            var g = new Graph();
            g.AddEvent("open");
            // Closed is added before the argument adds Open, which makes it the first state and so
            // the one the machine starts in.
            g.AddState("Closed").AddTransition("open", g.AddState("Open"));
            m.Graph = g;
            machines.Add(m);
        }
        rig.Graph.AddEvent("open");
        var sender = rig.State("A").AddAction(ActionRegistry.Create<Sender>());
        sender.sendEvent = new EventRef("open");
        // Both machines sit on the same object and listen for the same event, so only the machine
        // name keeps the door closed.
        sender.eventTarget = EventTarget.Object(TargetParam.Object(target), "Light");

        rig.Start();

        Assert.Equal("Closed", machines[0].ActiveState?.Name);
        Assert.Equal("Open", machines[1].ActiveState?.Name);
    }

    /// <summary>
    /// Create leaves sendEvent empty, and the sender still runs with it without an event reaching
    /// the machine.
    /// </summary>
    [Fact]
    public void An_empty_event_reference_raises_nothing()
    {
        var rig = new MachineRig();
        var sender = rig.State("A").AddAction(ActionRegistry.Create<Sender>());
        rig.Start();
        Assert.True(sender.sendEvent.IsEmpty);
        Assert.Empty(rig.Events);
    }
}
