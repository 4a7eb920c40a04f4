/*
 * Checks two trigger actions that share an exact tag test: one can ignore a chosen object, the
 * other raises its event once for each object until it is reset. Tests add an action through
 * Ignore or Once, start the rig, deliver contacts directly or let movers overlap the owner, and
 * compare the recorded events with the bound variables. In these tests rig.Watched receives the
 * object that was hit, and rig.Flag is the reset request of the once-only action.
 */
using Outpost.Game.Actions.Contact;
using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Tests.Actions.Contact;

public class TriggerVariantTests
{
    /// <summary>
    /// Attribute arguments must be constants, so this marker stands for a none tag in the test
    /// rows. Ignore turns it into StringParam.None, while the tag test passes an empty string to
    /// Once instead.
    /// </summary>
    private const string None = "(none)";

    private static TriggerEventIgnoreGameObject Ignore(ContactRig rig, string tag = "Untagged", TriggerKind kind = TriggerKind.enter) =>
        rig.Add<TriggerEventIgnoreGameObject>(a =>
        {
            a.trigger = kind;
            if (tag == None) a.collideTag = StringParam.None();
            else a.collideTag = new StringParam(tag);
            a.sendEvent = new EventRef("hit");
            a.storeCollider.Bind(rig.Stored);
            a.gameObjectHit.Bind(rig.Watched);
        });

    private static TriggerEventOncePerObject Once(ContactRig rig, string tag = "Untagged", TriggerKind kind = TriggerKind.enter) =>
        rig.Add<TriggerEventOncePerObject>(a =>
        {
            a.trigger = kind;
            a.collideTag = new StringParam(tag);
            a.sendEvent = new EventRef("hit");
            a.storeCollider.Bind(rig.Stored);
            a.gameObjectHit.Bind(rig.Watched);
            // The action both reads and writes this variable: a test sets it to ask for a reset,
            // and the action clears it once the reset is done.
            a.resetFlag.Bind(rig.Flag);
        });

    [Theory]
    [InlineData("Untagged", "Untagged", true)]   // the default tag matches untagged objects only
    [InlineData("Untagged", "Crate", false)]
    [InlineData("Crate", "Crate", true)]
    [InlineData("Crate", "crate", false)]
    [InlineData("", "Untagged", false)]          // an empty or none tag matches nothing ...
    [InlineData(None, "Crate", false)]
    public void The_tag_test_is_exact_and_the_hit_object_is_written_either_way(string tag, string otherTag, bool matches)
    {
        // Both actions must obey the same table. Each round builds a new rig, so events and
        // variables from the first action cannot satisfy the checks on the second.
        foreach (var once in new[] { false, true })
        {
            var rig = new ContactRig();
            if (once) Once(rig, tag == None ? "" : tag);
            else Ignore(rig, tag);
            rig.Start();

            ContactDelivery.TriggerEntered(rig.Owner, rig.Visitor("Visitor", otherTag));

            Assert.Equal(matches ? ["hit"] : [], rig.Names);
            Assert.Equal(matches ? "Visitor" : null, rig.Stored.Value?.Name);
            Assert.Equal("Visitor", rig.Watched.Value?.Name);    // ... yet the hit object is still written
        }
    }

    [Fact]
    public void The_ignored_object_writes_only_the_hit_object_in_every_kind()
    {
        foreach (var kind in Enum.GetValues<TriggerKind>())
        {
            var rig = new ContactRig();
            var ghost = rig.Visitor("Ghost");
            var guest = rig.Visitor("Guest");
            // The ignored object is set on the returned action before the rig starts, so it is in
            // place when the first contact arrives.
            Ignore(rig, kind: kind).ignoreThis = TargetParam.Object(ghost.Object);
            rig.Start();

            Deliver(rig, kind, ghost);
            // The two outputs differ on purpose: the hit object is written before the ignore test
            // has its say, the stored collider only for a contact that raises the event.
            Assert.Equal(("Ghost", null), (rig.Watched.Value?.Name, rig.Stored.Value?.Name));
            Assert.Empty(rig.Events);

            Deliver(rig, kind, guest);
            Assert.Equal([("hit", "Guest", 0f)], rig.Events);
        }
    }

    [Fact]
    public void Ignoring_the_owner_or_no_object_ignores_nothing()
    {
        var rig = new ContactRig();
        Ignore(rig).ignoreThis = TargetParam.Owner();
        var second = Ignore(rig);
        second.ignoreThis = TargetParam.Object(null);
        second.sendEvent = new EventRef("a");
        rig.Start();

        // The owner's own collider is the visitor, the one contact that ignoring the owner could
        // suppress. Both actions still raise, in the order they were added.
        ContactDelivery.TriggerEntered(rig.Owner, rig.OwnerCollider);

        Assert.Equal(["hit", "a"], rig.Names);
    }

    [Fact]
    public void Watching_stay_raises_once_per_step_of_a_continuing_overlap_and_nothing_at_begin_or_end()
    {
        var rig = new ContactRig();
        Ignore(rig, kind: TriggerKind.stay);
        // The mover starts ten units away, so the overlap begins only when the test moves it, and
        // the steps counted afterwards belong to that overlap.
        var visitor = rig.Mover("Visitor", position: new System.Numerics.Vector3(10, 0, 0));
        rig.Start();

        visitor.Object.Transform.Position = System.Numerics.Vector3.Zero;
        rig.Frames(6);                        // 0.1 s: five physics steps
        var during = rig.Events.Count;
        visitor.Object.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        rig.Frames(6);

        Assert.InRange(during, 3, 5);          // the first step begins the overlap
        Assert.Equal(during, rig.Events.Count);
    }

    [Fact]
    public void Once_per_object_across_enter_leave_enter_state_changes_and_reset()
    {
        var rig = new ContactRig();
        var action = Once(rig);
        var a = rig.Visitor("A");
        var b = rig.Visitor("B");
        rig.Start();

        // The action watches enter, so the exit does not make it forget A and the second entry of
        // A is silent. B is new and raises, which gives two hits before the state is left.
        ContactDelivery.TriggerEntered(rig.Owner, a);
        ContactDelivery.TriggerExited(rig.Owner, a);
        ContactDelivery.TriggerEntered(rig.Owner, a);
        ContactDelivery.TriggerEntered(rig.Owner, b);
        rig.Leave();
        rig.Return();
        ContactDelivery.TriggerEntered(rig.Owner, a);      // the memory outlives the state
        Assert.Equal(["hit", "hit", "leave", "back"], rig.Names);
        Assert.Equal(["A", "B"], rig.Events.Where(e => e.Event == "hit").Select(e => e.Stored));

        rig.Flag.Value = true;
        rig.Events.Clear();
        ContactDelivery.TriggerExited(rig.Owner, a);       // another kind leaves the flag alone
        Assert.True(rig.Flag.Value);
        // The pending reset is carried out by this first matching entry: the memory is emptied,
        // the flag cleared, and B raises again. A follows as new, and the last entry of B is
        // silent, leaving two remembered objects.
        ContactDelivery.TriggerEntered(rig.Owner, b);
        ContactDelivery.TriggerEntered(rig.Owner, a);
        ContactDelivery.TriggerEntered(rig.Owner, b);

        Assert.False(rig.Flag.Value);
        Assert.Equal(["B", "A"], rig.Events.Select(e => e.Stored));
        Assert.Equal(2, action.RememberedCount);
    }

    [Fact]
    public void Once_per_object_on_stay_raises_on_the_first_step_only_and_two_objects_in_one_step_raise_two_events()
    {
        var rig = new ContactRig();
        Once(rig, kind: TriggerKind.stay);
        rig.Mover("A");
        rig.Mover("B");
        rig.Start();
        rig.Frames(10);

        Assert.Equal(2, rig.Events.Count);
        // The names are sorted because the order of two overlaps within one step is not part of
        // what is promised.
        Assert.Equal(["A", "B"], rig.Events.Select(e => e.Stored).Order());
    }

    [Fact]
    public void Destroyed_objects_drop_out_of_the_memory_so_a_long_session_of_spawned_objects_keeps_it_small()
    {
        var rig = new ContactRig();
        var action = Once(rig);
        var keeper = rig.Visitor("Keeper");
        rig.Start();
        ContactDelivery.TriggerEntered(rig.Owner, keeper);

        for (var i = 0; i < 1000; i++)
        {
            var spawned = rig.Visitor("Spawned" + i);
            ContactDelivery.TriggerEntered(rig.Owner, spawned);
            spawned.Object.Destroy();
        }
        ContactDelivery.TriggerEntered(rig.Owner, keeper);

        // One event from the keeper and one from each of the 1000 spawned objects make 1001. The
        // keeper's second entry adds none, so clearing out destroyed objects must not drop a
        // living one.
        Assert.Equal(1001, rig.Events.Count);
        // The upper bound lets some destroyed objects linger until a clean-up, while still failing
        // if the memory grows with the number spawned.
        Assert.InRange(action.RememberedCount, 1, 32);
    }

    /// <summary>
    /// A kind without a case here would deliver nothing, and the guest check in the test over all
    /// kinds would then fail.
    /// </summary>
    private static void Deliver(ContactRig rig, TriggerKind kind, Collider other)
    {
        switch (kind)
        {
            case TriggerKind.enter: ContactDelivery.TriggerEntered(rig.Owner, other); break;
            case TriggerKind.stay: ContactDelivery.TriggerStayed(rig.Owner, other); break;
            case TriggerKind.exit: ContactDelivery.TriggerExited(rig.Owner, other); break;
        }
    }
}
