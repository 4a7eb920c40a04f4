using Outpost.Game.Ui;
using Outpost.Host.Machines;

namespace Outpost.Game.Actions.Basic;

/// <summary>
/// Tells whether the phone controls (joystick, look pad, buttons) are on: sends <see cref="shownEvent"/> while they
/// are shown and <see cref="hiddenEvent"/> while they are not, on entry and, with <see cref="everyFrame"/>, on every
/// frame. They are on for the phone players, and the window can switch them.
/// </summary>
public sealed class MobileControlsShown : StateAction
{
    /// <summary>Sent while the phone controls are shown.</summary>
    public EventRef shownEvent = null!;

    /// <summary>Sent while they are not.</summary>
    public EventRef hiddenEvent = null!;

    /// <summary>True while the phone controls are shown.</summary>
    public BoolParam storeShown = null!;

    /// <summary>Ask again every frame while the state is active.</summary>
    public bool everyFrame;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        shownEvent = new EventRef();
        hiddenEvent = new EventRef();
        storeShown = BoolParam.None();
        everyFrame = false;
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        Check();
        if (!everyFrame) Finish();
    }

    /// <inheritdoc/>
    public override void Tick() => Check();

    private void Check()
    {
        var shown = ScreenControls.Of(Scene).ShowMobileControls;
        storeShown.Value = shown;
        RaiseEvent(shown ? shownEvent : hiddenEvent);
    }
}
