/*
 * Checks the collision filters CollisionEventPlus and Collision2DEventPlus: which tag and layer
 * pass, which notification each kind hears, and what is stored and sent. Most tests set up a
 * ContactRig, start it so that the action begins to listen, and hand a contact record straight to
 * ContactDelivery; one lets the physics world produce the impact. Results are read from the rig's
 * event list, which keeps the stored object and force as they stood when each event came in.
 * Configure, Set and Get reach the fields by name, so one test body serves both filters.
 */
using System.Numerics;
using Outpost.Game.Actions.Contact;
using Outpost.Host.Machines;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Actions.Contact;

public class CollisionEventPlusTests
{
    /// <summary>
    /// Means that the tag field is left at its default, which is a different case from setting an
    /// empty tag.
    /// </summary>
    private const string None = "(none)";

    /// <summary>One collision of the owner with an object of the given tag and layer, under each filter.</summary>
    [Theory]
    [InlineData(0, None, null, "Untagged", 0, false)]          // the defaults match nothing
    [InlineData(0, "Crate", null, "Crate", 5, true)]
    [InlineData(0, "Crate", null, "crate", 0, false)]           // exact, case-sensitive
    [InlineData(0, "", null, "Untagged", 0, false)]             // no wildcard
    [InlineData(0, "Untagged", null, "Untagged", 3, true)]
    [InlineData(1, None, null, "Crate", 0, true)]               // a none layer reads 0
    [InlineData(1, None, null, "Crate", 9, false)]
    [InlineData(1, "Crate", 9, "Barrel", 9, true)]              // the tag plays no part
    [InlineData(2, None, 9, "Crate", 9, true)]                  // like LayerOnly without a tag
    [InlineData(2, None, 9, "Crate", 0, false)]
    [InlineData(2, "Crate", 9, "Crate", 0, true)]
    [InlineData(2, "Crate", 9, "Untagged", 9, true)]
    [InlineData(2, "Crate", 9, "Barrel", 3, false)]
    [InlineData(3, None, null, "Untagged", 0, false)]           // a none tag never passes
    [InlineData(3, "Crate", 9, "Crate", 9, true)]
    [InlineData(3, "Crate", 9, "Crate", 0, false)]
    [InlineData(3, "Crate", 9, "Barrel", 9, false)]
    [InlineData(7, "Crate", 9, "Crate", 9, false)]              // an option outside the list
    public void The_filter_judges_the_other_object_s_tag_and_layer(int options, string tag, int? layer, string otherTag, int otherLayer, bool matches)
    {
        // Both filters must judge alike, so the 2D one is fed the same 3D record. A new rig for
        // each keeps their events apart.
        foreach (var twoD in new[] { false, true })
        {
            var rig = new ContactRig();
            if (twoD) rig.Add<Collision2DEventPlus>(a => Configure(a, options, tag, layer, rig));
            else rig.Add<CollisionEventPlus>(a => Configure(a, options, tag, layer, rig));
            var other = rig.Visitor("Other", otherTag, otherLayer);
            rig.Start();

            ContactDelivery.CollisionEntered(rig.Owner, ContactRig.Hit(other));

            Assert.Equal(matches ? ["hit"] : [], rig.Names);
            // A contact that does not pass must leave the stored object unset as well as send
            // nothing.
            Assert.Equal(matches ? "Other" : null, rig.Stored.Value?.Name);
        }
    }

    private static void Configure(StateAction a, int options, string tag, int? layer, ContactRig rig)
    {
        // Both filters declare the same fields; they are set by name, as a graph file does.
        Set(a, "options", options);
        // Skipping the assignment keeps the action's own default, which is what the rows without a
        // tag or layer test.
        if (tag != None) Set(a, "collideTag", new StringParam(tag));
        if (layer != null) Set(a, "collideLayer", new IntParam(layer.Value));
        Set(a, "sendEvent", new EventRef("hit"));
        ((ObjectParam)Get(a, "storeCollideObject")).Bind(rig.Stored);
        ((FloatParam)Get(a, "storeForce")).Bind(rig.Force);
    }

    /// <summary>
    /// Finds public fields only. A renamed field gives null here, so the tests fail at run time and
    /// not at compile time.
    /// </summary>
    private static object Get(object target, string field) => target.GetType().GetField(field)!.GetValue(target)!;

    private static void Set(object target, string field, object value)
    {
        var f = target.GetType().GetField(field)!;
        // Reflection does not put a plain int into an enum field, so it is converted first.
        // ToObject also accepts numbers that have no member, which the row with option 7 needs.
        f.SetValue(target, f.FieldType.IsEnum ? Enum.ToObject(f.FieldType, value) : value);
    }

    /// <summary>
    /// The members follow the order of the 3D kinds, 0 to 4. In the 2D list particle is kind 3, so
    /// the rows give the kind and the expected note separately.
    /// </summary>
    public enum Note { Enter, Stay, Exit, Controller, Particle }

    /// <summary>Each kind turns on one switch and hears only its own notification; relative speed (3, 4, 0) is 5.</summary>
    [Theory]
    [InlineData(false, 0, Note.Enter, 5f)]
    [InlineData(false, 1, Note.Stay, 5f)]
    [InlineData(false, 2, Note.Exit, 5f)]
    [InlineData(false, 3, Note.Controller, 0f)]
    [InlineData(false, 4, Note.Particle, 0f)]
    [InlineData(true, 0, Note.Enter, 5f)]
    [InlineData(true, 1, Note.Stay, 5f)]
    [InlineData(true, 2, Note.Exit, 5f)]
    [InlineData(true, 3, Note.Particle, 0f)]                   // the 2D list has no controller hit
    public void Each_kind_watches_its_own_notification(bool twoD, int kind, Note heard, float force)
    {
        var rig = new ContactRig();
        void Setup(StateAction a)
        {
            Configure(a, options: 0, "Crate", null, rig);
            Set(a, "collision", kind);
        }
        if (twoD) rig.Add<Collision2DEventPlus>(Setup);
        else rig.Add<CollisionEventPlus>(Setup);
        var other = rig.Visitor("Crate1", "Crate");
        rig.Start();

        var seen = new List<Note>();
        foreach (var note in Enum.GetValues<Note>())
        {
            // Emptied before each delivery, so that whatever is recorded belongs to this note
            // alone.
            rig.Events.Clear();
            Deliver(rig, note, other);
            if (rig.Events.Count > 0)
            {
                seen.Add(note);
                // Single also fails if one notification raises the event twice.
                Assert.Equal(("hit", "Crate1", force), rig.Events.Single());
            }
        }

        Assert.Equal([heard], seen);
        var m = rig.Machine;
        // Just the switch of the watched kind may be on after the state is entered. The 2D filter
        // uses the same five switches.
        Assert.Equal([heard == Note.Enter, heard == Note.Stay, heard == Note.Exit, heard == Note.Controller, heard == Note.Particle],
            [m.notifyCollisionEnter, m.notifyCollisionStay, m.notifyCollisionExit, m.notifyControllerHit, m.notifyParticleCollision]);
    }

    private static void Deliver(ContactRig rig, Note note, Collider other)
    {
        // Enter, stay and exit pass on this record with its speed. The controller hit has a record
        // of its own and the particle hit only an object, hence the force of 0 in their rows.
        var record = ContactRig.Hit(other, new Vector3(3, 4, 0));
        switch (note)
        {
            case Note.Enter: ContactDelivery.CollisionEntered(rig.Owner, record); break;
            case Note.Stay: ContactDelivery.CollisionStayed(rig.Owner, record); break;
            case Note.Exit: ContactDelivery.CollisionExited(rig.Owner, record); break;
            case Note.Controller:
                ContactDelivery.ControllerCollided(rig.Owner, new ControllerHitRecord(new CharacterController(), other, Vector3.Zero, new Vector3(0, 1, 0), Vector3.UnitZ, 1));
                break;
            case Note.Particle: ContactDelivery.ParticleCollided(rig.Owner, other.Object); break;
        }
    }

    [Fact]
    public void A_particle_collision_is_judged_on_the_particles_object_and_needs_a_collider_there()
    {
        var rig = new ContactRig();
        rig.Add<CollisionEventPlus>(a =>
        {
            Configure(a, options: 1, None, 6, rig);
            a.collision = CollisionKind.particleCollision;
        });
        var sprinkler = rig.Visitor("Sprinkler", "Anything", 6).Object;
        // Tag and layer equal the sprinkler's, so the missing collider is the only reason for it
        // to be passed over.
        var bare = rig.Plain("Bare", "Anything", 6);
        rig.Start();

        // Delivered first, so a wrongly accepted object would show up as an extra entry ahead of
        // the sprinkler.
        ContactDelivery.ParticleCollided(rig.Owner, bare);
        ContactDelivery.ParticleCollided(rig.Owner, sprinkler);

        Assert.Equal([("hit", "Sprinkler", 0f)], rig.Events);
    }

    [Fact]
    public void A_real_impact_judges_the_child_collider_and_stores_the_body_and_its_speed_once_per_step_while_it_stays()
    {
        var rig = new ContactRig();
        // The rig makes this box a trigger, which would let the crate through without a collision.
        rig.OwnerCollider.IsTrigger = false;
        rig.OwnerCollider.Size = new Vector3(4, 1, 4);
        // Without gravity the crate keeps its 6 units per second until the impact, which makes the
        // expected force exact.
        PhysicsWorld.Of(rig.Scene).Gravity = Vector3.Zero;
        rig.Add<CollisionEventPlus>(a => Configure(a, options: 0, "Lid", null, rig));
        // A second filter on the same contact sends "a" while it lasts, so entering and staying
        // can be counted apart.
        var stay = rig.Add<CollisionEventPlus>(a => Configure(a, options: 0, "Lid", null, rig));
        stay.collision = CollisionKind.stay;
        stay.sendEvent = new EventRef("a");

        var crate = rig.Plain("Crate", "Crate");
        crate.Transform.Position = new Vector3(0, 3, 0);
        var body = crate.AddComponent<RigidBody>();
        // The collider and the matching tag sit on the child, the rigid body on the parent. The
        // filter must judge "Lid" but store "Crate".
        rig.Visitor("Lid", "Lid", parent: crate);
        body.Velocity = new Vector3(0, -6, 0);
        rig.Start();
        rig.Frames(60);

        var first = rig.Events.First(e => e.Event == "hit");
        Assert.Equal("Crate", first.Stored);
        // Compared after rounding to one decimal place.
        Assert.Equal(6f, first.Force, 1);
        Assert.Single(rig.Events, e => e.Event == "hit");
        Assert.True(rig.Events.Count(e => e.Event == "a") > 1);
    }

    [Fact]
    public void The_event_goes_to_the_event_target_and_an_empty_event_still_writes_the_results()
    {
        var rig = new ContactRig();
        var elsewhere = rig.Scene.CreateObject("Elsewhere");
        var remote = elsewhere.AddComponent<StateMachine>();
        var g = new Graph();
        g.AddEvent("hit");
        // The remote graph has one state and no transitions: it is there only to receive the
        // event.
        g.AddState("Idle");
        var heard = new List<string>();
        remote.EventReceived += (_, e) => { if (e == "hit") heard.Add(e); };
        remote.Graph = g;
        rig.Add<CollisionEventPlus>(a =>
        {
            Configure(a, options: 0, "Crate", null, rig);
            a.eventTarget = EventTarget.Object(TargetParam.Object(elsewhere));
        });
        var silent = rig.Add<CollisionEventPlus>(a => Configure(a, options: 0, "Crate", null, rig));
        silent.sendEvent = new EventRef();
        // Configure bound this result to the rig's variable, which the first action writes too. A
        // separate, unbound parameter shows that the silent action stored the object itself.
        silent.storeCollideObject = ObjectParam.None();
        rig.Start();

        ContactDelivery.CollisionEntered(rig.Owner, ContactRig.Hit(rig.Visitor("Crate1", "Crate")));

        Assert.Equal(["hit"], heard);
        // The owner's machine must not receive the event that was aimed at the other object.
        Assert.Empty(rig.Events);
        Assert.Equal("Crate1", silent.storeCollideObject.Value?.Name);
    }

    [Fact]
    public void Leaving_the_state_ends_the_reactions_and_validate_reports_an_owner_without_physics()
    {
        var rig = new ContactRig();
        var action = rig.Add<CollisionEventPlus>(a => Configure(a, options: 0, "Crate", null, rig));
        var crate = rig.Visitor("Crate1", "Crate");
        rig.Start();

        // The first collision arrives in the Away state and must be ignored; the second comes
        // after the return. That is why "hit" appears once, after "back".
        rig.Leave();
        ContactDelivery.CollisionEntered(rig.Owner, ContactRig.Hit(crate));
        rig.Return();
        ContactDelivery.CollisionEntered(rig.Owner, ContactRig.Hit(crate));

        Assert.Equal(["leave", "back", "hit"], rig.Names);
        Assert.Equal("", action.Validate());
        // Validate must look at the owner when called: the same action gave an empty text while
        // the collider was there.
        rig.OwnerCollider.Destroy();
        Assert.Equal(ContactHelpers.MissingPhysicsText, action.Validate());
    }
}
