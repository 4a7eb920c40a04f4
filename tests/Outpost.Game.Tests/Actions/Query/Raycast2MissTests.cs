/*
 * Fixes what the ray with an optional end object does when it hits nothing: which point, distance,
 * event and debug line come out, and in what order. BoundRay adds the action with debug drawing on
 * and its results bound to the fixture's variables. A test then seeds those variables, starts the
 * fixture, and compares the variables, the debug lines and the recorded events. An event record
 * keeps the values the variables had when it was sent, which is how the order of writes becomes
 * visible. One test covers a hit, for contrast.
 */
using System.Numerics;
using Outpost.Game.Actions.Query;
using Outpost.Host.Machines;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Actions.Query;

public class Raycast2MissTests
{
    /// <summary>
    /// A null end leaves endObject unset, so the direction aims the ray; with an end object the
    /// zero default direction plays no part. Repeat interval 0 makes the ray cast once and finish,
    /// so a test that needs further casts has to raise it before starting.
    /// </summary>
    private static Raycast2IgnoreTriggers BoundRay(ActionFixture rig, SceneObject? end, Vector3 direction = default, float distance = 100f) =>
        rig.Add<Raycast2IgnoreTriggers>(a =>
        {
            if (end != null) a.endObject.SetLiteral(end);
            a.direction.SetLiteral(direction);
            a.distance.SetLiteral(distance);
            a.repeatInterval.SetLiteral(0);
            a.debug.SetLiteral(true);
            a.hitEvent = new EventRef("hit");
            a.noHitEvent = new EventRef("noHit");
            a.storeDidHit.Bind(rig.DidHit);
            a.storeHitPoint.Bind(rig.HitPoint);
            a.storeHitDistance.Bind(rig.HitDistance);
        });

    [Fact]
    public void A_miss_writes_the_point_then_sends_the_event_then_writes_the_distance()
    {
        var rig = new ActionFixture();
        // A distance no cast would produce. Seeing it in the event record shows that the distance
        // had not been written when the event went out.
        rig.HitDistance.Value = -7;
        BoundRay(rig, rig.Marker("End", new Vector3(5, 0, 0)));

        rig.Start();

        var miss = Assert.Single(rig.Events, e => e.Event == "noHit");
        Assert.False(miss.DidHit);
        Assert.Equal(new Vector3(100, 0, 0), miss.Point);
        Assert.Equal(-7f, miss.Distance);
        Assert.Equal(100f, rig.HitDistance.Value);
        var line = Assert.Single(rig.Debug.Lines);
        Assert.Equal((Vector3.Zero, new Vector3(100, 0, 0)), (line.From, line.To));
        Assert.Null(rig.Machine.lastRaycastHit.Collider);
    }

    /// <summary>
    /// In the first row the end object lies 3 m along +Z, which aims the ray along (0, 0, 1), and
    /// length 10 from z = 1 ends at z = 11. The drawn line stops at 1000 direction lengths, so
    /// direction (0, 0, 2) ends it at 2000. In the 3e38 row the full point would be at 6e38, above
    /// the float maximum of about 3.4e38, hence the fallback to the line's end.
    /// </summary>
    public static TheoryData<Vector3, Vector3?, Vector3, float, Vector3, float, Vector3> Misses => new()
    {
        // origin, end object (null: none), direction, distance -> miss point, miss distance, debug line end
        { new(1, 1, 1), new Vector3(1, 1, 4), default, 10f, new(1, 1, 11), 10f, new(1, 1, 11) },
        // The end object only aims: the ray keeps its length past it.
        { Vector3.Zero, new Vector3(0, 3, 0), default, 50f, new(0, 50, 0), 50f, new(0, 50, 0) },
        // Without an end object the direction is used as cast, unnormalised.
        { Vector3.Zero, null, new(0, 0, 2), 100f, new(0, 0, 200), 100f, new(0, 0, 200) },
        // Unbounded: the distance is infinite, the point stays finite at the end of the drawn line.
        { Vector3.Zero, new Vector3(5, 0, 0), default, -1f, new(1000, 0, 0), float.PositiveInfinity, new(1000, 0, 0) },
        { Vector3.Zero, null, new(0, 0, 2), -1f, new(0, 0, 2000), float.PositiveInfinity, new(0, 0, 2000) },
        // An end object on the origin gives no direction: a miss at the origin.
        { new(2, 0, 0), new Vector3(2, 0, 0), default, 100f, new(2, 0, 0), 100f, new(2, 0, 0) },
        // So long that the full-length point is out of float range: the end of the drawn line instead.
        { Vector3.Zero, null, new(0, 0, 2), 3e38f, new(0, 0, 2000), 3e38f, new(0, 0, 2000) },
        // Longer than the line: the point is at the full length, the line stops at 1000.
        { Vector3.Zero, new Vector3(0, 0, 1), default, 3000f, new(0, 0, 3000), 3000f, new(0, 0, 1000) },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void The_miss_point_lies_at_the_end_of_the_ray(Vector3 origin, Vector3? endAt, Vector3 direction, float distance,
        Vector3 point, float missDistance, Vector3 lineEnd)
    {
        var rig = new ActionFixture(origin);
        var end = endAt is { } e ? rig.Marker("End", e) : null;
        BoundRay(rig, end, direction, distance);

        rig.Start();

        Assert.Equal(point, rig.HitPoint.Value);
        // One infinite or NaN coordinate makes the whole sum non-finite, so a single check covers
        // the three.
        Assert.True(float.IsFinite(rig.HitPoint.Value.X + rig.HitPoint.Value.Y + rig.HitPoint.Value.Z));
        Assert.Equal(missDistance, rig.HitDistance.Value);
        Assert.Equal(lineEnd, Assert.Single(rig.Debug.Lines).To);
    }

    [Fact]
    public void Misses_leave_point_and_distance_alone_when_told_to()
    {
        var rig = new ActionFixture();
        // Seeded with values the miss would otherwise overwrite with (100, 0, 0) and 100.
        rig.HitPoint.Value = new Vector3(9, 9, 9);
        rig.HitDistance.Value = 9;
        var ray = BoundRay(rig, rig.Marker("End", new Vector3(5, 0, 0)));
        // The two switches suppress only the writes; the miss event is still expected.
        ray.storeHitPointOnMiss.SetLiteral(false);
        ray.storeDistanceOnMiss.SetLiteral(false);

        rig.Start();

        Assert.Equal(1, rig.Count("noHit"));
        Assert.Equal(new Vector3(9, 9, 9), rig.HitPoint.Value);
        Assert.Equal(9f, rig.HitDistance.Value);
    }

    [Fact]
    public void A_hit_towards_the_end_object_sends_only_the_hit_event_and_may_stop_short_of_it()
    {
        var rig = new ActionFixture();
        // A unit box centred at x = 3 has its near face at 2.5, well before the end object at 8,
        // so the hit is reported there. The debug line ignores the hit and keeps its full 100.
        var wall = rig.Box("Wall", new Vector3(3, 0, 0));
        BoundRay(rig, rig.Marker("End", new Vector3(8, 0, 0)));

        rig.Start();

        Assert.Equal(["hit", "FINISHED"], rig.Events.Select(e => e.Event));
        Assert.Same(wall, rig.Machine.lastRaycastHit.Collider);
        Assert.Equal(new Vector3(2.5f, 0, 0), rig.HitPoint.Value);
        Assert.Equal(2.5f, rig.HitDistance.Value, 4);
        Assert.Equal(new Vector3(100, 0, 0), Assert.Single(rig.Debug.Lines).To);
    }

    [Fact]
    public void A_non_finite_direction_is_a_miss_that_writes_no_point_and_draws_no_line()
    {
        var rig = new ActionFixture();
        rig.HitPoint.Value = new Vector3(9, 9, 9);
        // A single NaN component is enough. The distance of 100 is still written, because it does
        // not depend on the direction, while the point and the line would.
        BoundRay(rig, null, new Vector3(float.NaN, 0, 1));

        rig.Start();

        Assert.Equal(1, rig.Count("noHit"));
        Assert.Equal(new Vector3(9, 9, 9), rig.HitPoint.Value);
        Assert.Equal(100f, rig.HitDistance.Value);
        Assert.Empty(rig.Debug.Lines);
        Assert.NotEmpty(rig.Log.Messages(Outpost.Host.Platform.LogLevel.Warning));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_state_entered_on_a_miss_reads_the_point_written_but_the_distance_from_before(bool missOnTick)
    {
        var rig = new ActionFixture();
        var ray = BoundRay(rig, null, new Vector3(0, 0, 1));
        // The ray has to cast again after entry, otherwise the missOnTick case would never see its
        // miss.
        ray.repeatInterval.SetLiteral(1);
        var reacted = rig.State("Reacted");
        rig.Transition(rig.Run, "noHit", reacted);
        var seen = new List<(Vector3 Point, float Distance)>();
        // Entering the new state happens inside the sending of the event, between the write of the
        // point and the write of the distance, so the probe sees the new point with the old
        // distance.
        rig.Add<Probe>(reacted, p => p.OnEnter = () => seen.Add((rig.HitPoint.Value, rig.HitDistance.Value)));
        // The wall's near face at z = 4.5 makes the first cast a hit, which delays the miss to a
        // later frame.
        var wall = missOnTick ? rig.Box("Wall", new Vector3(0, 0, 5)) : null;

        rig.HitDistance.Value = -7;

        rig.Start();
        if (wall != null)
        {
            Assert.Empty(seen);
            Assert.Equal(4.5f, rig.HitDistance.Value, 4);
            // The first hit has overwritten the marker with 4.5, so it is set again before the
            // wall moves out of the ray's way.
            rig.HitDistance.Value = -7;
            wall.Object.Transform.Position = new Vector3(50, 0, 5);
            rig.Frames(2);
        }

        Assert.Equal([(new Vector3(0, 0, 100), -7f)], seen);
        Assert.Equal("Reacted", rig.Machine.ActiveState?.Name);
        // The distance is still written after the event has already moved the machine to another
        // state.
        Assert.Equal(100f, rig.HitDistance.Value);
    }
}
