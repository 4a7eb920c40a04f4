using Outpost.Host.Machines;
using Outpost.Host.Physics;

namespace Outpost.Game.Actions.Physics;

/// <summary>
/// Sets a wheel collider's mass, radius, suspension and friction curves, changing only the values that are filled in
/// (a parameter left none keeps the wheel's value). Once on entry, or every frame with <see cref="everyFrame"/>.
/// </summary>
public sealed class SetWheelColliderProperties : StateAction
{
    /// <summary>The object carrying the wheel collider.</summary>
    public TargetParam gameObject = null!;

    /// <summary>Wheel mass.</summary>
    public FloatParam mass = null!;

    /// <summary>Wheel radius.</summary>
    public FloatParam radius = null!;

    /// <summary>Suspension distance (travel).</summary>
    public FloatParam distance = null!;

    /// <summary>Suspension spring strength.</summary>
    public FloatParam spring = null!;

    /// <summary>Suspension damper.</summary>
    public FloatParam damper = null!;

    /// <summary>Rest point of the suspension along its travel.</summary>
    public FloatParam targetPosition = null!;

    /// <summary>Friction curve in the rolling direction.</summary>
    public WheelFrictionCurveClass forwardFriction = null!;

    /// <summary>Friction curve across the wheel.</summary>
    public WheelFrictionCurveClass sidewaysFriction = null!;

    /// <summary>Set the values again on every frame (for values that change over time).</summary>
    public bool everyFrame;

    private WheelCollider? _wc;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        mass = FloatParam.None();
        radius = FloatParam.None();
        distance = FloatParam.None();
        spring = FloatParam.None();
        damper = FloatParam.None();
        targetPosition = FloatParam.None();
        forwardFriction = null!;
        sidewaysFriction = null!;
        everyFrame = false;
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        _wc = Resolve(gameObject)?.GetComponent<WheelCollider>();
        Apply();
        if (!everyFrame) Finish();
    }

    /// <inheritdoc/>
    public override void Tick() => Apply();

    private void Apply()
    {
        // A wheel destroyed while the action repeats is skipped, as a missing one is.
        var wc = _wc;
        if (wc is not { Exists: true }) return;
        if (!mass.IsNone) wc.Mass = mass.Value;
        if (!radius.IsNone) wc.Radius = radius.Value;
        if (!distance.IsNone) wc.SuspensionDistance = distance.Value;
        if (!spring.IsNone || !damper.IsNone || !targetPosition.IsNone)
        {
            var s = wc.SuspensionSpring;
            if (!spring.IsNone) s.Spring = spring.Value;
            if (!damper.IsNone) s.Damper = damper.Value;
            if (!targetPosition.IsNone) s.TargetPosition = targetPosition.Value;
            wc.SuspensionSpring = s;
        }
        wc.ForwardFriction = Merge(wc.ForwardFriction, forwardFriction);
        wc.SidewaysFriction = Merge(wc.SidewaysFriction, sidewaysFriction);
    }

    private static WheelFrictionCurve Merge(WheelFrictionCurve curve, WheelFrictionCurveClass values)
    {
        if (!values.extremumValue.IsNone) curve.ExtremumValue = values.extremumValue.Value;
        if (!values.extremumSlip.IsNone) curve.ExtremumSlip = values.extremumSlip.Value;
        if (!values.asymptoteValue.IsNone) curve.AsymptoteValue = values.asymptoteValue.Value;
        if (!values.asymptoteSlip.IsNone) curve.AsymptoteSlip = values.asymptoteSlip.Value;
        if (!values.stiffness.IsNone) curve.Stiffness = values.stiffness.Value;
        return curve;
    }
}
