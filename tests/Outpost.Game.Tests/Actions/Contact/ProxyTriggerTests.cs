/*
 * Checks two trigger actions: one raises an event for each matching tag and event pair, the other
 * keeps a flag that follows enter and exit. Most tests hand a collider straight to ContactDelivery
 * and then read the events the rig recorded; the stay test runs physics frames instead. With the
 * owner as target, contacts arrive through the machine and its notify flags. With another target
 * they arrive through a ContactProxy on the watched object, so the later tests rebind, leave,
 * return and destroy to see that the registration follows the target.
 */
using Outpost.Game.Actions.Contact;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Actions.Contact;

public class ProxyTriggerTests
{
    /// <summary>
    /// A null tag becomes a none parameter, which is distinct from an empty string. Leaving watched
    /// null keeps the action's own default target, which the owner-mode tests rely on.
    /// </summary>
    private static TriggerEventMulti Multi(ContactRig rig, (string? Tag, string Event)[] pairs, TriggerKind kind = TriggerKind.enter, TargetParam? watched = null) =>
        rig.Add<TriggerEventMulti>(a =>
        {
            a.collideTags = pairs.Select(p => p.Tag == null ? StringParam.None() : new StringParam(p.Tag)).ToArray();
            a.sendEvents = pairs.Select(p => new EventRef(p.Event)).ToArray();
            a.trigger = kind;
            if (watched != null) a.gameObject = watched;
            a.storeCollider.Bind(rig.Stored);
        });

    /// <summary>
    /// The flag and the stored collider are bound to rig variables, so a test can read both after
    /// each delivery without touching the action.
    /// </summary>
    private static TriggerEventToggle Toggle(ContactRig rig, string tag = "", TargetParam? watched = null) =>
        rig.Add<TriggerEventToggle>(a =>
        {
            a.collideTag = new StringParam(tag);
            a.triggerEnterEvent = new EventRef("enter");
            a.triggerExitEvent = new EventRef("exit");
            a.isTriggered.Bind(rig.Flag);
            a.storeCollider.Bind(rig.Stored);
            if (watched != null) a.gameObject = watched;
        });

    /// <summary>
    /// Each row holds the pairs, the visitor's tag and the events expected in order. A pair splits
    /// at its colon: "T:a" gives tag T with event a, ":b" gives an empty tag with event b, and a
    /// "~" before the colon is turned into a null tag by the test.
    /// </summary>
    public static TheoryData<string[], string, string[]> Pairs => new()
    {
        { ["T:a", ":b"], "T", ["a", "b"] },     // an empty tag matches every object; list order
        { ["T:a", "T:c"], "T", ["a", "c"] },    // the loop does not stop at the first match
        { ["T:a", ":b"], "Other", ["b"] },
        { ["T:a", "~:b"], "Other", ["b"] },     // a none tag matches every object too
        { [], "T", [] },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Every_matching_pair_raises_its_event_after_writing_the_collider(string[] pairs, string visitorTag, string[] expected)
    {
        var rig = new ContactRig();
        Multi(rig, pairs.Select(p => p.Split(':')).Select(p => (p[0] == "~" ? null : p[0], p[1])).ToArray());
        rig.Start();

        ContactDelivery.TriggerEntered(rig.Owner, rig.Visitor("Visitor", visitorTag));

        Assert.Equal(expected, rig.Names);
        // The collider is read as each event is recorded, so this fails if an event goes out
        // before the variable is written.
        Assert.All(rig.Events, e => Assert.Equal("Visitor", e.Stored));
        if (expected.Length == 0) Assert.Null(rig.Stored.Value);
    }

    /// <summary>
    /// Two tags with one event make one whole pair, so "a" comes once although both tags match the
    /// visitor. No tags with one event make no pair, so the second action stays silent.
    /// </summary>
    [Fact]
    public void Lists_of_different_lengths_count_only_whole_pairs()
    {
        var rig = new ContactRig();
        var multi = Multi(rig, [("", "a")]);
        multi.collideTags = [new StringParam(""), new StringParam("")];
        multi.sendEvents = [new EventRef("a")];
        var other = Multi(rig, [("", "b")]);
        other.collideTags = [];
        rig.Start();

        ContactDelivery.TriggerEntered(rig.Owner, rig.Visitor("Visitor"));

        Assert.Equal(["a"], rig.Names);
    }

    [Fact]
    public void Owner_mode_on_stay_raises_the_matching_pairs_each_physics_step()
    {
        var rig = new ContactRig();
        Multi(rig, [("Crate", "a"), ("Other", "b")], TriggerKind.stay);
        rig.Mover("Crate1", "Crate");
        rig.Start();
        // Twelve frames are 0.2 s, or ten physics steps of 0.02 s. The first step begins the
        // overlap instead of continuing it, and the range leaves room for one step more or less.
        rig.Frames(12);

        Assert.InRange(rig.Names.Length, 8, 10);
        Assert.All(rig.Names, n => Assert.Equal("a", n));
        Assert.True(rig.Machine.notifyTriggerStay);
        // The action asks the machine only for the kind it watches, so choosing stay must not
        // switch on enter notifications as well.
        Assert.False(rig.Machine.notifyTriggerEnter);
    }

    [Fact]
    public void Toggle_with_the_default_tag_follows_every_object_in_and_out()
    {
        var rig = new ContactRig();
        Toggle(rig);
        rig.Start();
        var visitor = rig.Visitor("Visitor", "Anything");

        ContactDelivery.TriggerEntered(rig.Owner, visitor);
        // The flag is sampled between enter and exit, since the exit clears it again. The stay
        // delivered in between must add no event.
        var inside = rig.Flag.Value;
        ContactDelivery.TriggerStayed(rig.Owner, visitor);
        ContactDelivery.TriggerExited(rig.Owner, visitor);

        Assert.True(inside);
        Assert.False(rig.Flag.Value);
        Assert.Equal([("enter", "Visitor", 0f), ("exit", "Visitor", 0f)], rig.Events);
        Assert.True(rig.Machine.notifyTriggerEnter && rig.Machine.notifyTriggerExit && !rig.Machine.notifyTriggerStay);
    }

    [Fact]
    public void Toggle_is_a_plain_flag_that_does_not_count_objects()
    {
        var rig = new ContactRig();
        Toggle(rig, "Crate");
        rig.Start();
        var a = rig.Visitor("A", "Crate");
        var b = rig.Visitor("B", "Crate");

        // Two crates enter, and a barrel leaving fails the tag test, so the flag stays set. The
        // exit of A alone then clears it although B never left; a counter would still hold one
        // here.
        ContactDelivery.TriggerEntered(rig.Owner, a);
        ContactDelivery.TriggerEntered(rig.Owner, b);
        ContactDelivery.TriggerExited(rig.Owner, rig.Visitor("Stranger", "Barrel"));
        Assert.True(rig.Flag.Value);
        ContactDelivery.TriggerExited(rig.Owner, a);

        Assert.False(rig.Flag.Value);
    }

    public enum Watcher { Multi, Toggle }

    /// <summary>Object mode, started: two gates, "GateA" watched through a variable that the test rebinds.</summary>
    private static (ContactRig Rig, SceneObject GateA, SceneObject GateB) WatchingGateA(Watcher kind)
    {
        var rig = new ContactRig();
        var gateA = rig.Plain("GateA");
        var gateB = rig.Plain("GateB");
        rig.Watched.Value = gateA;
        var watched = new TargetParam();
        watched.Specify(rig.Watched);
        // Both watchers accept any tag and raise "enter" on entry, so one set of expected names
        // serves both kinds.
        if (kind == Watcher.Multi) Multi(rig, [("", "enter")], watched: watched);
        else Toggle(rig, watched: watched);
        rig.Start();
        return (rig, gateA, gateB);
    }

    [Theory]
    [InlineData(Watcher.Multi)]
    [InlineData(Watcher.Toggle)]
    public void Object_mode_follows_a_rebind_while_active_and_stops_while_the_state_is_left(Watcher kind)
    {
        var (rig, gateA, gateB) = WatchingGateA(kind);
        var visitor = rig.Visitor("Visitor");
        Assert.Null(gateB.GetComponent<ContactProxy>());

        ContactDelivery.TriggerEntered(gateA, visitor);
        rig.Watched.Value = gateB;
        // Gate A was dropped when the variable changed, so this delivery must be silent. The two
        // "enter" events come from gate A before the rebind and from gate B after it.
        ContactDelivery.TriggerEntered(gateA, visitor);
        Assert.NotNull(gateB.GetComponent<ContactProxy>());
        ContactDelivery.TriggerEntered(gateB, visitor);
        Assert.Equal(["enter", "enter"], rig.Names);

        // Leaving the state takes the handler off gate B, so the next delivery leaves no trace
        // between "leave" and "back". Returning registers again, and the last delivery is heard.
        rig.Leave();
        ContactDelivery.TriggerEntered(gateB, visitor);
        rig.Return();
        ContactDelivery.TriggerEntered(gateB, visitor);

        Assert.Equal(["enter", "enter", "leave", "back", "enter"], rig.Names);
        Assert.NotNull(gateB.GetComponent<ContactProxy>());
    }

    [Theory]
    [InlineData(Watcher.Multi)]
    [InlineData(Watcher.Toggle)]
    public void Object_mode_follows_a_rebind_made_while_the_state_was_inactive_on_the_next_entry(Watcher kind)
    {
        var (rig, gateA, gateB) = WatchingGateA(kind);
        var visitor = rig.Visitor("Visitor");

        rig.Leave();
        // With the state inactive nothing is registered, so the new target has to be read on
        // entry. A handler put back on the gate remembered from before would hear gate A instead.
        rig.Watched.Value = gateB;
        rig.Return();
        ContactDelivery.TriggerEntered(gateA, visitor);
        ContactDelivery.TriggerEntered(gateB, visitor);

        Assert.Equal(["leave", "back", "enter"], rig.Names);
        // The proxy component stays on gate A after its handler is removed, so the count is what
        // shows that nothing is still registered there.
        Assert.Equal(0, gateA.GetComponent<ContactProxy>()!.HandlerCount);
    }

    [Fact]
    public void Object_mode_hears_the_owner_only_through_its_proxy_and_a_destroyed_object_is_fetched_anew()
    {
        var rig = new ContactRig();
        var multi = Multi(rig, [("", "a")], watched: TargetParam.Object(null));
        multi.gameObject.Specify(rig.Owner);
        rig.Start();
        var visitor = rig.Visitor("Visitor");

        ContactDelivery.TriggerEntered(rig.Owner, visitor);
        // The owner is named here as an explicit object. A single "a" together with the unset
        // notify flag shows that the contact came by the proxy alone; listening on both routes
        // would give two.
        Assert.Equal(["a"], rig.Names);
        Assert.False(rig.Machine.notifyTriggerEnter);

        var gate = rig.Plain("Gate");
        multi.gameObject.Specify(gate);      // a literal change raises no change notification
        // The target literal already names an object other than the one registered at the start,
        // and that object is destroyed before the return. Entry has to look up the object named by
        // then, so Next must be heard exactly once.
        rig.Leave();
        gate.Destroy();
        var next = rig.Plain("Next");
        multi.gameObject.Specify(next);
        rig.Return();
        ContactDelivery.TriggerEntered(next, visitor);

        Assert.Equal(["a", "leave", "back", "a"], rig.Names);
    }

    [Fact]
    public void Object_mode_without_an_object_registers_nothing_until_one_is_named()
    {
        var rig = new ContactRig();
        var watched = new TargetParam();
        watched.Specify(rig.Watched);
        Toggle(rig, watched: watched);
        rig.Start();
        var gate = rig.Plain("Gate");
        var visitor = rig.Visitor("Visitor");

        // The watched variable is still empty, and the action must not fall back to the owner, so
        // this delivery raises nothing. Naming the gate afterwards registers it at once, without
        // entering the state again.
        ContactDelivery.TriggerEntered(rig.Owner, visitor);
        rig.Watched.Value = gate;
        ContactDelivery.TriggerEntered(gate, visitor);
        ContactDelivery.TriggerExited(gate, visitor);

        Assert.Equal(["enter", "exit"], rig.Names);
    }
}
