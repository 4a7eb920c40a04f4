using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

/// <summary>Friction and bounciness of a collider's surface.</summary>
public sealed class PhysicsMaterial
{
    /// <summary>The material's name.</summary>
    public string Name { get; set; } = "Default";

    /// <summary>Friction coefficient.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Bounciness, 0 (none) to 1.</summary>
    public float Bounciness { get; set; }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>The base of every collider kind.</summary>
public abstract class Collider : Component
{
    /// <summary>When set, the collider reports overlaps instead of colliding.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The surface material; null means the default material.</summary>
    public PhysicsMaterial? Material { get; set; }

    /// <summary>The rigid body on this object or its nearest ancestor, or null for the static world.</summary>
    public RigidBody? AttachedRigidBody => Object.GetComponentInParent<RigidBody>();
}
