using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

public sealed partial class ParticleSystem
{
    // A bounced particle is put back this far off the surface, so that its next ray starts outside the collider.
    private const float Skin = 0.002f;

    private readonly List<Collider> _hitObjects = new();
    private PhysicsWorld? _world;

    private void Simulate(float dt)
    {
        var gravity = GravityModifier != 0 ? WorldOf().Gravity * GravityModifier : Vector3.Zero;
        var collide = CollisionEnabled;
        var world = collide ? WorldOf() : null;
        var filter = new QueryFilter(CollisionLayerMask, TriggerInteraction.ignore);
        var collisions = 0;
        var particles = _particles;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for particles drawn blended: the last one takes the dead one's place.
                particles[i] = particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            var move = p.Velocity * dt;
            if (world != null && Collide(world, filter, ref p, move))
            {
                collisions++;
                if (p.Age >= p.Lifetime)
                {
                    particles[i] = particles[--_count];
                    continue;
                }
            }
            else
            {
                p.Position += move;
            }
            i++;
        }
        CollisionsLastStep = collisions;
        if (_hitObjects.Count > 0) Notify();
    }

    private bool Collide(PhysicsWorld world, in QueryFilter filter, ref Particle p, Vector3 move)
    {
        var length = move.Length();
        if (!(length > 0)) return false;
        var direction = move / length;
        if (!world.Raycast(p.Position, direction, out var hit, length, filter)) return false;
        var n = hit.Normal;
        var along = Vector3.Dot(p.Velocity, n);
        // Only speed into the surface is turned round; a particle sliding away from it keeps its velocity.
        if (along < 0) p.Velocity -= (1f + Math.Clamp(Bounce, 0f, 1f)) * along * n;
        p.Position = hit.Point + n * Skin;
        p.Lifetime -= Math.Clamp(LifetimeLoss, 0f, 1f) * p.StartLifetime;
        if (SendCollisionMessages) RememberHit(hit.Collider!);
        return true;
    }

    private void RememberHit(Collider collider)
    {
        for (var i = 0; i < _hitObjects.Count; i++)
            if (ReferenceEquals(_hitObjects[i].Object, collider.Object)) return;
        _hitObjects.Add(collider);
    }

    private void Notify()
    {
        // One notification per object hit and step. Receivers may destroy things, so the list is read by index
        // and emptied only at the end.
        var self = Object;
        for (var i = 0; i < _hitObjects.Count; i++)
        {
            var c = _hitObjects[i];
            if (!c.Exists) continue;
            ContactDelivery.DeliverToSide(c, c.AttachedRigidBody, ContactDelivery.Kind.Particle, self);
            if (SceneObject.IsAlive(self)) ContactDelivery.ParticleCollided(self, c.Object);
        }
        _hitObjects.Clear();
    }

    private PhysicsWorld WorldOf()
    {
        if (_world == null || !ReferenceEquals(_world.Scene, Scene)) _world = PhysicsWorld.Of(Scene);
        return _world;
    }
}
