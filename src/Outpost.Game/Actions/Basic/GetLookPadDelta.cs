using Outpost.Game.Controller;
using Outpost.Game.Ui;
using Outpost.Host.Machines;

namespace Outpost.Game.Actions.Basic;

/// <summary>
/// Reads how far the finger on a <see cref="LookPad"/> moved this frame, in pixels (x right, y up), for a look
/// action's axes. A pad that is hidden, or an object without one, reads (0, 0). Runs every frame by default.
/// </summary>
public sealed class GetLookPadDelta : StateAction
{
    /// <summary>The object carrying the <see cref="LookPad"/>.</summary>
    public TargetParam gameObject = null!;

    /// <summary>Pixels moved to the right this frame.</summary>
    public FloatParam storeX = null!;

    /// <summary>Pixels moved upwards this frame.</summary>
    public FloatParam storeY = null!;

    /// <summary>Read again every frame while the state is active.</summary>
    public bool everyFrame;

    private LookPad? _pad;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        gameObject = new TargetParam();
        storeX = FloatParam.None();
        storeY = FloatParam.None();
        everyFrame = true;
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        Read();
        if (!everyFrame) Finish();
    }

    /// <inheritdoc/>
    public override void Tick() => Read();

    private void Read()
    {
        var go = Resolve(gameObject);
        if (_pad is not { Exists: true } || _pad.Object != go) _pad = go is { Exists: true } ? go.GetComponent<LookPad>() : null;
        // The pad takes this frame's touches first if no frame call has handed them out yet.
        ScreenControls.Of(Scene).Update();
        var delta = _pad is { Exists: true } pad && pad.IsShown ? pad.Delta : default;
        storeX.Value = delta.X;
        storeY.Value = delta.Y;
    }
}
