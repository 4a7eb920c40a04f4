namespace Outpost.Host.Physics;

/// <summary>
/// A joint drive: a spring that pulls the joint towards its target position (or rotation) and a damper that pulls
/// its velocity towards the target velocity, together limited to <see cref="MaximumForce"/>.
/// </summary>
public struct JointDrive : IEquatable<JointDrive>
{
    /// <summary>Spring strength per unit (metre or radian) of distance from the target.</summary>
    public float PositionSpring;

    /// <summary>Damper strength per unit of speed away from the target velocity.</summary>
    public float PositionDamper;

    /// <summary>The largest force (or torque) the drive exerts; <see cref="float.MaxValue"/> or more means unlimited.</summary>
    public float MaximumForce;

    /// <summary>Creates a drive.</summary>
    public JointDrive(float positionSpring, float positionDamper, float maximumForce)
    {
        PositionSpring = positionSpring;
        PositionDamper = positionDamper;
        MaximumForce = maximumForce;
    }

    /// <summary>A drive that exerts nothing: spring 0, damper 0, unlimited force.</summary>
    public static JointDrive Idle => new(0f, 0f, float.MaxValue);

    /// <summary>True when the drive can exert something.</summary>
    internal readonly bool Acts => (PositionSpring > 0 || PositionDamper > 0) && MaximumForce > 0;

    /// <inheritdoc/>
    public readonly bool Equals(JointDrive other) => PositionSpring == other.PositionSpring && PositionDamper == other.PositionDamper && MaximumForce == other.MaximumForce;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is JointDrive other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(PositionSpring, PositionDamper, MaximumForce);

    /// <summary>True when every value of the two is the same.</summary>
    public static bool operator ==(JointDrive a, JointDrive b) => a.Equals(b);

    /// <summary>True when any value of the two differs.</summary>
    public static bool operator !=(JointDrive a, JointDrive b) => !a.Equals(b);
}

/// <summary>One limit of a joint: how far it may move, how much it bounces off the limit and how early the limit engages.</summary>
public struct SoftJointLimit : IEquatable<SoftJointLimit>
{
    /// <summary>The limit: a distance for the linear limit, an angle in degrees for the angular ones.</summary>
    public float Limit;

    /// <summary>Share of the speed kept, reversed, when the joint meets the limit (0 to 1).</summary>
    public float Bounciness;

    /// <summary>How far ahead of the limit the solver starts to enforce it.</summary>
    public float ContactDistance;

    /// <summary>Creates a limit.</summary>
    public SoftJointLimit(float limit, float bounciness, float contactDistance)
    {
        Limit = limit;
        Bounciness = bounciness;
        ContactDistance = contactDistance;
    }

    /// <inheritdoc/>
    public readonly bool Equals(SoftJointLimit other) => Limit == other.Limit && Bounciness == other.Bounciness && ContactDistance == other.ContactDistance;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is SoftJointLimit other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(Limit, Bounciness, ContactDistance);

    /// <summary>True when every value of the two is the same.</summary>
    public static bool operator ==(SoftJointLimit a, SoftJointLimit b) => a.Equals(b);

    /// <summary>True when any value of the two differs.</summary>
    public static bool operator !=(SoftJointLimit a, SoftJointLimit b) => !a.Equals(b);
}

/// <summary>The spring of a joint limit: 0 makes the limit hard; a positive spring lets the joint pass it and pulls it back.</summary>
public struct SoftJointLimitSpring : IEquatable<SoftJointLimitSpring>
{
    /// <summary>Spring strength per unit beyond the limit (0: a hard limit).</summary>
    public float Spring;

    /// <summary>Damping of the limit spring.</summary>
    public float Damper;

    /// <summary>Creates a limit spring.</summary>
    public SoftJointLimitSpring(float spring, float damper)
    {
        Spring = spring;
        Damper = damper;
    }

    /// <inheritdoc/>
    public readonly bool Equals(SoftJointLimitSpring other) => Spring == other.Spring && Damper == other.Damper;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is SoftJointLimitSpring other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(Spring, Damper);

    /// <summary>True when every value of the two is the same.</summary>
    public static bool operator ==(SoftJointLimitSpring a, SoftJointLimitSpring b) => a.Equals(b);

    /// <summary>True when any value of the two differs.</summary>
    public static bool operator !=(SoftJointLimitSpring a, SoftJointLimitSpring b) => !a.Equals(b);
}

/// <summary>How a configurable joint lets one axis move, stored by number.</summary>
public enum ConfigurableJointMotion
{
    /// <summary>No motion along (or about) the axis.</summary>
    Locked = 0,
    /// <summary>Motion up to the axis's limit.</summary>
    Limited = 1,
    /// <summary>Unrestricted motion.</summary>
    Free = 2,
}

/// <summary>Which drives turn a configurable joint towards its target rotation, stored by number.</summary>
public enum RotationDriveMode
{
    /// <summary>The angular X drive about the joint's x axis, the angular YZ drive about its y and z axes.</summary>
    XYAndZ = 0,
    /// <summary>The slerp drive about all three axes together.</summary>
    Slerp = 1,
}
