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
            if (!JitterMath.IsFinite(value))
            {
                Scene.Log.Warning($"Physics gravity {value} is not finite; it is ignored.");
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
            for (var i = 0; i < _links.Count; i++) _links[i].ApplyDamping(dt);
        }
        SimulateWheels(dt);
        ApplySprings();
        ApplyPendingForces(dt);
        Jitter.Step(dt, false);
        WriteBack();
        FindContacts();
        FindTriggerOverlaps();
        DeliverNotes();
    }

    internal void Add(Collider c)
    {
        if (c.Registered) return;
        c.World = this;
        c.Registered = true;
        _colliders.Add(c);
        MarkChanged(c);
    }

    internal void Remove(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _colliders.Remove(c);
        _pendingColliders.Remove(c);
        _rehome.Remove(c);
        Detach(c);
        EndContactsOf(c);
        _dirty = true;
    }

    internal void Add(RigidBody rb)
    {
        if (rb.World == this && _bodies.Contains(rb)) return;
        rb.World = this;
        _bodies.Add(rb);
        _dirty = true;
        // Colliders below the body may now belong to it; the rest of the world is not touched.
        _rehomeScratch.Clear();
        rb.Object.GetComponentsInChildren(_rehomeScratch, includeInactive: true);
        for (var i = 0; i < _rehomeScratch.Count; i++)
            if (_rehomeScratch[i].Registered) _rehome.Add(_rehomeScratch[i]);
        _rehomeScratch.Clear();
    }

    internal void Remove(RigidBody rb)
    {
        if (!_bodies.Remove(rb)) return;
        var link = rb.Link;
        rb.Link = null;
        rb.PendingForce = rb.PendingAcceleration = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
        if (link != null)
        {
            link.ClearShapes();
            foreach (var c in link.Colliders)
            {
                c.Link = null;
                c.Shapes.Clear();
                if (c.Registered) _pendingColliders.Add(c);
            }
            link.Colliders.Clear();
            DestroyLink(link);
        }
        _dirty = true;
    }

    internal void MarkChanged(Collider c)
    {
        if (!c.Registered) return;
        _pendingColliders.Add(c);
        _dirty = true;
    }

    internal void MarkChanged(RigidBody rb)
    {
        if (rb.Link == null) return;
        rb.Link.ShapesDirty = true;
        _dirty = true;
    }

    internal void MapShape(RigidBodyShape shape, Collider c) => _shapeOwners[shape.ShapeId] = c;

    internal void UnmapShapes(Collider c)
    {
        for (var i = 0; i < c.Shapes.Count; i++) _shapeOwners.Remove(c.Shapes[i].ShapeId);
    }

    internal bool TryGetCollider(ulong shapeId, out Collider collider) => _shapeOwners.TryGetValue(shapeId, out collider!);

    /// <summary>Takes a collider out of its body (or removes its own body).</summary>
    private void Detach(Collider c)
    {
        var link = c.Link;
        c.Link = null;
        if (link == null) return;
        if (link.Own == c)
        {
            link.ClearShapes();
            link.Colliders.Clear();
            DestroyLink(link);
        }
        else
        {
            UnmapShapes(c);
            for (var i = 0; i < c.Shapes.Count; i++) link.Body.RemoveShape(c.Shapes[i], Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
            link.Colliders.Remove(c);
            link.ShapesDirty = true;
            link.Wake();
        }
        c.Shapes.Clear();
    }

    private void DestroyLink(BodyLink link)
    {
        _links.Remove(link);
        Jitter.Remove(link.Body);
    }

    private void SyncStructure()
    {
        if (!_dirty) return;
        _dirty = false;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Link != null) continue;
            rb.Link = new BodyLink(this, rb);
            _links.Add(rb.Link);
        }
        if (_pendingColliders.Count > 0)
        {
            _pendingScratch.Clear();
            foreach (var c in _pendingColliders) _pendingScratch.Add(c);
            _pendingColliders.Clear();
            // Scene order keeps the build deterministic whatever order the set holds them in.
            _pendingScratch.Sort(static (a, b) => a.Id.CompareTo(b.Id));
            for (var i = 0; i < _pendingScratch.Count; i++) Place(_pendingScratch[i], changed: true);
        }
        if (_rehome.Count > 0)
        {
            _pendingScratch.Clear();
            foreach (var c in _rehome) _pendingScratch.Add(c);
            _rehome.Clear();
            _pendingScratch.Sort(static (a, b) => a.Id.CompareTo(b.Id));
            for (var i = 0; i < _pendingScratch.Count; i++) Place(_pendingScratch[i], changed: false);
        }
        for (var i = 0; i < _links.Count; i++)
            if (_links[i].ShapesDirty) _links[i].Rebuild();
        _triggers.Clear();
        _wheels.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i] is WheelCollider wheel) _wheels.Add(wheel);
            else if (_colliders[i].IsTrigger) _triggers.Add(_colliders[i]);
        }
    }

    /// <summary>
    /// Puts a collider into the body it belongs to now: its rigid body's, or one of its own. Its shapes are
    /// rebuilt when it <paramref name="changed"/> or moves to another body.
    /// </summary>
    private void Place(Collider c, bool changed)
    {
        if (!c.Registered) return;
        var owner = c.OwnsBody ? null : c.AttachedRigidBody;
        var target = owner?.Link;
        if (owner != null && target == null) return; // the body is not registered yet; it re-places everything when it is
        if (target == null)
        {
            var kinematic = c is CharacterController || (c.IsTriangleKind && c.AttachedRigidBody != null);
            if (c.Link != null && c.Link.Own == c && (c.Link.Body.MotionType == Jitter2.Dynamics.MotionType.Kinematic) == kinematic)
            {
                if (changed) c.Link.ShapesDirty = true;
                return;
            }
            Detach(c);
            var own = new BodyLink(this, c, kinematic);
            _links.Add(own);
            c.Link = own;
            return;
        }
        if (c.Link != target)
        {
            Detach(c);
            target.Colliders.Add(c);
            c.Link = target;
            changed = true;
        }
        if (changed) target.ShapesDirty = true;
    }

    private void SyncPoses(float dt, bool teleportKinematic)
    {
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.Own != null) SyncOwnPose(link);
            else SyncBodyPose(link, dt, teleportKinematic);
        }
        // Re-homing found while syncing (a collider moved under or out of a rigid body) is applied at once.
        if (_dirty) SyncStructure();
    }

    private void SyncOwnPose(BodyLink link)
    {
        var c = link.Own!;
        var t = c.Transform;
        if (t.Version == c.SeenVersion) return;
        if (!c.OwnsBody && c.AttachedRigidBody != null)
        {
            MarkChanged(c);
            return;
        }
        if (c.IsTriangleKind && (c.AttachedRigidBody != null) == link.IsStatic)
        {
            MarkChanged(c);
            return;
        }
        if (t.LossyScale != c.SeenScale)
        {
            link.Rebuild();
            return;
        }
        c.GetWorldPose(out var p, out var q);
        link.SetPose(p, q);
        c.SeenVersion = t.Version;
        link.SeenVersion = t.Version;
    }

    private void SyncBodyPose(BodyLink link, float dt, bool teleportKinematic)
    {
        var rb = link.Component!;
        var t = rb.Transform;
        var moved = t.Version != link.SeenVersion;
        for (var i = 0; i < link.Colliders.Count; i++)
        {
            var c = link.Colliders[i];
            if (c.Transform.Version == c.SeenVersion) continue;
            if (c.AttachedRigidBody != rb) MarkChanged(c);
            else if (c.Object != rb.Object && link.RelativePoseChanged(c)) link.ShapesDirty = true;
            else c.SeenVersion = c.Transform.Version;
        }
        if (!moved) return;
        if (t.LossyScale != link.SeenScale || link.ShapesDirty)
        {
            link.Rebuild();
            link.Wake();
            return;
        }
        var objPos = t.Position;
        var objRot = t.Rotation;
        var bodyPos = objPos + Vector3.Transform(link.Offset, objRot);
        if (rb.IsKinematic && !teleportKinematic && dt > 0)
        {
            // Carry a kinematic body to where its transform now is over this step, so it pushes what it meets.
            link.HasKinematicTarget = true;
            link.TargetPosition = bodyPos;
            link.TargetRotation = objRot;
            var current = link.Body.Orientation.ToN();
            link.Body.Velocity = ((bodyPos - link.Body.Position.ToN()) / dt).ToJ();
            var dq = Quaternion.Normalize(objRot * Quaternion.Inverse(current));
            if (dq.W < 0) dq = -dq;
            var sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
            var angle = 2f * MathF.Atan2(sinHalf, dq.W);
            var omega = sinHalf > 1e-7f ? new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt) : Vector3.Zero;
            link.Body.AngularVelocity = omega.ToJ();
        }
        else
        {
            link.SetPose(bodyPos, objRot);
            link.Wake();
        }
        link.SeenVersion = t.Version;
    }

    private void ApplyPendingForces(float dt)
    {
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            var rb = link.Component;
            if (rb == null) continue;
            link.PreStepVelocity = link.Body.Velocity.ToN();
            if (rb.IsKinematic) continue;
            // Through the raw data: the Velocity setter would restart the body's count towards sleep.
            if (rb.UseGravity && link.Body.IsActive)
                link.Body.Data.Velocity += (_gravity * dt).ToJ();
            if (rb.PendingForce != Vector3.Zero || rb.PendingAcceleration != Vector3.Zero)
            {
                var dv = (rb.PendingForce / rb.Mass + rb.PendingAcceleration) * dt;
                link.Body.Velocity = (link.Body.Velocity.ToN() + dv).ToJ();
                rb.PendingForce = rb.PendingAcceleration = Vector3.Zero;
                link.Wake();
            }
            if (rb.PendingTorque != Vector3.Zero || rb.PendingAngularAcceleration != Vector3.Zero)
            {
                var dw = (link.InverseInertiaWorld(rb.PendingTorque) + rb.PendingAngularAcceleration) * dt;
                link.Body.AngularVelocity = (link.Body.AngularVelocity.ToN() + dw).ToJ();
                rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
                link.Wake();
            }
            ClampAngular(link, rb);
        }
    }

    private static void ClampAngular(BodyLink link, RigidBody rb)
    {
        var w = link.Body.AngularVelocity.ToN();
        var max = rb.MaxAngularVelocity;
        var len2 = w.LengthSquared();
        if (len2 > max * max) link.Body.AngularVelocity = (w * (max / MathF.Sqrt(len2))).ToJ();
    }

    private void WriteBack()
    {
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            var rb = link.Component;
            if (rb == null) continue;
            if (link.HasKinematicTarget)
            {
                link.HasKinematicTarget = false;
                link.SetPose(link.TargetPosition, link.TargetRotation);
                link.Body.Velocity = default;
                link.Body.AngularVelocity = default;
                continue;
            }
            if (!link.Body.IsActive)
            {
                // A body may fall asleep with the gravity of its last step still in its velocity; at rest it has none.
                ref var data = ref link.Body.Data;
                data.Velocity = default;
                data.AngularVelocity = default;
                continue;
            }
            ClampAngular(link, rb);
            link.GetObjectPose(out var p, out var q);
            var t = rb.Transform;
            t.Rotation = q;
            t.Position = p;
            link.SeenVersion = t.Version;
            for (var k = 0; k < link.Colliders.Count; k++)
            {
                var c = link.Colliders[k];
                c.SeenVersion = c.Transform.Version;
            }
        }
    }

    /// <summary>Refuses contact between triggers, layers that do not collide and bodies that detect no collisions.</summary>
    private sealed class LayerPairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Collider;
            var cb = b.Collider;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            if (!world.LayersCollide(ca.Object.Layer, cb.Object.Layer)) return false;
            return !Excluded(ca) && !Excluded(cb);
        }
    }

    /// <summary>Drops the contacts a body has now, so that a changed filter takes effect at once.</summary>
    internal void DropContacts(BodyLink link)
    {
        _arbiters.Clear();
        foreach (var a in link.Body.Contacts) _arbiters.Add(a);
        for (var i = 0; i < _arbiters.Count; i++) Jitter.Remove(_arbiters[i]);
        _arbiters.Clear();
    }

    internal static bool Excluded(Collider c) => c.Link?.Component is { DetectCollisions: false };
}
