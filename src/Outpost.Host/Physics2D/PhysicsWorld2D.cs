using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using Outpost.Host.Physics;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics2D;

/// <summary>
/// The 2D physics of one scene on Aether.Physics2D: <see cref="Rigidbody2D"/> bodies and <see cref="Collider2D"/>
/// shapes in the world's XY plane. It steps at the scene's fixed step, single-threaded, after the components'
/// physics-step calls, with the X and Y of the scene's gravity; then it writes the bodies' poses to their
/// transforms and delivers 2D collision and trigger notifications through <see cref="ContactDelivery"/>.
/// Scenes on different threads may step their 2D worlds at the same time: the library's steps then take turns, and
/// each world moves exactly as it would alone. Get it with <see cref="Of"/>.
/// </summary>
public sealed partial class PhysicsWorld2D : ISceneSystem
{
    private readonly World _world;
    private SolverIterations _iterations = new()
    {
        VelocityIterations = 8,
        PositionIterations = 3,
        TOIVelocityIterations = 8,
        TOIPositionIterations = 20,
        AutoClearForces = true,
    };
    private PhysicsWorld? _world3D;

    // The library works out every contact with an edge chain in one scratch shape shared by all its worlds, so two
    // scenes stepping at once on different threads would bend each other's contacts and their runs would no longer
    // repeat. Steps take turns; a lone scene never waits.
    private static readonly Lock LibraryScratch = new();

    static PhysicsWorld2D()
    {
        // Aether's time-of-impact pass allocates for every awake body touching a static one, each step; the
        // panel-sized scenes this world runs do without it (fast small bodies may tunnel through thin edges).
        Settings.ContinuousPhysics = false;
    }

    private PhysicsWorld2D(Scene.Scene scene)
    {
        Scene = scene;
        _world = new World(nkast.Aether.Physics2D.Common.Vector2.Zero);
        _world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        _world.ContactManager.ContactFilter = LayersMeet;
        _world.ContactManager.BeginContact = MixMaterials;
    }

    /// <summary>The 2D world of <paramref name="scene"/>, created and added to the scene on first use.</summary>
    public static PhysicsWorld2D Of(Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = scene.GetSystem<PhysicsWorld2D>();
        if (world != null) return world;
        world = new PhysicsWorld2D(scene);
        scene.AddSystem(world);
        return world;
    }

    /// <summary>The scene this world simulates.</summary>
    public Scene.Scene Scene { get; }

    /// <summary>Gravity of the 2D world: the X and Y of the scene's physics gravity.</summary>
    public Vector2 Gravity
    {
        get
        {
            var g = World3D.Gravity;
            return new Vector2(g.X, g.Y);
        }
    }

    /// <summary>Number of 2D colliders taking part (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Number of 2D rigid bodies taking part.</summary>
    public int RigidbodyCount => _bodies.Count;

    /// <summary>The 2D colliders taking part, in the order they joined.</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    /// <summary>The library world, for the host's own tests and benchmarks.</summary>
    internal World Aether => _world;

    private PhysicsWorld World3D => _world3D ??= PhysicsWorld.Of(Scene);

    /// <inheritdoc/>
    public void PhysicsStep(float dt)
    {
        if (_colliders.Count == 0 && _bodies.Count == 0) return;
        ReadTransforms();
        Sync();
        var g = Gravity;
        _world.Gravity = g.ToA();
        PrepareBodies(g);
        lock (LibraryScratch) _world.Step(dt, ref _iterations);
        WriteTransforms();
        Notify();
    }

    /// <summary>Whether the layers of two fixtures' colliders meet, by the scene's layer collision settings.</summary>
    private bool LayersMeet(Fixture a, Fixture b) =>
        a.Tag is not Collider2D ca || b.Tag is not Collider2D cb || World3D.LayersCollide(ca.Object.Layer, cb.Object.Layer);

    // Where two surfaces touch the larger friction and the larger bounciness apply, as in the 3D world.
    private static bool MixMaterials(nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact)
    {
        contact.Friction = MathF.Max(contact.FixtureA.Friction, contact.FixtureB.Friction);
        contact.Restitution = MathF.Max(contact.FixtureA.Restitution, contact.FixtureB.Restitution);
        return true;
    }

    // Gravity beyond the library's own (which pulls every body at scale 1) and the velocities contacts begin with.
    private void PrepareBodies(Vector2 g)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null || body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static) continue;
            rb.StepStartVelocity = body.LinearVelocity.ToN();
            if (body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic || !body.Awake) continue;
            var scale = rb.GravityScale;
            if (scale != 1f) body.ApplyForce((g * ((scale - 1f) * body.Mass)).ToA());
        }
    }
}
