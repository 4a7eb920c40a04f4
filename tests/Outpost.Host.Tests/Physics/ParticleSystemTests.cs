/*
 * Checks how a particle system emits, moves, ages and collides by stepping a physics scene and
 * reading the live particles. Emitter makes a quiet system that each test switches on through its
 * setup callback, mostly with one burst so that the count and timing are exact. A burst at time 0
 * appears in the first step with age 0, so n steps give n - 1 steps of flight at 0.02 s each.
 * Collision tests add boxes ahead of the emitter and listen with ContactRecorder.
 */
using System.Numerics;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Physics;

public class ParticleSystemTests
{
    private static (PhysicsFixture F, ParticleSystem Ps) Emitter(Action<ParticleSystem> setup, Vector3 euler = default)
    {
        var f = new PhysicsFixture();
        var o = f.Scene.CreateObject("Sprinkler");
        o.Transform.EulerAngles = euler;
        // With no rate and no spread, particles come only from what a test asks for and fly
        // straight ahead. The 10 s lifetime outlasts the tests that leave it alone.
        var ps = new ParticleSystem { RateOverTime = 0, SpreadAngle = 0, StartSpeed = 10, StartLifetime = 10 };
        // Setup runs before the system joins its object, so it is already configured when it first
        // steps.
        setup(ps);
        o.AddComponent(ps);
        return (f, ps);
    }

    [Fact]
    public void A_steady_rate_emits_its_count_per_second_and_the_cap_holds()
    {
        var (f, ps) = Emitter(p => p.RateOverTime = 50);
        f.Steps(50);
        // 50 steps are one second at 50 per second; the range allows the last particle to fall
        // just past the end.
        Assert.InRange(ps.ParticleCount, 49, 50);

        // The cap drops below the number already alive. After 3 s none has reached its 10 s
        // lifetime, so a count of 30 means the surplus was removed as well as new ones held back.
        ps.MaxParticles = 30;
        f.Steps(100);
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_cycle_that_does_not_loop_ends_emission()
    {
        var bursts = new[] { new ParticleBurst { Time = 0, Count = 20 }, new ParticleBurst { Time = 0.5f, Count = 5 } };
        var (f, ps) = Emitter(p => { p.Bursts = bursts; p.Duration = 1; });
        f.Steps(1);
        Assert.Equal(20, ps.ParticleCount);
        // Step 50 ends the 1 s cycle with both bursts fired once, 20 + 5. The next step starts the
        // cycle again and adds 20 to make 45.
        f.Steps(49);
        Assert.Equal(25, ps.ParticleCount);
        f.Steps(1);                                   // the second cycle begins
        Assert.Equal(45, ps.ParticleCount);

        var (g, once) = Emitter(p => { p.Bursts = bursts; p.Duration = 1; p.Looping = false; p.StartLifetime = 1.5f; });
        // At 1.2 s the cycle is over but the first burst, with 1.5 s to live, is still there:
        // emission has stopped while the system goes on playing.
        g.Steps(60);
        Assert.Equal(25, once.ParticleCount);
        Assert.False(once.IsEmitting);
        Assert.True(once.IsPlaying);
        // The last burst, at 0.5 s, dies at 2.0 s, and 105 steps reach 2.1 s.
        g.Steps(45);                                  // every particle has lived out its life
        Assert.Equal(0, once.ParticleCount);
        Assert.False(once.IsPlaying);
    }

    [Fact]
    public void Particles_leave_along_the_objects_forward_axis_and_fall_by_their_share_of_gravity()
    {
        // A yaw of 90 degrees turns the forward axis from +Z to +X, so the speed of 10 should show
        // up in X.
        var (f, ps) = Emitter(p => { p.Bursts = [new ParticleBurst { Count = 1 }]; p.GravityModifier = 0.5f; p.Looping = false; }, new Vector3(0, 90, 0));
        f.Steps(1);
        f.Steps(50);                                  // one second of flight

        var p = ps.Particles[0];
        Assert.Equal(10f, p.Velocity.X, 3);
        Assert.Equal(-9.81f * 0.5f, p.Velocity.Y, 2);
        Assert.Equal(0f, p.Velocity.Z, 3);
        Assert.Equal(10f, p.Position.X, 0);
    }

    [Fact]
    public void Spread_keeps_every_direction_within_the_cone()
    {
        var (f, ps) = Emitter(p => { p.Bursts = [new ParticleBurst { Count = 200 }]; p.SpreadAngle = 20; });
        f.Steps(1);

        var cos = MathF.Cos(20 * MathF.PI / 180);
        var spread = 0f;
        foreach (var p in ps.Particles)
        {
            var d = Vector3.Normalize(p.Velocity);
            Assert.True(d.Z >= cos - 1e-4f);
            spread = MathF.Max(spread, 1 - d.Z);
        }
        // 1 - cos 20° is 0.060, so at least one particle must lean more than about 14 degrees.
        // Without this, a system that ignored SpreadAngle would pass the check above.
        Assert.True(spread > (1 - cos) * 0.5f);       // and they do spread
    }

    [Fact]
    public void Size_and_colour_run_from_start_to_end_over_the_life()
    {
        var (f, ps) = Emitter(p =>
        {
            p.Bursts = [new ParticleBurst { Count = 1 }];
            p.StartLifetime = 1;
            p.StartSize = 0.2f;
            p.EndSize = 1.0f;
            p.StartColor = new Vector4(1, 0, 0, 1);
            p.EndColor = new Vector4(0, 0, 1, 0);
        });
        f.Steps(26);                                  // emitted in the first step, 0.5 s old now

        var p = ps.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 3);
        // Halfway through life the size is 0.2 + 0.5 * (1.0 - 0.2) = 0.6, and the colour is
        // likewise the mean of its two ends, alpha included.
        Assert.Equal(0.6f, ps.SizeOf(p), 3);
        var c = ps.ColorOf(p);
        Assert.Equal([0.5f, 0f, 0.5f, 0.5f], [c.X, c.Y, c.Z, c.W], (a, b) => MathF.Abs(a - b) < 1e-3f);
    }

    [Theory]
    [InlineData(0.5f, 0f, -5f, true)]
    [InlineData(1f, 0f, -10f, true)]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0.5f, 1f, 0f, false)]                 // lifetime loss 1: gone on the first hit
    public void A_particle_that_hits_a_collider_bounces_and_loses_lifetime(float bounce, float loss, float speedAfter, bool alive)
    {
        var (f, ps) = Emitter(p =>
        {
            p.Bursts = [new ParticleBurst { Count = 1 }];
            p.Looping = false;
            p.CollisionEnabled = true;
            p.Bounce = bounce;
            p.LifetimeLoss = loss;
        });
        f.Box("Wall", new Vector3(0, 0, 3), new Vector3(4, 4, 1));   // face at z = 2.5
        // At 0.2 m a step the wall's face is met in the 13th step of flight, and 16 steps give 15
        // of them.
        f.Steps(16);

        Assert.Equal(alive ? 1 : 0, ps.ParticleCount);
        if (!alive) return;
        var p = ps.Particles[0];
        // The hit reverses the speed and scales it by the bounce: 10 becomes -5 at 0.5, and 0 at
        // 0.
        Assert.Equal(speedAfter, p.Velocity.Z, 3);
        Assert.True(p.Position.Z < 2.5f);
    }

    [Fact]
    public void Hit_objects_and_the_system_hear_one_particle_collision_per_step_however_many_particles_hit()
    {
        var (f, ps) = Emitter(p =>
        {
            p.Bursts = [new ParticleBurst { Count = 10 }];
            p.Looping = false;
            p.CollisionEnabled = true;
            // A full lifetime loss kills each particle at its first hit. With no spread all ten
            // arrive in the same step, so one event per side shows that the hits were merged.
            p.LifetimeLoss = 1;
        });
        var wall = f.Box("Wall", new Vector3(0, 0, 3), new Vector3(4, 4, 1));
        var heard = wall.Object.AddComponent<ContactRecorder>();
        var own = ps.Object.AddComponent<ContactRecorder>();
        f.Steps(16);

        Assert.Equal(["Particle:Sprinkler"], heard.Events);
        Assert.Equal(["Particle:Wall"], own.Events);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void The_layer_mask_and_triggers_let_particles_through_and_a_rigid_body_s_object_hears_its_child_collider_s_hits()
    {
        var (f, ps) = Emitter(p =>
        {
            p.Bursts = [new ParticleBurst { Count = 1 }];
            p.Looping = false;
            p.CollisionEnabled = true;
            // The mask has the bit of layer 7 cleared and the others set, so Glass is passed by
            // its layer while Mist is passed for being a trigger.
            p.CollisionLayerMask = ~(1 << 7);
            p.LifetimeLoss = 1;
        });
        f.Box("Mist", new Vector3(0, 0, 2), new Vector3(4, 4, 0.5f), trigger: true);
        f.Box("Glass", new Vector3(0, 0, 4), new Vector3(4, 4, 0.5f), layer: 7);
        var crate = f.Scene.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0, 0, 8);
        crate.AddComponent(new RigidBody { IsKinematic = true });
        var side = f.Scene.CreateObject("Side", crate);
        // The child sits at the crate's position, so its near face is at z = 7.5, reached after 38
        // steps of flight, well within the 60.
        side.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 1) });
        var crateHeard = crate.AddComponent<ContactRecorder>();
        var sideHeard = side.AddComponent<ContactRecorder>();
        f.Steps(60);

        // One hit is told to both the object with the rigid body and the child with the collider,
        // once each.
        Assert.Equal(["Particle:Sprinkler"], crateHeard.Events);
        Assert.Equal(["Particle:Sprinkler"], sideHeard.Events);
    }
}
