using Outpost.Host.Machines;

namespace Outpost.Game.Actions.Basic;

/// <summary>Adds a number to an int variable on entry (a counter), or every frame.</summary>
public sealed class IntAdd : StateAction
{
    /// <summary>The variable to add to.</summary>
    [VariableOnly]
    public IntParam intVariable = null!;

    /// <summary>What is added (negative counts down).</summary>
    public IntParam add = null!;

    /// <summary>Add again every frame while the state is active.</summary>
    public bool everyFrame;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        intVariable = IntParam.None();
        add = new IntParam(1);
        everyFrame = false;
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        Add();
        if (!everyFrame) Finish();
    }

    /// <inheritdoc/>
    public override void Tick() => Add();

    // A counter wraps around at the ends of the 32-bit range rather than throwing.
    private void Add() => intVariable.Value = unchecked(intVariable.Value + add.Value);
}
