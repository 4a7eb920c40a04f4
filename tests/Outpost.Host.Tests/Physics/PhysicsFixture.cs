/*
 * Gives physics tests a scene of their own and short ways to fill it, step it and read its
 * warnings. The helpers share one Scene: what they create there is what World, looked up from that
 * scene on each access, simulates and queries. A ContactRecorder is added to an object as a
 * component and turns the notifications it gets into "kind:name" strings in one Events list, in
 * order of arrival, with the payload of some kinds kept in typed lists beside it.
 */
using System.Numerics;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Physics;

/// <summary>A tiny scene with a physics world and helpers to place colliders.</summary>
internal sealed class PhysicsFixture
{
    public readonly Scene.Scene Scene = new();

    public PhysicsWorld World => PhysicsWorld.Of(Scene);

    /// <summary>
    /// Relies on the scene's services having a memory log; without one the read throws instead of
    /// giving an empty list.
    /// </summary>
    public List<string> Warnings => Scene.Services.MemoryLog!.Messages(Platform.LogLevel.Warning);

    /// <summary>
    /// The object gets its layer and position before the collider is added, so the collider joins
    /// an object already in place.
    /// </summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = Scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var c = new BoxCollider { Size = size, IsTrigger = trigger };
        o.AddComponent(c);
        return c;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = position;
        var c = new SphereCollider { Radius = radius, IsTrigger = trigger };
        o.AddComponent(c);
        return c;
    }

    public (SphereCollider Collider, RigidBody Body) Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var c = Sphere(name, position, radius);
        var rb = new RigidBody { Mass = mass };
        c.Object.AddComponent(rb);
        return (c, rb);
    }

    /// <summary>Runs whole physics steps (one 0.02 s frame each).</summary>
    public void Steps(int n)
    {
        // Passing exactly FixedDeltaTime makes one frame worth one step, so Steps(50) advances one
        // second at 0.02 s.
        for (var i = 0; i < n; i++) Scene.Frame(Scene.Clock.FixedDeltaTime);
    }
}

/// <summary>Records the contact notifications its object receives.</summary>
internal sealed class ContactRecorder : Component, IContactReceiver
{
    public readonly List<string> Events = new();
    public readonly List<CollisionRecord> Collisions = new();
    public readonly List<ControllerHitRecord> ControllerHits = new();
    public readonly List<Collider> TriggerOthers = new();
    public readonly List<CollisionRecord> Stays = new();

    /// <summary>
    /// The colon makes the kind match as a whole: "CollisionEnter" counts "CollisionEnter:floor",
    /// while plain "Collision" counts nothing.
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));

    public void CollisionEntered(CollisionRecord collision) { Events.Add("CollisionEnter:" + collision.Object.Name); Collisions.Add(collision); }

    public void CollisionStayed(CollisionRecord collision) { Events.Add("CollisionStay:" + collision.Object.Name); Stays.Add(collision); }

    public void CollisionExited(CollisionRecord collision) { Events.Add("CollisionExit:" + collision.Object.Name); Exits.Add(collision); }

    public readonly List<CollisionRecord> Exits = new();

    public void ControllerCollided(ControllerHitRecord hit) { Events.Add("ControllerHit:" + hit.Object.Name); ControllerHits.Add(hit); }

    public void ParticleCollided(SceneObject other) => Events.Add("Particle:" + other.Name);

    public void TriggerEntered(Collider other) { Events.Add("TriggerEnter:" + other.Object.Name); TriggerOthers.Add(other); }

    public void TriggerStayed(Collider other) => Events.Add("TriggerStay:" + other.Object.Name);

    public void TriggerExited(Collider other) => Events.Add("TriggerExit:" + other.Object.Name);
}
