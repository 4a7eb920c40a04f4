using System.Numerics;
using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Actions.Physics;

/// <summary>
/// Launches a rigid body along a ballistic arc that, on level ground, comes down <see cref="range"/> ahead of
/// it, in its heading and at <see cref="angle"/> above the horizontal, and can move a marker to where it will
/// land. Shoots once on entry and finishes. An angle, range or gravity for which no arc lands there is warned
/// about and nothing is shot.
/// </summary>
public sealed class PhysicsShoot : StateAction
{
    /// <summary>The projectile; it must carry a rigid body.</summary>
    public TargetParam gameObject = null!;

    /// <summary>Horizontal distance from the launch point to the landing point at launch height, straight ahead.</summary>
    public FloatParam range = null!;

    /// <summary>Launch elevation above the horizontal, in degrees.</summary>
    public FloatParam angle = null!;

    /// <summary>Optional marker object moved to the expected landing point.</summary>
    public ObjectParam target = null!;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        range = new FloatParam(20f);
        angle = new FloatParam(65f);
        target = null!;
    }

    /// <inheritdoc/>
    public override string Validate()
    {
        if (Machine == null) return "";
        var go = Resolve(gameObject);
        return go != null && go.GetComponent<RigidBody>() == null ? "Missing rigid body: " + go.Name : "";
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        var go = Resolve(gameObject);
        if (go == null) return;
        var body = go.GetComponent<RigidBody>();
        if (body == null)
        {
            ReportWarning("Missing rigid body: " + go.Name);
            return;
        }

        var theta = angle.Value * 0.017453292f;
        var r = range.Value;
        var g = Physics.Gravity.Length();
        var speed = MathF.Sqrt(r * g / MathF.Sin(2 * theta));
        // Without gravity, a negative range or an angle whose doubled sine is not positive there is no arc:
        // the launch speed would be undefined or zero, and no shot is made (nor reported).
        if (!(g > 0) || !float.IsFinite(speed) || !(MathF.Sin(2 * theta) > 0))
        {
            ReportWarning($"No arc lands {r} ahead at {angle.Value} degrees under a gravity of {g}: \"{go.Name}\" is not shot.");
            return;
        }

        var yaw = go.Transform.EulerAngles.Y * 0.017453292f;
        var direction = Vector3.Transform(new Vector3(0, MathF.Sin(theta), MathF.Cos(theta)), Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), yaw));
        body.Velocity = direction * speed;

        var marker = target.Value;
        if (marker != null) marker.Transform.Position = go.Transform.Position + r * go.Transform.Forward;
        Finish();
    }
}
