using Outpost.Host.Scene;

namespace Outpost.Desktop.Overlay;

/// <summary>Why the game clock is stopped; several reasons may hold at once.</summary>
[Flags]
internal enum PauseReason
{
    None = 0,
    Menu = 1,
    Ad = 2,
    Tracking = 4,
    Tools = 8,
}

/// <summary>
/// Stops the game clock (time scale 0) while any reason holds and gives back the time scale the game had
/// when the first one came.
/// </summary>
internal sealed class GamePause
{
    private PauseReason _reasons;
    private float _saved = 1f;
    private GameClock? _clock;
    private bool _applied;

    /// <summary>From now on the pause stops <paramref name="clock"/>; reasons that came before apply at once.</summary>
    public void Attach(GameClock clock)
    {
        // A new clock (a reloaded scene) has not been stopped yet, whatever the old one was.
        if (!ReferenceEquals(clock, _clock)) _applied = false;
        _clock = clock;
        Apply();
    }

    /// <summary>True while any reason holds.</summary>
    public bool IsPaused => _reasons != PauseReason.None;

    /// <summary>The reasons that hold.</summary>
    public PauseReason Reasons => _reasons;

    /// <summary>Adds or removes a reason.</summary>
    public void Set(PauseReason reason, bool on)
    {
        _reasons = on ? _reasons | reason : _reasons & ~reason;
        Apply();
    }

    private void Apply()
    {
        if (_clock == null || _applied == IsPaused) return;
        _applied = IsPaused;
        if (_applied)
        {
            _saved = _clock.TimeScale;
            _clock.TimeScale = 0;
        }
        else _clock.TimeScale = _saved;
    }
}
