/*
 * Shared scaffolding for the 2D physics tests: a scene, shortcuts that place colliders and bodies
 * in it, and a recorder for contact notifications. The placing helpers all go through Place, which
 * poses an object before adding the component, and Steps then advances the scene clock. A test
 * attaches a Contact2DRecorder to an object before stepping and reads its lists afterwards.
 */
using System.Numerics;
using Outpost.Host.Physics2D;
using Outpost.Host.Scene;

namespace Outpost.Host.Tests.Physics2D;

/// <summary>A tiny scene with a 2D world and helpers to place 2D bodies and colliders.</summary>
internal sealed class Physics2DFixture
{
    public readonly Scene.Scene Scene = new();

    public PhysicsWorld2D World => PhysicsWorld2D.Of(Scene);

    public List<string> Warnings => Scene.Services.MemoryLog!.Messages(Platform.LogLevel.Warning);

    /// <summary>
    /// The position is in world space even under a parent, because the parent is set first and the
    /// world position written after it. Posing comes before AddComponent, so the component starts
    /// out in its final place.
    /// </summary>
    public T Place<T>(string name, Vector2 position, float degreesAboutZ = 0, SceneObject? parent = null) where T : Component, new()
    {
        var o = Scene.CreateObject(name, parent);
        o.Transform.Position = new Vector3(position, 0);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesAboutZ * MathF.PI / 180f);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// The centre lies half the default thickness of 1 below y, which puts the top face exactly at
    /// y.
    /// </summary>
    public BoxCollider2D Ground(float y = 0, float width = 40) => Ramp("ground", new Vector2(0, y - 0.5f), 0, width);

    public BoxCollider2D Ramp(string name, Vector2 centre, float degrees, float length = 10, float thickness = 1)
    {
        var c = Place<BoxCollider2D>(name, centre, degrees);
        c.Size = new Vector2(length, thickness);
        return c;
    }

    /// <summary>
    /// The collider is sized before the body joins it on the same object. The body is returned;
    /// tests reach the collider through its object.
    /// </summary>
    public Rigidbody2D Crate(string name, Vector2 position, float size = 1, float degrees = 0)
    {
        var c = Place<BoxCollider2D>(name, position, degrees);
        c.Size = new Vector2(size);
        return c.Object.AddComponent<Rigidbody2D>();
    }

    public Rigidbody2D Ball(string name, Vector2 position, float radius = 0.5f)
    {
        var c = Place<CircleCollider2D>(name, position);
        c.Radius = radius;
        return c.Object.AddComponent<Rigidbody2D>();
    }

    /// <summary>Runs whole physics steps (one 0.02 s frame each).</summary>
    public void Steps(int n)
    {
        // A frame as long as the fixed time step yields one physics step, so n frames make n
        // steps.
        for (var i = 0; i < n; i++) Scene.Frame(Scene.Clock.FixedDeltaTime);
    }
}

/// <summary>Records the 2D contact notifications its object receives.</summary>
internal sealed class Contact2DRecorder : Component, Host.Physics.IContactReceiver
{
    public readonly List<string> Events = new();
    public readonly List<Collision2DRecord> Enters = new();

    /// <summary>
    /// Matching from the start of the text keeps "Enter" from counting "TriggerEnter:gate".
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));

    /// <summary>
    /// The record is kept beside the text so that tests can examine its normals, points and
    /// velocity.
    /// </summary>
    public void Collision2DEntered(Collision2DRecord collision) { Events.Add("Enter:" + collision.Object.Name); Enters.Add(collision); }

    public void Collision2DStayed(Collision2DRecord collision) => Events.Add("Stay:" + collision.Object.Name);

    public void Collision2DExited(Collision2DRecord collision) => Events.Add("Exit:" + collision.Object.Name);

    public void Trigger2DEntered(Collider2D other) => Events.Add("TriggerEnter:" + other.Object.Name);

    public void Trigger2DStayed(Collider2D other) => Events.Add("TriggerStay:" + other.Object.Name);

    public void Trigger2DExited(Collider2D other) => Events.Add("TriggerExit:" + other.Object.Name);
}
