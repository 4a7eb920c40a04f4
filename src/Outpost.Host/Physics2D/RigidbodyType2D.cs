namespace Outpost.Host.Physics2D;

/// <summary>How a <see cref="Rigidbody2D"/> moves. Stored by number.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic = 0,

    /// <summary>Moved only by its velocity and by writes to its transform; pushes dynamic bodies, is never pushed.</summary>
    Kinematic = 1,

    /// <summary>Never moves in the simulation.</summary>
    Static = 2,
}

/// <summary>How <see cref="Rigidbody2D.AddForce"/> and <see cref="Rigidbody2D.AddTorque"/> act. Stored by number.</summary>
public enum ForceMode2D
{
    /// <summary>Continuous, over the next physics step, scaled by mass (or inertia).</summary>
    Force = 0,

    /// <summary>Instant, scaled by mass (or inertia).</summary>
    Impulse = 1,
}

/// <summary>Which way a <see cref="CapsuleCollider2D"/> stands. Stored by number.</summary>
public enum CapsuleDirection2D
{
    /// <summary>Along the local Y axis.</summary>
    Vertical = 0,

    /// <summary>Along the local X axis.</summary>
    Horizontal = 1,
}
