using System.Numerics;
using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

/// <summary>
/// A spring between the rigid body on this object and <see cref="ConnectedBody"/> (or a fixed world point when
/// there is none). While the distance between <see cref="Anchor"/> and the connected anchor lies outside
/// [<see cref="MinDistance"/>, <see cref="MaxDistance"/>], the spring pulls (or pushes) the two together with
/// <see cref="Spring"/> per unit of stretch, less <see cref="Damper"/> per unit of their closing speed.
/// Kinematic and static ends do not move; the force goes to the dynamic ones.
/// </summary>
public sealed class SpringJoint : Component
{
    private RigidBody? _connected;

    /// <summary>The anchor in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>
    /// The anchor on the connected body, in its local space (in world space when there is no connected body).
    /// Set on its own when a body is connected while <see cref="AutoConfigureConnectedAnchor"/> is on.
    /// </summary>
    public Vector3 ConnectedAnchor { get; set; }

    /// <summary>When on, connecting a body places the connected anchor where <see cref="Anchor"/> stands at that moment.</summary>
    public bool AutoConfigureConnectedAnchor { get; set; } = true;

    /// <summary>The other end; null ties the spring to the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connected is { Exists: true } ? _connected : null;
        set
        {
            _connected = value;
            if (AutoConfigureConnectedAnchor) ConfigureConnectedAnchor();
        }
    }

    /// <summary>Spring strength in newtons per unit of stretch (10 by default).</summary>
    public float Spring { get; set; } = 10f;

    /// <summary>Damping in newtons per unit of closing speed (0.2 by default).</summary>
    public float Damper { get; set; } = 0.2f;

    /// <summary>The spring is slack down to this distance.</summary>
    public float MinDistance { get; set; }

    /// <summary>The spring is slack up to this distance.</summary>
    public float MaxDistance { get; set; }

    /// <summary>The world position of <see cref="Anchor"/>.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(Anchor);

    /// <summary>The world position of the connected anchor.</summary>
    public Vector3 WorldConnectedAnchor => ConnectedBody is { } b ? b.Transform.TransformPoint(ConnectedAnchor) : ConnectedAnchor;

    /// <summary>The distance between the two anchors now.</summary>
    public float CurrentDistance => Vector3.Distance(WorldAnchor, WorldConnectedAnchor);

    /// <summary>Places the connected anchor where this joint's anchor stands now.</summary>
    public void ConfigureConnectedAnchor()
    {
        var world = WorldAnchor;
        ConnectedAnchor = ConnectedBody is { } b ? b.Transform.InverseTransformPoint(world) : world;
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled() => PhysicsWorld.Of(Scene).Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisabled() => PhysicsWorld.Of(Scene).Remove(this);

    /// <summary>Adds this step's spring force to the dynamic ends.</summary>
    internal void Apply()
    {
        var own = GetComponent<RigidBody>();
        if (own is { IsActiveAndEnabled: false }) own = null;
        var other = ConnectedBody;
        if (other is { IsActiveAndEnabled: false }) return;
        var a = WorldAnchor;
        var b = WorldConnectedAnchor;
        var delta = b - a;
        var distance = delta.Length();
        if (!float.IsFinite(distance) || distance < 1e-6f) return;
        var max = MathF.Max(MaxDistance, MinDistance);
        float stretch;
        if (distance > max) stretch = distance - max;
        else if (distance < MinDistance) stretch = distance - MinDistance;
        else return;
        var axis = delta / distance;
        var va = own?.GetPointVelocity(a) ?? Vector3.Zero;
        var vb = other?.GetPointVelocity(b) ?? Vector3.Zero;
        var closing = Vector3.Dot(vb - va, axis);
        var pull = Spring * stretch + Damper * closing;
        if (!float.IsFinite(pull)) return;
        // An explicit spring overshoots once it could close the gap within one step; cap it there.
        var invMass = (own is { IsKinematic: false } ? 1f / own.SimulatedMass : 0f) + (other is { IsKinematic: false } ? 1f / other.SimulatedMass : 0f);
        if (invMass <= 0) return;
        var dt = Scene.Clock.FixedDeltaTime;
        var cap = MathF.Abs(stretch) / (invMass * dt * dt);
        pull = Math.Clamp(pull, -cap, cap);
        var force = axis * pull;
        if (own is { IsKinematic: false }) own.AddForceAtPosition(force, a);
        if (other is { IsKinematic: false }) other.AddForceAtPosition(-force, b);
    }
}
