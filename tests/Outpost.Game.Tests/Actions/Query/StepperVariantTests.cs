/*
 * Checks the actions that hand out several physics results one state entry at a time: the ray walk
 * from the screen, the sphere walk and the overlap walk. A test adds one action to a StepRig,
 * wires its three events to "loop", "none" and "done", fills the scene and then enters the state
 * repeatedly. An entry with a result left raises "loop"; the entry after the last result raises
 * "done". The action keeps its place between entries, so the order and number of Enter calls
 * matter. The information log tells an entry that queried from one that only read a stored result.
 */
using System.Numerics;
using Outpost.Game.Actions.Query;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Platform;

namespace Outpost.Game.Tests.Actions.Query;

public class StepperVariantTests
{
    private static List<string> Info(ActionFixture rig) => rig.Log.Messages(LogLevel.Information);

    private static StepRig ScreenRig(out GetNextRayCastAllHitFromScreen action, Action<GetNextRayCastAllHitFromScreen>? configure = null)
    {
        var step = new StepRig(new ActionFixture());
        action = step.Rig.Add<GetNextRayCastAllHitFromScreen>(a =>
        {
            a.fromScreenPosition.SetLiteral(new Vector3(640, 360, 0));
            StepRig.Wire(ref a.loopEvent, ref a.noHitEvent, ref a.finishedEvent);
            // Runs after the shared setup, so a test can override any value set above.
            configure?.Invoke(a);
        });
        return step;
    }

    [Fact]
    public void The_screen_walk_uses_the_main_camera_goes_nearest_first_and_writes_its_lines()
    {
        var step = ScreenRig(out _);
        step.Rig.CameraObject("Eye", Vector3.Zero, main: true);
        // The far box is created first, so creation order alone cannot give the nearest-first
        // result.
        var far = step.Rig.Box("Far", new Vector3(0, 0, 8));
        var near = step.Rig.Box("Near", new Vector3(0, 0, 4));

        Assert.Equal([("loop", (Collider?)near)], step.Enter());
        Assert.Equal([("loop", (Collider?)far)], step.Enter());
        Assert.Equal(["done"], step.EnterEvents());

        // Three entries leave a single DoRaycastAll line: the first entry casts and delivers index
        // 0, the second reads index 1 from the same results, and the closing "done" entry writes
        // nothing.
        Assert.Equal(["DoRaycastAll", "getting index0", "getting index1"], Info(step.Rig));
    }

    [Fact]
    public void The_screen_walk_writes_DoRaycastAll_on_every_attempt_even_at_distance_zero()
    {
        var step = ScreenRig(out _, a => a.distance.SetLiteral(0));
        step.Rig.CameraObject("Eye", Vector3.Zero, main: true);

        // With no hit, "none" and "done" come in the same entry and the walk is over at once, so
        // the second entry starts a new attempt and writes a second line.
        Assert.Equal(["none", "done"], step.EnterEvents());
        Assert.Equal(["none", "done"], step.EnterEvents());
        Assert.Equal(["DoRaycastAll", "DoRaycastAll"], Info(step.Rig));
    }

    [Fact]
    public void A_camera_object_without_a_camera_reports_the_error_finishes_and_sends_nothing_more()
    {
        var step = ScreenRig(out var action);
        var bare = step.Rig.CameraObject("Bare", Vector3.Zero, withCamera: false);
        // Set after the action is added but before the first Enter, which starts the machine and
        // runs the action.
        action.camera = TargetParam.Object(bare);
        // A box in view means that the missing events and the null published collider come from
        // the missing camera, not from an empty scene.
        step.Rig.Box("Ahead", new Vector3(0, 0, 4));

        Assert.Empty(step.EnterEvents());
        // StepRig leaves "FINISHED" out of what it returns, so finishing has to be checked on the
        // action itself.
        Assert.True(action.IsFinished);
        Assert.Equal(["GetNextRayCastAllHitFromScreen : Missing Camera Component!"], step.Rig.Log.Messages(LogLevel.Error));
        Assert.Null(step.Rig.Machine.lastRaycastHit.Collider);
    }

    [Fact]
    public void No_camera_at_all_warns_and_walks_on_as_if_no_cast_were_made()
    {
        var step = ScreenRig(out _);
        step.Rig.Box("Ahead", new Vector3(0, 0, 4));

        // Same events as a cast that hits nothing, although a box is there; only the warning tells
        // the two cases apart.
        Assert.Equal(["none", "done"], step.EnterEvents());
        Assert.Equal(["GetNextRayCastAllHitFromScreen : No main camera in the scene; no ray cast"], step.Rig.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_sphere_walk_delivers_in_the_worlds_order_and_writes_one_line_per_hit()
    {
        var step = new StepRig(new ActionFixture());
        step.Rig.Add<GetNextSphereCastAllHit>(a =>
        {
            a.radius.SetLiteral(0.5f);
            StepRig.Wire(ref a.loopEvent, ref a.noHitEvent, ref a.finishedEvent);
        });
        // Added far to near, so the world's order is unlikely to be nearest first.
        for (var z = 12; z >= 3; z -= 3) step.Rig.Box("Z" + z, new Vector3(0, 0, z));
        // The reference order comes from the world itself, using the same origin, radius and
        // direction as the walk. If these values drift from what the action uses, the comparison
        // below loses its meaning.
        var raw = new List<HitRecord>();
        step.Rig.World.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, raw, 100);

        // ToList forces the entries to run here, one per raw hit, before the "done" entry below.
        // Single also fails if an entry raises more or fewer than one event.
        var delivered = Enumerable.Range(0, raw.Count).Select(_ => Assert.Single(step.Enter()).Published).ToList();

        Assert.Equal(raw.Select(h => h.Collider), delivered);
        Assert.Equal(["done"], step.EnterEvents());
        // Four boxes give "getting index0" to "getting index3"; this walk writes no line for the
        // query itself.
        Assert.Equal(Enumerable.Range(0, raw.Count).Select(i => "getting index" + i), Info(step.Rig));
    }

    [Fact]
    public void The_overlap_walk_writes_each_object_in_turn_without_touching_the_published_hit()
    {
        var step = new StepRig(new ActionFixture());
        var found = new ObjectVariable("found");
        step.Rig.Graph.Variables.Add(found);
        step.Rig.Add<GetNextPhysicsOverlapSphere>(a =>
        {
            // With no origin object, the sphere is centred on fromPosition.
            a.fromGameObject = TargetParam.Object(null);
            a.fromPosition.SetLiteral(new Vector3(0, 0, 10));
            a.radius.SetLiteral(3);
            a.overlapingGameObject.Bind(found);
            StepRig.Wire(ref a.loopEvent, ref a.noOverlapEvent, ref a.finishedEvent);
        });
        step.Rig.Box("Left", new Vector3(-1, 0, 10));
        step.Rig.Box("Right", new Vector3(1, 0, 10));
        // The sphere reaches from z = 7 to z = 13, well short of this box, so two results are
        // expected.
        step.Rig.Box("Outside", new Vector3(0, 0, 20));
        var raw = new List<Collider>();
        step.Rig.World.OverlapSphere(new Vector3(0, 0, 10), 3, raw);

        var seen = new List<string>();
        // Both entries write to the same variable, so the name must be read before the next entry
        // replaces it.
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(["loop"], step.EnterEvents());
            seen.Add(found.Value!.Name);
        }

        // Compared with the world's own overlap order, since neither "Left" nor "Right" is
        // promised to come first.
        Assert.Equal(raw.Select(c => c.Object.Name), seen);
        Assert.Equal(["done"], step.EnterEvents());
        Assert.Null(step.Rig.Machine.lastRaycastHit.Collider);
        Assert.Equal(["DoOverlap", "getting index0", "getting index1"], Info(step.Rig));
    }

    [Fact]
    public void An_empty_overlap_sends_no_overlap_twice_then_finished_and_queries_on_every_such_entry()
    {
        var step = new StepRig(new ActionFixture());
        step.Rig.Add<GetNextPhysicsOverlapSphere>(a => StepRig.Wire(ref a.loopEvent, ref a.noOverlapEvent, ref a.finishedEvent));

        // One entry raises all three events. Nothing is left to step through, so the next entry
        // queries again, which gives the two DoOverlap lines below.
        Assert.Equal(["none", "none", "done"], step.EnterEvents());
        Assert.Equal(["none", "none", "done"], step.EnterEvents());
        Assert.Equal(["DoOverlap", "DoOverlap"], Info(step.Rig));
    }
}
