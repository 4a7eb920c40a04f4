using Outpost.Host.Scene;

namespace Outpost.Host.Physics;

/// <summary>A rigid body simulated by the physics world.</summary>
public sealed class RigidBody : Component
{
    /// <summary>Mass in kilograms.</summary>
    public float Mass { get; set; } = 1f;
}
