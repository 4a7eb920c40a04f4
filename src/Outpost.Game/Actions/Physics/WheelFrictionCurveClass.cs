using Outpost.Host.Machines;

namespace Outpost.Game.Actions.Physics;

/// <summary>
/// The five values of a tyre friction curve as a group of parameters inside <see cref="SetWheelColliderProperties"/>.
/// A value left none leaves the wheel's own value as it is.
/// </summary>
[ParameterGroup]
public sealed class WheelFrictionCurveClass : StateAction
{
    /// <summary>Slip at the curve's extremum point.</summary>
    public FloatParam extremumSlip = null!;

    /// <summary>Force at the extremum point.</summary>
    public FloatParam extremumValue = null!;

    /// <summary>Slip at the start of the asymptote.</summary>
    public FloatParam asymptoteSlip = null!;

    /// <summary>Force along the asymptote.</summary>
    public FloatParam asymptoteValue = null!;

    /// <summary>Multiplier of the whole curve.</summary>
    public FloatParam stiffness = null!;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        extremumSlip = FloatParam.None();
        extremumValue = FloatParam.None();
        asymptoteSlip = FloatParam.None();
        asymptoteValue = FloatParam.None();
        stiffness = FloatParam.None();
    }
}
