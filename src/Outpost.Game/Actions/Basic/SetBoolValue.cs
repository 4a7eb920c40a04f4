using Outpost.Host.Machines;

namespace Outpost.Game.Actions.Basic;

/// <summary>Sets a bool variable to a value on entry, or every frame.</summary>
public sealed class SetBoolValue : StateAction
{
    /// <summary>The variable to set.</summary>
    [VariableOnly]
    public BoolParam boolVariable = null!;

    /// <summary>The value it gets.</summary>
    public BoolParam boolValue = null!;

    /// <summary>Set it again every frame while the state is active.</summary>
    public bool everyFrame;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        boolVariable = BoolParam.None();
        boolValue = new BoolParam(false);
        everyFrame = false;
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        boolVariable.Value = boolValue.Value;
        if (!everyFrame) Finish();
    }

    /// <inheritdoc/>
    public override void Tick() => boolVariable.Value = boolValue.Value;
}
