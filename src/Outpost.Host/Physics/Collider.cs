using System.Numerics;
using Jitter2.Collision.Shapes;
using Outpost.Host.Platform;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

/// <summary>
/// The base of every collider kind. A collider belongs to the rigid body on its own object or nearest
/// ancestor, else to the static world. Moving or rescaling its object moves it at the next physics step
/// (or at once with <see cref="PhysicsWorld.SyncTransforms"/>).
/// </summary>
public abstract class Collider : Component
{
    private static int s_nextId;
    private bool _isTrigger;
    private PhysicsMaterial? _material;

    internal readonly int Id = Interlocked.Increment(ref s_nextId);
    internal readonly List<RigidBodyShape> Shapes = new();
    private BodyLink? _link;
    internal PhysicsWorld? World;
    internal bool Registered;
    internal int SeenVersion = -1;
    internal Vector3 SeenScale;
    internal Vector3 RelativePosition;
    internal Quaternion RelativeRotation = Quaternion.Identity;
    internal int QueryStamp;

    /// <summary>The body the collider's shapes are in; its rigid body decides whether queries see the collider.</summary>
    internal BodyLink? Link
    {
        get => _link;
        set
        {
            _link = value;
            RefreshQueryBits();
        }
    }

    /// <summary>
    /// What the query pre-filter tests for every tree candidate, kept here so that it reads one field instead of the
    /// object's layer, the trigger flag and the rigid body's detection switch: bit n (n &lt; 32) for the object's
    /// layer n, <see cref="QueryTriggerBit"/> for a trigger, <see cref="QueryUndetectedBit"/> while its rigid body
    /// detects no collisions. Refreshed when any of the three changes.
    /// </summary>
    internal ulong QueryBits { get; private set; }

    /// <summary>The query bits the world counted this collider under while it is registered.</summary>
    internal ulong CountedQueryBits;

    internal const ulong QueryTriggerBit = 1UL << 32;
    internal const ulong QueryUndetectedBit = 1UL << 33;

    internal void RefreshQueryBits()
    {
        var bits = 1UL << (Object?.Layer ?? 0);
        if (_isTrigger) bits |= QueryTriggerBit;
        if (_link?.Component is { DetectCollisions: false }) bits |= QueryUndetectedBit;
        QueryBits = bits;
        if (Registered) World?.RecountQueryBits(this);
    }

    internal override void LayerChanged() => RefreshQueryBits();

    /// <summary>When set, the collider reports overlaps (trigger notifications) instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            RefreshQueryBits();
            Changed();
        }
    }

    /// <summary>The surface material; null means <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            Changed();
        }
    }

    /// <summary>The material in use: <see cref="Material"/> or the default material.</summary>
    public PhysicsMaterial SharedMaterial => _material ?? PhysicsMaterial.Default;

    /// <summary>
    /// The enabled rigid body on this object or its nearest ancestor that has one, or null when the collider
    /// is part of the static world.
    /// </summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            for (var t = Object.Transform; t != null; t = t.Parent)
            {
                var comps = t.Object.Components;
                for (var i = 0; i < comps.Count; i++)
                    if (comps[i] is RigidBody rb && rb.IsActiveAndEnabled) return rb;
            }
            return null;
        }
    }

    /// <summary>The exact world-axis-aligned bounds of the collider's shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>
    /// The point on the collider's surface nearest to <paramref name="position"/>, or the position itself when it
    /// lies inside (or the collider takes no part in the world). Mesh and terrain colliders measure to their
    /// triangles.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 position) => World != null && Registered ? World.ClosestPoint(this, position) : position;

    /// <summary>True for kinds whose shapes are triangles (mesh, terrain): they always own their body.</summary>
    internal virtual bool IsTriangleKind => false;

    /// <summary>True for kinds that never join a rigid body (character controller, triangle kinds).</summary>
    internal virtual bool OwnsBody => IsTriangleKind;

    /// <summary>Volume of the primitive (used to place a body's automatic centre of mass).</summary>
    internal virtual float Volume => 0f;

    /// <summary>The primitive's world centre and rotation (centre offset and axis included).</summary>
    internal virtual void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
    }

    /// <summary>
    /// Builds the Jitter2 shapes for the collider, placed in a body frame: <paramref name="offset"/> and
    /// <paramref name="rotation"/> turn the primitive's own frame into that body frame.
    /// </summary>
    internal abstract void BuildShapes(Vector3 offset, Quaternion rotation, List<RigidBodyShape> into);

    /// <summary>Draws the collider's wire shape.</summary>
    internal abstract void DrawWire(DebugDraw draw, Vector4 color);

    /// <summary>Tells the world the shape or settings changed; the shapes are rebuilt before the next step or query.</summary>
    protected void Changed() => World?.MarkChanged(this);

    /// <inheritdoc/>
    protected internal override void OnEnabled() => PhysicsWorld.Of(Scene).Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled() => World?.Remove(this);

    /// <summary>A finite, non-negative size value, or 0 with the fault left to the caller to report.</summary>
    internal static float Sane(float v) => float.IsFinite(v) && v > 0 ? v : 0f;

    internal static Vector3 Sane(Vector3 v) => new(Sane(v.X), Sane(v.Y), Sane(v.Z));

    /// <summary>Places a primitive shape in the body frame, wrapping it only when it is offset or turned.</summary>
    internal RigidBodyShape Place(RigidBodyShape primitive, Vector3 offset, Quaternion rotation)
    {
        if (offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.9999999f) return primitive;
        var m = Jitter2.LinearMath.JMatrix.CreateFromQuaternion(rotation.ToJ());
        return new TransformedColliderShape(this, primitive, offset.ToJ(), m);
    }
}
