using Outpost.Host.Machines;

namespace Outpost.Game.Actions.Basic;

/// <summary>Sets an int variable to a value on entry, or every frame.</summary>
public sealed class SetIntValue : StateAction
{
    /// <summary>The variable to set.</summary>
    [VariableOnly]
    public IntParam intVariable = null!;

    /// <summary>The value it gets.</summary>
    public IntParam intValue = null!;

    /// <summary>Set it again every frame while the state is active.</summary>
    public bool everyFrame;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        intVariable = IntParam.None();
        intValue = new IntParam(0);
        everyFrame = false;
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        intVariable.Value = intValue.Value;
        if (!everyFrame) Finish();
    }

    /// <inheritdoc/>
    public override void Tick() => intVariable.Value = intValue.Value;
}
