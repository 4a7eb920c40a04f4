using Outpost.Host.Machines;

namespace Outpost.Game.Actions.Basic;

/// <summary>Waits a number of seconds of game time (or real time), then finishes and sends <see cref="finishEvent"/>.</summary>
public sealed class Wait : StateAction
{
    /// <summary>Seconds to wait; 0 or less finishes on entry.</summary>
    public FloatParam time = null!;

    /// <summary>Sent when the time is up.</summary>
    public EventRef finishEvent = null!;

    /// <summary>Count real seconds, unaffected by the time scale.</summary>
    public bool realTime;

    private float _elapsed;

    /// <inheritdoc/>
    public override void ResetParameters()
    {
        time = new FloatParam(1f);
        finishEvent = new EventRef();
        realTime = false;
    }

    /// <inheritdoc/>
    public override void EnterState()
    {
        _elapsed = 0;
        if (!(time.Value > 0)) Done();
    }

    /// <inheritdoc/>
    public override void Tick()
    {
        _elapsed += realTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        if (_elapsed >= time.Value) Done();
    }

    private void Done()
    {
        Finish();
        RaiseEvent(finishEvent);
    }
}
