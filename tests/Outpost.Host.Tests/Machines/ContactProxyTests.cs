/*
 * Exercises ContactProxy, the component that passes an object's trigger contacts on to registered
 * handlers. The tests register handlers, then call ContactDelivery directly in place of a physics
 * step and compare what was recorded. They cover the order of calls, removal, destroyed objects,
 * receivers that hear before the handlers, a handler that throws, and a ProxyWatcher action that
 * must move its handler as its variable and state change.
 */
using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Host.Tests.Machines;

public class ContactProxyTests
{
    /// <summary>
    /// Uses named methods because two delegates are equal when target and method match. That lets a
    /// later l.Second remove an earlier one, which separately written lambdas would not.
    /// </summary>
    private sealed class Listener
    {
        public readonly List<string> Calls = new();
        public void First(Collider c) => Calls.Add("first:" + c.Object.Name);
        public void Second(Collider c) => Calls.Add("second:" + c.Object.Name);
    }

    [Fact]
    public void Handlers_are_called_in_registration_order_and_twice_when_registered_twice()
    {
        var rig = new MachineRig();
        var watched = rig.Scene.CreateObject("Watched");
        var other = rig.Scene.CreateObject("Visitor").AddComponent<BoxCollider>();
        var proxy = ContactProxy.FindOrAdd(watched, TriggerKind.enter);
        var l = new Listener();
        ContactProxy.AddTriggerCallback(proxy, l.Second);
        ContactProxy.AddTriggerCallback(proxy, l.First);
        ContactProxy.AddTriggerCallback(proxy, l.Second);

        ContactDelivery.TriggerEntered(watched, other);
        // The proxy was made for enter, so this exit must add nothing to the calls.
        ContactDelivery.TriggerExited(watched, other);
        Assert.Equal(["second:Visitor", "first:Visitor", "second:Visitor"], l.Calls);

        l.Calls.Clear();
        // Removes one registration, the earliest: second, first, second becomes first, second.
        // Taking the last one instead would leave the opposite order.
        ContactProxy.RemoveTriggerCallback(proxy, l.Second);
        // Same method but another Listener instance, so it equals no registered handler and the
        // removal changes nothing.
        ContactProxy.RemoveTriggerCallback(proxy, new Listener().First);
        ContactDelivery.TriggerEntered(watched, other);
        Assert.Equal(["first:Visitor", "second:Visitor"], l.Calls);
    }

    [Fact]
    public void FindOrAdd_keeps_one_proxy_per_kind_and_gives_none_for_no_object()
    {
        var rig = new MachineRig();
        var watched = rig.Scene.CreateObject("Watched");
        var enter = ContactProxy.FindOrAdd(watched, TriggerKind.enter);

        Assert.Same(enter, ContactProxy.FindOrAdd(watched, TriggerKind.enter));
        Assert.NotSame(enter, ContactProxy.FindOrAdd(watched, TriggerKind.exit));
        Assert.Null(ContactProxy.FindOrAdd(null, TriggerKind.enter));
        // Once its object is destroyed the proxy no longer exists for its callers. Adding and
        // removing handlers must then do nothing and not throw, which leaves the count at 0.
        watched.Destroy();
        Assert.False(enter!.Exists);
        ContactProxy.AddTriggerCallback(enter, new Listener().First);
        ContactProxy.RemoveTriggerCallback(enter, new Listener().First);
        Assert.Equal(0, enter.HandlerCount);
    }

    [Fact]
    public void The_owner_s_machines_hear_a_notification_before_the_proxy_s_handlers()
    {
        var rig = new MachineRig();
        var other = rig.Scene.CreateObject("Visitor").AddComponent<BoxCollider>();
        rig.Probe("A", "machine", p => p.OnPrepare = a =>
        {
            a.Machine.notifyTriggerEnter = true;
            ContactProxy.AddTriggerCallback(ContactProxy.FindOrAdd(a.Owner, TriggerKind.enter), c => a.Record!.Add("handler"));
        });
        rig.Start();
        // Drops what starting the machine recorded, so that only the delivery is compared.
        rig.Record.Clear();

        ContactDelivery.TriggerEntered(rig.Owner, other);

        Assert.Equal(["machine.triggerEntered", "handler"], rig.Record);
    }

    [Fact]
    public void A_receiver_added_after_the_proxy_still_hears_before_the_handlers()
    {
        var rig = new MachineRig();
        var watched = rig.Scene.CreateObject("Watched");
        var other = rig.Scene.CreateObject("Visitor").AddComponent<BoxCollider>();
        var calls = new List<string>();
        ContactProxy.AddTriggerCallback(ContactProxy.FindOrAdd(watched, TriggerKind.enter), c => calls.Add("handler"));
        // Added after the proxy, so being first cannot come from the order in which the components
        // were added.
        watched.AddComponent(new RecordingReceiver(calls));

        ContactDelivery.TriggerEntered(watched, other);

        Assert.Equal(["receiver", "handler"], calls);
    }

    /// <summary>
    /// Writes into the test's own list so that receiver and handler calls share one sequence. It
    /// implements only the enter call; the interface has defaults for the rest.
    /// </summary>
    private sealed class RecordingReceiver(List<string> calls) : Scene.Component, IContactReceiver
    {
        void IContactReceiver.TriggerEntered(Collider other) => calls.Add("receiver");
    }

    [Fact]
    public void A_throwing_handler_is_its_action_s_fault_and_the_other_handlers_still_run()
    {
        var rig = new MachineRig();
        var watched = rig.Scene.CreateObject("Watched");
        var other = rig.Scene.CreateObject("Visitor").AddComponent<BoxCollider>();
        var proxy = ContactProxy.FindOrAdd(watched, TriggerKind.enter);
        var l = new Listener();
        var probe = rig.Probe("A", "p", p => p.OnEnter = a => ContactProxy.AddTriggerCallback(proxy, a.Explode));
        rig.Probe("A", "q");
        ContactProxy.AddTriggerCallback(proxy, l.First);
        rig.Start();

        ContactDelivery.TriggerEntered(watched, other);

        // The error names the action and the method that threw, and the action counts as finished.
        // The exception does not reach the caller of TriggerEntered.
        Assert.Equal(["Probe : InvalidOperationException in Explode: handler failed"], rig.Log.Messages(Platform.LogLevel.Error));
        Assert.True(probe.IsFinished);
        Assert.Equal(["first:Visitor"], l.Calls);
    }

    [Fact]
    public void A_proxy_watcher_follows_the_watched_variable_and_hears_only_while_its_state_is_active()
    {
        var rig = new MachineRig();
        var a = rig.Scene.CreateObject("A");
        var b = rig.Scene.CreateObject("B");
        var visitor = rig.Scene.CreateObject("Visitor").AddComponent<BoxCollider>();
        var watched = rig.Graph.Variables.Add(new ObjectVariable("watched", a));
        rig.Graph.AddEvent("hit");
        var watcher = rig.State("Watch").AddAction(ActionRegistry.Create<ProxyWatcher>());
        // Binds the action to the variable and not to object A, so a later change of the variable
        // changes what is watched.
        watcher.gameObject.Specify(watched);
        watcher.hitEvent = new EventRef("hit");
        rig.State("Away");
        rig.Transition("Watch", "leave", "Away");
        rig.Transition("Away", "back", "Watch");
        rig.Start();

        // Counts over the whole run, so the expected numbers below are running totals.
        int Hits() => rig.Events.Count(e => e == "hit");
        ContactDelivery.TriggerEntered(a, visitor);
        ContactDelivery.TriggerEntered(b, visitor);
        Assert.Equal(1, Hits());

        // No frame runs between this assignment and the deliveries, so the handler must have moved
        // from A to B by the time they arrive.
        watched.Value = b;
        ContactDelivery.TriggerEntered(a, visitor);
        Assert.Equal(1, Hits());
        ContactDelivery.TriggerEntered(b, visitor);
        Assert.Equal(2, Hits());
        Assert.NotNull(b.GetComponent<ContactProxy>());

        rig.Machine.SendEvent("leave");
        ContactDelivery.TriggerEntered(b, visitor);
        Assert.Equal(2, Hits());
        // Leaving the state takes the handler away but leaves the proxy component on B.
        Assert.Equal(0, b.GetComponent<ContactProxy>()!.HandlerCount);

        // Entering again registers on B, the variable's current value, and not on A, where the
        // watcher first started.
        rig.Machine.SendEvent("back");
        ContactDelivery.TriggerEntered(b, visitor);
        Assert.Equal(3, Hits());
        // The machine's own object is not the watched one, so a contact there must not count.
        ContactDelivery.TriggerEntered(rig.Owner, visitor);
        Assert.Equal(3, Hits());
    }
}
