namespace Outpost.Host.Physics;

/// <summary>How a force or torque reaches a rigid body. Stored by number in designers' settings.</summary>
public enum ForceMode
{
    /// <summary>Continuous: scaled by mass (or inertia) and by the step, acting in the next physics step.</summary>
    force = 0,

    /// <summary>Instant: scaled by mass (or inertia).</summary>
    impulse = 1,

    /// <summary>Instant: ignores mass (or inertia).</summary>
    velocityChange = 2,

    /// <summary>Continuous: ignores mass (or inertia), scaled by the step, acting in the next physics step.</summary>
    acceleration = 5,
}
