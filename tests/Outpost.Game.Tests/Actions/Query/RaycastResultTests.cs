/*
 * Covers what the plain ray action leaves behind after a cast: the bound variables, the machine's
 * last hit record, the events and the debug line. BoundRay adds an action with its results bound
 * to the fixture's variables, and the tests move boxes or change settings between frames to turn
 * hits into misses. The variables and the record behave differently on a miss, so the tests check
 * them separately: the record is replaced as a whole, while the variables other than the hit flag
 * keep their last values.
 */
using System.Numerics;
using Outpost.Game.Actions.Query;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Actions.Query;

public class RaycastResultTests
{
    /// <summary>
    /// Interval 1 casts again each frame, while 0 casts once and finishes the action. Tests that
    /// count events or expect "FINISHED" depend on that choice.
    /// </summary>
    private static RaycastIgnoreTriggers BoundRay(ActionFixture rig, Vector3 direction, float distance = 100f, int interval = 1) =>
        rig.Add<RaycastIgnoreTriggers>(a =>
        {
            a.direction.SetLiteral(direction);
            a.distance.SetLiteral(distance);
            a.repeatInterval.SetLiteral(interval);
            a.hitEvent = new EventRef("hit");
            a.storeDidHit.Bind(rig.DidHit);
            a.storeHitObject.Bind(rig.HitObject);
            a.storeHitPoint.Bind(rig.HitPoint);
            a.storeHitNormal.Bind(rig.HitNormal);
            a.storeHitDistance.Bind(rig.HitDistance);
        });

    [Fact]
    public void A_hit_publishes_the_record_and_writes_every_result_before_the_event()
    {
        var rig = new ActionFixture();
        var box = rig.Box("Target", new Vector3(0, 0, 5));
        BoundRay(rig, Vector3.UnitZ, interval: 0);

        rig.Start();

        Assert.Same(box, rig.Machine.lastRaycastHit.Collider);
        // The unit box centred at z = 5 has its near face at 4.5, the figure used for point and
        // distance throughout these tests.
        Assert.Equal(4.5f, rig.Machine.lastRaycastHit.Distance, 4);
        Assert.True(rig.DidHit.Value);
        Assert.Same(box.Object, rig.HitObject.Value);
        Assert.Equal(4.5f, rig.HitPoint.Value.Z, 4);
        Assert.Equal(-Vector3.UnitZ, rig.HitNormal.Value);
        Assert.Equal(4.5f, rig.HitDistance.Value, 4);
        // The event record holds the variables as they were when it was sent, so a true flag and
        // 4.5 in it prove that the results were written first.
        var hit = Assert.Single(rig.Events, e => e.Event == "hit");
        Assert.True(hit.DidHit);
        Assert.Equal(4.5f, hit.Distance, 4);
    }

    [Fact]
    public void The_last_record_is_whoever_published_last_and_a_new_graph_keeps_it()
    {
        var rig = new ActionFixture();
        var box = rig.Box("Target", new Vector3(0, 0, 5));
        BoundRay(rig, Vector3.UnitZ);
        rig.Start();
        Assert.Same(box, rig.Machine.lastRaycastHit.Collider);

        // Code (or a hit-stepping action) writes the slot: that record stands until the ray casts again.
        var written = new HitRecord { Distance = 42 };
        // Written between casts and without a collider, so it cannot be confused with the record
        // the next cast publishes.
        rig.Machine.lastRaycastHit = written;
        Assert.Equal(written, rig.Machine.lastRaycastHit);
        rig.Frames(1);
        Assert.Same(box, rig.Machine.lastRaycastHit.Collider);

        // Each cast replaces the record, a miss as much as a hit.
        box.Object.Transform.Position = new Vector3(10, 0, 5);
        rig.Frames(1);
        Assert.Null(rig.Machine.lastRaycastHit.Collider);
        box.Object.Transform.Position = new Vector3(0, 0, 5);
        rig.Frames(1);
        var last = rig.Machine.lastRaycastHit;
        Assert.Same(box, last.Collider);

        // The old graph's ray goes on casting for no one; the machine keeps what it last published.
        var old = (RaycastIgnoreTriggers)rig.Graph.States[0].Actions[0];
        rig.Machine.Graph = new Graph();
        // The box's face is at 4.5, so a ray of length 2 would miss. If the old graph's ray still
        // published to the machine, the record would now be empty.
        old.distance.SetLiteral(2f);
        rig.Frames(1);
        Assert.Equal(last, rig.Machine.lastRaycastHit);
    }

    [Fact]
    public void A_miss_clears_did_hit_and_the_published_collider_but_keeps_the_other_results()
    {
        var rig = new ActionFixture();
        var box = rig.Box("Target", new Vector3(0, 0, 5));
        BoundRay(rig, Vector3.UnitZ);
        rig.Start();
        // Counted before the box moves, so the later comparison depends only on whether the miss
        // sent another event.
        var hitsSoFar = rig.Count("hit");

        box.Object.Transform.Position = new Vector3(10, 0, 5);
        rig.Frames(1);

        Assert.Equal(hitsSoFar, rig.Count("hit"));
        Assert.False(rig.DidHit.Value);
        Assert.Null(rig.Machine.lastRaycastHit.Collider);
        // The published record falls back to default values on a miss, while the variables checked
        // below still describe the previous hit.
        Assert.Equal(default, rig.Machine.lastRaycastHit.Point);
        Assert.Equal(0f, rig.Machine.lastRaycastHit.Distance);
        Assert.Same(box.Object, rig.HitObject.Value);
        Assert.Equal(4.5f, rig.HitDistance.Value, 4);
        Assert.Equal(-Vector3.UnitZ, rig.HitNormal.Value);
    }

    [Fact]
    public void Distance_zero_casts_nothing_touches_nothing_and_still_finishes_a_one_shot()
    {
        var rig = new ActionFixture();
        var box = rig.Box("Target", new Vector3(0, 0, 5));
        // The record and the -7 below are values a cast would replace: a hit on this box would
        // give 4.5, and a miss would empty the record.
        var sentinel = new HitRecord { Collider = box, Distance = 42 };
        rig.Machine.lastRaycastHit = sentinel;
        rig.HitDistance.Value = -7;
        var ray = BoundRay(rig, Vector3.UnitZ, distance: 0, interval: 0);
        // Debug drawing is on, so an empty line list shows that a zero distance stops the action
        // before it draws.
        ray.debug.SetLiteral(true);

        rig.Start();

        Assert.Equal(42f, rig.Machine.lastRaycastHit.Distance);
        Assert.False(rig.DidHit.Value);
        Assert.Equal(-7f, rig.HitDistance.Value);
        Assert.Equal(["FINISHED"], rig.Events.Select(e => e.Event));
        Assert.Empty(rig.Debug.Lines);
        Assert.True(ray.IsFinished);
    }

    [Fact]
    public void Distance_zero_keeps_the_schedule_so_a_later_distance_casts_on_the_next_due_frame()
    {
        var rig = new ActionFixture();
        rig.Box("Target", new Vector3(0, 0, 5));
        var ray = BoundRay(rig, Vector3.UnitZ, distance: 0, interval: 2);
        rig.Start();
        // Set after the entry cast has been skipped. One more frame yields exactly one hit, so the
        // skipped cast did not stop the repeat schedule.
        ray.distance.Value = 100;

        rig.Frames(1);

        Assert.Equal(1, rig.Count("hit"));
    }

    [Theory]
    [InlineData(100f, 1f, 100f)]      // bounded: the full length along an unnormalised direction of length 1
    [InlineData(100f, 2f, 200f)]      // the line scales with the direction's length
    [InlineData(-1f, 1f, 1000f)]      // unbounded: 1000 direction lengths
    [InlineData(-1f, 2f, 2000f)]
    [InlineData(5000f, 1f, 1000f)]    // never longer than 1000 direction lengths
    public void The_debug_line_runs_from_the_origin_past_any_hit(float distance, float directionLength, float lineLength)
    {
        var rig = new ActionFixture(new Vector3(1, 2, 3));
        // The box's face is 4.5 ahead of the origin, so the ray hits, yet the line must not be cut
        // there. With distance 5000 and direction length 1, for instance, the line is capped at
        // 1000 and ends at z = 1003.
        rig.Box("Target", new Vector3(1, 2, 8));
        var ray = BoundRay(rig, new Vector3(0, 0, directionLength), distance, interval: 0);
        ray.debug.SetLiteral(true);
        ray.debugColor.SetLiteral(new Vector4(1, 0, 0, 1));

        rig.Start();

        var line = Assert.Single(rig.Debug.Lines);
        Assert.Equal(new Vector3(1, 2, 3), line.From);
        Assert.Equal(new Vector3(1, 2, 3 + lineLength), line.To);
        Assert.Equal(new Vector4(1, 0, 0, 1), line.Color);
    }

    [Fact]
    public void A_negative_distance_reaches_beyond_the_default_length()
    {
        var rig = new ActionFixture();
        // The near face is at 4995, past both the default distance of 100 and the 1000 direction
        // lengths at which the debug line stops, so neither limit may apply to the cast.
        var far = rig.Box("Far", new Vector3(0, 0, 5000), new Vector3(10, 10, 10));
        BoundRay(rig, Vector3.UnitZ, distance: -1, interval: 0);

        rig.Start();

        Assert.Same(far, rig.Machine.lastRaycastHit.Collider);
        Assert.Equal(4995f, rig.HitDistance.Value, 1);
    }

    [Fact]
    public void A_zero_direction_is_a_plain_miss()
    {
        var rig = new ActionFixture();
        rig.Box("Target", new Vector3(0, 0, 5));
        // A zero direction is accepted silently: the one-shot still finishes, with no warning in
        // the log.
        BoundRay(rig, Vector3.Zero, interval: 0);

        rig.Start();

        Assert.False(rig.DidHit.Value);
        Assert.Equal(["FINISHED"], rig.Events.Select(e => e.Event));
        Assert.Empty(rig.Log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData(new int[0], false, "Back")]     // default mask: every layer but 2
    [InlineData(new[] { 9 }, false, null)]
    [InlineData(new[] { 2 }, false, "Front")]
    [InlineData(new[] { 2 }, true, "Back")]
    [InlineData(new int[0], true, "Front")]     // inverted empty list: every layer
    public void The_layer_list_decides_between_a_front_box_on_layer_2_and_a_back_box_on_layer_0(int[] layers, bool invert, string? expected)
    {
        var rig = new ActionFixture();
        // Front is nearer, so it wins whenever layer 2 is in the mask; Back can only be hit when
        // layer 2 is left out. A mask of layer 9 alone holds neither box and gives a miss.
        rig.Box("Front", new Vector3(0, 0, 3), layer: 2);
        rig.Box("Back", new Vector3(0, 0, 6), layer: 0);
        var ray = BoundRay(rig, Vector3.UnitZ, interval: 0);
        ray.layerMask = layers.Select(n => new IntParam(n)).ToArray();
        ray.invertMask.SetLiteral(invert);

        rig.Start();

        // A miss leaves the record without an object, which matches the expected null.
        Assert.Equal(expected, rig.Machine.lastRaycastHit.Object?.Name);
    }
}
