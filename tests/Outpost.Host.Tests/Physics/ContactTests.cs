/*
 * Steps a small physics scene and checks which enter, stay and exit calls reach the receivers on
 * both sides of a contact or a trigger overlap. A typical test builds shapes through
 * PhysicsFixture, adds a ContactRecorder, advances the world with Steps and reads back the
 * recorder's events and kept records. After a move, a destroy or a layer change the tests step
 * again before they look for the exit. One step lasts 0.02 s, and the step counts and distances
 * here are worked from that.
 */
using System.Numerics;
using Outpost.Host.Physics;

namespace Outpost.Host.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// The box is 1 m thick and centred at y = -0.5, so its top face lies at y = 0. Balls have a
    /// radius of 0.5 m: a centre at y = 0.5 just touches the floor, and one at y = 2 leaves a drop
    /// of 1.5 m.
    /// </summary>
    private static (PhysicsFixture F, BoxCollider Floor, ContactRecorder OnFloor) WithFloor()
    {
        var f = new PhysicsFixture();
        var floor = f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        return (f, floor, floor.Object.AddComponent<ContactRecorder>());
    }

    [Fact]
    public void A_ball_put_back_where_it_touched_before_enters_again_while_its_old_contact_serves_another()
    {
        // The world finds a contact that goes on by its two shapes; once the contact ends, that must not lead to the
        // pair now reused for another ball.
        var (f, _, _) = WithFloor();
        var (first, firstBody) = f.Ball("first", new Vector3(-3, 0.5f, 0));
        var onFirst = first.Object.AddComponent<ContactRecorder>();
        f.Steps(3);
        first.Transform.Position = new Vector3(-3, 5, 0);
        // Kinematic holds the ball still in the air, so gravity gives it no speed before it is put
        // back.
        firstBody.IsKinematic = true;
        // The first contact has to end before the second ball arrives, or there would be no ended
        // pair for that ball to take over.
        f.Steps(2);
        f.Ball("second", new Vector3(3, 0.5f, 0));
        f.Steps(2);
        first.Transform.Position = new Vector3(-3, 0.5f, 0);
        firstBody.IsKinematic = false;
        f.Steps(3);

        // The list is exact: each three-step visit to the floor yields one enter and one stay,
        // with a single exit between them. Were the old contact taken to be still going on, the
        // second enter would be missing.
        Assert.Equal(["CollisionEnter", "CollisionStay", "CollisionExit", "CollisionEnter", "CollisionStay"],
            onFirst.Events.Select(e => e.Split(':')[0]));
        Assert.Equal(2, f.World.CollisionPairCount);
    }

    [Fact]
    public void Balls_rolling_across_many_triangles_hear_each_touch_begin_go_on_and_end_in_turn()
    {
        // A flat terrain of small cells: each ball meets a hundred or so triangles one after another, hopping now and
        // then, so its contact goes on across many triangles, ends and begins again (the world reusing its pairs).
        var f = new PhysicsFixture();
        var ground = f.Scene.CreateObject("ground");
        ground.Transform.Position = new Vector3(-10, 0, -10);
        // 129 samples a side make 128 cells of 20 / 128 = 0.156 m, all at height 0. With its
        // corner at -10 the terrain reaches to 10 in x and z, so the faster ball, covering about
        // 16 m from x = -8 in 4 s, stays on it.
        ground.AddComponent(new TerrainCollider { Resolution = 129, Heights = new float[129 * 129], Size = new Vector3(20, 1, 20) });
        var balls = new List<(SphereCollider Ball, ContactRecorder Heard)>();
        for (var i = 0; i < 2; i++)
        {
            var (ball, body) = f.Ball("ball" + i, new Vector3(-8, 0.5f, -2 + 4 * i));
            body.Velocity = new Vector3(3 + i, 0, 0);
            balls.Add((ball, ball.Object.AddComponent<ContactRecorder>()));
        }

        // Before each step, touching says whether a ball was in contact and seen how many of its
        // events were already read. Together they let the new events be judged against the state
        // they started from.
        var touching = new bool[2];
        var seen = new int[2];
        int stays = 0, enters = 0;
        for (var step = 0; step < 200; step++)
        {
            f.Steps(1);
            for (var i = 0; i < 2; i++)
            {
                var events = balls[i].Heard.Events;
                // A silent step becomes "none", so Assert.Single accepts it yet still fails when a
                // ball hears two events in one step, such as an exit and an enter while passing
                // from one triangle to the next.
                var heard = events.Skip(seen[i]).Select(e => e.Split(':')[0]).DefaultIfEmpty("none").ToList();
                seen[i] = events.Count;
                var kind = Assert.Single(heard);
                // Only a touch that goes on hears a stay or an exit, only a new one an enter.
                Assert.Contains(kind, touching[i] ? (string[])["CollisionStay", "CollisionExit"] : ["CollisionEnter", "none"]);
                touching[i] = kind is "CollisionEnter" or "CollisionStay";
                if (kind == "CollisionStay") stays++;
                if (kind == "CollisionEnter") enters++;
            }
            // A touching ball counts as one pair, however many triangles lie under it.
            Assert.Equal(touching.Count(t => t), f.World.CollisionPairCount);
        }
        // Without these minimums the loop would also pass for balls that never left the ground or
        // hardly met it.
        Assert.True(stays > 40 && enters > 4, $"{stays} stays and {enters} enters: the balls should roll and hop more");
    }

    [Fact]
    public void Dropped_ball_enters_once_stays_every_step_and_exits_when_lifted()
    {
        var (f, _, onFloor) = WithFloor();
        var (ball, body) = f.Ball("ball", new Vector3(0, 2, 0));
        var onBall = ball.Object.AddComponent<ContactRecorder>();

        // A drop of 1.5 m takes sqrt(2 * 1.5 / 9.81) = 0.55 s, about 28 steps, so 60 steps cover
        // the impact and a stretch of resting contact.
        f.Steps(60);
        Assert.Equal(1, onBall.Count("CollisionEnter"));
        Assert.Equal(1, onFloor.Count("CollisionEnter"));
        var enter = onBall.Collisions[0];
        Assert.Equal("floor", enter.Object.Name);
        Assert.Null(enter.RigidBody);
        // Falling 1.5 m before touching: about sqrt(2 g h) = 5.42 m/s, the floor moving up relative to the ball.
        Assert.InRange(enter.RelativeVelocity.Length(), 5.0f, 5.8f);
        // The floor's record gives the ball's velocity relative to the floor, so a falling ball
        // shows a negative Y, and it carries the ball's body where the ball's own record has null.
        Assert.True(onFloor.Collisions[0].RelativeVelocity.Y < 0);
        Assert.Same(body, onFloor.Collisions[0].RigidBody);
        // Contact normals point out of the other collider towards the receiver.
        Assert.Equal(new Vector3(0, 1, 0), enter.Contacts[0].Normal, new Vec3Comparer(1e-3f));
        Assert.Equal(new Vector3(0, -1, 0), onFloor.Collisions[0].Contacts[0].Normal, new Vec3Comparer(1e-3f));
        Assert.Equal(0f, enter.Contacts[0].Point.Y, 1);

        // Stays are compared as a difference, because the number heard so far depends on when the
        // ball landed.
        var stays = onBall.Count("CollisionStay");
        f.Steps(10);
        Assert.Equal(stays + 10, onBall.Count("CollisionStay"));
        Assert.Equal(0, onBall.Count("CollisionExit"));

        ball.Transform.Position = new Vector3(0, 10, 0);
        f.Steps(1);
        Assert.Equal(1, onBall.Count("CollisionExit"));
        Assert.Equal(1, onFloor.Count("CollisionExit"));
    }

    [Fact]
    public void Collision_on_a_child_collider_reaches_both_the_collider_object_and_the_body_object()
    {
        var (f, _, onFloor) = WithFloor();
        var root = f.Scene.CreateObject("crate");
        root.Transform.Position = new Vector3(0, 2, 0);
        // The body sits on the parent and the collider on the child, so the two recorders show
        // separately whether each object is told.
        root.AddComponent<RigidBody>();
        var onRoot = root.AddComponent<ContactRecorder>();
        var child = f.Scene.CreateObject("side", root);
        child.AddComponent(new BoxCollider());
        var onChild = child.AddComponent<ContactRecorder>();

        f.Steps(60);
        Assert.Equal(1, onRoot.Count("CollisionEnter"));
        Assert.Equal(1, onChild.Count("CollisionEnter"));
        // The event text names the object of the body, "crate", while the record's Collider leads
        // to the child shape that touched.
        Assert.Equal("CollisionEnter:crate", onFloor.Events[0]);
        Assert.Equal("side", onFloor.Collisions[0].Collider.Object.Name);
        Assert.Equal(0.5f, root.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("destroy collider")]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    public void Removing_a_ball_in_contact_ends_the_collision_for_the_other_side(string how)
    {
        var (f, _, onFloor) = WithFloor();
        var (ball, _) = f.Ball("ball", new Vector3(0, 0.6f, 0));
        f.Steps(20);
        Assert.Equal(1, onFloor.Count("CollisionEnter"));

        switch (how)
        {
            case "destroy object": ball.Object.Destroy(); break;
            case "destroy collider": ball.Destroy(); break;
            case "disable collider": ball.Enabled = false; break;
            // "deactivate object" lands here. A new InlineData name needs its own case, or it
            // would quietly repeat this one.
            default: ball.Object.SetActive(false); break;
        }
        f.Steps(2);
        Assert.Equal(1, onFloor.Count("CollisionExit"));
        // An exit could be sent while the pair stayed behind, so the count checks that the world
        // has let go of it too.
        Assert.Equal(0, f.World.CollisionPairCount);
    }

    [Fact]
    public void A_sleeping_ball_falls_when_what_it_rests_on_is_destroyed()
    {
        var f = new PhysicsFixture();
        var shelf = f.Box("shelf", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var (ball, body) = f.Ball("ball", new Vector3(0, 0.5f, 0));
        // The cap of 300 steps (6 s) turns a ball that never sleeps into a failed assert instead
        // of an endless loop.
        for (var i = 0; i < 300 && !body.IsSleeping; i++) f.Steps(1);
        Assert.True(body.IsSleeping);
        shelf.Object.Destroy();
        // 20 steps are 0.4 s, a fall of about 0.8 m, which takes the centre from 0.5 to about
        // -0.3. A ball left asleep would hang at 0.5.
        f.Steps(20);
        Assert.False(body.IsSleeping);
        Assert.True(ball.Transform.Position.Y < 0);
    }

    [Fact]
    public void Trigger_reports_enter_stay_and_exit_to_both_sides()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var onZone = zone.Object.AddComponent<ContactRecorder>();
        var (ball, body) = f.Ball("ball", new Vector3(0, 0, -3));
        // Without gravity the ball crosses in a straight line, so the time of overlap depends on
        // its speed alone.
        body.UseGravity = false;
        var onBall = ball.Object.AddComponent<ContactRecorder>();
        body.Velocity = new Vector3(0, 0, 5); // crosses the 3 m of zone and ball in 0.6 s

        f.Steps(60);
        Assert.Equal(1, onZone.Count("TriggerEnter"));
        Assert.Equal(1, onZone.Count("TriggerExit"));
        // 0.6 s is 30 steps of overlap, the first of them heard as the enter, which leaves about
        // 29 stays. The range allows for how the ends fall between steps.
        Assert.InRange(onZone.Count("TriggerStay"), 25, 32);
        Assert.Equal(onZone.Events.Count, onBall.Events.Count);
        Assert.Same(ball, onZone.TriggerOthers[0]);
        Assert.Same(zone, onBall.TriggerOthers[0]);
        Assert.Equal(new Vector3(0, 0, 5), body.Velocity, new Vec3Comparer(0.05f)); // a trigger does not push
    }

    [Fact]
    public void Body_that_falls_asleep_inside_a_trigger_stays_inside()
    {
        var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The zone spans y = 0 to 2 and the ball settles from 1 to 0.5, so it is inside from start
        // to finish.
        var zone = f.Box("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var onZone = zone.Object.AddComponent<ContactRecorder>();
        var (_, body) = f.Ball("ball", new Vector3(0, 1, 0));

        var slept = false;
        for (var i = 0; i < 400 && !slept; i++)
        {
            f.Steps(1);
            slept = body.IsSleeping;
        }
        Assert.True(slept);
        var stays = onZone.Count("TriggerStay");
        f.Steps(20);
        Assert.True(body.IsSleeping);
        Assert.Equal(1, onZone.Count("TriggerEnter"));
        Assert.Equal(0, onZone.Count("TriggerExit"));
        // Sleep must not pause the stays: 20 steps asleep add 20 of them.
        Assert.Equal(stays + 20, onZone.Count("TriggerStay"));
    }

    [Fact]
    public void Kinematic_trigger_over_a_static_collider_enters_and_exits_as_it_moves()
    {
        var f = new PhysicsFixture();
        var post = f.Box("post", Vector3.Zero, Vector3.One);
        var onPost = post.Object.AddComponent<ContactRecorder>();
        var sensor = f.Box("sensor", new Vector3(5, 0, 0), Vector3.One, trigger: true);
        sensor.Object.AddComponent(new RigidBody { IsKinematic = true });
        var onSensor = sensor.Object.AddComponent<ContactRecorder>();

        f.Steps(3);
        Assert.Empty(onSensor.Events);
        // The unit boxes were 4 m apart and now overlap by half a metre.
        sensor.Transform.Position = new Vector3(0.5f, 0, 0);
        f.Steps(3);
        Assert.Equal(1, onSensor.Count("TriggerEnter"));
        Assert.Equal(1, onPost.Count("TriggerEnter"));
        // A solid box would risk being pushed out of the post; the unchanged position shows that
        // the overlap is only reported.
        Assert.Equal(new Vector3(0.5f, 0, 0), sensor.Transform.Position, new Vec3Comparer(1e-4f));
        sensor.Transform.Position = new Vector3(-5, 0, 0);
        f.Steps(2);
        Assert.Equal(1, onSensor.Count("TriggerExit"));
        Assert.Equal(1, onPost.Count("TriggerExit"));
    }

    [Fact]
    public void Destroying_an_object_inside_a_trigger_ends_the_overlap()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, new Vector3(4), trigger: true);
        var onZone = zone.Object.AddComponent<ContactRecorder>();
        var (ball, body) = f.Ball("ball", Vector3.Zero);
        body.UseGravity = false;
        f.Steps(2);
        Assert.Equal(1, onZone.Count("TriggerEnter"));
        ball.Object.Destroy();
        f.Steps(1);
        Assert.Equal(1, onZone.Count("TriggerExit"));
        Assert.Equal(0, f.World.TriggerPairCount);
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other_and_meet_no_trigger()
    {
        var f = new PhysicsFixture();
        f.World.SetLayerCollision(0, 8, false);
        // Set as (0, 8) and read as (8, 0): the rule holds for a pair of layers in either order.
        Assert.False(f.World.GetLayerCollision(8, 0));
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: 8);
        var zone = f.Box("zone", new Vector3(0, -3, 0), new Vector3(4), layer: 8, trigger: true);
        var onZone = zone.Object.AddComponent<ContactRecorder>();
        var (ball, _) = f.Ball("ball", new Vector3(0, 1, 0));
        // 1.2 s of free fall is about 7 m, through the floor and then the zone at y = -5 to -1, so
        // the empty event list does not come from a ball that missed the zone.
        f.Steps(60);
        Assert.True(ball.Transform.Position.Y < -2);
        Assert.Empty(onZone.Events);
    }

    [Fact]
    public void Moving_a_resting_ball_to_a_layer_that_passes_through_lets_it_fall()
    {
        var (f, _, onFloor) = WithFloor();
        var (ball, _) = f.Ball("ball", new Vector3(0, 0.6f, 0));
        f.Steps(20);
        f.World.SetLayerCollision(0, 9, false);
        // The layer changes while the contact is live, so the world has to end an existing pair
        // and not just refuse new ones.
        ball.Object.Layer = 9;
        f.Steps(30);
        Assert.True(ball.Transform.Position.Y < -0.5f);
        Assert.Equal(1, onFloor.Count("CollisionExit"));
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_the_others_still_hear()
    {
        var f = new PhysicsFixture();
        var o = f.Scene.CreateObject("o");
        o.AddComponent<Thrower>();
        var rec = o.AddComponent<ContactRecorder>();
        var other = f.Box("other", Vector3.Zero, Vector3.One);
        // Delivery is called directly, without a step, so an exception that escaped it would fail
        // the test here.
        ContactDelivery.TriggerEntered(o, other);
        Assert.Equal(["TriggerEnter:other"], rec.Events);
        Assert.Single(f.Scene.Services.MemoryLog!.Messages(Platform.LogLevel.Error));
    }

    [Fact]
    public void A_projectile_that_destroys_itself_on_impact_ends_the_contact_cleanly()
    {
        var (f, _, onFloor) = WithFloor();
        var (ball, _) = f.Ball("shell", new Vector3(0, 2, 0));
        ball.Object.AddComponent<SelfDestruct>();
        f.Steps(60);
        Assert.False(ball.Object.Exists);
        // The ball destroys itself during its own enter call, so the floor hears an enter and an
        // exit with no stay between.
        Assert.Equal(["CollisionEnter:shell", "CollisionExit:shell"], onFloor.Events);
        Assert.Empty(f.Scene.Services.MemoryLog!.Messages(Platform.LogLevel.Error));
    }

    [Fact]
    public void Enter_and_exit_reach_a_body_that_listens_when_its_collider_object_does_not()
    {
        var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var root = f.Scene.CreateObject("crate");
        root.Transform.Position = new Vector3(0, 2, 0);
        root.AddComponent<RigidBody>();
        var onRoot = root.AddComponent<ContactRecorder>();
        // The child has no receiver, so the contact is heard only if the body's object is looked
        // at as well as the collider's.
        f.Scene.CreateObject("side", root).AddComponent(new BoxCollider());

        f.Steps(60);
        root.Transform.Position = new Vector3(0, 10, 0);
        f.Steps(1);
        Assert.Equal(1, onRoot.Count("CollisionEnter"));
        Assert.Equal(1, onRoot.Count("CollisionExit"));
        // The kept enter record is the impact's, not overwritten by the contact that followed.
        Assert.InRange(onRoot.Collisions[0].RelativeVelocity.Length(), 4f, 6f);
        Assert.NotEmpty(onRoot.Collisions[0].Contacts);
    }

    private sealed class SelfDestruct : Scene.Component, IContactReceiver
    {
        public void CollisionEntered(CollisionRecord collision) => Object.Destroy();
    }

    /// <summary>
    /// Only TriggerEntered is written out; the other notifications fall back on the interface's
    /// default bodies.
    /// </summary>
    private sealed class Thrower : Scene.Component, IContactReceiver
    {
        public void TriggerEntered(Collider other) => throw new InvalidOperationException("boom");
    }
}
