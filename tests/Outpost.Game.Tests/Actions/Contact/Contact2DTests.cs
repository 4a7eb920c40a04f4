/*
 * Checks that contacts found by the 2D physics world reach the owner's machine, its built-in 2D
 * events and the 2D contact actions. Each test puts a box on the owner, drops tagged or untagged
 * balls onto or through it with Drop, and runs enough frames for them to land or pass. Event
 * counts and stored objects then show what was heard. The bodies must be in place before the
 * start, as the frames drive the whole fall.
 */
using System.Numerics;
using Outpost.Game.Actions.Basic;
using Outpost.Game.Actions.Contact;
using Outpost.Host.Machines;
using Outpost.Host.Physics2D;
using Outpost.Host.Scene;

namespace Outpost.Game.Tests.Actions.Contact;

/// <summary>Real 2D contacts from the 2D world reaching a machine and its 2D collision filter.</summary>
public class Contact2DTests
{
    /// <summary>
    /// The height is that of the ball's centre. From 2.5, a fall of 1.5 ends at 1: the ground's top
    /// at 0.5 plus a radius of 0.5.
    /// </summary>
    private static Rigidbody2D Drop(ActionFixture f, string name, string tag, float x, float height)
    {
        var o = f.Scene.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = new Vector3(x, height, 0);
        o.AddComponent<CircleCollider2D>();
        return o.AddComponent<Rigidbody2D>();
    }

    [Fact]
    public void A_2D_collision_filter_hears_real_2D_landings_of_matching_objects_with_their_impact_speed()
    {
        var f = new ActionFixture();
        var ground = f.Owner.AddComponent<BoxCollider2D>();
        ground.Size = new Vector2(20, 1);
        var stored = f.Variable(new ObjectVariable("stored"));
        var force = f.Variable(new FloatVariable("force"));
        f.Add<Collision2DEventPlus>(a =>
        {
            a.collideTag = new StringParam("Crate");
            a.sendEvent = new EventRef("hit");
            a.storeCollideObject.Bind(stored);
            a.storeForce.Bind(force);
        });
        Drop(f, "crate", "Crate", -3, 2.5f);
        // Lands like the crate but has no matching tag, so the filter must pass over it.
        Drop(f, "ball", SceneObject.Untagged, 3, 2.5f);
        f.Start();

        f.Frames(90);

        Assert.Equal(1, f.Count("hit"));
        Assert.Equal("crate", stored.Value?.Name);
        // Dropped 1.5 m onto the ground: about sqrt(2 g h) = 5.4 m/s.
        Assert.InRange(force.Value, 5f, 5.9f);
        // The runtime's own event comes for both landings, matching or not.
        Assert.Equal(2, f.Count(BuiltInEvents.CollisionEnter2D));
        Assert.Equal(0, f.Count(BuiltInEvents.CollisionEnter));
        Assert.NotNull(f.Machine.lastCollision2D);
    }

    [Fact]
    public void A_2D_trigger_of_the_owner_raises_the_2D_trigger_events_and_records_the_other_collider()
    {
        var f = new ActionFixture();
        var gate = f.Owner.AddComponent<BoxCollider2D>();
        gate.Size = new Vector2(4, 1);
        gate.IsTrigger = true;
        // No contact action is present to turn these switches on, so the test does it. Stay is
        // left off, and its count must be zero although the ball spends time inside the gate.
        f.Machine.notifyTriggerEnter = true;
        f.Machine.notifyTriggerExit = true;
        var ball = Drop(f, "ball", SceneObject.Untagged, 0, 3);
        f.Start();

        f.Frames(120);

        Assert.Equal(1, f.Count(BuiltInEvents.TriggerEnter2D));
        Assert.Equal(1, f.Count(BuiltInEvents.TriggerExit2D));
        Assert.Equal(0, f.Count(BuiltInEvents.TriggerStay2D));
        // The record outlasts the contact: the ball has already left the gate.
        Assert.Same(ball.Object, f.Machine.lastTriggerCollider2D?.Object);
    }

    [Fact]
    public void A_2D_trigger_event_counts_only_the_tagged_bodies_that_pass_and_names_each()
    {
        var f = new ActionFixture();
        var gate = f.Owner.AddComponent<BoxCollider2D>();
        gate.Size = new Vector2(10, 1);
        gate.IsTrigger = true;
        var passed = f.Variable(new ObjectVariable("passed"));
        f.Add<Trigger2DEvent>(a =>
        {
            // Counted on leaving, so an object is named only once it has fallen right through.
            a.trigger = TriggerKind.exit;
            a.collideTag = new StringParam("Crate");
            a.sendEvent = new EventRef("hit");
            a.storeCollider.Bind(passed);
        });
        Drop(f, "crate a", "Crate", -2, 3);
        Drop(f, "ball", SceneObject.Untagged, 0, 3);
        // Starts 2 higher than the first crate and leaves last, so its name is the one that
        // remains stored.
        Drop(f, "crate b", "Crate", 2, 5);
        f.Start();

        f.Frames(150);

        Assert.Equal(2, f.Count("hit"));
        Assert.Equal("crate b", passed.Value?.Name);
        // The action turns on the switch for its own kind and leaves the enter switch off.
        Assert.True(f.Machine.notifyTriggerExit);
        Assert.False(f.Machine.notifyTriggerEnter);
    }
}
