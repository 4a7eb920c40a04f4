using Outpost.Host.Machines;

namespace Outpost.Game.Actions.Basic;

/// <summary>
/// Compares two ints and sends <see cref="equal"/>, <see cref="lessThan"/> or <see cref="greaterThan"/> by how the
/// first stands to the second: on entry, or on entry and every frame with <see cref="everyFrame"/>. An event left
/// empty is not sent.
/// </summary>
public sealed class IntCompare : StateAction
{
    /// <summary>The first int.</summary>
    public IntParam integer1 = null!;

    /// <summary>The second int, the one the first is measured against.</summary>
    public IntParam integer2 = null!;

    /// <summary>Sent when the two are equal.</summary>
    public EventRef equal = null!;

    /// <summary>Sent when the first is less than the second.</summary>
    public EventRef lessThan = null!;

    /// <summary>Sent when the first is greater than the second.</summary>
    public EventRef greaterThan = null!;

    /// <summary>Compare again on every frame while the state is active.</summary>
    public bool everyFrame;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        integer1 = new IntParam(0);
        integer2 = new IntParam(0);
        equal = new EventRef();
        lessThan = new EventRef();
        greaterThan = new EventRef();
        everyFrame = false;
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        if (!everyFrame) Finish();
        Compare();
    }

    /// <inheritdoc/>
    public override void Tick() => Compare();

    private void Compare()
    {
        var outcome = integer1.Value.CompareTo(integer2.Value);
        RaiseEvent(outcome == 0 ? equal : outcome < 0 ? lessThan : greaterThan);
    }
}
