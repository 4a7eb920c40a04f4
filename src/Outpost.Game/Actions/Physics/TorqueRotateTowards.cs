using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Actions.Physics;

/// <summary>
/// Turns a rigid body with torque, once per physics step, until its orientation equals a target object's, and sends
/// <see cref="Done"/> in the step after they agree (within about 1.6 degrees); that step stops the body's spin. Each
/// steering step zeroes the spin after adding its torque, so the body turns only by that step's torque. The action
/// never finishes: while the state lasts and the body stays aligned, steering and stopping steps alternate.
/// </summary>
public sealed class TorqueRotateTowards : StateAction
{
    /// <summary>The smallest four-component dot product of the two orientations that counts as aligned.</summary>
    private const float AlignedDot = 0.9999f;

    /// <summary>The object to turn; it needs a rigid body.</summary>
    public TargetParam gameObject = null!;

    /// <summary>The object whose orientation is the goal.</summary>
    [VariableOnly] public ObjectParam targetObject = null!;

    /// <summary>Gain of the torque.</summary>
    public FloatParam forceMultiplier = null!;

    /// <summary>How the torque is applied.</summary>
    public EnumParam<ForceMode> forceMode = null!;

    /// <summary>Set as the body's largest angular speed (radians per second) in every steering step.</summary>
    public FloatParam maxSpeed = null!;

    /// <summary>Sent once the orientations agree.</summary>
    public EventRef Done = null!;

    private bool _done;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        gameObject = null!;
        targetObject = null!;
        forceMultiplier = new FloatParam(1f);
        forceMode = null!;
        maxSpeed = new FloatParam(1000f);
        Done = null!;
    }

    /// <inheritdoc/>
    public override string Validate()
    {
        if (Machine == null) return "";
        var obj = gameObject.SelectsOwner ? Owner : gameObject.Specified.Value;
        return obj != null && obj.GetComponent<RigidBody>() == null ? $"gameObject: \"{obj.Name}\" carries no rigid body." : "";
    }

    /// <inheritdoc/>
    public override void Prepare() => Machine.notifyPhysicsTick = true;

    /// <inheritdoc/>
    public override void PhysicsTick()
    {
        var obj = Resolve(gameObject);
        var body = obj?.GetComponent<RigidBody>();
        if (obj == null || body == null) return;

        if (_done)
        {
            body.AngularVelocity = Vector3.Zero;
            _done = false;
            RaiseEvent(Done);
            return;
        }

        body.MaxAngularVelocity = maxSpeed.Value;
        var target = targetObject.Value;
        if (target == null) return;

        var current = body.Rotation;
        var goal = target.Transform.Rotation;
        // q and −q are the same orientation: steer towards the sign that lies nearer, so the body takes the shorter
        // way round and a goal stored with the other sign is still reached.
        if (Quaternion.Dot(goal, current) < 0) goal = -goal;
        var p = goal * Quaternion.Inverse(current);
        var torque = new Vector3(p.X, p.Y, p.Z) * (forceMultiplier.Value / Clock.FixedDeltaTime);
        body.AddTorque(torque, forceMode.Value);
        body.AngularVelocity = Vector3.Zero;

        if (Quaternion.Dot(obj.Transform.Rotation, goal) >= AlignedDot) _done = true;
    }
}
