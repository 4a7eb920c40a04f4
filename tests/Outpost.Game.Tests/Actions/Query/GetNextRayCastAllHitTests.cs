/*
 * Checks an action that casts a ray once and then hands out the stored hits one per state entry,
 * nearest first. Rig builds the fixture and the action; StepRig.Enter makes one entry and returns
 * its events with the published hit, while EnterEvents returns the event names alone. The order of
 * entries is therefore the heart of each test, since the walk's position and its stored hits live
 * on between them. Events read "loop" for a delivered hit, "none" for no hit and "done" for the
 * end of the walk.
 */
using System.Numerics;
using Outpost.Game.Actions.Query;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Actions.Query;

public class GetNextRayCastAllHitTests
{
    /// <summary>
    /// Casts along world Z from the owner unless told otherwise. The configure callback runs last,
    /// so a test can override any of these settings.
    /// </summary>
    private static (StepRig Step, GetNextRayCastAllHit Action) Rig(Action<GetNextRayCastAllHit>? configure = null)
    {
        var rig = new ActionFixture();
        var step = new StepRig(rig);
        var action = rig.Add<GetNextRayCastAllHit>(a =>
        {
            a.direction.SetLiteral(Vector3.UnitZ);
            StepRig.Wire(ref a.loopEvent, ref a.noHitEvent, ref a.finishedEvent);
            configure?.Invoke(a);
        });
        return (step, action);
    }

    [Fact]
    public void A_walk_delivers_one_hit_per_entry_nearest_first_then_finishes_and_casts_afresh()
    {
        var (step, _) = Rig();
        // Added out of order, so that nearest-first cannot come from creation order. The unit
        // boxes put the front faces at 7, 2 and 5.
        var far = step.Rig.Box("Far", new Vector3(0, 0, 7.5f));
        var near = step.Rig.Box("Near", new Vector3(0, 0, 2.5f));
        var middle = step.Rig.Box("Middle", new Vector3(0, 0, 5.5f));

        Assert.Equal([("loop", (Collider?)near)], step.Enter());
        Assert.Equal(2f, step.Rig.Machine.lastRaycastHit.Distance, 4);
        Assert.Equal([("loop", (Collider?)middle)], step.Enter());
        Assert.Equal([("loop", (Collider?)far)], step.Enter());
        Assert.Equal(7f, step.Rig.Machine.lastRaycastHit.Distance, 4);
        // The end takes an entry of its own, and the last hit stays published.
        Assert.Equal([("done", (Collider?)far)], step.Enter());

        // The walk is over: the next entry casts again and sees what has changed since.
        var nearer = step.Rig.Box("Nearer", new Vector3(0, 0, 1.5f));
        Assert.Equal([("loop", (Collider?)nearer)], step.Enter());
    }

    [Fact]
    public void Hits_at_the_same_distance_come_in_the_order_the_world_returned_them()
    {
        var (step, _) = Rig(a => a.fromPosition.SetLiteral(new Vector3(0, 0, 0)));
        step.Rig.Box("A", new Vector3(0, 0, 5));
        step.Rig.Box("B", new Vector3(0, 0, 5));
        step.Rig.Box("C", new Vector3(0, 0, 5));
        step.Rig.Box("Nearest", new Vector3(0, 0, 3));
        var raw = new List<HitRecord>();
        // The same ray is cast directly to learn the world's own order for the three ties, so the
        // test does not assume one.
        step.Rig.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, raw, 100);
        var tied = raw.Where(h => h.Object!.Name != "Nearest").Select(h => h.Object!.Name).ToList();

        // ToList makes the four entries happen here, one after another, each giving one name.
        var delivered = Enumerable.Range(0, 4).Select(_ => step.Enter()[0].Published!.Object.Name).ToList();

        Assert.Equal(["Nearest", .. tied], delivered);
    }

    [Fact]
    public void An_empty_cast_sends_no_hit_twice_then_finished_and_leaves_the_published_hit_alone()
    {
        var (step, _) = Rig();
        var elsewhere = step.Rig.Box("Elsewhere", new Vector3(5, 0, 0));
        // A recognisable earlier hit, off the ray, that would be lost if the empty cast published
        // anything.
        step.Rig.Machine.lastRaycastHit = new HitRecord { Collider = elsewhere, Distance = 42 };

        // All three events come from a single entry, and the entry after it casts again.
        Assert.Equal(["none", "none", "done"], step.EnterEvents());
        Assert.Equal(42f, step.Rig.Machine.lastRaycastHit.Distance);

        var ahead = step.Rig.Box("Ahead", new Vector3(0, 0, 4));
        Assert.Equal([("loop", (Collider?)ahead)], step.Enter());
    }

    [Fact]
    public void Reset_during_a_walk_casts_afresh_delivers_the_new_first_hit_and_clears_the_flag()
    {
        var reset = new BoolVariable("reset", false);
        var (step, _) = Rig(a => a.resetAction.Bind(reset));
        step.Rig.Graph.Variables.Add(reset);
        step.Rig.Box("First", new Vector3(0, 0, 3));
        step.Rig.Box("Second", new Vector3(0, 0, 6));
        step.Enter();
        // Nearer than both others and absent from the stored hits. Without a reset the next entry
        // would deliver "Second".
        step.Rig.Box("Newcomer", new Vector3(0, 0, 1.5f));

        reset.Value = true;
        var entry = step.Enter();

        Assert.Equal("Newcomer", Assert.Single(entry).Published!.Object.Name);
        // The action clears the flag itself; were it still set, the next entry would cast again
        // and repeat "Newcomer" instead of moving on to "First".
        Assert.False(reset.Value);
        Assert.Equal("First", step.Enter()[0].Published!.Object.Name);
    }

    [Fact]
    public void Distance_zero_walks_the_stored_hits_again_and_on_a_first_entry_reads_as_an_empty_list()
    {
        var (step, action) = Rig(a => a.distance.SetLiteral(0));
        step.Rig.Box("Ahead", new Vector3(0, 0, 4));

        // No cast is made, so there is one "none" fewer than after a cast that finds nothing.
        Assert.Equal(["none", "done"], step.EnterEvents());

        action.distance.Value = 100;
        Assert.Equal(["loop"], step.EnterEvents());
        Assert.Equal(["done"], step.EnterEvents());
        action.distance.Value = 0;
        step.Rig.Box("Nearer", new Vector3(0, 0, 2));
        // "Nearer" would come first in a new cast. Getting "Ahead" shows that the hits stored at
        // distance 100 are walked again.
        Assert.Equal("Ahead", Assert.Single(step.Enter()).Published!.Object.Name);
    }

    [Fact]
    public void A_hit_whose_collider_was_destroyed_during_the_walk_is_passed_over()
    {
        var (step, _) = Rig();
        step.Rig.Box("A", new Vector3(0, 0, 2));
        var b = step.Rig.Box("B", new Vector3(0, 0, 4));
        var c = step.Rig.Box("C", new Vector3(0, 0, 6));
        step.Enter();

        // B is next in the stored hits, so the entry has to skip it and still deliver C within the
        // same step.
        b.Object.Destroy();
        Assert.Equal([("loop", (Collider?)c)], step.Enter());

        // C was already delivered, so nothing is left to hand out; this time only the collider is
        // destroyed, not its object.
        c.Destroy();
        Assert.Equal(["done"], step.EnterEvents());
    }

    [Theory]
    [InlineData(-1f, 2000f)]   // unbounded: 1000 direction lengths
    [InlineData(20f, 40f)]
    public void The_debug_line_is_drawn_from_the_origin_along_the_unnormalised_direction(float distance, float lineLength)
    {
        var (step, _) = Rig(a =>
        {
            // The length of 2 carries into the line: 20 × 2 = 40, and 1000 × 2 = 2000 for a
            // distance of −1.
            a.direction.SetLiteral(new Vector3(0, 0, 2));
            a.distance.SetLiteral(distance);
            a.debug.SetLiteral(true);
        });
        step.Rig.Owner.Transform.Position = new Vector3(1, 0, 0);

        step.Enter();

        var line = Assert.Single(step.Rig.Debug.Lines);
        Assert.Equal(new Vector3(1, 0, 0), line.From);
        Assert.Equal(new Vector3(1, 0, lineLength), line.To);
    }

    [Fact]
    public void Self_space_without_an_origin_object_uses_the_direction_as_a_world_direction()
    {
        var (step, _) = Rig(a =>
        {
            a.fromGameObject = TargetParam.Object(null);
            a.fromPosition.SetLiteral(new Vector3(0, 0, 0));
        });
        // Turned so that the owner's forward is world X. If the direction were taken in the
        // owner's space, the ray would miss the box at z = 4.
        step.Rig.Owner.Transform.EulerAngles = new Vector3(0, 90, 0);
        var ahead = step.Rig.Box("WorldForward", new Vector3(0, 0, 4));

        Assert.Equal([("loop", (Collider?)ahead)], step.Enter());
    }
}
