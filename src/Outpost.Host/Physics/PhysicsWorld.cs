using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

/// <summary>
/// The physics of one scene on Jitter2: colliders, rigid bodies, character controllers, queries, and the
/// collision and trigger notifications. It steps once per fixed step, single-threaded and deterministic,
/// after the components' physics-step calls. Get it with <see cref="Of"/>.
/// </summary>
public sealed partial class PhysicsWorld : ISceneSystem
{
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<BodyLink> _links = new();
    // The links of rigid bodies, in the order of _links: what forces, write-back and damping walk each step.
    private readonly List<BodyLink> _bodyLinks = new();
    private readonly List<BodyLink> _movedOwnLinks = new();
    private readonly HashSet<Collider> _pendingColliders = new();
    private readonly List<Collider> _pendingScratch = new();
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly int[] _layerCollision = new int[32];
    private readonly List<Jitter2.Dynamics.Arbiter> _arbiters = new();
    private bool _dirty;
    private float _dampingStep;
    private readonly HashSet<Collider> _rehome = new();
    private readonly List<Collider> _rehomeScratch = new();
    private Vector3 _gravity = new(0, -9.81f, 0);

    private PhysicsWorld(Scene.Scene scene)
    {
        Scene = scene;
        Jitter = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Jitter2 applies gravity one step late; the world adds it itself, in the step it belongs to.
            Gravity = Jitter2.LinearMath.JVector.Zero,
            BroadPhaseFilter = new LayerPairFilter(this),
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
        };
        for (var i = 0; i < 32; i++) _layerCollision[i] = -1;
        InitQueries();
    }

    /// <summary>The physics world of <paramref name="scene"/>, created and added to the scene on first use.</summary>
    public static PhysicsWorld Of(Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = scene.GetSystem<PhysicsWorld>();
        if (world != null) return world;
        world = new PhysicsWorld(scene);
        scene.AddSystem(world);
        return world;
    }

    /// <summary>The scene this world simulates.</summary>
    public Scene.Scene Scene { get; }

    internal World Jitter { get; }

    /// <summary>Gravity in world units per second squared; (0, −9.81, 0) by default. Non-finite values are refused.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!ValueLimits.Within(value, ValueLimits.MaxAcceleration))
            {
                Scene.Log.Warning($"Physics gravity {value} is not valid (finite, at most {ValueLimits.MaxAcceleration} m/s² on each axis); it is ignored.");
                return;
            }
            _gravity = value;
            for (var i = 0; i < _links.Count; i++) _links[i].Wake();
        }
    }

    /// <summary>Whether queries that follow the global setting (<see cref="TriggerInteraction.useGlobal"/>) report triggers; true by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>When set, the world adds a wire of every collider to the scene's debug drawing each frame.</summary>
    public bool DrawColliders { get; set; }

    /// <summary>When set, the world draws each contact point of the last step with a short line along its normal.</summary>
    public bool DrawContacts { get; set; }

    /// <summary>Colour of contact normals.</summary>
    public Vector4 ContactColor { get; set; } = new(1f, 0.25f, 0.2f, 1f);

    /// <summary>Colour of solid collider wires.</summary>
    public Vector4 ColliderWireColor { get; set; } = new(0.55f, 0.9f, 0.35f, 1f);

    /// <summary>Colour of trigger collider wires.</summary>
    public Vector4 TriggerWireColor { get; set; } = new(0.35f, 0.7f, 1f, 1f);

    /// <summary>Number of colliders taking part (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Number of rigid bodies taking part.</summary>
    public int RigidBodyCount => _bodies.Count;

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide (and meet as triggers).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a > 31 || (uint)b > 31)
        {
            Scene.Log.Warning($"Layer collision {a}/{b}: a layer is a number from 0 to 31; the setting is ignored.");
            return;
        }
        if (collide)
        {
            _layerCollision[a] |= 1 << b;
            _layerCollision[b] |= 1 << a;
        }
        else
        {
            _layerCollision[a] &= ~(1 << b);
            _layerCollision[b] &= ~(1 << a);
        }
        for (var i = 0; i < _links.Count; i++) _links[i].Wake();
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide; false for layers out of range.</summary>
    public bool GetLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && ((_layerCollision[a] >> b) & 1) != 0;

    /// <summary>The mask of layers that layer <paramref name="layer"/> collides with.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer <= 31 ? _layerCollision[layer] : 0;

    internal bool LayersCollide(int a, int b) => ((_layerCollision[a] >> b) & 1) != 0;

    /// <summary>
    /// Brings the physics world up to date with the scene at once: new, changed and removed colliders and
    /// bodies, and every transform written since the last step. Queries see structural changes on their
    /// own; a moved object is seen after the next step, or after this call.
    /// </summary>
    public void SyncTransforms()
    {
        SyncStructure();
        SyncPoses(Scene.Clock.FixedDeltaTime, teleportKinematic: true);
    }

    void ISceneSystem.PhysicsStep(float dt) => Step(dt);

    void ISceneSystem.DrawDebug()
    {
        if (DrawColliders) DrawColliderWires(Scene.Services.Debug);
        if (DrawContacts) DrawContactNormals(Scene.Services.Debug);
    }

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds and delivers its notifications.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt)) return;
        SyncStructure();
        SyncPoses(dt, teleportKinematic: false);
        if (dt != _dampingStep)
        {
            _dampingStep = dt;
            for (var i = 0; i < _bodyLinks.Count; i++) _bodyLinks[i].ApplyDamping(dt);
        }
        SimulateWheels(dt);
        ApplySprings();
        SimulateJoints(dt);
        ApplyPendingForces(dt);
        StepContained(dt);
        WriteBack();
        FindContacts();
        FindTriggerOverlaps();
        DeliverNotes();
    }

    /// <summary>
    /// Steps the physics library. The values that reach it are checked where they enter, so it should never throw;
    /// should it throw anyway, the bodies it cannot work with (non-finite or out-of-range poses and velocities) are
    /// taken out with one error each and the frame goes on.
    /// </summary>
    private void StepContained(float dt)
    {
        try
        {
            Jitter.Step(dt, false);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException)
        {
            var bad = new List<BodyLink>();
            foreach (var link in _links)
            {
                var b = link.Body;
                if (!ValueLimits.Within(b.Position.ToN(), ValueLimits.MaxCoordinate) || !ValueLimits.Within(b.Velocity.ToN(), ValueLimits.MaxSpeed)
                    || !ValueLimits.Within(b.AngularVelocity.ToN(), ValueLimits.MaxAngularSpeed)) bad.Add(link);
            }
            var why = e.Message.ReplaceLineEndings(" ");
            if (bad.Count == 0) Scene.Log.Error($"Physics: a step failed ({why}); it is skipped.");
            foreach (var link in bad)
            {
                var obj = link.Component?.Object ?? link.Own?.Object;
                Scene.Log.Error($"Physics: \"{obj?.Name}\" could not be simulated ({why}); its body is taken out.", obj);
                foreach (var c in link.Colliders.ToArray()) c.Enabled = false;
                link.Own?.Enabled = false;
                link.Component?.Enabled = false;
            }
        }
    }

    /// <summary>Refuses contact between triggers, layers that do not collide and bodies that detect no collisions.</summary>
    private sealed class LayerPairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        // The colliders' query bits hold the trigger flag, layer and detection switch, so the objects and bodies stay untouched.
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            ColliderShapes.Of(proxyA) is not { } a || ColliderShapes.Of(proxyB) is not { } b || world.MayTouch(a.QueryBits, b.QueryBits);
    }

    /// <summary>
    /// Whether two colliders with these <see cref="Collider.QueryBits"/> collide: neither is a trigger or on a body that
    /// detects no collisions, and their layers collide.
    /// </summary>
    private bool MayTouch(ulong a, ulong b) =>
        ((a | b) & (Collider.QueryTriggerBit | Collider.QueryUndetectedBit)) == 0 && (LayerMaskOf(a) & (uint)b) != 0;

    /// <summary>The layers that a collider with these <see cref="Collider.QueryBits"/> collides with, one bit each.</summary>
    private uint LayerMaskOf(ulong queryBits) => (uint)_layerCollision[BitOperations.TrailingZeroCount(queryBits)];

    /// <summary>Drops the contacts a body has now, so that a changed filter takes effect at once.</summary>
    internal void DropContacts(BodyLink link)
    {
        _arbiters.Clear();
        foreach (var a in link.Body.Contacts) _arbiters.Add(a);
        for (var i = 0; i < _arbiters.Count; i++) Jitter.Remove(_arbiters[i]);
        _arbiters.Clear();
    }
}
