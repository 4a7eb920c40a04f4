namespace Outpost.Host.Physics;

/// <summary>A spring: strength, damper and the rest point along its travel (0 = fully out, 1 = fully in).</summary>
public struct JointSpring
{
    /// <summary>Spring strength (force per unit of compression).</summary>
    public float Spring;

    /// <summary>Damper strength (force per unit of speed).</summary>
    public float Damper;

    /// <summary>Rest point along the travel, 0 to 1.</summary>
    public float TargetPosition;

    /// <summary>Creates a spring.</summary>
    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}

/// <summary>
/// A tyre friction curve: force rises from 0 to the extremum at the extremum slip, then falls to the
/// asymptote at the asymptote slip and stays there; the whole curve is scaled by the stiffness.
/// </summary>
public struct WheelFrictionCurve
{
    /// <summary>Slip at the extremum point.</summary>
    public float ExtremumSlip;

    /// <summary>Force at the extremum point.</summary>
    public float ExtremumValue;

    /// <summary>Slip where the asymptote begins.</summary>
    public float AsymptoteSlip;

    /// <summary>Force along the asymptote.</summary>
    public float AsymptoteValue;

    /// <summary>Multiplier of the whole curve.</summary>
    public float Stiffness;

    /// <summary>Creates a curve.</summary>
    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>The force factor at <paramref name="slip"/> (its sign kept).</summary>
    public readonly float Evaluate(float slip)
    {
        var s = MathF.Abs(slip);
        float f;
        if (s <= ExtremumSlip) f = ExtremumSlip > 0 ? s / ExtremumSlip * ExtremumValue : ExtremumValue;
        else if (s <= AsymptoteSlip && AsymptoteSlip > ExtremumSlip)
            f = ExtremumValue + (AsymptoteValue - ExtremumValue) * ((s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip));
        else f = AsymptoteValue;
        return MathF.CopySign(f * Stiffness, slip);
    }
}
