/*
 * Covers the enter, stay and exit notifications of 2D collisions and triggers, and the layer
 * setting that suppresses contacts. Contact2DRecorder components are attached to one or both
 * objects, the fixture runs steps, and the recorded events are then counted or inspected.
 * Notifications come while stepping, so a change to the scene is followed by at least one step
 * before its effect is checked.
 */
using System.Numerics;
using Outpost.Host.Physics2D;

namespace Outpost.Host.Tests.Physics2D;

public class Contact2DTests
{
    [Fact]
    public void A_dropped_crate_enters_once_stays_every_step_and_exits_when_lifted()
    {
        var f = new Physics2DFixture();
        var ground = f.Ground();
        var onGround = ground.Object.AddComponent<Contact2DRecorder>();
        var crate = f.Crate("crate", new Vector2(0, 2.5f));
        var onCrate = crate.Object.AddComponent<Contact2DRecorder>();

        // The fall takes about 0.64 s of these 1.2 s, which leaves time to settle. A bounce that
        // broke contact would add a second Enter.
        f.Steps(60);

        Assert.Equal(1, onCrate.Count("Enter"));
        Assert.Equal(1, onGround.Count("Enter"));
        var enter = onCrate.Enters[0];
        Assert.Equal("ground", enter.Object.Name);
        // The ground has a collider but no body, so the crate is told of no rigidbody.
        Assert.Null(enter.Rigidbody);
        Assert.Same(crate, onGround.Enters[0].Rigidbody);
        // Falling 2 m before touching: about sqrt(2 g h) = 6.26 m/s, the ground coming up at the crate.
        Assert.InRange(enter.RelativeVelocity.Y, 5.8f, 6.6f);
        // The relative velocity is the other side's minus the receiver's own: 0 - (-6.26) for the
        // crate, -6.26 - 0 for the ground.
        Assert.True(onGround.Enters[0].RelativeVelocity.Y < -5.8f);
        // Normals point out of the other collider towards the receiver; a box on the ground touches at two corners.
        Assert.Equal(2, enter.Contacts.Count);
        Assert.All(enter.Contacts, c => Assert.Equal(new Vector2(0, 1), c.Normal));
        Assert.All(onGround.Enters[0].Contacts, c => Assert.Equal(new Vector2(0, -1), c.Normal));
        Assert.All(enter.Contacts, c => Assert.Equal(0f, c.Point.Y, 1));

        var stays = onCrate.Count("Stay");
        f.Steps(10);
        Assert.Equal(stays + 10, onCrate.Count("Stay"));
        Assert.Equal(0, onCrate.Count("Exit"));

        // Moving the crate away by its transform must end the contact just as physical separation
        // would, within a single step.
        crate.Transform.Position = new Vector3(0, 10, 0);
        f.Steps(1);
        Assert.Equal(1, onCrate.Count("Exit"));
        Assert.Equal(1, onGround.Count("Exit"));
    }

    [Fact]
    public void A_trigger_counts_each_body_that_passes_through_it_once_in_and_once_out()
    {
        var f = new Physics2DFixture();
        var gate = f.Place<BoxCollider2D>("gate", new Vector2(0, 0));
        gate.Size = new Vector2(4, 1);
        gate.IsTrigger = true;
        var onGate = gate.Object.AddComponent<Contact2DRecorder>();
        var balls = new[] { f.Ball("a", new Vector2(-1, 3), 0.3f), f.Ball("b", new Vector2(0, 5), 0.3f), f.Crate("c", new Vector2(1, 7), 0.5f) };
        var onBall = balls[0].Object.AddComponent<Contact2DRecorder>();

        f.Steps(150);

        Assert.Equal(3, onGate.Count("TriggerEnter"));
        Assert.Equal(3, onGate.Count("TriggerExit"));
        Assert.True(onGate.Count("TriggerStay") > 3);
        // Stays are left out because their number depends on speed. What remains must be exactly
        // one enter followed by one exit.
        Assert.Equal(["TriggerEnter:gate", "TriggerExit:gate"], onBall.Events.Where(e => !e.StartsWith("TriggerStay", StringComparison.Ordinal)));
        // Triggers never stop anything: every body fell straight through.
        Assert.All(balls, b => Assert.True(b.Position.Y < -5));
        // Enters is filled by collision notifications and not by trigger ones, so it stays empty
        // here.
        Assert.Empty(onGate.Enters);
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    public void Removing_a_crate_in_contact_ends_the_collision_for_the_other_side(string how)
    {
        var f = new Physics2DFixture();
        var onGround = f.Ground().Object.AddComponent<Contact2DRecorder>();
        var crate = f.Crate("crate", new Vector2(0, 0.5f));
        f.Steps(10);
        Assert.Equal(1, onGround.Count("Enter"));

        // Three ways of taking the crate's collider out of the world. The ground's recorder is
        // watched because the crate's own side may be gone or inactive by then.
        switch (how)
        {
            case "destroy object": crate.Object.Destroy(); break;
            case "disable collider": crate.Object.GetComponent<BoxCollider2D>()!.Enabled = false; break;
            default: crate.Object.SetActive(false); break;
        }
        f.Steps(2);

        Assert.Equal(1, onGround.Count("Exit"));
    }

    [Fact]
    public void Colliders_on_layers_set_not_to_collide_pass_through_each_other()
    {
        var f = new Physics2DFixture();
        // The layer table is set on PhysicsWorld, yet it governs the 2D world of the same scene
        // too.
        Host.Physics.PhysicsWorld.Of(f.Scene).SetLayerCollision(0, 9, false);
        f.Ground();
        var ghost = f.Crate("ghost", new Vector2(0, 2));
        ghost.Object.Layer = 9;

        f.Steps(60);

        // Ground stopping the crate would leave it at y = 0.5; in free fall for 1.2 s it drops
        // about 7 m.
        Assert.True(ghost.Position.Y < -2);
    }
}
