/*
 * Runs the box, sphere, sphere-plus and capsule-plus overlaps through the same scenes, to pin down
 * what they have in common and where they differ. Place turns a Kind into a configured action in
 * the "Run" state with the events "hit" and "noHit"; Start then enters the state and performs the
 * first query. Tests read the outcome from the fixture's bound variables, its log and the event
 * list that Outcomes filters. Parameters that Place does not cover are set on the returned action,
 * before Start. ClosestPointOverlapTests uses Place and Outcomes as well, so changes to them reach
 * both classes.
 */
using System.Numerics;
using Outpost.Game.Actions.Query;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Actions.Query;

/// <summary>What the four first-hit overlaps share: the scan origin left out, misses, triggers and the repeat schedule.</summary>
public class FirstHitOverlapTests
{
    /// <summary>
    /// Picks the action that Place builds. Only the two Plus kinds have their hit point bound
    /// there, so HitPoint keeps its starting value for Box and Sphere.
    /// </summary>
    public enum Kind { Box, Sphere, SpherePlus, CapsulePlus }

    /// <summary>
    /// Puts the <paramref name="kind"/> of first-hit overlap in "Run", reaching <paramref name="range"/> from the scan
    /// origin (the capsule's both ends on it), with its object and point bound to the fixture's variables.
    /// </summary>
    internal static StateAction Place(ActionFixture rig, Kind kind, SceneObject? origin, float range = 1.5f, int interval = 0, bool ignoreTriggers = false)
    {
        // Outcomes and the Count calls look for these exact names, so they must change together.
        var hit = new EventRef("hit");
        var noHit = new EventRef("noHit");
        switch (kind)
        {
            case Kind.Box:
                return rig.Add<SimpleOverlapBox>(a =>
                {
                    a.scanOrigin.SetLiteral(origin);
                    // The range becomes all three half sizes, a cube that reaches as far along
                    // each axis as the spheres do.
                    a.halfExtents.SetLiteral(new Vector3(range));
                    a.ignoreTriggerColliders.SetLiteral(ignoreTriggers);
                    a.repeatInterval.SetLiteral(interval);
                    a.hitObject.Bind(rig.HitObject);
                    (a.hitEvent, a.noHitEvent) = (hit, noHit);
                });
            case Kind.Sphere:
                return rig.Add<SimpleOverlapSphere>(a =>
                {
                    a.scanOrigin.SetLiteral(origin);
                    a.scanRange.SetLiteral(range);
                    a.ignoreTriggerColliders.SetLiteral(ignoreTriggers);
                    a.repeatInterval.SetLiteral(interval);
                    a.hitObject.Bind(rig.HitObject);
                    (a.hitEvent, a.noHitEvent) = (hit, noHit);
                });
            case Kind.SpherePlus:
                return rig.Add<SimpleOverlapSpherePlus>(a =>
                {
                    a.scanOrigin.SetLiteral(origin);
                    a.scanRange.SetLiteral(range);
                    a.ignoreTriggerColliders.SetLiteral(ignoreTriggers);
                    a.repeatInterval.SetLiteral(interval);
                    a.hitObject.Bind(rig.HitObject);
                    a.hitPoint.Bind(rig.HitPoint);
                    (a.hitEvent, a.noHitEvent) = (hit, noHit);
                });
            default:
                return rig.Add<SimpleOverlapCapsulePlus>(a =>
                {
                    a.scanOrigin.SetLiteral(origin);
                    // With both ends on one object the capsule shrinks to a sphere, which lets it
                    // share the expected values of the sphere kinds.
                    a.capsuleEnd.SetLiteral(origin);
                    a.scanRange.SetLiteral(range);
                    a.ignoreTriggerColliders.SetLiteral(ignoreTriggers);
                    a.repeatInterval.SetLiteral(interval);
                    a.hitObject.Bind(rig.HitObject);
                    a.hitPoint.Bind(rig.HitPoint);
                    (a.hitEvent, a.noHitEvent) = (hit, noHit);
                });
        }
    }

    /// <summary>The hit and miss events taken in, in order.</summary>
    internal static string[] Outcomes(ActionFixture rig) => rig.EventNames.Where(e => e is "hit" or "noHit").ToArray();

    /// <summary>A scan origin "Origin" at (0, 0, 0) carrying a unit box and a sphere of radius 0.8.</summary>
    private static SceneObject TwoColliderOrigin(ActionFixture rig)
    {
        // The box must go on before the sphere: the plain sphere overlap skips the first collider
        // and then reports the second, which is how "Origin" can become its own hit.
        var origin = rig.Box("Origin", Vector3.Zero).Object;
        origin.AddComponent(new SphereCollider { Radius = 0.8f });
        return origin;
    }

    [Theory]
    [InlineData(Kind.Box, true, "Target")]
    [InlineData(Kind.Box, false, "noHit")]
    [InlineData(Kind.SpherePlus, true, "Target")]
    [InlineData(Kind.SpherePlus, false, "noHit")]
    [InlineData(Kind.CapsulePlus, true, "Target")]
    [InlineData(Kind.CapsulePlus, false, "noHit")]
    // The sphere leaves out only the origin's first collider: its second one is reported.
    [InlineData(Kind.Sphere, false, "Origin")]
    public void The_scan_origin_with_two_colliders_in_the_shape_is_left_out(Kind kind, bool withTarget, string expected)
    {
        var rig = new ActionFixture();
        var origin = TwoColliderOrigin(rig);
        // A unit box centred at x = 1.2 starts at 0.7, well inside the default range of 1.5.
        if (withTarget) rig.Box("Target", new Vector3(1.2f, 0, 0));
        Place(rig, kind, origin);

        rig.Start();

        // "noHit" in the row stands for the event; any other value is the name of the object that
        // must be reported.
        if (expected == "noHit")
        {
            Assert.Equal(["noHit"], Outcomes(rig));
            // Nothing has been stored before, so a miss leaves the variable at null.
            Assert.Null(rig.HitObject.Value);
        }
        else
        {
            Assert.Equal(["hit"], Outcomes(rig));
            Assert.Equal(expected, rig.HitObject.Value?.Name);
        }
    }

    /// <summary>The origin's own collider is a trigger, next to a trigger "Mist".</summary>
    [Theory]
    [InlineData(Kind.Box, false)]
    [InlineData(Kind.Box, true)]
    [InlineData(Kind.Sphere, false)]
    [InlineData(Kind.Sphere, true)]
    [InlineData(Kind.SpherePlus, false)]
    [InlineData(Kind.SpherePlus, true)]
    [InlineData(Kind.CapsulePlus, false)]
    [InlineData(Kind.CapsulePlus, true)]
    public void Triggers_are_reported_or_ignored_and_the_origin_never_is(Kind kind, bool ignoreTriggers)
    {
        var rig = new ActionFixture();
        var origin = rig.Sphere("Origin", Vector3.Zero, trigger: true).Object;
        rig.Box("Mist", new Vector3(1.2f, 0, 0), trigger: true);
        // The world's setting is deliberately the opposite of the action's: it admits triggers
        // when the action ignores them and the reverse. An action that followed the world would
        // fail in both rows.
        rig.World.QueriesHitTriggers = ignoreTriggers; // the engine's setting plays no part
        Place(rig, kind, origin, ignoreTriggers: ignoreTriggers);

        rig.Start();

        Assert.Equal([ignoreTriggers ? "noHit" : "hit"], Outcomes(rig));
        Assert.Equal(ignoreTriggers ? null : "Mist", rig.HitObject.Value?.Name);
    }

    [Theory]
    [InlineData(Kind.Box)]
    [InlineData(Kind.Sphere)]
    [InlineData(Kind.SpherePlus)]
    [InlineData(Kind.CapsulePlus)]
    public void A_miss_sends_noHit_and_keeps_the_last_hit(Kind kind)
    {
        var rig = new ActionFixture();
        var origin = rig.Marker("Origin", Vector3.Zero);
        var target = rig.Box("Target", new Vector3(1.2f, 0, 0));
        // Interval 1 queries on every tick, so Start alone gives two hits, one for the entry and
        // one for tick 1.
        Place(rig, kind, origin, interval: 1);

        rig.Start();
        // Saved before the target moves away, to compare with what the miss leaves behind.
        var point = rig.HitPoint.Value;
        target.Object.Transform.Position = new Vector3(30, 0, 0);
        rig.Frames(1);

        Assert.Equal(["hit", "hit", "noHit"], Outcomes(rig));
        Assert.Equal("Target", rig.HitObject.Value?.Name);
        Assert.Equal(point, rig.HitPoint.Value);
        // The near face of the target lies at 1.2 − 0.5 = 0.7. The other kinds have no point
        // bound, so only these two can be checked.
        if (kind is Kind.SpherePlus or Kind.CapsulePlus) Assert.Equal(0.7f, point.X, 4);
    }

    /// <summary>
    /// Rows are kind, interval, ticks with a query, and whether the action finishes. An interval of
    /// 0 queries once and finishes; −1 also queries once but leaves the action running; 2 queries
    /// on entry and then on ticks 2, 4 and 6.
    /// </summary>
    [Theory]
    [InlineData(Kind.Box, 0, new[] { 0 }, true)]
    [InlineData(Kind.Box, 2, new[] { 0, 2, 4, 6 }, false)]
    [InlineData(Kind.Sphere, 0, new[] { 0 }, true)]
    [InlineData(Kind.Sphere, 2, new[] { 0, 2, 4, 6 }, false)]
    [InlineData(Kind.SpherePlus, 0, new[] { 0 }, true)]
    [InlineData(Kind.SpherePlus, -1, new[] { 0 }, false)]
    [InlineData(Kind.CapsulePlus, 0, new[] { 0 }, true)]
    [InlineData(Kind.CapsulePlus, 2, new[] { 0, 2, 4, 6 }, false)]
    public void Queries_on_entry_then_on_every_nth_tick(Kind kind, int interval, int[] queryTicks, bool finishes)
    {
        var rig = new ActionFixture();
        var origin = rig.Marker("Origin", Vector3.Zero);
        rig.Box("Target", new Vector3(1.2f, 0, 0));
        var action = Place(rig, kind, origin, interval: interval);

        // The first frame runs the entry (tick 0) and tick 1.
        rig.Start();
        // The target never leaves the shape, so each query sends one "hit" and hits can be counted
        // as queries. Two of them after Start mean that tick 1 queried too.
        var ticks = new List<int> { 0 };
        if (rig.Count("hit") == 2) ticks.Add(1);
        for (var tick = 2; tick <= 7; tick++)
        {
            // Each further frame adds one tick; a count that grew across it marks that tick as a
            // query.
            var before = rig.Count("hit");
            rig.Frames(1);
            if (rig.Count("hit") > before) ticks.Add(tick);
        }

        Assert.Equal(queryTicks, ticks);
        Assert.Equal(finishes, action.IsFinished);
    }

    [Theory]
    [InlineData(Kind.Sphere)]
    [InlineData(Kind.SpherePlus)]
    [InlineData(Kind.CapsulePlus)]
    public void The_origin_positions_are_written_into_their_vector_parameters(Kind kind)
    {
        var rig = new ActionFixture();
        var origin = rig.Marker("Origin", new Vector3(4, 1, 2));
        var centre = rig.Variable(new Vector3Variable("centre"));
        var endAt = rig.Variable(new Vector3Variable("end"));
        var action = Place(rig, kind, origin);
        // Place returns the base type, so the concrete type has to be matched to reach the vector
        // parameters. They are bound before Start because the entry query writes them.
        switch (action)
        {
            case SimpleOverlapSphere s: s.scanOriginV3.Bind(centre); break;
            case SimpleOverlapSpherePlus p: p.scanOriginV3.Bind(centre); break;
            case SimpleOverlapCapsulePlus c:
                c.scanOriginV3.Bind(centre);
                // Replaces the end that Place put on the origin, so that centre and end hold
                // different values and a mix-up would show.
                c.capsuleEnd.SetLiteral(rig.Marker("End", new Vector3(4, 5, 2)));
                c.capsuleEndV3.Bind(endAt);
                break;
        }

        rig.Start();

        Assert.Equal(new Vector3(4, 1, 2), centre.Value);
        if (kind == Kind.CapsulePlus) Assert.Equal(new Vector3(4, 5, 2), endAt.Value);
    }

    [Theory]
    [InlineData(Kind.Sphere)]
    [InlineData(Kind.SpherePlus)]
    [InlineData(Kind.CapsulePlus)]
    public void Without_a_scan_origin_the_vector_parameter_centres_the_query(Kind kind)
    {
        var rig = new ActionFixture();
        // The box starts at x = 10.7: 0.7 from the vector centre at x = 10, but far outside a
        // range of 1.5 around the world origin. Only a query centred on the vector can find it.
        rig.Box("Target", new Vector3(11.2f, 0, 0));
        var action = Place(rig, kind, null);
        switch (action)
        {
            case SimpleOverlapSphere s: s.scanOriginV3.SetLiteral(new Vector3(10, 0, 0)); break;
            case SimpleOverlapSpherePlus p: p.scanOriginV3.SetLiteral(new Vector3(10, 0, 0)); break;
            case SimpleOverlapCapsulePlus c:
                c.scanOriginV3.SetLiteral(new Vector3(10, 0, 0));
                // Place has passed null for the capsule's end object as well, so both ends need
                // their vector.
                c.capsuleEndV3.SetLiteral(new Vector3(10, 0, 0));
                break;
        }

        rig.Start();

        Assert.Equal("Target", rig.HitObject.Value?.Name);
    }

    [Fact]
    public void The_box_turns_with_the_scan_origin()
    {
        // Turned by a yaw of 90°, the origin's long local x axis runs along world −Z.
        var rig = new ActionFixture();
        var origin = rig.Marker("Origin", Vector3.Zero);
        origin.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Left unturned, the shape would reach x = 3 and take in this box, which spans 2 to 3.
        // Turned, it is only 0.2 thick along x and reaches z = −3 instead, into "Along".
        rig.Box("Side", new Vector3(2.5f, 0, 0));
        rig.Box("Along", new Vector3(0, 0, -2.5f));
        rig.Add<SimpleOverlapBox>(a =>
        {
            a.scanOrigin.SetLiteral(origin);
            a.halfExtents.SetLiteral(new Vector3(3, 0.2f, 0.2f));
            a.hitObject.Bind(rig.HitObject);
        });

        rig.Start();

        Assert.Equal("Along", rig.HitObject.Value?.Name);
    }

    [Fact]
    public void A_box_without_a_scan_origin_warns_once_per_entry_and_queries_nothing()
    {
        var rig = new ActionFixture();
        // Sits on the world origin, so a query that fell back to (0, 0, 0) would report it.
        rig.Box("Target", Vector3.Zero);
        // Interval 1 gives the action a chance to warn on every tick, which is what makes "once
        // per entry" worth checking.
        Place(rig, Kind.Box, null, interval: 1);
        // "Run" is left on its third tick for "Rest", which goes straight back.
        var ticks = 0;
        var leave = rig.Add<Probe>();
        // The count has to restart with the state. Otherwise it would run past 3 on the second
        // visit, never equal 3 again, and "Run" would not be left.
        leave.OnEnter = () => ticks = 0;
        leave.OnTick = () => { if (++ticks == 3) leave.RaiseEvent(new EventRef("rest")); };
        var rest = rig.State("Rest");
        var back = rig.Add<Probe>(rest);
        back.OnTick = () => back.RaiseEvent(new EventRef("run"));
        rig.Transition(rig.Run, "rest", rest);
        rig.Transition(rest, "run", rig.Run);

        rig.Start();
        rig.Frames(9);

        // Entries are counted from the recorded state changes, so the expected number of warnings
        // follows the machine. At least three are required to show that the warning comes back on
        // re-entry.
        var entries = rig.Changes.Count(c => c.EndsWith(">Run", StringComparison.Ordinal));
        Assert.True(entries >= 3, string.Join(", ", rig.Changes));
        Assert.Equal(Enumerable.Repeat("SimpleOverlapBox : scanOrigin holds no object; nothing is queried.", entries),
            rig.Log.Messages(LogLevel.Warning));
        // Neither event is sent: a missing origin is not treated as a miss.
        Assert.Empty(Outcomes(rig));
    }
}
