using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Host.Tests.Machines;

public class ContactTests
{
    private static (MachineRig rig, Collider other) Rig(bool switchOn = true)
    {
        var rig = new MachineRig();
        var other = rig.Scene.CreateObject("Visitor").AddComponent<BoxCollider>();
        rig.Probe("A", "a1", p =>
        {
            if (switchOn) p.OnPrepare = a => a.Machine.notifyTriggerEnter = true;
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

        Assert.Equal(["a1.triggerEntered", "slot=True", "a2.triggerEntered", "a1.exit", "a2.exit", "b1.enter"], rig.Record);
        Assert.Same(other, rig.Machine.lastTriggerCollider);
    }

    [Fact]
    public void The_built_in_event_is_skipped_when_a_hook_changed_the_state()
    {
        var (rig, other) = Rig();
        rig.Probe("C", "c1");
        rig.State("A").Actions.OfType<Probe>().First().OnTrigger = (a, _) => a.Raise("go");
        rig.Transition("A", "go", "C");
        rig.Transition("A", BuiltInEvents.TriggerEnter, "B");
        rig.Start();
        rig.Record.Clear();

        ContactDelivery.TriggerEntered(rig.Owner, other);

        Assert.Equal("C", rig.Machine.ActiveState?.Name);
        Assert.DoesNotContain("a2.triggerEntered", rig.Record);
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
        Assert.Null(rig.Machine.lastTriggerCollider);
        Assert.Equal("A", rig.Machine.ActiveState?.Name);
    }

    [Fact]
    public void Finished_actions_get_no_contact_hooks()
    {
        var (rig, other) = Rig();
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
            p.OnCollision = (a, c) => seen = a.Machine.lastCollision;
        });
        rig.Start();
        var record = new CollisionRecord(other, null, new Vector3(3, 4, 0));

        ContactDelivery.CollisionEntered(rig.Owner, record);

        Assert.Same(record, seen);
        Assert.Same(record, rig.Machine.lastCollision);
        Assert.Contains(BuiltInEvents.CollisionEnter, rig.Events);
    }
}
