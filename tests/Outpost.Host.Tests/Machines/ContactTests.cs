/*
 * Checks how contact notifications travel from ContactDelivery into a StateMachine: the switch
 * that lets them in, the collider or record the machine keeps, the hooks on the active state's
 * actions, and the built-in event raised last. The tests put Probe actions in a MachineRig, start
 * it, clear the record of start-up hooks, deliver a contact by hand and compare what was recorded.
 * The last test replaces the hand-made delivery with a simulated falling body.
 */
using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Host.Tests.Machines;

public class ContactTests
{
    /// <summary>
    /// Builds state A with probes a1 and a2 and state B with b1, but no transitions. Callers add
    /// those before Start.
    /// </summary>
    private static (MachineRig rig, Collider other) Rig(bool switchOn = true)
    {
        var rig = new MachineRig();
        var other = rig.Scene.CreateObject("Visitor").AddComponent<BoxCollider>();
        rig.Probe("A", "a1", p =>
        {
            // Left out when switchOn is false, so the machine keeps its default and the
            // notification should be stopped.
            if (switchOn) p.OnPrepare = a => a.Machine.notifyTriggerEnter = true;
            // Compares the machine's slot with the hook's argument while the hook is running,
            // which shows the slot is filled beforehand.
            p.OnTrigger = (a, c) => a.Record!.Add($"slot={(a.Machine.lastTriggerCollider == c)}");
        });
        rig.Probe("A", "a2");
        rig.Probe("B", "b1");
        return (rig, other);
    }

    [Fact]
    public void A_notification_is_recorded_then_goes_to_the_hooks_in_order_then_raises_the_built_in_event()
    {
        var (rig, other) = Rig();
        rig.Transition("A", BuiltInEvents.TriggerEnter, "B");
        rig.Start();
        rig.Record.Clear();

        ContactDelivery.TriggerEntered(rig.Owner, other);

        // "slot=True" follows "a1.triggerEntered" because Probe notes a hook before invoking its
        // callback. The exits and b1.enter come last, since the transition is caused by the
        // built-in event. There is no b1.prepare, as b1 was already prepared during Start.
        Assert.Equal(["a1.triggerEntered", "slot=True", "a2.triggerEntered", "a1.exit", "a2.exit", "b1.enter"], rig.Record);
        Assert.Same(other, rig.Machine.lastTriggerCollider);
    }

    [Fact]
    public void The_built_in_event_is_skipped_when_a_hook_changed_the_state()
    {
        var (rig, other) = Rig();
        rig.Probe("C", "c1");
        // Replaces the callback set by Rig, so a1 now leaves A for C in the middle of the
        // delivery.
        rig.State("A").Actions.OfType<Probe>().First().OnTrigger = (a, _) => a.Raise("go");
        rig.Transition("A", "go", "C");
        rig.Transition("A", BuiltInEvents.TriggerEnter, "B");
        rig.Start();
        rig.Record.Clear();

        ContactDelivery.TriggerEntered(rig.Owner, other);

        Assert.Equal("C", rig.Machine.ActiveState?.Name);
        Assert.DoesNotContain("a2.triggerEntered", rig.Record);
        // The active state alone would not prove the skip: C has no TriggerEnter transition, so an
        // event raised there would leave the machine in C anyway.
        Assert.DoesNotContain(BuiltInEvents.TriggerEnter, rig.Events);
    }

    [Fact]
    public void Without_its_switch_a_notification_does_not_reach_the_machine()
    {
        var (rig, other) = Rig(switchOn: false);
        rig.Transition("A", BuiltInEvents.TriggerEnter, "B");
        rig.Start();
        rig.Record.Clear();

        ContactDelivery.TriggerEntered(rig.Owner, other);
        ContactDelivery.TriggerExited(rig.Owner, other);

        Assert.Empty(rig.Record);
        // A blocked notification must leave the slot untouched too, not merely skip the hooks.
        Assert.Null(rig.Machine.lastTriggerCollider);
        Assert.Equal("A", rig.Machine.ActiveState?.Name);
    }

    [Fact]
    public void Finished_actions_get_no_contact_hooks()
    {
        var (rig, other) = Rig();
        // Last() picks a2. It finishes on entry while a1 keeps running, so the delivery should
        // reach a1 alone.
        rig.State("A").Actions.OfType<Probe>().Last().OnEnter = a => a.Finish();
        rig.Start();
        rig.Record.Clear();

        ContactDelivery.TriggerEntered(rig.Owner, other);

        Assert.Equal(["a1.triggerEntered", "slot=True"], rig.Record);
    }

    [Fact]
    public void A_collision_is_kept_in_lastCollision_before_the_hooks_run()
    {
        var rig = new MachineRig();
        var other = rig.Scene.CreateObject("Ball").AddComponent<SphereCollider>();
        CollisionRecord? seen = null;
        rig.Probe("A", "a", p =>
        {
            p.OnPrepare = a => a.Machine.TurnOnCollision(CollisionKind.enter);
            // Reads the machine's slot instead of the argument c. If the slot were filled after
            // the hooks, seen would not be this record.
            p.OnCollision = (a, c) => seen = a.Machine.lastCollision;
        });
        rig.Start();
        var record = new CollisionRecord(other, null, new Vector3(3, 4, 0));

        ContactDelivery.CollisionEntered(rig.Owner, record);

        Assert.Same(record, seen);
        Assert.Same(record, rig.Machine.lastCollision);
        Assert.Contains(BuiltInEvents.CollisionEnter, rig.Events);
    }

    /// <summary>
    /// One integer is cast to three enums that number their kinds differently. Kind 3 gives
    /// ControllerHit, then ParticleCollision for 2D, then nothing for triggers; 9 matches no kind
    /// and must turn nothing on.
    /// </summary>
    [Theory]
    [InlineData(0, "CollisionEnter")]
    [InlineData(1, "CollisionStay")]
    [InlineData(2, "CollisionExit")]
    [InlineData(3, "ControllerHit")]
    [InlineData(4, "ParticleCollision")]
    [InlineData(9, "")]
    public void Each_contact_kind_turns_on_exactly_its_own_switch(int kind, string expected)
    {
        var machine = new StateMachine();
        machine.TurnOnCollision((CollisionKind)kind);
        Assert.Equal(expected, string.Join(",", Switches(machine)));

        var twoD = new StateMachine();
        twoD.TurnOnCollision((Collision2DKind)kind);
        var expected2D = kind switch { 0 => "CollisionEnter", 1 => "CollisionStay", 2 => "CollisionExit", 3 => "ParticleCollision", _ => "" };
        Assert.Equal(expected2D, string.Join(",", Switches(twoD)));

        var trigger = new StateMachine();
        trigger.TurnOnTrigger((TriggerKind)kind);
        var expectedTrigger = kind switch { 0 => "TriggerEnter", 1 => "TriggerStay", 2 => "TriggerExit", _ => "" };
        Assert.Equal(expectedTrigger, string.Join(",", Switches(trigger)));
    }

    /// <summary>
    /// Lists the switches that are on in a fixed order. A second switch turned on by mistake would
    /// appear in the joined text, as in "CollisionEnter,CollisionStay", and fail the comparison.
    /// </summary>
    private static IEnumerable<string> Switches(StateMachine m)
    {
        if (m.notifyCollisionEnter) yield return "CollisionEnter";
        if (m.notifyCollisionStay) yield return "CollisionStay";
        if (m.notifyCollisionExit) yield return "CollisionExit";
        if (m.notifyControllerHit) yield return "ControllerHit";
        if (m.notifyParticleCollision) yield return "ParticleCollision";
        if (m.notifyTriggerEnter) yield return "TriggerEnter";
        if (m.notifyTriggerStay) yield return "TriggerStay";
        if (m.notifyTriggerExit) yield return "TriggerExit";
    }

    [Fact]
    public void A_ball_falling_through_a_real_trigger_drives_the_owner_s_machine()
    {
        var rig = new MachineRig("Gate");
        var trigger = rig.Owner.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4, 1, 4);
        trigger.IsTrigger = true;
        var ball = rig.Scene.CreateObject("Ball");
        ball.Transform.LocalPosition = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<RigidBody>();
        rig.Probe("Waiting", "w", p => p.OnPrepare = a => a.Machine.TurnOnTrigger(TriggerKind.enter));
        rig.Probe("Passed", "p", p => p.OnPrepare = a => a.Machine.TurnOnTrigger(TriggerKind.exit));
        rig.Probe("Gone", "g");
        rig.Transition("Waiting", BuiltInEvents.TriggerEnter, "Passed");
        rig.Transition("Passed", BuiltInEvents.TriggerExit, "Gone");
        var states = new List<string>();
        // Subscribed before Start so that the entry into Waiting is captured as well.
        rig.Machine.StateChanged += (_, _, to) => states.Add(to.Name);

        rig.Start();
        // The limit of 100 frames of 0.02 s, 2 s of simulated time, turns a ball that misses the
        // trigger into a failed assertion instead of an endless loop.
        for (var i = 0; i < 100 && rig.Machine.ActiveState?.Name != "Gone"; i++) rig.Scene.Frame(0.02f);

        Assert.Equal(["Waiting", "Passed", "Gone"], states);
        Assert.Same(ball.GetComponent<SphereCollider>(), rig.Machine.lastTriggerCollider);
    }
}
