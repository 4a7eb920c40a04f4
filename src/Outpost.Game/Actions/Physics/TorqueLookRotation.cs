using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Actions.Physics;

/// <summary>
/// Turns a rigid body with torque so that its forward axis points at a target object, once per frame after the
/// frame's updates, and writes the remaining angle. The torque grows with the angle and (up to
/// <see cref="maxSpeed"/>) with the distance to the target; there is no damping term beyond the body's own angular
/// drag, and roll is not controlled. The action never finishes.
/// </summary>
public sealed class TorqueLookRotation : StateAction
{
    /// <summary>The object to turn; it needs a rigid body for the torque.</summary>
    public TargetParam gameObject = null!;

    /// <summary>The object to look at.</summary>
    [VariableOnly] public ObjectParam targetObject = null!;

    /// <summary>Gain of the torque (none reads as 0: no torque).</summary>
    public FloatParam forceMultiplier = null!;

    /// <summary>How the torque is applied.</summary>
    public EnumParam<ForceMode> forceMode = null!;

    /// <summary>The angle in degrees between the object's forward axis and the direction to the target.</summary>
    public FloatParam storeAngleTo = null!;

    /// <summary>Upper bound on the length of the turning-axis vector before it is scaled by the angle and the gain.</summary>
    public FloatParam maxSpeed = null!;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        gameObject = null!;
        targetObject = null!;
        forceMultiplier = FloatParam.None();
        forceMode = null!;
        storeAngleTo = FloatParam.None();
        maxSpeed = new FloatParam(100f);
    }

    /// <inheritdoc/>
    public override string Validate()
    {
        if (Machine == null) return "";
        var obj = gameObject.SelectsOwner ? Owner : gameObject.Specified.Value;
        return obj != null && obj.GetComponent<RigidBody>() == null ? $"gameObject: \"{obj.Name}\" carries no rigid body." : "";
    }

    /// <inheritdoc/>
    public override void Prepare() => Machine.notifyLateTick = true;

    /// <inheritdoc/>
    public override void LateTick()
    {
        var obj = Resolve(gameObject);
        var target = targetObject.Value;
        if (obj == null || target == null) return;

        var d = target.Transform.Position - obj.Transform.Position;
        var f = obj.Transform.Forward;
        var angle = AngleDegrees(f, d);
        storeAngleTo.Value = angle;

        var body = obj.GetComponent<RigidBody>();
        if (body == null) return;
        var axis = Vector3.Cross(f, d);
        var max = maxSpeed.Value;
        var length2 = axis.LengthSquared();
        if (length2 > max * max) axis *= max / MathF.Sqrt(length2);
        body.AddTorque(axis * (angle * forceMultiplier.Value), forceMode.Value);
    }

    /// <summary>The angle in degrees (0 to 180) between the two; 0 when either has (nearly) no length to measure against.</summary>
    private static float AngleDegrees(Vector3 forward, Vector3 toTarget)
    {
        var m = MathF.Sqrt(toTarget.LengthSquared() * forward.LengthSquared());
        if (m < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(toTarget, forward) / m, -1f, 1f)) * 57.29578f;
    }
}
