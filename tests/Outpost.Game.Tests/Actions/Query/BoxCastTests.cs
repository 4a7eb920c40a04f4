/*
 * Checks the BoxCast action: what it sweeps, when it casts again, and in which order it publishes
 * results and sends events. BoundBox adds an action whose outputs are bound to the fixture's
 * variables, so the fixture's recorded events can be compared with the values at the time they
 * were sent. Tests place boxes along +Z, start the machine and then read the events, the variables
 * and the machine's last hit. Start itself runs the entry and the first tick, which matters
 * wherever casts are counted.
 */
using System.Numerics;
using Outpost.Game.Actions.Query;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Actions.Query;

public class BoxCastTests
{
    /// <summary>
    /// A null distance leaves the parameter as none, which differs from 0: none is unbounded, 0 is
    /// a sweep without length. Tests may change the returned action further, as long as they do so
    /// before Start.
    /// </summary>
    private static BoxCast BoundBox(ActionFixture rig, Vector3 halfExtents, Vector3 direction, float? maxDistance = null, int interval = 0) =>
        rig.Add<BoxCast>(a =>
        {
            a.halfExtents.SetLiteral(halfExtents);
            a.direction.SetLiteral(direction);
            if (maxDistance is { } d) a.maxDistance.SetLiteral(d);
            a.repeatInterval.SetLiteral(interval);
            a.hitEvent = new EventRef("hit");
            a.noHitEvent = new EventRef("noHit");
            a.storeDidHit.Bind(rig.DidHit);
            a.storeHitObject.Bind(rig.HitObject);
            a.storeHitPoint.Bind(rig.HitPoint);
            a.storeHitNormal.Bind(rig.HitNormal);
            a.storeHitDistance.Bind(rig.HitDistance);
        });

    [Fact]
    public void A_hit_is_published_and_every_result_written_before_the_hit_event()
    {
        var rig = new ActionFixture();
        var wall = rig.Box("Wall", new Vector3(0, 0, 5));
        HitRecord published = default;
        // The record is copied while the event is being received, so it holds the wall only if the
        // machine's last hit was stored before the event went out.
        rig.Machine.EventReceived += (m, e) => { if (e == "hit") published = m.lastRaycastHit; };
        BoundBox(rig, new Vector3(0.25f), Vector3.UnitZ);

        rig.Start();

        Assert.Same(wall, published.Collider);
        var hit = Assert.Single(rig.Events, e => e.Event == "hit");
        Assert.True(hit.DidHit);
        // The wall is a unit box, so its near face is at 4.5. The cast box reaches 0.25 ahead of
        // its centre and travels 4.5 − 0.25 = 4.25, while the hit point lies on the face itself.
        Assert.Equal(4.25f, hit.Distance, 3);
        Assert.Same(wall.Object, rig.HitObject.Value);
        Assert.Equal(4.5f, rig.HitPoint.Value.Z, 3);
        Assert.Equal(-Vector3.UnitZ, rig.HitNormal.Value);
        Assert.DoesNotContain(rig.Events, e => e.Event == "noHit");
    }

    [Fact]
    public void A_miss_sends_no_hit_clears_the_published_collider_and_keeps_the_other_results()
    {
        var rig = new ActionFixture();
        var wall = rig.Box("Wall", new Vector3(0, 0, 5));
        // An interval of 1 casts on each tick, so the single frame after the wall has moved brings
        // the miss.
        BoundBox(rig, new Vector3(0.25f), Vector3.UnitZ, interval: 1);
        rig.Start();

        wall.Object.Transform.Position = new Vector3(10, 0, 5);
        rig.Frames(1);

        Assert.Equal("noHit", rig.Events[^1].Event);
        Assert.False(rig.DidHit.Value);
        // A miss resets the machine's record and the did-hit flag, but the bound object and
        // distance keep the last hit. Graphs must therefore test the flag before using them.
        Assert.Null(rig.Machine.lastRaycastHit.Collider);
        Assert.Same(wall.Object, rig.HitObject.Value);
        Assert.Equal(4.25f, rig.HitDistance.Value, 3);
    }

    // A wall 1000 m away; a box that the cast box starts inside of.
    [Theory]
    [InlineData(null, "Far")]      // none: unbounded
    [InlineData(100f, null)]       // set: the far wall is out of reach
    [InlineData(0f, "Touching")]   // 0 is a sweep of length 0, not a skipped cast: what the box starts against is met
    [InlineData(-1f, null)]        // a negative length is passed on and finds nothing
    public void The_maximum_distance_is_used_as_set_and_none_is_unbounded(float? maxDistance, string? expected)
    {
        var rig = new ActionFixture();
        rig.Box("Far", new Vector3(0, 0, 1000), new Vector3(10, 10, 1));
        // Spans z from 0.15 to 0.65 and so overlaps the cast box, which reaches 0.25, from the
        // start.
        var toucher = rig.Box("Touching", new Vector3(0, 0, 0.4f), new Vector3(1, 1, 0.5f));
        // In the other rows this box would be met before the far wall could be.
        if (expected != "Touching") toucher.Object.Destroy();
        BoundBox(rig, new Vector3(0.25f), Vector3.UnitZ, maxDistance);

        rig.Start();

        // The name is null after a miss, which matches the rows that expect nothing.
        Assert.Equal(expected, rig.Machine.lastRaycastHit.Object?.Name);
        Assert.Equal(expected != null ? "hit" : "noHit", rig.Events[0].Event);
    }

    /// <summary>
    /// The trigger stands in front of the wall, so the name that is hit tells whether triggers
    /// counted. The ignore row keeps the world's setting at true to show that the action's choice
    /// overrides it; useGlobal follows that setting.
    /// </summary>
    [Theory]
    [InlineData(TriggerInteraction.collide, true, "Mist")]
    [InlineData(TriggerInteraction.ignore, true, "Wall")]
    [InlineData(TriggerInteraction.useGlobal, true, "Mist")]
    [InlineData(TriggerInteraction.useGlobal, false, "Wall")]
    public void The_trigger_treatment_is_the_actions_own_choice(TriggerInteraction triggers, bool queriesHitTriggers, string expected)
    {
        var rig = new ActionFixture();
        rig.World.QueriesHitTriggers = queriesHitTriggers;
        rig.Box("Mist", new Vector3(0, 0, 3), trigger: true);
        rig.Box("Wall", new Vector3(0, 0, 6));
        var cast = BoundBox(rig, new Vector3(0.25f), Vector3.UnitZ);
        cast.triggerInteraction.SetLiteral(triggers);

        rig.Start();

        Assert.Equal(expected, rig.HitObject.Value?.Name);
    }

    [Fact]
    public void Repeat_interval_two_casts_on_entry_and_on_every_second_tick()
    {
        var rig = new ActionFixture();
        rig.Box("Wall", new Vector3(0, 0, 5));
        BoundBox(rig, new Vector3(0.25f), Vector3.UnitZ, interval: 2);

        rig.Start();       // entry, tick 1
        rig.Frames(5);     // ticks 2 to 6

        // Entry plus ticks 2, 4 and 6 make four casts; tick 1, which is part of Start, does not
        // cast.
        Assert.Equal(4, rig.Count("hit"));
    }

    /// <summary>
    /// The direction is not normalised for the unbounded line: 10000 × 0.5 gives 5000. A set
    /// distance determines the length itself.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 5f)]
    [InlineData(null, 1f, 10000f)]   // unbounded: 10000 direction lengths
    [InlineData(null, 0.5f, 5000f)]
    public void Debug_draws_the_paths_of_the_centre_and_two_opposite_corners(float? maxDistance, float directionLength, float lineLength)
    {
        var rig = new ActionFixture();
        var cast = BoundBox(rig, new Vector3(1, 2, 3), new Vector3(0, 0, directionLength), maxDistance);
        cast.debug.SetLiteral(true);

        rig.Start();

        var along = new Vector3(0, 0, lineLength);
        // The centre and the two corners at plus and minus the half extents share one offset. The
        // comparison is ordered, so the centre line has to be drawn first.
        Assert.Equal(
            [new DebugLine(Vector3.Zero, along, DebugDraw.Yellow),
             new DebugLine(new Vector3(1, 2, 3), new Vector3(1, 2, 3) + along, DebugDraw.Yellow),
             new DebugLine(new Vector3(-1, -2, -3), new Vector3(-1, -2, -3) + along, DebugDraw.Yellow)],
            rig.Debug.Lines);
    }

    [Fact]
    public void Orientation_turns_the_box_and_left_none_keeps_it_aligned_with_the_world()
    {
        // A long thin box: along x it reaches a post 1.5 m to the side; turned a quarter about y it does not.
        var aligned = new ActionFixture();
        // The post covers x from 1 to 2. The aligned box reaches 2 to the side and meets it; after
        // the quarter turn only 0.1 is left in that direction.
        aligned.Box("Post", new Vector3(1.5f, 0, 5));
        BoundBox(aligned, new Vector3(2, 0.1f, 0.1f), Vector3.UnitZ);
        aligned.Start();

        var turned = new ActionFixture();
        turned.Box("Post", new Vector3(1.5f, 0, 5));
        var cast = BoundBox(turned, new Vector3(2, 0.1f, 0.1f), Vector3.UnitZ);
        cast.orientation.SetLiteral(Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0));
        turned.Start();

        Assert.Equal("hit", aligned.Events[0].Event);
        Assert.Equal("noHit", turned.Events[0].Event);
    }

    [Fact]
    public void An_origin_that_resolves_to_nothing_warns_once_per_entry_and_casts_nothing()
    {
        var rig = new ActionFixture();
        var wall = rig.Box("Wall", new Vector3(0, 0, 5));
        // A recognisable earlier hit, so that an untouched record can be told from a cleared one.
        rig.Machine.lastRaycastHit = new HitRecord { Collider = wall, Distance = 42 };
        var cast = BoundBox(rig, new Vector3(0.25f), Vector3.UnitZ, interval: 1);
        cast.fromGameObject = TargetParam.Object(null);

        rig.Start();
        // With an interval of 1 these ticks would repeat the warning if it were not limited to one
        // per entry.
        rig.Frames(3);

        Assert.Equal(["BoxCast : fromGameObject resolves to nothing; no box is cast"], rig.Log.Messages(LogLevel.Warning));
        Assert.Empty(rig.Events);
        Assert.Equal(42f, rig.Machine.lastRaycastHit.Distance);
        // An unresolved origin does not end a repeating cast; the action stays active and sends
        // neither event.
        Assert.False(cast.IsFinished);
    }
}
