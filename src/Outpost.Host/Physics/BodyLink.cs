using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using Outpost.Host.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Outpost.Host.Physics;

/// <summary>
/// One Jitter2 body and what it stands for: a <see cref="RigidBody"/> with its colliders, or a single collider
/// with a body of its own (static colliders, character controllers, mesh and terrain colliders).
/// </summary>
internal sealed class BodyLink : ITransformWatcher
{
    public readonly PhysicsWorld World;
    public readonly JBody Body;

    /// <summary>The body's data in the library's buffers, reached without going through the body object: the passes over every body read it.</summary>
    public readonly JHandle<RigidBodyData> Handle;
    public readonly RigidBody? Component;
    public readonly Collider? Own;
    public readonly List<Collider> Colliders = new();
    public bool ShapesDirty = true;

    /// <summary>Counts rebuilds: a rebuild may move the body's centre, which constraints on the body must follow.</summary>
    public int ShapeVersion;
    public int SeenVersion = -1;
    public Vector3 SeenScale;

    /// <summary>Offset from the object's position to the body's position, in the object's axes and world units.</summary>
    public Vector3 Offset;

    public Vector3 PreStepVelocity;

    /// <summary>How many of the body's wheels touched ground in this step.</summary>
    public int GroundedWheels;
    public bool HasKinematicTarget;
    public Vector3 TargetPosition;
    public Quaternion TargetRotation = Quaternion.Identity;

    /// <summary>Set while <see cref="Component"/> is kinematic.</summary>
    public bool Kinematic;

    /// <summary>The rigid body's <see cref="RigidBody.UseGravity"/>.</summary>
    public bool UseGravity;

    /// <summary>The rigid body's <see cref="RigidBody.MaxAngularVelocity"/>.</summary>
    public float MaxAngularVelocity;

    // The three above are copies of the rigid body's settings, kept current by its setters: the passes over every body
    // in every step then read the link and the library's body, not the component as well.

    /// <summary>
    /// Set when a force, torque or wheel force waits for the next step: a body without one takes the short way through
    /// it. A new link starts with it set, for what was added before the body joined the world.
    /// </summary>
    public bool HasPending = true;

    public BodyLink(PhysicsWorld world, RigidBody component)
    {
        World = world;
        Component = component;
        Transform = component.Transform;
        UseGravity = component.UseGravity;
        MaxAngularVelocity = component.MaxAngularVelocity;
        Body = world.Jitter.CreateRigidBody();
        Handle = Body.Handle;
        Body.Tag = this;
        Body.Velocity = component.StoredVelocity.ToJ();
        Body.AngularVelocity = component.StoredAngularVelocity.ToJ();
        Body.AffectedByGravity = false;
        Body.EnableCcd = component.ContinuousCollisionDetection;
        ApplyAllowedMotion();
        ApplyMotionType();
        ApplyDamping(world.Scene.Clock.FixedDeltaTime);
    }

    public BodyLink(PhysicsWorld world, Collider own, bool kinematic)
    {
        World = world;
        Own = own;
        Transform = own.Transform;
        Body = world.Jitter.CreateRigidBody();
        Handle = Body.Handle;
        Body.Tag = this;
        Body.AffectedByGravity = false;
        Body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Static;
        Colliders.Add(own);
        own.Transform.Watch(this);
    }

    /// <summary>True while the link waits in the world's list of own-body links whose transform changed.</summary>
    public bool MoveQueued;

    /// <summary>True once the link's body has left the world.</summary>
    public bool Destroyed;

    void ITransformWatcher.TransformChanged()
    {
        if (MoveQueued || Destroyed) return;
        MoveQueued = true;
        World.QueueMoved(this);
    }

    public bool IsStatic => Body.MotionType == MotionType.Static;

    /// <summary>The transform of the object the body stands for (the rigid body's, or the own collider's).</summary>
    public readonly Transform Transform;

    /// <summary>
    /// True while every collider of a rigid body sits on the body's own object: then the body's transform version
    /// alone tells whether anything moved since the last step.
    /// </summary>
    public bool CollidersOnBodyObject;

    /// <summary>The centre of mass in the object's local (unscaled) space.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector3(s.X == 0 ? 0 : Offset.X / s.X, s.Y == 0 ? 0 : Offset.Y / s.Y, s.Z == 0 ? 0 : Offset.Z / s.Z);
        }
    }

    public void ApplyMotionType()
    {
        if (Component == null) return;
        Kinematic = Component.IsKinematic;
        if (Kinematic)
        {
            Body.MotionType = MotionType.Kinematic;
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }
        else
        {
            Body.MotionType = MotionType.Dynamic;
            ApplyMass();
            Body.SetActivationState(true);
        }
        HasKinematicTarget = false;
    }

    public void ApplyAllowedMotion()
    {
        var rb = Component!;
        var frozen = rb.Constraints;
        if (rb.FreezeRotation) frozen |= RigidBodyConstraints.FreezeRotation;
        var allowed = MotionAxes.All;
        if ((frozen & RigidBodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((frozen & RigidBodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((frozen & RigidBodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((frozen & RigidBodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((frozen & RigidBodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((frozen & RigidBodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        Body.AllowedMotion = allowed;
        Allowed = allowed;
        MaskVelocity();
    }

    /// <summary>The axes the body may move along and turn about.</summary>
    public MotionAxes Allowed { get; private set; } = MotionAxes.All;

    /// <summary>Clears the speed along locked axes (gravity and forces are added by the world, not the solver).</summary>
    public void MaskVelocity()
    {
        if (Allowed == MotionAxes.All || Body.MotionType != MotionType.Dynamic) return;
        ref var data = ref Body.Data;
        if ((Allowed & MotionAxes.LinearX) == 0) data.Velocity.X = 0;
        if ((Allowed & MotionAxes.LinearY) == 0) data.Velocity.Y = 0;
        if ((Allowed & MotionAxes.LinearZ) == 0) data.Velocity.Z = 0;
        if ((Allowed & MotionAxes.AngularX) == 0) data.AngularVelocity.X = 0;
        if ((Allowed & MotionAxes.AngularY) == 0) data.AngularVelocity.Y = 0;
        if ((Allowed & MotionAxes.AngularZ) == 0) data.AngularVelocity.Z = 0;
    }

    public void ApplyDamping() => ApplyDamping(World.Scene.Clock.FixedDeltaTime);

    public void ApplyDamping(float dt)
    {
        if (Component == null) return;
        Body.Damping = (Factor(Component.Drag, dt), Factor(Component.AngularDrag, dt));

        // Drag d slows v' = -d v; one step of the implicit form keeps the factor within [0, 1) for any d.
        static float Factor(float drag, float dt) => Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);
    }

    public void ApplyMass()
    {
        if (Component == null || Body.MotionType != MotionType.Dynamic) return;
        var mass = Component.SimulatedMass;
        if (Body.Shapes.Count > 0)
        {
            Body.SetMassInertia(mass);
        }
        else
        {
            // A body without colliders still needs an inertia: that of a solid sphere of radius 0.5.
            var i = 0.1f * mass;
            var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
            Body.SetMassInertia(inertia, mass, false);
        }
    }

    public void Wake()
    {
        if (Body.MotionType == MotionType.Dynamic) Body.SetActivationState(true);
    }

    public Vector3 InverseInertiaWorld(Vector3 torque)
    {
        var inv = Body.Data.InverseInertiaWorld;
        return JVector.Transform(torque.ToJ(), inv).ToN();
    }

    /// <summary>Removes every shape from the body and from the world's shape map.</summary>
    public void ClearShapes()
    {
        for (var i = 0; i < Colliders.Count; i++) World.UnmapShapes(Colliders[i]);
        if (Body.Shapes.Count > 0) Body.ClearShapes(MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Rebuilds the shapes and the pose from the colliders and the transforms as they are now.</summary>
    public void Rebuild()
    {
        ClearShapes();
        ShapesDirty = false;
        ShapeVersion++;
        var t = Transform;
        SeenVersion = t.Version;
        SeenScale = t.LossyScale;
        if (Own != null)
        {
            Own.GetWorldPose(out var p, out var q);
            SetPose(p, q);
            Own.Shapes.Clear();
            Own.BuildShapes(Vector3.Zero, Quaternion.Identity, Own.Shapes);
            AddShapes(Own);
            Own.SeenVersion = Own.Transform.Version;
            Own.SeenScale = SeenScale;
        }
        else
        {
            var objPos = t.Position;
            var objRot = t.Rotation;
            Offset = ComputeOffset(objPos, objRot);
            var bodyPos = objPos + Vector3.Transform(Offset, objRot);
            SetPose(bodyPos, objRot);
            var inv = Quaternion.Inverse(objRot);
            CollidersOnBodyObject = true;
            for (var i = 0; i < Colliders.Count; i++)
            {
                var c = Colliders[i];
                if (c.Object != Component!.Object) CollidersOnBodyObject = false;
                c.GetWorldPose(out var p, out var q);
                c.Shapes.Clear();
                RememberRelativePose(c);
                if (!JitterMath.IsFinite(p) || !JitterMath.IsFinite(q))
                {
                    // Jitter2 throws on a non-finite shape offset; the collider sits out until its settings are mended.
                    c.Object.Scene.Log.Warning($"\"{c.Object.Name}\": {c.GetType().Name} has a non-finite centre or size; it takes no part in physics until that is mended.", c.Object);
                    continue;
                }
                c.BuildShapes(Vector3.Transform(p - bodyPos, inv), Quaternion.Normalize(inv * q), c.Shapes);
                AddShapes(c);
            }
            ApplyMass();
        }
        ApplyMaterial();
    }

    /// <summary>Notes where a collider sits relative to the body's object, to tell later whether it moved on its own.</summary>
    public void RememberRelativePose(Collider c)
    {
        var t = Transform;
        c.SeenVersion = c.Transform.Version;
        c.SeenScale = c.Transform.LossyScale;
        c.RelativePosition = t.InverseTransformPoint(c.Transform.Position);
        c.RelativeRotation = Quaternion.Inverse(t.Rotation) * c.Transform.Rotation;
    }

    public bool RelativePoseChanged(Collider c)
    {
        var t = Transform;
        var p = t.InverseTransformPoint(c.Transform.Position);
        var q = Quaternion.Inverse(t.Rotation) * c.Transform.Rotation;
        return Vector3.DistanceSquared(p, c.RelativePosition) > 1e-10f
               || MathF.Abs(Quaternion.Dot(q, c.RelativeRotation)) < 0.9999999f
               || c.Transform.LossyScale != c.SeenScale;
    }

    public void SetPose(Vector3 position, Quaternion rotation)
    {
        if (!JitterMath.IsFinite(position) || !JitterMath.IsFinite(rotation))
        {
            var t = Transform;
            t.Object.Scene.Log.Warning($"\"{t.Object.Name}\" has a non-finite position or rotation; its physics body keeps its last pose.", t.Object);
            return;
        }
        Body.Position = position.ToJ();
        Body.Orientation = Quaternion.Normalize(rotation).ToJ();
    }

    private Vector3 ComputeOffset(Vector3 objPos, Quaternion objRot)
    {
        var rb = Component!;
        if (!rb.AutomaticCenterOfMass) return rb.StoredCenterOfMass * Transform.LossyScale;
        var sum = Vector3.Zero;
        var total = 0f;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            var v = c.Volume;
            if (!(v > 0)) continue;
            c.GetWorldPose(out var p, out _);
            if (!JitterMath.IsFinite(p)) continue;
            // Relative to the object, so that a collider centred on it gives an offset of exactly 0 (p·v/v − p need not be).
            sum += (p - objPos) * v;
            total += v;
        }
        if (total <= 0) return Vector3.Zero;
        return Vector3.Transform(sum / total, Quaternion.Inverse(objRot));
    }

    // Sizes are checked where they enter, but a chain of scaled parents multiplies them: the library refuses
    // (throws on) shapes whose bounds are this large, so such a collider sits out instead.
    private const float MaxShapeExtent = 1e9f;

    private void AddShapes(Collider c)
    {
        for (var i = 0; i < c.Shapes.Count; i++)
        {
            c.Shapes[i].CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            var extent = (box.Max - box.Min).ToN();
            if (ValueLimits.Within(extent, MaxShapeExtent) && ValueLimits.Within(box.Center.ToN(), MaxShapeExtent)) continue;
            c.Object.Scene.Log.Warning($"\"{c.Object.Name}\": {c.GetType().Name} is larger than the physics world can hold ({extent} m across); it takes no part in physics until that is mended.", c.Object);
            c.Shapes.Clear();
            return;
        }
        for (var i = 0; i < c.Shapes.Count; i++)
        {
            Body.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            World.MapShape(c.Shapes[i], c);
        }
    }

    private void ApplyMaterial()
    {
        // Jitter2 keeps one friction and restitution per body, the first collider's material speaks for it,
        // and a contact takes the larger of its two bodies' values.
        if (Colliders.Count == 0) return;
        var m = Colliders[0].SharedMaterial;
        Body.Friction = float.IsFinite(m.Friction) ? Math.Max(m.Friction, 0f) : 0f;
        Body.Restitution = float.IsFinite(m.Bounciness) ? Math.Clamp(m.Bounciness, 0f, 1f) : 0f;
    }
}
