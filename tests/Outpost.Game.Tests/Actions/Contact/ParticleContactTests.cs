/*
 * Sprays real particles from one object onto the owner through simulated frames and checks that
 * the machine raises the configured event, carrying the emitting object's name and zero force, no
 * more often than physics steps ran.
 */
using System.Numerics;
using Outpost.Game.Actions.Contact;
using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Tests.Actions.Contact;

public class ParticleContactTests
{
    [Fact]
    public void Particles_that_hit_the_owner_reach_its_machine_as_particle_collisions_naming_the_sprinkler()
    {
        var rig = new ContactRig();
        rig.OwnerCollider.IsTrigger = false;
        rig.Owner.Transform.Position = new Vector3(0, 0, 4);
        rig.Add<CollisionEventPlus>(a =>
        {
            a.collision = CollisionKind.particleCollision;
            a.options = CollisionEventPlus.Options.LayerOnly;
            a.collideLayer = new IntParam(6);
            a.sendEvent = new EventRef("hit");
            a.storeCollideObject.Bind(rig.Stored);
            a.storeForce.Bind(rig.Force);
        });
        var sprinkler = rig.Plain("Sprinkler", "Water", 6);
        sprinkler.AddComponent(new SphereCollider { Radius = 0.2f });
        // The mask covers every layer except 6, the sprinkler's own, so the stream does not
        // collide with the SphereCollider around its source. The action's collideLayer of 6 still
        // matches, because it tests the object the particles come from.
        sprinkler.AddComponent(new ParticleSystem
        {
            RateOverTime = 100, StartSpeed = 8, SpreadAngle = 5, CollisionEnabled = true,
            CollisionLayerMask = ~(1 << 6), LifetimeLoss = 1,
        });
        rig.Start();
        rig.Frames(30);

        Assert.True(rig.Machine.notifyParticleCollision);
        Assert.NotEmpty(rig.Events);
        Assert.All(rig.Events, e => Assert.Equal(("hit", "Sprinkler", 0f), e));
        // One notification per physics step while particles hit, not one per particle.
        Assert.True(rig.Events.Count <= rig.Scene.Clock.StepCount);
    }
}
