namespace Outpost.Host.Physics;

/// <summary>Friction and bounciness of a collider's surface. Where two colliders touch, the larger friction and the larger bounciness apply.</summary>
public sealed class PhysicsMaterial
{
    /// <summary>The material every collider without one of its own uses.</summary>
    public static readonly PhysicsMaterial Default = new() { Name = "Default" };

    /// <summary>The material's name.</summary>
    public string Name { get; set; } = "Default";

    /// <summary>Friction coefficient (0 or more).</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Bounciness, 0 (none) to 1.</summary>
    public float Bounciness { get; set; }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
