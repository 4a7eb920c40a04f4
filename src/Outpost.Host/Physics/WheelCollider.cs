using System.Numerics;
using Jitter2.Collision.Shapes;
using Outpost.Host.Platform;

namespace Outpost.Host.Physics;

/// <summary>
/// A ray-cast wheel for vehicles: it has no solid shape of its own. Each physics step it casts from its
/// centre down its object's −Y by the suspension travel plus its radius; on ground, the suspension spring
/// holds up the rigid body it belongs to, the motor and brake torques drive along the wheel's forward
/// direction and the friction curves resist slip. Wheels without a rigid body do nothing. A body at rest on its
/// wheels falls asleep as one at rest on the ground does, and wakes when a wheel's motor turns, its ground comes,
/// goes or moves under it, or its settings change how it bears on the body.
/// </summary>
public sealed class WheelCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _mass = 20f;
    private float _suspensionDistance = 0.3f;
    private JointSpring _suspensionSpring = new(35000f, 4500f, 0.5f);

    /// <summary>Centre of the wheel in the object's local space (at full extension of the suspension).</summary>
    public Vector3 Center { get => _center; set => _center = value; }

    /// <summary>Wheel radius (0.5 by default). Negative or non-finite values are refused with a warning.</summary>
    public float Radius
    {
        get => _radius;
        set { if (Accept(nameof(Radius), value)) _radius = value; }
    }

    /// <summary>
    /// Wheel mass in kilograms (20 by default): its weight bears on the rigid body at the wheel's centre. Negative or
    /// non-finite values are refused with a warning.
    /// </summary>
    public float Mass
    {
        get => _mass;
        set { if (Accept(nameof(Mass), value)) _mass = value; }
    }

    /// <summary>Suspension travel in world units (0.3 by default). Negative or non-finite values are refused with a warning.</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set { if (Accept(nameof(SuspensionDistance), value)) _suspensionDistance = value; }
    }

    /// <summary>
    /// Suspension spring: strength, damper and rest point along the travel. A spring or damper that is negative or
    /// not finite, or a rest point that is not finite, makes the whole value refused with a warning.
    /// </summary>
    public JointSpring SuspensionSpring
    {
        get => _suspensionSpring;
        set
        {
            if (Accept("SuspensionSpring.Spring", value.Spring) && Accept("SuspensionSpring.Damper", value.Damper)
                && AcceptFinite("SuspensionSpring.TargetPosition", value.TargetPosition))
                _suspensionSpring = value;
        }
    }

    /// <summary>Friction along the rolling direction.</summary>
    public WheelFrictionCurve ForwardFriction { get; set; } = new(0.4f, 1f, 0.8f, 0.5f, 1f);

    /// <summary>Friction across the wheel.</summary>
    public WheelFrictionCurve SidewaysFriction { get; set; } = new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Driving torque in newton-metres (positive drives forward).</summary>
    public float MotorTorque { get; set; }

    /// <summary>Braking torque in newton-metres (0 or more).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle in degrees about the object's up axis.</summary>
    public float SteerAngle { get; set; }

    /// <summary>True when the wheel touched ground in the last physics step.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>The ground hit of the last physics step (a miss record when in the air).</summary>
    public HitRecord GroundHit { get; internal set; }

    internal bool WasGrounded;

    /// <summary>The suspension's push in the last step its body was awake: a sleeping body wakes when it changes.</summary>
    internal float RestLoad;

    /// <summary>How far the suspension is compressed, 0 (fully out) to 1 (fully in), in the last step.</summary>
    public float Compression { get; internal set; }

    /// <summary>The wheel's centre in world space at full extension.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    /// <inheritdoc/>
    public override Bounds Bounds => new(WorldCenter, new Vector3(Sane(Radius)));

    private bool Accept(string what, float value)
    {
        if (float.IsFinite(value) && value >= 0) return true;
        Warn(what, value);
        return false;
    }

    private bool AcceptFinite(string what, float value)
    {
        if (float.IsFinite(value)) return true;
        Warn(what, value);
        return false;
    }

    private void Warn(string what, float value)
    {
        // Set before the wheel joins an object, there is no scene to tell yet; the value is refused all the same.
        if (Object != null) Object.Scene.Log.Warning($"WheelCollider.{what}: {value} is not a valid value; it is ignored.", Object);
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, List<RigidBodyShape> into) { }

    internal override void DrawWire(DebugDraw draw, Vector4 color)
    {
        var c = WorldCenter;
        draw.WireSphere(c, Sane(Radius), color);
        draw.Line(c, c - Transform.Up * Sane(SuspensionDistance), color);
    }
}
