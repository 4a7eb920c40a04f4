/*
 * Runs one set of timing checks over the ray actions listed in Placers, counting "hit" events to
 * learn on which ticks a cast was made. Schedules and Actions build the theory data from the
 * table's keys, and Place turns a key back into a configured action on a new rig. The interval
 * decides the pattern: 0 casts once and finishes, a positive n casts on entry and on each nth
 * tick, and -1 casts once but stays unfinished. The last test leaves the state and returns, to see
 * the count start over.
 */
using System.Numerics;
using Outpost.Game.Actions.Query;
using Outpost.Host.Machines;

namespace Outpost.Game.Tests.Actions;

/// <summary>
/// The repeat schedule, over every action that follows it: each run is counted by its "hit" event. To add an action,
/// add one entry to <see cref="Placers"/> that sets it up to send "hit" on every run.
/// </summary>
public class RepeatScheduleTests
{
    /// <summary>
    /// Keyed by the name that the theories pass around. An entry must keep a target in the ray's
    /// path, since a cast that misses sends no "hit" and would look like a tick without a cast.
    /// </summary>
    private static readonly Dictionary<string, Func<ActionFixture, int, StateAction>> Placers = new()
    {
        ["RaycastIgnoreTriggers"] = (rig, interval) =>
        {
            rig.Box("Target", new Vector3(0, 0, 5));
            return rig.Add<RaycastIgnoreTriggers>(a =>
            {
                a.direction.SetLiteral(Vector3.UnitZ);
                a.repeatInterval.SetLiteral(interval);
                a.hitEvent = new EventRef("hit");
            });
        },
        ["Raycast2IgnoreTriggers"] = (rig, interval) =>
        {
            rig.Box("Target", new Vector3(0, 0, 5));
            // Placed behind the target, whose near face is at z = 4.5, so that the ray between the
            // two points reaches it.
            var end = rig.Marker("End", new Vector3(0, 0, 9));
            return rig.Add<Raycast2IgnoreTriggers>(a =>
            {
                a.endObject.SetLiteral(end);
                a.repeatInterval.SetLiteral(interval);
                a.hitEvent = new EventRef("hit");
            });
        },
        ["RaycastFromScreen"] = (rig, interval) =>
        {
            rig.Box("Target", new Vector3(0, 0, 5));
            rig.CameraObject("Eye", Vector3.Zero, main: true);
            return rig.Add<RaycastFromScreen>(a =>
            {
                a.fromScreenPosition.SetLiteral(new Vector3(640, 360, 0));
                a.repeatInterval.SetLiteral(interval);
                a.hitEvent = new EventRef("hit");
            });
        },
    };

    private static StateAction Place(ActionFixture rig, string action, int interval) => Placers[action](rig, interval);

    public static TheoryData<string> Actions() => new(Placers.Keys);

    public static TheoryData<string, int, int[], bool> Schedules()
    {
        var data = new TheoryData<string, int, int[], bool>();
        foreach (var action in Placers.Keys)
        {
            // The columns are action, interval, casting ticks and whether the action ends up
            // finished.
            data.Add(action, 0, [0], true);
            data.Add(action, 1, [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10], false);
            // The next cast would fall on tick 12, past the ten ticks observed.
            data.Add(action, 3, [0, 3, 6, 9], false);
            data.Add(action, -1, [0], false);
        }
        return data;
    }

    /// <summary>Tick numbers that cast (0 is the entry), over ten ticks; the first frame runs the entry and tick 1.</summary>
    [Theory]
    [MemberData(nameof(Schedules))]
    public void Runs_on_entry_then_on_every_nth_tick(string kind, int interval, int[] castTicks, bool finishes)
    {
        var rig = new ActionFixture();
        var action = Place(rig, kind, interval);

        var ticks = new List<int>();
        rig.Start();
        // Entered without a check; if the entry cast were missing, the total count compared at the
        // end would expose it.
        ticks.Add(0);
        // Start covers both the entry and tick 1, so two hits mean that both cast, and one hit
        // means the entry alone.
        if (rig.Count("hit") == 2) ticks.Add(1);
        for (var tick = 2; tick <= 10; tick++)
        {
            var before = rig.Count("hit");
            rig.Frames(1);
            if (rig.Count("hit") > before) ticks.Add(tick);
        }

        Assert.Equal(castTicks, ticks);
        // The list holds a tick once however many hits it brought, so the total also rules out two
        // casts in one tick.
        Assert.Equal(castTicks.Length, rig.Count("hit"));
        Assert.Equal(finishes, action.IsFinished);
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_one_shot_run_sends_its_event_before_it_finishes(string kind)
    {
        var rig = new ActionFixture();
        Place(rig, kind, 0);

        rig.Start();

        // The order matters because a graph may leave the state on either event; the result event
        // has to come first.
        Assert.Equal(["hit", "FINISHED"], rig.Events.Select(e => e.Event));
    }

    [Fact]
    public void Leaving_and_entering_again_restarts_the_count_from_the_entry_cast()
    {
        var rig = new ActionFixture();
        Place(rig, "RaycastIgnoreTriggers", 3);
        var idle = rig.Graph.AddState("Idle");
        rig.Graph.AddEvent("go");
        rig.Graph.AddEvent("back");
        rig.Run.AddTransition("go", idle);
        idle.AddTransition("back", rig.Run);
        rig.Start();
        rig.Frames(1);                   // tick 2: the count stands at 1
        rig.Machine.SendEvent("go");
        // Frames spent in "Idle" must not move the count or cast.
        rig.Frames(5);
        // Read only now, so a stray cast made while idle would not be mistaken for the entry cast
        // below.
        var before = rig.Count("hit");

        rig.Machine.SendEvent("back");   // entry casts and reloads the count
        rig.Frames(2);                   // ticks 1 and 2: no cast
        // Only the entry cast has been added. Had the old count of 1 been kept, a further cast
        // would have come on the first tick after the return.
        Assert.Equal(before + 1, rig.Count("hit"));
        rig.Frames(1);                   // tick 3
        Assert.Equal(before + 2, rig.Count("hit"));
    }
}
