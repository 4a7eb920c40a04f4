using System.Numerics;
using Jitter2.Dynamics;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

/// <summary>
/// A rigid body simulated by the physics world. The colliders on its object and on descendants without a
/// nearer rigid body make up its shape. Each physics step writes the body's pose to its transform; writing
/// the transform moves the body (a kinematic body is carried there over the next step, so it pushes what it
/// meets).
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _detectCollisions = true;
    private bool _freezeRotation;
    private RigidBodyConstraints _constraints;
    private bool _ccd;
    private float _maxAngularVelocity = 7f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _centerOfMass;
    private bool _automaticCenterOfMass = true;
    internal BodyLink? Link;
    internal PhysicsWorld? World;
    internal Vector3 PendingForce;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAngularAcceleration;
    internal Vector3 PendingImpulse;
    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingAngularImpulse;
    internal Vector3 PendingAngularVelocityChange;
    internal Vector3 WheelForce;
    internal Vector3 WheelTorque;

    /// <summary>
    /// Mass in kilograms (refused unless finite and 0 or more). A body of mass 0 is simulated with the
    /// smallest mass the world uses, so that forces on it stay finite.
    /// </summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!Accept(value >= 0 && value <= ValueLimits.MaxMass, nameof(Mass), value, "a finite mass from 0 to 1e9 kg")) return;
            if (value == 0 && _mass != 0)
                Object?.Scene.Log.Warning($"RigidBody.Mass of \"{Object.Name}\": 0 kg is simulated as {MinimumMass} kg (almost weightless: anything it meets throws it aside).", Object);
            _mass = value;
            Link?.ApplyMass();
        }
    }

    /// <summary>Linear drag: velocity falls by about <c>Drag × step</c> of itself each step (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!Accept(value >= 0 && value <= float.MaxValue, nameof(Drag), value, "a finite drag of 0 or more")) return;
            _drag = value;
            Link?.ApplyDamping();
        }
    }

    /// <summary>Angular drag, the same for rotation (0.05 by default).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!Accept(value >= 0 && value <= float.MaxValue, nameof(AngularDrag), value, "a finite drag of 0 or more")) return;
            _angularDrag = value;
            Link?.ApplyDamping();
        }
    }

    /// <summary>Whether the world's gravity acts on the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Link == null) return;
            Link.UseGravity = value;
            Link.Wake();
        }
    }

    /// <summary>A kinematic body is moved by its transform only; forces and contacts do not move it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Link?.ApplyMotionType();
        }
    }

    /// <summary>When false the body's colliders take part in no collision, trigger or query.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            if (Link == null) return;
            for (var i = 0; i < Link.Colliders.Count; i++) Link.Colliders[i].RefreshQueryBits();
            if (!value) World?.DropContacts(Link);
            Link.Wake();
        }
    }

    /// <summary>When set, nothing turns the body but writes to its rotation (the same as freezing rotation about every axis).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            Link?.ApplyAllowedMotion();
        }
    }

    /// <summary>World axes along which the body may not move or about which it may not turn.</summary>
    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            Link?.ApplyAllowedMotion();
        }
    }

    /// <summary>Sweeps fast motion so that the body does not pass through thin colliders (costs more per step).</summary>
    public bool ContinuousCollisionDetection
    {
        get => _ccd;
        set
        {
            _ccd = value;
            if (Link != null) Link.Body.EnableCcd = value;
        }
    }

    /// <summary>The largest angular speed in radians per second (7 by default).</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set
        {
            if (!Accept(value >= 0 && value <= float.MaxValue, nameof(MaxAngularVelocity), value, "a finite angular speed of 0 or more")) return;
            _maxAngularVelocity = value;
            Link?.MaxAngularVelocity = value;
        }
    }

    /// <summary>Linear velocity of the centre of mass in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Link != null ? Link.Body.Velocity.ToN() : _velocity;
        set
        {
            if (!Accept(ValueLimits.Within(value, ValueLimits.MaxSpeed), nameof(Velocity), value, "a finite velocity of at most 100000 m/s on each axis")) return;
            _velocity = value;
            if (Link != null && !_isKinematic)
            {
                Link.Body.Velocity = value.ToJ();
                Link.MaskVelocity();
                Link.Wake();
            }
        }
    }

    /// <summary>Angular velocity in world axes, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Link != null ? Link.Body.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            if (!Accept(ValueLimits.Within(value, ValueLimits.MaxAngularSpeed), nameof(AngularVelocity), value, "a finite angular velocity of at most 10000 rad/s on each axis")) return;
            _angularVelocity = value;
            if (Link != null && !_isKinematic)
            {
                Link.Body.AngularVelocity = value.ToJ();
                Link.MaskVelocity();
                Link.Wake();
            }
        }
    }

    /// <summary>
    /// Centre of mass in the object's local space. Computed from the colliders (weighted by volume) while
    /// <see cref="AutomaticCenterOfMass"/> is on; setting it turns that off.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => Link != null ? Link.CenterOfMass : _centerOfMass;
        set
        {
            if (!Accept(ValueLimits.IsOffset(value), nameof(CenterOfMass), value, ValueLimits.OffsetText)) return;
            _centerOfMass = value;
            _automaticCenterOfMass = false;
            World?.MarkChanged(this);
        }
    }

    /// <summary>Whether the centre of mass follows the colliders (on by default).</summary>
    public bool AutomaticCenterOfMass
    {
        get => _automaticCenterOfMass;
        set
        {
            _automaticCenterOfMass = value;
            World?.MarkChanged(this);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Link != null ? Link.Body.Position.ToN() : Transform.TransformPoint(_centerOfMass);

    /// <summary>The body's position as the physics world holds it (the object's position).</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>The body's rotation as the physics world holds it.</summary>
    public Quaternion Rotation => Link != null ? Link.Body.Orientation.ToN() : Transform.Rotation;

    /// <summary>True while the body sleeps (rests and takes no part in the solve until woken).</summary>
    public bool IsSleeping => Link != null && !Link.Body.IsActive && !_isKinematic;

    /// <summary>Moves the body to <paramref name="position"/> over the next step (a kinematic body pushes what it meets on the way).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    /// <summary>Turns the body to <paramref name="rotation"/> over the next step.</summary>
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Puts the body to sleep.</summary>
    public void Sleep() => Link?.Body.SetActivationState(false);

    /// <summary>Wakes the body.</summary>
    public void WakeUp() => Link?.Wake();

    /// <summary>
    /// Adds a force at the centre of mass, to act in the next physics step (the current one when called from a
    /// physics-step call): <see cref="ForceMode.force"/> and <see cref="ForceMode.acceleration"/> over the step,
    /// <see cref="ForceMode.impulse"/> and <see cref="ForceMode.velocityChange"/> in one go at its start. So
    /// <see cref="Velocity"/> shows none of it until that step, and a velocity written after the call is added to.
    /// Kinematic bodies ignore forces. Non-finite values are refused with a warning.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.force)
    {
        if (!Accept(JitterMath.IsFinite(force), nameof(AddForce), force, "a finite force")) return;
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.force: PendingForce += force; break;
            case ForceMode.acceleration: PendingAcceleration += force; break;
            case ForceMode.impulse: PendingImpulse += force; break;
            case ForceMode.velocityChange: PendingVelocityChange += force; break;
            default: Scene.Log.Warning($"Unknown force mode {(int)mode}; the force is ignored.", Object); return;
        }
        Link?.HasPending = true;
        Link?.Wake();
    }

    /// <summary>
    /// Adds a torque in world axes, with the same modes and timing as <see cref="AddForce"/> (inertia in place of
    /// mass, taken as it stands in that step): <see cref="AngularVelocity"/> shows none of it until the step, so an
    /// angular velocity written after the call (even 0) keeps the torque's turn for that step.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.force)
    {
        if (!Accept(JitterMath.IsFinite(torque), nameof(AddTorque), torque, "a finite torque")) return;
        if (_isKinematic || _freezeRotation) return;
        switch (mode)
        {
            case ForceMode.force: PendingTorque += torque; break;
            case ForceMode.acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.impulse: PendingAngularImpulse += torque; break;
            case ForceMode.velocityChange: PendingAngularVelocityChange += torque; break;
            default: Scene.Log.Warning($"Unknown force mode {(int)mode}; the torque is ignored.", Object); return;
        }
        Link?.HasPending = true;
        Link?.Wake();
    }

    /// <summary>Adds a force at a world point: the force at the centre of mass plus the torque about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Adds a push away from <paramref name="position"/> that fades to 0 at <paramref name="radius"/> from it
    /// (the whole force when radius is 0), lifted by <paramref name="upwardsModifier"/> units below the point.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.force)
    {
        var com = WorldCenterOfMass;
        var from = position - new Vector3(0, 1, 0) * upwardsModifier;
        var d = com - from;
        var dist = d.Length();
        var fromCenter = (com - position).Length();
        if (radius > 0 && fromCenter > radius) return;
        var falloff = radius > 0 ? 1f - Math.Clamp(fromCenter / radius, 0f, 1f) : 1f;
        var dir = dist > 1e-5f ? d / dist : new Vector3(0, 1, 0);
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>The velocity of the body at a world point (linear plus angular part).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>The mass the world simulates: <see cref="Mass"/>, but never below a hair above 0.</summary>
    internal float SimulatedMass => MathF.Max(_mass, MinimumMass);

    private const float MinimumMass = 1e-7f;

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;
    internal Vector3 StoredCenterOfMass => _centerOfMass;

    /// <inheritdoc/>
    protected internal override void OnEnabled() => PhysicsWorld.Of(Scene).Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled()
    {
        if (Link != null)
        {
            _velocity = Link.Body.Velocity.ToN();
            _angularVelocity = Link.Body.AngularVelocity.ToN();
        }
        World?.Remove(this);
    }

}
