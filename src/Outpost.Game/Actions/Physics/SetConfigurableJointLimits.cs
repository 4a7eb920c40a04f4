using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Actions.Physics;

/// <summary>
/// Sets one of the five limits of a configurable joint, with the limit spring that belongs to it. Once on entry, or
/// every frame with <see cref="everyFrame"/>. The two angular x limits share one spring, as do the y and z limits.
/// </summary>
public sealed class SetConfigurableJointLimits : ConfigurableJointAction
{
    /// <summary>Which limit of the joint to set.</summary>
    public enum Limits
    {
        /// <summary>The linear limit, with the linear limit spring.</summary>
        Linear = 0,
        /// <summary>The low angular x limit, with the angular x limit spring.</summary>
        AngularXLow = 1,
        /// <summary>The high angular x limit, with the angular x limit spring.</summary>
        AngularXHigh = 2,
        /// <summary>The angular y limit, with the angular y/z limit spring.</summary>
        AngularY = 3,
        /// <summary>The angular z limit, with the angular y/z limit spring.</summary>
        AngularZ = 4,
    }

    /// <summary>Which limit to set.</summary>
    public Limits limitType;

    /// <summary>Stiffness of the limit spring; 0 makes the limit hard.</summary>
    public FloatParam spring = null!;

    /// <summary>Damping of the limit spring.</summary>
    public FloatParam damper = null!;

    /// <summary>The limit: a distance for <see cref="Limits.Linear"/>, an angle in degrees for the angular limits.</summary>
    public FloatParam limit = null!;

    /// <summary>Bounce when the joint hits the limit.</summary>
    public FloatParam bounciness = null!;

    /// <summary>How far ahead of the limit the solver starts to enforce it.</summary>
    public FloatParam contactDistance = null!;

    /// <summary>Set the limit again on every frame.</summary>
    public bool everyFrame;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        base.ResetParameters();
        limitType = Limits.Linear;
        spring = new FloatParam(0f);
        damper = new FloatParam(0f);
        limit = new FloatParam(0f);
        bounciness = new FloatParam(0f);
        contactDistance = new FloatParam(0f);
        everyFrame = false;
    }

    /// <inheritdoc/>
    protected override bool EveryFrame => everyFrame;

    /// <inheritdoc/>
    protected override void Apply(ConfigurableJoint cj)
    {
        var value = new SoftJointLimit(limit.Value, bounciness.Value, contactDistance.Value);
        var limitSpring = new SoftJointLimitSpring(spring.Value, damper.Value);
        switch (limitType)
        {
            case Limits.Linear:
                cj.LinearLimit = value;
                cj.LinearLimitSpring = limitSpring;
                break;
            case Limits.AngularXLow:
                cj.LowAngularXLimit = value;
                cj.AngularXLimitSpring = limitSpring;
                break;
            case Limits.AngularXHigh:
                cj.HighAngularXLimit = value;
                cj.AngularXLimitSpring = limitSpring;
                break;
            case Limits.AngularY:
                cj.AngularYLimit = value;
                cj.AngularYZLimitSpring = limitSpring;
                break;
            case Limits.AngularZ:
                cj.AngularZLimit = value;
                cj.AngularYZLimitSpring = limitSpring;
                break;
        }
    }
}
